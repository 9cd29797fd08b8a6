using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Flow;

/// <summary>
/// The seed the levels' layouts come from: the run's own, until a level code played in the game chooses
/// another for the rest of the session. Kept as a runtime service, so it outlives the scene reloads.
/// </summary>
public sealed class LayoutSeed
{
    private LayoutSeed(int value) => Value = value;

    public int Value { get; }

    /// <summary>The seed the next level built takes its layout from.</summary>
    public static int Of(Runtime runtime) => runtime.Services.TryGet<LayoutSeed>()?.Value ?? runtime.Seed;

    /// <summary>From now on the layouts come from <paramref name="seed"/>.</summary>
    public static void Choose(Runtime runtime, int seed) => runtime.Services.Set(new LayoutSeed(seed));

    /// <summary>The layout the stored level makes now: what the next scene load builds.</summary>
    public static LevelCode Current(Runtime runtime) => new(Of(runtime), StoredProgress.CurrentLevel.Read(runtime.Store));
}
