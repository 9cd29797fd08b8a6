using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Storage;

public interface ISettingsStore
{
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue);
    void SetString(string key, string value);
}

/// <summary>Placeholder in-memory store until the file-backed one lands.</summary>
public sealed class SettingsStore : ISettingsStore, IDisposable
{
    private readonly Dictionary<string, object> _values = new();
    public static SettingsStore Open(string? folder, ILog log) { _ = folder; _ = log; return new SettingsStore(); }
    public static SettingsStore InMemory() => new();
    public string? FilePath => null;
    public bool IsDirty { get; private set; }
    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public void SetInt(string key, int value) { _values[key] = value; IsDirty = true; }
    public string GetString(string key, string defaultValue) => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetString(string key, string value) { _values[key] = value; IsDirty = true; }
    public void EndFrame() => IsDirty = false;
    public void Flush() { }
    public void Dispose() { }
    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(_values);
}
