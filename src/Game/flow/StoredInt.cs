using TowerRunner.Engine.Storage;

namespace TowerRunner.Game.Flow;

/// <summary>An integer key of the stored progress and the default every reader passes with it.</summary>
public readonly record struct StoredInt(string Key, int Default)
{
    /// <summary>The stored value, or the default when the key is absent.</summary>
    public int Read(ISettingsStore store) => store.GetInt(Key, Default);

    public void Write(ISettingsStore store, int value) => store.SetInt(Key, value);

    /// <summary>Adds <paramref name="delta"/>, stopping at the 32-bit limits; returns the value stored.</summary>
    public int Add(ISettingsStore store, int delta) => StoredProgress.AddToInt(store, Key, Default, delta);
}
