namespace TowerRunner.Engine.Storage;

/// <summary>
/// One game per data folder: the program holds an exclusive lock on instance.lock for as long as it runs.
/// The lock is the operating system's (flock on Unix), so it goes with the process however that ends, and a
/// lock file left behind by a crash never keeps a new game out.
/// It belongs to the program, not to the settings store: tests and tools may open stores on a folder as
/// they like, and the store still takes turns with settings.lock for each write.
/// The lock follows the folder the game writes to: a flock holds the file, not its name, so a folder renamed
/// mid-run takes the lock away with it, and a second game could start on a folder made again at the old path.
/// Every writer of the folder therefore asks <see cref="BeforeWriting"/> first, which takes the lock of the
/// folder now at the path, or refuses the write when another game holds it.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    // The locks this process holds, by folder: the writers find theirs here without being handed it.
    private static readonly Dictionary<string, DataFolderLock> Held = new(StringComparer.Ordinal);

    private readonly object _gate = new();
    private FileStream _file;
    private bool _disposed;

    private DataFolderLock(FileStream file, string folder, string path)
    {
        _file = file;
        Folder = folder;
        Path = path;
    }

    /// <summary>The data folder, as the game names it.</summary>
    public string Folder { get; }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    /// <summary>Takes the folder's lock without waiting. <paramref name="problem"/> says why not, for one line of output.</summary>
    public static DataFolderLockStatus TryAcquire(string folder, out DataFolderLock? held, out string problem)
    {
        var key = Key(folder);
        var path = System.IO.Path.Combine(key, FileName);
        held = null;
        var status = TryOpen(path, out var file, out problem);
        if (status != DataFolderLockStatus.Held) return status;
        held = new DataFolderLock(file!, key, path);
        lock (Held) Held[key] = held;
        return status;
    }

    /// <summary>
    /// Called by anything that writes in a data folder (the store's writer, the event logs), on any thread, before
    /// each write: when this process holds the folder's lock but the folder at the path is no longer the locked one
    /// (renamed or removed, perhaps made again), the folder is made again if missing and its lock taken, so the
    /// write lands in a folder this game holds. Throws, with the reason, when that lock is another game's (or the
    /// folder cannot be used); the writer reports it as a failed write and tries again later. Folders this process
    /// holds no lock on (tests, tools) are left alone.
    /// </summary>
    public static void BeforeWriting(string folder)
    {
        DataFolderLock? held;
        lock (Held)
        {
            if (Held.Count == 0 || !Held.TryGetValue(Key(folder), out held)) return;
        }
        held.Follow();
    }

    private void Follow()
    {
        lock (_gate)
        {
            if (_disposed || StillInPlace()) return;
            if (!DataFolder.TryPrepare(Folder, out _, out var problem) || !PrivateFolder.TryClaim(Folder, out problem, out _))
                throw new IOException($"the data folder {Folder} was moved away and cannot be made again: {problem}");
            var status = TryOpen(Path, out var file, out problem);
            if (status == DataFolderLockStatus.InUse)
                throw new IOException($"the data folder {Folder} was moved away, and another game now runs on the folder made in its place");
            if (status != DataFolderLockStatus.Held)
                throw new IOException($"the data folder {Folder} was moved away and cannot be locked again: {problem}");
            // The folder moved away is no longer written: another game may have it.
            _file.Dispose();
            _file = file!;
        }
    }

    /// <summary>True when the lock file at the path is the very file this lock holds.</summary>
    private bool StillInPlace()
    {
        if (!UnixFile.Available) return File.Exists(Path);
        return UnixFile.TryFacts(Path, followLinks: false, out var named, out _) && named.Kind == FileKind.Regular
            && UnixFile.TryFacts(_file.SafeFileHandle, out var locked, out _) && named.IsSameFileAs(locked);
    }

    private static DataFolderLockStatus TryOpen(string path, out FileStream? file, out string problem)
    {
        file = null;
        try
        {
            file = OwnerOnlyFiles.Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            problem = "";
            return DataFolderLockStatus.Held;
        }
        catch (IOException e) when (OwnerOnlyFiles.IsLockedElsewhere(e))
        {
            problem = "another game is already running on this data folder";
            return DataFolderLockStatus.InUse;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"nothing can be written in it ({e.Message})";
            return DataFolderLockStatus.Failed;
        }
    }

    private static string Key(string folder) => System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(folder));

    public void Dispose()
    {
        lock (Held)
        {
            if (Held.TryGetValue(Folder, out var registered) && registered == this) Held.Remove(Folder);
        }
        lock (_gate)
        {
            _disposed = true;
            _file.Dispose();
        }
    }
}
