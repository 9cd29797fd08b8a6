using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Storage;

namespace TowerRunner.Engine.Platform;

/// <summary>
/// Appends each event as one JSON line {"name","time","session"} (UTF-8, no byte-order mark) to a file in the
/// data folder, or keeps the events in memory when there is no folder. <see cref="Append"/> only queues the
/// event: a background writer puts it on disk and forgets it, so neither the frame nor memory pays for a long
/// session. The queue is bounded; what does not fit is dropped and said once. The file rotates at
/// <see cref="RotateBytes"/>, keeping <see cref="RotatedFiles"/> older ones (name.1 newest). A failing disk is
/// logged once; the events meanwhile are dropped, and writing resumes when the disk works again.
/// </summary>
public sealed class EventLogFile : IDisposable
{
    public const long RotateBytes = 1024 * 1024;
    public const int RotatedFiles = 3;
    public const int QueueCapacity = 1024;

    private static readonly TimeSpan DisposeWait = TimeSpan.FromSeconds(5);
    private static readonly JsonWriterOptions LineOptions = new()
    {
        // Relaxed escaping keeps the lines readable ("+00:00", not "\u002B00:00"); the file is never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly object _gate = new();
    private readonly List<TrackedEvent>? _memory;
    private readonly Queue<TrackedEvent> _queue = new();
    private readonly ILog _log;

    // Under _gate.
    private Thread? _writer;
    private long _queued;
    private long _finished;
    private bool _stopping;
    private bool _overflowReported;
    private long _dropped;

    // The writer thread's own.
    private bool _failing;
    private bool _tailChecked;
    private bool _strangeReported;

    public EventLogFile(string? folder, string fileName, ILog log)
    {
        _log = log;
        if (string.IsNullOrEmpty(folder)) _memory = new List<TrackedEvent>();
        else FilePath = Path.Combine(folder, fileName);
    }

    /// <summary>The file the events go to, or none (memory only).</summary>
    public string? FilePath { get; }

    /// <summary>Every event of a memory-only log; empty when the events go to a file (they are not kept).</summary>
    public IReadOnlyList<TrackedEvent> Events
    {
        get { lock (_gate) return _memory?.ToArray() ?? []; }
    }

    /// <summary>Events that never reached the file: the queue was full, or the disk failed.</summary>
    public long Dropped
    {
        get { lock (_gate) return _dropped; }
    }

    /// <summary>Runs on the writer thread before each batch is written: lets tests hold the writer to fill the queue.</summary>
    internal Action? BeforeWrite { get; set; }

    /// <summary>Queues the event and returns at once. Any thread.</summary>
    public void Append(TrackedEvent e)
    {
        lock (_gate)
        {
            if (_memory is not null)
            {
                _memory.Add(e);
                return;
            }
            if (_queue.Count >= QueueCapacity)
            {
                _dropped++;
                if (!_overflowReported) _log.Warn($"Events come faster than {FilePath} takes them; some are dropped.");
                _overflowReported = true;
                return;
            }
            _queue.Enqueue(e);
            _queued++;
            if (_writer is null)
            {
                // Background: a game that exits without disposing the services must still exit.
                _writer = new Thread(Run) { IsBackground = true, Name = "event writer " + Path.GetFileName(FilePath) };
                _writer.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until every event queued so far is written (or dropped); false when the wait ran out.</summary>
    public bool Flush(TimeSpan timeout)
    {
        // Counted waits rather than a clock: this only bounds how long an exit waits for the disk.
        const int Slice = 50;
        long slices = Math.Max(1, (long)Math.Ceiling(timeout.TotalMilliseconds / Slice));
        lock (_gate)
        {
            var target = _queued;
            while (_finished < target)
            {
                if (slices-- <= 0) return false;
                Monitor.Wait(_gate, Slice);
            }
            return true;
        }
    }

    /// <summary>Writes what is queued (waiting a few seconds at most) and ends the writer. A later event starts a new one.</summary>
    public void Dispose()
    {
        Flush(DisposeWait);
        Thread? writer;
        lock (_gate)
        {
            writer = _writer;
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        writer?.Join(DisposeWait);
        lock (_gate) _stopping = false;
    }

    public static string ToJsonLine(TrackedEvent e) => Encoding.UTF8.GetString(ToJsonBytes(e));

    private static byte[] ToJsonBytes(TrackedEvent e)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, LineOptions))
        {
            w.WriteStartObject();
            w.WriteString("name", e.Name);
            w.WriteString("time", e.Time.ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture));
            w.WriteString("session", e.Session);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void Run()
    {
        while (true)
        {
            TrackedEvent[] batch;
            lock (_gate)
            {
                while (_queue.Count == 0 && !_stopping) Monitor.Wait(_gate);
                if (_queue.Count == 0)
                {
                    _writer = null;
                    return;
                }
                batch = _queue.ToArray();
                _queue.Clear();
            }
            BeforeWrite?.Invoke();
            var written = Write(batch);
            lock (_gate)
            {
                _dropped += batch.Length - written;
                _finished += batch.Length;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Appends the batch in one write; returns how many events reached the file. Never throws.</summary>
    private int Write(TrackedEvent[] batch)
    {
        var lines = new MemoryStream();
        var count = 0;
        foreach (var e in batch)
        {
            try
            {
                lines.Write(ToJsonBytes(e));
                count++;
            }
            catch (ArgumentException)
            {
                // Text that is not valid UTF-16 cannot be a JSON line: that event is dropped alone.
            }
        }
        var path = FilePath!;
        try
        {
            if (!IsWritablePlace(path)) return 0;
            // A folder renamed away is made again here: only once this game holds its lock.
            DataFolderLock.BeforeWriting(Path.GetDirectoryName(path)!);
            OwnerOnlyFiles.CreateFolder(Path.GetDirectoryName(path)!);
            if (!_tailChecked)
            {
                MendTail(path);
                _tailChecked = true;
            }
            var size = File.Exists(path) ? new FileInfo(path).Length : 0;
            if (size > 0 && size + lines.Length > RotateBytes)
            {
                Rotate(path);
                size = 0;
            }
            using (var stream = OwnerOnlyFiles.Open(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite))
            {
                stream.Seek(0, SeekOrigin.End);
                size = stream.Position;
                try
                {
                    stream.Write(lines.GetBuffer(), 0, (int)lines.Length);
                    stream.Flush();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // A full disk can take half a line: cut back to the last whole one.
                    try { stream.SetLength(size); } catch (IOException) { }
                    throw;
                }
            }
            if (_failing) _log.Info($"Events are written to {path} again.");
            _failing = false;
            return count;
        }
        catch (Exception e)
        {
            // Anything at all: an exception escaping this thread would end the game.
            if (!_failing) _log.Warn($"Events cannot be written to {path} ({e.Message}); they are dropped until writing works again.");
            _failing = true;
            return 0;
        }
    }

    /// <summary>A pipe or a device in the file's place is left alone: a pipe would hold the writer for good.</summary>
    private bool IsWritablePlace(string path)
    {
        if (!UnixFile.Available || !UnixFile.TryStat(path, followLinks: true, out var kind, out _, out _)) return true;
        if (kind is FileKind.Missing or FileKind.Regular) return true;
        if (!_strangeReported) _log.Warn($"{path} is not a regular file but {BoundedFileReader.Name(kind)}; events are not written.");
        _strangeReported = true;
        return false;
    }

    /// <summary>
    /// Once per run, before the first append: a line cut by a kill or a full disk is removed, so that every line
    /// is a whole JSON object, and a byte-order mark left by an older build is taken out.
    /// </summary>
    private static void MendTail(string path)
    {
        if (!File.Exists(path)) return;
        bool marked;
        using (var stream = OwnerOnlyFiles.Open(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite))
        {
            var end = LastWholeLineEnd(stream);
            if (end != stream.Length) stream.SetLength(end);
            Span<byte> head = stackalloc byte[3];
            stream.Position = 0;
            marked = end >= 3 && stream.Read(head) == 3 && head.SequenceEqual(Utf8Bom);
        }
        if (!marked) return;
        // Copied without the mark and renamed over the original, so that a kill meanwhile loses nothing.
        var temp = path + ".tmp";
        using (var source = OwnerOnlyFiles.Open(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        using (var target = OwnerOnlyFiles.Open(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            source.Position = Utf8Bom.Length;
            source.CopyTo(target);
        }
        File.Move(temp, path, overwrite: true);
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>The length up to and with the last newline; 0 when there is none.</summary>
    private static long LastWholeLineEnd(FileStream stream)
    {
        var chunk = new byte[4096];
        var end = stream.Length;
        while (end > 0)
        {
            var start = Math.Max(0, end - chunk.Length);
            var count = (int)(end - start);
            stream.Position = start;
            stream.ReadExactly(chunk, 0, count);
            var newline = Array.LastIndexOf(chunk, (byte)'\n', count - 1);
            if (newline >= 0) return start + newline + 1;
            end = start;
        }
        return 0;
    }

    private static void Rotate(string path)
    {
        for (var n = RotatedFiles - 1; n >= 1; n--)
        {
            if (File.Exists($"{path}.{n}")) File.Move($"{path}.{n}", $"{path}.{n + 1}", overwrite: true);
        }
        File.Move(path, path + ".1", overwrite: true);
    }
}
