namespace TowerRunner.Desktop;

/// <summary>Picks the host for the parsed options.</summary>
public static class App
{
    public static int Run(DesktopOptions options) =>
        options.Headless ? HeadlessRunner.Run(options) : WindowHost.Run(options);
}
