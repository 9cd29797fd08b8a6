namespace TowerRunner.Engine.Storage;

/// <summary>
/// Persistent integers and strings by key: the only state that survives a scene reload or a relaunch.
/// Called from the main thread only. A key is always used with one kind; reading it as the other kind
/// gives the default.
/// </summary>
public interface ISettingsStore
{
    /// <summary>The stored integer, or <paramref name="defaultValue"/> when the key is absent or holds a string.</summary>
    int GetInt(string key, int defaultValue);

    /// <summary>Stores an integer; it reaches the disk after the frame ends.</summary>
    void SetInt(string key, int value);

    /// <summary>The stored string, or <paramref name="defaultValue"/> when the key is absent or holds an integer.</summary>
    string GetString(string key, string defaultValue);

    /// <summary>Stores a string; it reaches the disk after the frame ends.</summary>
    void SetString(string key, string value);
}
