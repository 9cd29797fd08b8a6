using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Physics;

namespace TowerRunner.Game.Player;

/// <summary>A volume that knocks each stack block up and forward, once in the block's life.</summary>
public sealed class BoinkUnit : Behaviour
{
    /// <summary>Impulse per axis (world up and world forward).</summary>
    public float bouncer;

    protected override void OnTriggerEnter(Collider other)
    {
        var su = other.GameObject.GetComponent<StackUnit>();
        if (su == null || su.boinked) return;
        su.boinked = true;
        su.rb.AddImpulse((Vector3.UnitY + Vector3.UnitZ) * bouncer);
    }
}
