using System.Numerics;
using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Presentation;

/// <summary>Spins its node about its own axes on game time (it stops while time stands still).</summary>
public sealed class Rotator : Behaviour
{
    /// <summary>Rotation axis, with a relative rate per local axis.</summary>
    public Vector3 direction;
    /// <summary>Degrees per second along <see cref="direction"/>.</summary>
    public float speed;

    /// <summary>Every frame.</summary>
    protected override void Update() => Node.Rotate(direction * speed * Time.DeltaTime);
}
