using TowerRunner.Engine.Core;

namespace TowerRunner.Desktop;

/// <summary>Picks the host for the parsed options, once the data folder is known to be usable and this game's alone.</summary>
public static class App
{
    public static int Run(DesktopOptions options)
    {
        if (!DataFolderClaim.TryClaim(options.DataDir, out var claim, out var exitCode)) return exitCode;
        int rc;
        using (claim)
            rc = options.Headless ? HeadlessRunner.Run(options) : WindowHost.Run(options);
        ConsoleOutput.ReportDropped();
        return rc;
    }
}
