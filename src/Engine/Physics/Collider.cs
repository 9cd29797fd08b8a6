using System.Numerics;
using Jitter2.Collision.Shapes;
using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Physics;

/// <summary>
/// Base of every collider. A collider belongs to the live rigid body on its object or the nearest parent
/// (compound bodies, child shapes offset by their placement relative to the body); a collider without one
/// is static and follows its node. Triggers give contacts, no response. Layer and tag come from the object.
/// A collider takes part while it is enabled and its object is active in hierarchy; leaving (hidden,
/// disabled, destroyed) drops its contacts silently: no exit calls, no further calls of any kind.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 _center;
    private bool _isTrigger;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { PhysicsChecks.Finite(value, nameof(Center)); _center = value; ShapeChanged(); }
    }

    /// <summary>A trigger reports contacts and never pushes. May change at run time.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (Registered) Runtime.Physics.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>The body this collider moves with, or none for static geometry.</summary>
    public RigidBody? AttachedBody => Registered && !Dirty ? Owner : FindOwner();

    // ---- engine side ----

    /// <summary>In the physics world (live and not destroyed).</summary>
    internal bool Registered;
    /// <summary>Needs its shapes built again (size, centre, scale, owner or trigger flag changed).</summary>
    internal bool Dirty;
    internal RigidBody? Owner;
    /// <summary>The static body carrying a solid collider's shapes when it has no owner.</summary>
    internal Jitter2.Dynamics.RigidBody? StaticBody;
    internal readonly List<RigidBodyShape> Shapes = new();
    /// <summary>The shapes as the trigger pass sees them, one proxy each.</summary>
    internal readonly List<OverlapProxy> Proxies = new();
    /// <summary>Built as a trigger: its shapes stay out of Jitter (they never push) and live in the overlap grid only.</summary>
    internal bool Sensor;
    /// <summary>Where a collider without an owner was placed (its node's world position and rotation then).</summary>
    internal Jitter2.LinearMath.JVector StaticPosition;
    internal Jitter2.LinearMath.JQuaternion StaticRotation;
    internal int SyncedVersion = int.MinValue;
    internal Vector3 SyncedScale;
    internal Vector3 SyncedRelPosition;
    internal Quaternion SyncedRelRotation;
    /// <summary>Some behaviour on its object (or its body's object) takes trigger calls: its pairs are worth tracking.</summary>
    internal bool Heard;
    /// <summary>A static collider placed anew since the last trigger pass (moved, built or rebuilt).</summary>
    internal bool StaticMoved;

    internal RigidBody? FindOwner()
    {
        for (var n = Node; n != null; n = n.Parent)
        {
            var comps = n.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody rb && rb.Registered) return rb;
        }
        return null;
    }

    /// <summary>Adds this collider's shapes, placed by <paramref name="pose"/> in the carrying body's space.</summary>
    internal abstract void BuildShapes(in ShapePose pose, bool onStaticBody, List<RigidBodyShape> into);

    protected void ShapeChanged()
    {
        if (Registered) Runtime.Physics.MarkDirty(this);
    }

    internal override void EngineEnable() => Runtime.Physics.AddCollider(this);
    internal override void EngineDisable() => Runtime.Physics.RemoveCollider(this);
    internal override void EngineDestroyRequested() => Runtime.Physics.RemoveCollider(this);
}
