using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Physics;

namespace TowerRunner.Game.Player;

/// <summary>Tilts its node (and the model under it) along the ground between two probes, every physics step.</summary>
public sealed class AutoAlignUnit : Behaviour
{
    /// <summary>Its up direction is the up hint.</summary>
    public Node player = null!;
    /// <summary>Rear probe.</summary>
    public Node cp1 = null!;
    /// <summary>Front probe, ahead of <see cref="cp1"/> along the run.</summary>
    public Node cp2 = null!;
    public int groundLayer;

    public (Vector3 Origin, Vector3 Direction) r1, r2;
    public RaycastHit rh1, rh2;
    public Vector3 slopeVector;

    private bool _ground1, _ground2;

    protected override void FixedUpdate()
    {
        r1 = (cp1.Position, -Vector3.UnitY);
        r2 = (cp2.Position, -Vector3.UnitY);
        // A probe that finds no ground keeps its previous hit point.
        if (Runtime.Physics.Raycast(r1.Origin, r1.Direction, out var h1, float.PositiveInfinity, groundLayer)) { rh1 = h1; _ground1 = true; }
        if (Runtime.Physics.Raycast(r2.Origin, r2.Direction, out var h2, float.PositiveInfinity, groundLayer)) { rh2 = h2; _ground2 = true; }
        // Until both probes have seen ground there is no slope to follow (an empty hit would point at the origin).
        if (!_ground1 || !_ground2) return;
        var d = rh2.Point - rh1.Point;
        if (d.LengthSquared() < 1e-10f) return;
        slopeVector = Vector3.Normalize(d);
        Node.LookAlong(slopeVector, player.Up);
    }
}
