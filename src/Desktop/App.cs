using TowerRunner.Engine.Core;
using TowerRunner.Engine.Storage;

namespace TowerRunner.Desktop;

/// <summary>
/// Picks the host for the parsed options. A replay file is read and checked before anything starts; any other
/// run first makes sure the data folder is usable and this game's alone (a replay keeps its store in memory).
/// </summary>
public static class App
{
    /// <summary>Exit code of a run refused for a bad input file (a replay that cannot be played).</summary>
    public const int BadInput = 2;

    public static int Run(DesktopOptions options)
    {
        ConsoleLog.Instance.ShowInfo = options.Verbose;
        if (options.WriteIcons != null)
        {
            NativeLog.Install(ConsoleLog.Instance, options.Verbose);
            return GameIcon.WritePngs(options.WriteIcons) ? 0 : BadInput;
        }
        ReplayFile? replay = null;
        if (options.Replay != null)
        {
            try { replay = ReplayFile.Load(options.Replay); }
            catch (ReplayFileException e)
            {
                Console.Error.WriteLine("[error] " + e.Message);
                return BadInput;
            }
            if (replay.Warning != null) Console.Error.WriteLine("[warn] " + replay.Warning);
        }
        // Before the data folder is claimed and before any window: a file the run cannot write as asked stops it now.
        try { OutputFile.CheckAll(options); }
        catch (OutputFileException e)
        {
            Console.Error.WriteLine("[error] " + e.Message);
            return BadInput;
        }
        DataFolderLock? claim = null;
        if (replay == null && !DataFolderClaim.TryClaim(options.DataDir, out claim, out var exitCode)) return exitCode;
        int rc;
        try
        {
            rc = options.Headless ? HeadlessRunner.Run(options, replay) : WindowHost.Run(options, replay);
        }
        catch (ReplayFileException e)
        {
            Console.Error.WriteLine("[error] " + e.Message);
            rc = BadInput;
        }
        catch (OutputFileException e)
        {
            Console.Error.WriteLine("[error] " + e.Message);
            rc = BadInput;
        }
        finally
        {
            claim?.Dispose();
        }
        ConsoleOutput.ReportDropped();
        return rc;
    }
}
