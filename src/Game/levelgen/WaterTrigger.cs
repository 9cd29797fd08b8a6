using TowerRunner.Engine.Core;
using TowerRunner.Engine.Physics;
using TowerRunner.Game.Player;

namespace TowerRunner.Game.LevelGen;

/// <summary>A volume on the water. It notices a stack collector touching it and does nothing further.</summary>
public class WaterTrigger : Behaviour
{
    public WaterCycleUnit wcu = null!;

    /// <summary>Contact start: looks for a stack collector on the other object; nothing follows from it.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        _ = other.GameObject.GetComponent<StackCollectorUnit>();
    }
}
