using TowerRunner.Engine.Core;
using TowerRunner.Game.LevelGen;

namespace TowerRunner.Game.Scene.Player;

/// <summary>The track objects the player part builds for the level generator to spawn.</summary>
public sealed record PlayerTemplates(
    ObjectTemplate NormalStack,
    ObjectTemplate FatStack,
    ObjectTemplate ColorSwitcher,
    ObjectTemplate Coin,
    ObjectTemplate Ramp,
    IReadOnlyList<ObjectTemplate> SingleObstacles,
    IReadOnlyList<ObjectTemplate> DynamicObstacles,
    ObjectTemplate FeverPickup)
{
    /// <summary>Every obstacle by kind (the lists above hold the same templates).</summary>
    public IReadOnlyDictionary<ObstacleType, ObjectTemplate> Obstacles { get; init; } = new Dictionary<ObstacleType, ObjectTemplate>();

    /// <summary>One tile of the finish's bonus strip.</summary>
    public ObjectTemplate BonusTile { get; init; } = null!;
}
