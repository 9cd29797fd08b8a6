using TowerRunner.Engine.Core;
using TowerRunner.Engine.Physics;
using TowerRunner.Engine.Rendering;
using TowerRunner.Game.Flow;

namespace TowerRunner.Game.Player;

/// <summary>A coin: counts once for the character or any block that reaches it.</summary>
public sealed class CoinUnit : Behaviour
{
    public MeshRenderer mesh = null!;
    public BoxCollider coll = null!;
    /// <summary>Pick-up effect, hidden until used.</summary>
    public ParticleEffect vfx = null!;

    protected override void OnTriggerEnter(Collider other)
    {
        var g = other.GameObject;
        if (!g.CompareTag("stack") && !g.CompareTag("Player")) return;
        // A collider switched off in an earlier contact of this same step must not count again.
        if (!coll.Enabled) return;
        LevelUnit.instance.AddCoin();
        mesh.Enabled = false;
        coll.Enabled = false;
        vfx.GameObject.SetActive(true);
        vfx.Play();
    }
}
