using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Storage;

/// <summary>
/// A folder of the game's own small files, one per name, kept with the store's care: each is read through the
/// <see cref="BoundedFileReader"/> up to a size limit, and written whole on a background thread (a temporary
/// file flushed to disk, then renamed; 0600 in a folder made 0700), so that a kill leaves the old file or the
/// new one and the frame never waits for the disk. Only the <see cref="Keep"/> most recently written stay. A
/// file the caller cannot use, no plain file or too big, is set aside as the store's damaged copies are, with
/// one warning. Nothing here reaches the game as an error: a write that fails is logged once, until one works.
/// <see cref="Read{T}"/> and <see cref="Put"/> are for the main thread.
/// </summary>
public sealed class FileShelf : IDisposable
{
    private readonly ILog _log;
    private readonly object _gate = new();
    // Names waiting to be written, oldest first, and their newest bytes (a name put twice is written once).
    private readonly Queue<string> _order = new();
    private readonly Dictionary<string, byte[]> _pending = new();
    private Thread? _thread;
    private bool _writing, _stopping;
    private bool _failing; // writer thread only

    /// <param name="folder">The folder (made when the first file is written).</param>
    /// <param name="extension">Every file's ending, with its dot (".ghost"): what counts as one of the shelf's files.</param>
    /// <param name="keep">Files kept; the least recently written beyond it are deleted.</param>
    /// <param name="maxBytes">A file larger than this is damaged, never read.</param>
    /// <param name="what">What the files are, for the log ("ghost").</param>
    /// <param name="dataFolder">The data folder the shelf lives in: every write follows its lock (<see cref="DataFolderLock.BeforeWriting"/>).</param>
    public FileShelf(string folder, string extension, int keep, int maxBytes, ILog log, string what, string? dataFolder = null)
    {
        DataFolder = dataFolder;
        ArgumentOutOfRangeException.ThrowIfLessThan(keep, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        Folder = Path.GetFullPath(folder);
        Extension = extension;
        Keep = keep;
        MaxBytes = maxBytes;
        What = what;
        _log = log;
    }

    public string Folder { get; }
    public string Extension { get; }
    public int Keep { get; }
    public int MaxBytes { get; }
    public string What { get; }
    public string? DataFolder { get; }

    /// <summary>Where the file of <paramref name="name"/> lives.</summary>
    public string PathOf(string name)
    {
        // Names come from the game (a level code), never from a user's path: letters, digits, '-' and '_' only.
        if (name.Length == 0 || name.Length > 64 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            throw new ArgumentException($"'{name}' cannot name a file on the shelf.", nameof(name));
        return Path.Combine(Folder, name + Extension);
    }

    /// <summary>
    /// The file of <paramref name="name"/> as <paramref name="decode"/> makes it, or null when there is none.
    /// When it cannot be read, or <paramref name="decode"/> names a problem, it is moved aside (one warning) and
    /// null comes back. Never throws for what it finds on disk.
    /// </summary>
    public T? Read<T>(string name, Func<byte[], (T? Value, string Problem)> decode) where T : class
    {
        var path = PathOf(name);
        var file = BoundedFileReader.Read(path, MaxBytes);
        if (file.IsMissing) return null;
        string problem = file.Problem;
        if (file.IsRead)
        {
            var (value, found) = decode(file.Bytes!);
            if (value != null && found.Length == 0) return value;
            problem = found.Length > 0 ? found : "it could not be read";
        }
        _log.Warn($"{What}: {path} is damaged ({problem}); {MoveAside(path)}");
        return null;
    }

    private static string MoveAside(string path)
    {
        try
        {
            // The store's own numbering of damaged copies, so the newest few are kept for a look.
            return "moved it to " + DamagedCopies.SetAside(path, SettingsFiles.DamagedCopiesKept);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not move it aside ({e.Message})";
        }
    }

    /// <summary>Hands <paramref name="bytes"/> (never touched again by the caller) to the writer; returns at once.</summary>
    public void Put(string name, byte[] bytes)
    {
        var path = PathOf(name);
        ArgumentNullException.ThrowIfNull(bytes);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_stopping, this);
            if (!_pending.ContainsKey(path)) _order.Enqueue(path);
            _pending[path] = bytes;
            if (_thread == null)
            {
                // Background: a game that exits without disposing the shelf must still exit.
                _thread = new Thread(Run) { IsBackground = true, Name = What + " writer" };
                _thread.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Blocks until everything put so far is written (or its write failed and was logged).</summary>
    public void Flush()
    {
        lock (_gate)
        {
            while ((_pending.Count > 0 || _writing) && _thread is { IsAlive: true }) Monitor.Wait(_gate);
        }
    }

    /// <summary>Writes what is pending, then ends the writer. Later calls do nothing.</summary>
    public void Dispose()
    {
        Thread? thread;
        lock (_gate)
        {
            if (_stopping) return;
            _stopping = true;
            thread = _thread;
            Monitor.PulseAll(_gate);
        }
        thread?.Join();
    }

    private void Run()
    {
        while (true)
        {
            string path;
            byte[] bytes;
            lock (_gate)
            {
                while (_order.Count == 0 && !_stopping) Monitor.Wait(_gate);
                if (_order.Count == 0) return;
                path = _order.Dequeue();
                bytes = _pending[path];
                _pending.Remove(path);
                _writing = true;
            }
            Write(path, bytes);
            lock (_gate)
            {
                _writing = false;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private void Write(string path, byte[] bytes)
    {
        try
        {
            if (DataFolder != null) DataFolderLock.BeforeWriting(DataFolder);
            if (DurableFile.Replace(path, bytes) is { } aside) _log.Warn($"{What}: {path} was a folder; moved it to {aside}");
            Prune(path);
            if (_failing) _log.Info($"{What}: saving to {Folder} works again");
            _failing = false;
        }
        catch (Exception e)
        {
            // Anything at all: an exception escaping this thread would end the game.
            if (!_failing) _log.Error($"{What}: cannot save {path} ({e.GetType().Name}: {e.Message}); the game goes on without it");
            _failing = true;
        }
    }

    /// <summary>
    /// Deletes the least recently written files beyond <see cref="Keep"/> (never <paramref name="written"/>),
    /// and the temporary files a killed writer left: this thread is the only one that makes them.
    /// </summary>
    private void Prune(string written)
    {
        var files = new List<FileInfo>();
        foreach (var info in new DirectoryInfo(Folder).EnumerateFiles())
        {
            if (info.Name.Contains(Extension + ".tmp-", StringComparison.Ordinal)) TryDelete(info);
            else if (info.Name.EndsWith(Extension, StringComparison.Ordinal) && info.FullName != written) files.Add(info);
        }
        int over = files.Count + 1 - Keep;
        if (over <= 0) return;
        files.Sort((a, b) => a.LastWriteTimeUtc != b.LastWriteTimeUtc
            ? a.LastWriteTimeUtc.CompareTo(b.LastWriteTimeUtc)
            : string.CompareOrdinal(a.Name, b.Name));
        for (int i = 0; i < over; i++) TryDelete(files[i]);
    }

    private static void TryDelete(FileInfo file)
    {
        try { file.Delete(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Harmless: the next write tries again.
        }
    }
}
