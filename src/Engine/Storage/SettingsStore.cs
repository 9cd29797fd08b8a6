using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Storage;

/// <summary>
/// The settings store: values live in memory, and the engine's end of frame hands any change to a background
/// writer that replaces settings.json crash-safely. Get and Set are for the main thread only.
/// </summary>
public sealed class SettingsStore : ISettingsStore, IDisposable
{
    private readonly Dictionary<string, SettingValue> _values;
    private readonly SettingsWriter? _writer;
    private bool _disposed;

    private SettingsStore(Dictionary<string, SettingValue> values, SettingsFiles? files, ILog? log)
    {
        _values = values;
        FilePath = files?.MainPath;
        if (files is not null && log is not null)
        {
            _writer = new SettingsWriter(files, log);
            // The copy the end of a frame makes, made once now: its code is compiled at start-up, not in the
            // first frame that changes a value.
            CopyValues(new KeyValuePair<string, SettingValue>[_values.Count]);
        }
    }

    /// <summary>
    /// Loads the store from <paramref name="folder"/> (created if missing) at start-up, recovering from a damaged
    /// file with one line in the log; never throws for what it finds on disk. A null folder keeps it in memory.
    /// </summary>
    public static SettingsStore Open(string? folder, ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (folder is null) return InMemory();
        var files = new SettingsFiles(folder);
        return new SettingsStore(SettingsLoader.Load(files, log), files, log);
    }

    /// <summary>An empty store that never touches the disk.</summary>
    public static SettingsStore InMemory() => new(new Dictionary<string, SettingValue>(), null, null);

    /// <summary>The settings file, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>True when a value changed since the last <see cref="EndFrame"/>.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>The writer, for tests that watch how often it writes.</summary>
    internal SettingsWriter? Writer => _writer;

    public int GetInt(string key, int defaultValue) =>
        _values.TryGetValue(key, out var value) && !value.IsText ? value.Int : defaultValue;

    public string GetString(string key, string defaultValue) =>
        _values.TryGetValue(key, out var value) && value.IsText ? value.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, SettingValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, SettingValue.Of(value));
    }

    /// <summary>
    /// Called by the engine at the end of every frame, on the main thread. When something changed, hands a copy
    /// of all values to the writer and returns at once.
    /// </summary>
    public void EndFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        HandChanges();
    }

    /// <summary>
    /// Called on exit and when the app is paused. Hands over changes not yet handed over, then blocks until the
    /// newest values are on disk (or their write failed and was logged).
    /// </summary>
    public void Flush()
    {
        if (_disposed) return;
        HandChanges();
        _writer?.Flush();
    }

    /// <summary>Flushes, then stops the writer thread. Later calls do nothing.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        HandChanges();
        _disposed = true;
        _writer?.Stop();
    }

    /// <summary>A copy of every value (a boxed int or a string), for tests and tools.</summary>
    public IReadOnlyDictionary<string, object> Snapshot() =>
        _values.ToDictionary(pair => pair.Key, pair => pair.Value.Boxed);

    private void Set(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        // Writing back an unchanged value is common (read, compute, write): it must not cost a save.
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        IsDirty = true;
    }

    private void HandChanges()
    {
        if (!IsDirty) return;
        IsDirty = false;
        // The array is the writer's own: the dictionary keeps changing on the main thread.
        if (_writer == null) return;
        var snapshot = _writer.Rent(_values.Count);
        CopyValues(snapshot);
        _writer.Hand(snapshot);
    }

    private void CopyValues(KeyValuePair<string, SettingValue>[] into)
    {
        int i = 0;
        foreach (var pair in _values) into[i++] = pair;
    }
}
