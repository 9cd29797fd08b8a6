namespace TowerRunner.Engine.Storage;

/// <summary>
/// Files and folders the game makes are its owner's alone: folders 0700, files 0600. The mode is given
/// when they are created, so a permissive umask (even 000) cannot open them to other users.
/// </summary>
internal static class OwnerOnlyFiles
{
    private const UnixFileMode FileMode600 = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode FolderMode700 = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Opens without a buffer of its own: callers write whole blocks, and a failed write leaves nothing pending.</summary>
    public static FileStream Open(string path, FileMode mode, FileAccess access, FileShare share)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share, BufferSize = 0 };
        if (!OperatingSystem.IsWindows() && mode is not (FileMode.Open or FileMode.Truncate)) options.UnixCreateMode = FileMode600;
        return new FileStream(path, options);
    }

    /// <summary>Creates <paramref name="path"/> and any missing folders above it, each 0700; existing ones are left as they are.</summary>
    public static void CreateFolder(string path)
    {
        path = Path.GetFullPath(path);
        if (OperatingSystem.IsWindows() || Directory.Exists(path))
        {
            Directory.CreateDirectory(path);
            return;
        }
        // Directory.CreateDirectory gives the mode only to the last folder; its parents would follow the umask.
        var parent = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(path));
        if (!string.IsNullOrEmpty(parent) && parent != path) CreateFolder(parent);
        Directory.CreateDirectory(path, FolderMode700);
    }

    // The error numbers of "held by someone else": EWOULDBLOCK on Linux and macOS, a sharing violation on Windows.
    private static readonly int[] LockedElsewhere = [11, 35, unchecked((int)0x80070020), unchecked((int)0x80070021)];

    /// <summary>True when opening with FileShare.None failed only because another handle holds the file's lock.</summary>
    public static bool IsLockedElsewhere(IOException e) => e.GetType() == typeof(IOException) && LockedElsewhere.Contains(e.HResult);

    /// <summary>True for a real folder, false for a link to one (moving or deleting the link leaves the folder alone).</summary>
    public static bool IsFolder(string path)
    {
        try
        {
            var attributes = File.GetAttributes(path);
            return (attributes & FileAttributes.Directory) != 0 && (attributes & FileAttributes.ReparsePoint) == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
