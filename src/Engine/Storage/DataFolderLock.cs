namespace TowerRunner.Engine.Storage;

/// <summary>
/// One game per data folder: the program holds an exclusive lock on instance.lock for as long as it runs.
/// The lock is the operating system's (flock on Unix), so it goes with the process however that ends, and a
/// lock file left behind by a crash never keeps a new game out.
/// It belongs to the program, not to the settings store: tests and tools may open stores on a folder as
/// they like, and the store still takes turns with settings.lock for each write.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file, string path)
    {
        _file = file;
        Path = path;
    }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    /// <summary>Takes the folder's lock without waiting. <paramref name="problem"/> says why not, for one line of output.</summary>
    public static DataFolderLockStatus TryAcquire(string folder, out DataFolderLock? held, out string problem)
    {
        var path = System.IO.Path.Combine(folder, FileName);
        held = null;
        try
        {
            held = new DataFolderLock(OwnerOnlyFiles.Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), path);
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

    public void Dispose() => _file.Dispose();
}
