namespace TowerRunner.Desktop;

/// <summary>Picks the host for the parsed options; a replay file is read and checked before anything starts.</summary>
public static class App
{
    /// <summary>Exit code of a run refused for a bad input file (a replay that cannot be played).</summary>
    public const int BadInput = 2;

    public static int Run(DesktopOptions options)
    {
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
        try
        {
            return options.Headless ? HeadlessRunner.Run(options, replay) : WindowHost.Run(options, replay);
        }
        catch (ReplayFileException e)
        {
            Console.Error.WriteLine("[error] " + e.Message);
            return BadInput;
        }
    }
}
