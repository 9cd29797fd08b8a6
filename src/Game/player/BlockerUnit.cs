using TowerRunner.Engine.Core;
using TowerRunner.Game.Flow;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Presentation;

namespace TowerRunner.Game.Player;

/// <summary>An obstacle: touching it smashes it; outside fever mode that ends the run.</summary>
public sealed class BlockerUnit : Behaviour
{
    public ObjectTemplate destructionFX = null!;
    /// <summary>Alternative looks; one is shown, drawn from the level's looks.</summary>
    public List<GameObject> visuals = new();

    protected override void Start()
    {
        if (visuals.Count == 0) return;
        visuals[LevelGeneratorUnit.LooksRandomOf(Runtime).Range(0, visuals.Count)].SetActive(true);
    }

    /// <summary>Called by the character's collector on contact.</summary>
    public void Boom()
    {
        GameObject.SetActive(false);
        if (destructionFX != null)
        {
            // Placed inside the spawn, so an effect that plays when shown starts where the obstacle broke.
            Runtime.Spawn(destructionFX, Node.Position, Mathx.LookRotation(Node.Forward));
        }
        CameraShake.Shake(CameraShake.BlowDuration, CameraShake.BlowAmount);
        if (!PlayerUnit.instance.superMode) LevelUnit.instance.EndIt();
    }
}
