namespace TowerRunner.Engine.Storage;

/// <summary>Where the game keeps its files on this machine.</summary>
public static class DataFolder
{
    public const string AppFolderName = "tower-runner";

    /// <summary>
    /// The data folder, created (0700) if missing: <paramref name="overrideDir"/> (the --data-dir option) when given,
    /// else $XDG_DATA_HOME/tower-runner, else ~/.local/share/tower-runner. Throws when it cannot be made;
    /// <see cref="TryPrepare"/> says why instead.
    /// </summary>
    public static string Resolve(string? overrideDir)
    {
        var folder = Chosen(overrideDir);
        OwnerOnlyFiles.CreateFolder(folder);
        return folder;
    }

    /// <summary>
    /// Resolves and creates the data folder, or says in a few words why it cannot be one (a file, a device,
    /// a path under a file, too long a path, no right to create it). Never throws. Writing in it is proved
    /// by taking its <see cref="DataFolderLock"/>.
    /// </summary>
    public static bool TryPrepare(string? overrideDir, out string folder, out string problem)
    {
        folder = overrideDir ?? "";
        try
        {
            folder = Chosen(overrideDir);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or IOException)
        {
            problem = "it is not a usable path";
            return false;
        }
        if (NotAFolder(folder) is { } found)
        {
            problem = found;
            return false;
        }
        try
        {
            OwnerOnlyFiles.CreateFolder(folder);
            problem = "";
            return true;
        }
        catch (PathTooLongException)
        {
            problem = "the path is too long";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = BlockingAncestor(folder) is { } ancestor
                ? $"{ancestor} is not a folder, so nothing can be made under it"
                : $"it cannot be created ({e.Message})";
        }
        return false;
    }

    /// <summary>The data folder's full path, as <see cref="Resolve"/> chooses it, without touching the disk.</summary>
    public static string Locate(string? overrideDir) => Chosen(overrideDir);

    private static string Chosen(string? overrideDir) => Choose(
        overrideDir,
        Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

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

    private static string? NotAFolder(string path)
    {
        FileKind kind;
        if (UnixFile.Available)
        {
            if (!UnixFile.TryStat(path, followLinks: true, out kind, out _, out var error))
                return error == UnixFile.ENameTooLong ? "the path is too long" : null;
        }
        else
        {
            kind = Directory.Exists(path) ? FileKind.Directory : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
        }
        return kind is FileKind.Missing or FileKind.Directory or FileKind.Unknown ? null : $"it is {BoundedFileReader.Name(kind)}, not a folder";
    }

    /// <summary>The nearest existing path above <paramref name="path"/> when that is not a folder.</summary>
    private static string? BlockingAncestor(string path)
    {
        for (var above = Path.GetDirectoryName(path); !string.IsNullOrEmpty(above); above = Path.GetDirectoryName(above))
        {
            if (Directory.Exists(above)) return null;
            if (File.Exists(above)) return above;
        }
        return null;
    }
}
