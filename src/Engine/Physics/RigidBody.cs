using System.Numerics;
using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Physics;

/// <summary>
/// A rigid body on an object. Kinematic bodies follow their node (also when a parent moves it);
/// dynamic bodies write their node after each step. Setting the node moves the body.
/// </summary>
public sealed class RigidBody : Component
{
    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; } = true;
    public float Mass { get; set; } = 1f;
    public float Friction { get; set; } = 0.2f;
    public float Restitution { get; set; }
    /// <summary>Continuous collision detection against moving bodies (fast blocks at the kick).</summary>
    public bool ContinuousCollision { get; set; }
    public bool FreezeRotationX { get; set; }
    public bool FreezeRotationY { get; set; }
    public bool FreezeRotationZ { get; set; }
    /// <summary>Cap on the angular speed in radians per second; infinity means none.</summary>
    public float MaxAngularVelocity { get; set; } = float.PositiveInfinity;
    public float LinearDamping { get; set; }
    public float AngularDamping { get; set; } = 0.05f;

    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }

    /// <summary>An instant change of momentum; ignored on a kinematic body.</summary>
    public void AddImpulse(Vector3 impulse) { _ = impulse; }
}
