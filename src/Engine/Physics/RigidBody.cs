using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using TowerRunner.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace TowerRunner.Engine.Physics;

/// <summary>
/// A rigid body on an object, dynamic or kinematic. It carries the colliders on its object and below it
/// (down to the next rigid body). Kinematic bodies move by their velocity and follow their node (also when a
/// parent moves it); dynamic bodies write their node after each step. Setting the node moves the body.
/// Friction of a contact is the smaller of the two bodies' values (a frictionless runner slides on any floor);
/// restitution the larger. Damping values are per second.
/// </summary>
public sealed class RigidBody : Component
{
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _mass = 1f;
    private float _friction = 0.2f;
    private float _restitution;
    private bool _ccd;
    private bool _freezeX, _freezeY, _freezeZ;
    private float _maxAngular = float.PositiveInfinity;
    private float _linearDamping;
    private float _angularDamping = 0.05f;

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body != null) Runtime.Physics.ApplyMotionType(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body != null) Body.AffectedByGravity = value; }
    }

    /// <summary>Mass in kilograms (&gt; 0).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) throw new ArgumentOutOfRangeException(nameof(Mass), value, "Mass must be a finite number > 0.");
            _mass = value;
            if (Body != null) Runtime.Physics.ApplyMass(this);
        }
    }

    public float Friction
    {
        get => _friction;
        set { PhysicsChecks.NonNegative(value, nameof(Friction)); _friction = value; if (Body != null) Body.Friction = value; }
    }

    /// <summary>Bounciness in [0, 1].</summary>
    public float Restitution
    {
        get => _restitution;
        set
        {
            if (!float.IsFinite(value) || value < 0f || value > 1f) throw new ArgumentOutOfRangeException(nameof(Restitution), value, "Restitution must lie in [0, 1].");
            _restitution = value;
            if (Body != null) Body.Restitution = value;
        }
    }

    /// <summary>
    /// Continuous collision detection against moving and still bodies (fast blocks at the kick), for dynamic
    /// bodies. The sweep runs only in the steps in which the body moves far enough to pass through something
    /// (see <see cref="PhysicsWorld.SweepShare"/>); slower, the step's own contacts hold it, as they hold a
    /// body without it.
    /// </summary>
    public bool ContinuousCollision
    {
        get => _ccd;
        set { _ccd = value; if (Body != null) Runtime.Physics.OnContinuousChanged(this); }
    }

    public bool FreezeRotationX { get => _freezeX; set { _freezeX = value; ApplyAxes(); } }
    public bool FreezeRotationY { get => _freezeY; set { _freezeY = value; ApplyAxes(); } }
    public bool FreezeRotationZ { get => _freezeZ; set { _freezeZ = value; ApplyAxes(); } }

    /// <summary>Locks or frees all three rotation axes at once.</summary>
    public bool FreezeRotation
    {
        get => _freezeX && _freezeY && _freezeZ;
        set { _freezeX = _freezeY = _freezeZ = value; ApplyAxes(); }
    }

    /// <summary>Cap on the angular speed in radians per second, held after every sub-step; infinity means none.</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngular;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(MaxAngularVelocity), value, "The angular cap must be ≥ 0.");
            _maxAngular = value;
            if (Body != null) Runtime.Physics.OnCapChanged(this);
        }
    }

    /// <summary>Linear drag per second (0 = none).</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set { PhysicsChecks.NonNegative(value, nameof(LinearDamping)); _linearDamping = value; if (Body != null) Runtime.Physics.ApplyDamping(this); }
    }

    /// <summary>Angular drag per second.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set { PhysicsChecks.NonNegative(value, nameof(AngularDamping)); _angularDamping = value; if (Body != null) Runtime.Physics.ApplyDamping(this); }
    }

    /// <summary>World velocity in units per second. Setting it wakes the body.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? (Vector3)Body.Velocity : StoredVelocity;
        set
        {
            PhysicsChecks.Finite(value, nameof(Velocity));
            StoredVelocity = value;
            if (Body == null) return;
            Body.Velocity = value;
            if (value != Vector3.Zero) Body.SetActivationState(true);
        }
    }

    /// <summary>World angular velocity in radians per second (locked axes read 0).</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? (Vector3)Body.AngularVelocity : StoredAngularVelocity;
        set
        {
            PhysicsChecks.Finite(value, nameof(AngularVelocity));
            StoredAngularVelocity = value;
            if (Body == null) return;
            Body.AngularVelocity = value;
            if (value != Vector3.Zero) Body.SetActivationState(true);
        }
    }

    /// <summary>The body's world position (the node's until the body is in the world). Setting it teleports.</summary>
    public Vector3 Position
    {
        get => Body != null ? (Vector3)Body.Position : Node.Position;
        set { PhysicsChecks.Finite(value, nameof(Position)); Node.Position = value; Runtime.Physics.SyncBodyFromNode(this); }
    }

    /// <summary>The body's world rotation. Setting it teleports.</summary>
    public Quaternion Rotation
    {
        get => Body != null ? (Quaternion)Body.Orientation : Node.Rotation;
        set { Node.Rotation = value; Runtime.Physics.SyncBodyFromNode(this); }
    }

    /// <summary>False while the body rests (asleep); it wakes on contact, velocity, impulse or a move.</summary>
    public bool IsAwake => Body != null && Body.IsActive;

    /// <summary>An instant change of momentum through the centre of mass; ignored on a kinematic body.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        PhysicsChecks.Finite(impulse, nameof(impulse));
        if (Body == null || _isKinematic) return;
        JVector j = impulse;
        Body.ApplyImpulse(in j, true);
    }

    /// <summary>Wakes a resting body.</summary>
    public void WakeUp() => Body?.SetActivationState(true);

    // ---- engine side ----

    internal JBody? Body;
    /// <summary>Velocities kept while the body is out of the world.</summary>
    internal Vector3 StoredVelocity;
    internal Vector3 StoredAngularVelocity;
    internal bool Registered;
    internal int SyncedVersion = int.MinValue;
    internal Vector3 SyncedScale;
    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation;
    internal bool InCapList;
    internal bool InSweepList;
    /// <summary>Its thinnest size and the reach of its farthest point, for the sweep rule; stale after a shape change.</summary>
    internal bool SweepSizeStale = true;
    internal float SweepThickness, SweepReach;
    internal readonly List<Collider> Colliders = new();
    /// <summary>Its shapes changed since the last trigger pass.</summary>
    internal bool ShapesChanged;
    /// <summary>Moved (or changed shape) in the current trigger pass; the placement that pass saw.</summary>
    /// <summary>The shapes of its colliders, triggers too, in the order they joined (its inertia is reckoned from them).</summary>
    internal readonly List<Jitter2.Collision.Shapes.RigidBodyShape> MassShapes = new();
    internal bool PassMoved;
    internal JVector PassPosition;
    internal JQuaternion PassRotation;
    /// <summary>The placement its colliders' overlap proxies were last boxed at.</summary>
    internal JVector ProxyPosition;
    internal JQuaternion ProxyRotation;
    internal bool ProxiesPlaced;
    /// <summary>Moved outside the physics step since the last trigger pass (listed for ray casts that may hit its triggers).</summary>
    internal bool Unplaced;

    internal MotionAxes AllowedAxes
    {
        get
        {
            var m = MotionAxes.Linear;
            if (!_freezeX) m |= MotionAxes.AngularX;
            if (!_freezeY) m |= MotionAxes.AngularY;
            if (!_freezeZ) m |= MotionAxes.AngularZ;
            return m;
        }
    }

    private void ApplyAxes()
    {
        if (Body != null) Body.AllowedMotion = AllowedAxes;
    }

    internal override void EngineEnable() => Runtime.Physics.AddBody(this);
    internal override void EngineDisable() => Runtime.Physics.RemoveBody(this);
    internal override void EngineDestroyRequested() => Runtime.Physics.RemoveBody(this);
}
