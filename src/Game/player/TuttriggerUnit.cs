using TowerRunner.Engine.Core;
using TowerRunner.Engine.Physics;
using TowerRunner.Game.Flow;

namespace TowerRunner.Game.Player;

/// <summary>
/// Opens tutorial panels 1 to 3 when the first block, gate and obstacle come near: the volume reaches far enough
/// ahead of the runner that the tip comes with time to act on it once closed.
/// </summary>
public sealed class TuttriggerUnit : Behaviour
{
    /// <summary>Raised when a panel opens: its index and what it warns of.</summary>
    public event Action<int, GameObject>? Opened;

    protected override void OnTriggerEnter(Collider other)
    {
        var g = other.GameObject;
        int step = StoredProgress.Tutorial.Read(Runtime.Store);
        int tip = step == 1 && g.GetComponent<StackUnit>() != null ? 1
            : step == 2 && g.GetComponent<SwitchColorUnit>() != null ? 2
            : step == 3 && g.GetComponent<BlockerUnit>() != null ? 3
            : -1;
        if (tip < 0) return;
        PlayerUnit.instance.OpenTut(tip);
        Opened?.Invoke(tip, g);
    }
}
