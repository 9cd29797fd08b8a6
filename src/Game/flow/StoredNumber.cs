using TowerRunner.Engine.Core;
using TowerRunner.Engine.Storage;

namespace TowerRunner.Game.Flow;

/// <summary>A key of the stored progress that holds a whole number as text (default "0"): coins and the high score.</summary>
public readonly record struct StoredNumber(string Key)
{
    /// <summary>The number; a damaged text reads as 0 (see <see cref="StoredProgress.ReadNumber"/>).</summary>
    public double Read(ISettingsStore store, ILog log) => StoredProgress.ReadNumber(store, Key, log);

    /// <summary>The stored text as the menus show it.</summary>
    public string Display(ISettingsStore store, ILog log) => StoredProgress.DisplayNumber(store, Key, log);

    public void Write(ISettingsStore store, double value) => StoredProgress.WriteNumber(store, Key, value);
}
