using System.Numerics;
using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Presentation;

/// <summary>Spins its node about one of its own axes on game time (coins, pickups).</summary>
public sealed class PermaRotate : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float speed;
    public Vector3 axis = new(0f, 1f, 0f);

    /// <summary>Every frame.</summary>
    protected override void Update() => Node.Rotate(axis * Time.DeltaTime * speed);
}
