/*
 * Matches the stored tutorial step to the object entering the trigger, then has PlayerUnit open
 * that panel and pause.
 */
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Physics;
using TowerRunner.Game.Flow;

namespace TowerRunner.Game.Player;

/// <summary>Opens tutorial panels 1 to 3 when the first block, gate and obstacle come near.</summary>
public sealed class TuttriggerUnit : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        var g = other.GameObject;
        int step = StoredProgress.Tutorial.Read(Runtime.Store);
        // Closing panel 1 stores 2, so further blocks open nothing and a gate is awaited.
        if (step == 1 && g.GetComponent<StackUnit>() != null) PlayerUnit.instance.OpenTut(1);
        else if (step == 2 && g.GetComponent<SwitchColorUnit>() != null) PlayerUnit.instance.OpenTut(2);
        else if (step == 3 && g.GetComponent<BlockerUnit>() != null) PlayerUnit.instance.OpenTut(3);
    }
}
