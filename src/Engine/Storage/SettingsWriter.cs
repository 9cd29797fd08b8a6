using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Storage;

/// <summary>
/// Saves snapshots on a background thread so that the frame never waits for the disk. Only the newest
/// snapshot matters: one handed over while a write is under way replaces any that is still waiting.
/// A failed write (a full or read-only disk) is retried every second; the first failure of a run of them is
/// logged once, and so is the first write that works again. Errors never reach the game, which plays on
/// with its values in memory while the old file stays as it was.
/// </summary>
internal sealed class SettingsWriter
{
    private const int RetryMilliseconds = 1000;

    private readonly SettingsFiles _files;
    private readonly ILog _log;
    private readonly object _gate = new();
    private readonly Thread _thread;
    private bool _failing; // writer thread only

    // All below under _gate.
    private KeyValuePair<string, SettingValue>[]? _pending;
    private KeyValuePair<string, SettingValue>[]? _failed;
    private long _handed;
    private long _done;
    private long _attempts;
    private bool _retrying; // a failed snapshot is being written again
    private bool _stopping;
    private bool _stopped;
    // Snapshots done with (written, or replaced before they were), for the store to fill again: saving on the
    // main thread then costs no allocation.
    private readonly Stack<KeyValuePair<string, SettingValue>[]> _spare = new();

    public SettingsWriter(SettingsFiles files, ILog log)
    {
        _files = files;
        _log = log;
        // Background: a game that exits without disposing the store must still exit.
        _thread = new Thread(Run) { IsBackground = true, Name = "settings writer" };
        _thread.Start();
    }

    /// <summary>Completed write attempts, successful or not; for tests.</summary>
    internal long Attempts
    {
        get { lock (_gate) return _attempts; }
    }

    /// <summary>An array of <paramref name="length"/> entries to fill and hand over: one the writer is done with, or a new one.</summary>
    public KeyValuePair<string, SettingValue>[] Rent(int length)
    {
        lock (_gate)
        {
            while (_spare.Count > 0)
            {
                var a = _spare.Pop();
                if (a.Length == length) return a;
            }
        }
        return new KeyValuePair<string, SettingValue>[length];
    }

    // Under _gate.
    private void Spare(KeyValuePair<string, SettingValue>[]? done)
    {
        if (done != null && _spare.Count < 4) _spare.Push(done);
    }

    /// <summary>Queues a snapshot the caller will never touch again; returns at once.</summary>
    public void Hand(KeyValuePair<string, SettingValue>[] snapshot)
    {
        lock (_gate)
        {
            Spare(_pending);
            Spare(_failed);
            _pending = snapshot;
            _failed = null;
            _handed++;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Blocks until the newest snapshot has been written, or its write failed (then it tries once more first).</summary>
    public void Flush()
    {
        lock (_gate)
        {
            // A retry under way may have started before the disk came back: let it end, then try once more.
            while (_retrying && !_stopped) Monitor.Wait(_gate);
            if (_pending is null && _failed is not null)
            {
                // Exit and pause are the last chance: retry now rather than after the delay.
                _pending = _failed;
                _failed = null;
                _handed++;
                Monitor.PulseAll(_gate);
            }
            var target = _handed;
            while (_done < target && !_stopped) Monitor.Wait(_gate);
        }
    }

    /// <summary>Writes what is pending, then ends the thread.</summary>
    public void Stop()
    {
        Flush();
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _thread.Join();
    }

    private void Run()
    {
        try
        {
            while (Next() is { } next)
            {
                var (snapshot, version) = next;
                var written = TryWrite(snapshot);
                lock (_gate)
                {
                    _attempts++;
                    _done = version;
                    _retrying = false;
                    if (!written && _pending is null) _failed = snapshot;
                    else Spare(snapshot);
                    Monitor.PulseAll(_gate);
                }
            }
        }
        finally
        {
            lock (_gate)
            {
                _stopped = true;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Waits for the next snapshot to write: a new one, or a failed one once the retry delay has passed.</summary>
    private (KeyValuePair<string, SettingValue>[], long)? Next()
    {
        lock (_gate)
        {
            while (true)
            {
                if (_pending is not null)
                {
                    var snapshot = _pending;
                    _pending = null;
                    return (snapshot, _handed);
                }
                if (_stopping) return null;
                if (_failed is null)
                {
                    Monitor.Wait(_gate);
                }
                else if (!Monitor.Wait(_gate, RetryMilliseconds) && _pending is null && _failed is not null && !_stopping)
                {
                    var snapshot = _failed;
                    _failed = null;
                    _retrying = true;
                    return (snapshot, _handed);
                }
            }
        }
    }

    private bool TryWrite(KeyValuePair<string, SettingValue>[] snapshot)
    {
        try
        {
            var bytes = SettingsFormat.Encode(snapshot);
            // Into the folder this game holds, even when the folder was renamed since the game started.
            DataFolderLock.BeforeWriting(_files.Folder);
            using (_files.AcquireLock(_log))
                _files.WriteLocked(bytes);
            if (_failing)
            {
                _log.Info($"settings: saving to {_files.MainPath} works again");
                _failing = false;
            }
            return true;
        }
        catch (Exception e)
        {
            // Anything at all: an exception escaping this thread would end the game.
            if (!_failing)
                _log.Error($"settings: cannot save {_files.MainPath} ({e.GetType().Name}: {e.Message}); the game goes on, and saving is retried");
            _failing = true;
            return false;
        }
    }
}
