using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Flow;

/// <summary>Records the level index a level-select button chose. The game itself always plays the stored level.</summary>
public class MasterUnit : Behaviour
{
    public static MasterUnit instance = null!;
    public int currentLevel;

    protected override void Awake() => instance = this;

    /// <summary>Destroyed (its scene unloads): no longer published.</summary>
    protected override void OnDestroy() => Singleton.Clear(ref instance, this);
}
