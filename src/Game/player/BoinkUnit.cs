using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Physics;

namespace TowerRunner.Game.Player;

/// <summary>
/// A volume that knocks each stack block up and forward, once in the block's life. Forward is the volume's
/// own heading (flattened), which is the world's forward for a volume that faces the start heading: a pad
/// on a finish strip that runs along another axis after a corner still knocks blocks along the strip.
/// </summary>
public sealed class BoinkUnit : Behaviour
{
    /// <summary>Impulse per axis (up and forward).</summary>
    public float bouncer;

    /// <summary>Contact start: a block not yet knocked is knocked now.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        var su = other.GameObject.GetComponent<StackUnit>();
        if (su == null || su.boinked) return;
        su.boinked = true;
        var forward = Mathx.Flatten(Node.Forward);
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        su.rb.AddImpulse((Vector3.UnitY + forward) * bouncer);
    }
}
