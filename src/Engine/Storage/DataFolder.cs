namespace TowerRunner.Engine.Storage;

/// <summary>Where the game keeps its files on this machine.</summary>
public static class DataFolder
{
    public const string AppFolderName = "tower-runner";

    /// <summary>
    /// The data folder, created if missing: <paramref name="overrideDir"/> (the --data-dir option) when given,
    /// else $XDG_DATA_HOME/tower-runner, else ~/.local/share/tower-runner. Called once at start-up.
    /// </summary>
    public static string Resolve(string? overrideDir)
    {
        var folder = Choose(
            overrideDir,
            Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>The choice alone, without touching the environment or the disk.</summary>
    internal static string Choose(string? overrideDir, string? xdgDataHome, string home)
    {
        if (!string.IsNullOrEmpty(overrideDir))
            return Path.GetFullPath(overrideDir);
        // XDG says a relative value is invalid and must be ignored.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome))
            return Path.Combine(xdgDataHome, AppFolderName);
        return Path.GetFullPath(Path.Combine(home, ".local", "share", AppFolderName));
    }
}
