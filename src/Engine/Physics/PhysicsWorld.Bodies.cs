using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using TowerRunner.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace TowerRunner.Engine.Physics;

// Registration: bodies and colliders join when they become live and leave at once when hidden, disabled
// or destroyed. Shapes are (re)built lazily, at the next step or query, so building a template that adds
// a collider before its body costs nothing twice.
public sealed partial class PhysicsWorld
{
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _dirty = new();
    private readonly List<RigidBody> _capped = new();
    private readonly List<RigidBody> _massDirty = new();
    private readonly List<Collider> _scratchColliders = new();
    private Action<Arbiter>? _onBeginCollide;

    internal void AddBody(RigidBody rb)
    {
        if (rb.Registered) return;
        _syncChanges++;
        rb.Registered = true;
        var n = rb.Node;
        var body = _world.CreateRigidBody();
        body.Position = n.Position;
        body.Orientation = n.Rotation;
        body.Tag = rb;
        JitterRoom.MakeRoom(body);
        rb.Body = body;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.UseGravity;
        body.Friction = rb.Friction;
        body.Restitution = rb.Restitution;
        body.AllowedMotion = rb.AllowedAxes;
        SetMassInertia(rb);
        body.Velocity = rb.StoredVelocity;
        body.AngularVelocity = rb.StoredAngularVelocity;
        _onBeginCollide ??= OnBeginCollide;
        body.BeginCollide += _onBeginCollide;
        ApplyDamping(rb);
        rb.SyncedVersion = n.Version;
        rb.SyncedScale = n.LossyScale;
        rb.WrittenPosition = n.Position;
        rb.WrittenRotation = n.Rotation;
        _bodies.Add(rb);
        Watch(n);
        OnCapChanged(rb);
        OnContinuousChanged(rb);

        // Colliders at and below this body now belong to it (or to a nearer body below).
        _scratchColliders.Clear();
        CollectColliders(n, _scratchColliders);
        foreach (var c in _scratchColliders) MarkDirty(c);
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (!rb.Registered) return;
        _syncChanges++;
        rb.Registered = false;
        var body = rb.Body!;
        rb.StoredVelocity = body.Velocity;
        rb.StoredAngularVelocity = body.AngularVelocity;
        foreach (var c in rb.Colliders)
        {
            DropProxies(c);
            c.Shapes.Clear(); // they leave with the body
            c.Owner = null;
            MarkDirty(c);     // still live ones fall back to a parent body or become static
        }
        rb.Colliders.Clear();
        rb.MassShapes.Clear();
        _world.Remove(body);
        rb.Body = null;
        rb.ProxiesPlaced = false;
        if (rb.Unplaced) { rb.Unplaced = false; _unplaced.Remove(rb); }
        _bodies.Remove(rb);
        Unwatch(rb.Node);
        if (rb.InCapList) { _capped.Remove(rb); rb.InCapList = false; }
        if (rb.InSweepList) { _sweepable.Remove(rb); rb.InSweepList = false; }
        _massDirty.Remove(rb);
    }

    internal void AddCollider(Collider c)
    {
        if (c.Registered) return; // enabling twice changes nothing
        _syncChanges++;
        c.Registered = true;
        _colliders.Add(c);
        Watch(c.Node);
        MarkDirty(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.Registered) return;
        _syncChanges++;
        c.Registered = false;
        Detach(c);
        _colliders.Remove(c);
        Unwatch(c.Node);
        DropContacts(c);
    }

    internal void MarkDirty(Collider c)
    {
        if (c.Dirty) return;
        c.Dirty = true;
        _dirty.Add(c);
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        _syncChanges++;
        // Triggers live outside Jitter and solids inside it: the same shapes move over at once (their ids
        // order contacts), so that a body made dynamic right after (a kicked block) meets the world at once.
        // Saved contacts of the old kind go.
        if (c.Owner?.Body is { } b) b.ClearContactCache();
        c.StaticBody?.ClearContactCache();
        if (c.Dirty) return; // rebuilt at the next flush, as it now is
        bool sensor = c.IsTrigger;
        if (sensor == c.Sensor) return;
        DropProxies(c);
        c.Sensor = sensor;
        if (c.Owner is { } owner)
        {
            var body = owner.Body!;
            foreach (var s in c.Shapes)
            {
                if (sensor) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                else body.AddShape(s, MassInertiaUpdateMode.Preserve);
            }
            owner.ShapesChanged = owner.SweepSizeStale = true;
        }
        else if (sensor)
        {
            if (c.StaticBody != null) _world.Remove(c.StaticBody);
            c.StaticBody = null;
        }
        else AddStaticBody(c);
        PlacementOf(c, out var pos, out var rot);
        AddProxies(c, pos, rot);
    }

    private void AddStaticBody(Collider c)
    {
        var sb = _world.CreateRigidBody();
        sb.MotionType = MotionType.Static;
        sb.Position = c.StaticPosition;
        sb.Orientation = c.StaticRotation;
        sb.Tag = c;
        foreach (var s in c.Shapes) sb.AddShape(s, MassInertiaUpdateMode.Preserve);
        JitterRoom.MakeRoom(sb);
        c.StaticBody = sb;
    }

    internal void ApplyMotionType(RigidBody rb)
    {
        var body = rb.Body!;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!rb.IsKinematic)
        {
            body.AffectedByGravity = rb.UseGravity;
            SetMassInertia(rb);
        }
        body.SetActivationState(true);
    }

    internal void ApplyMass(RigidBody rb)
    {
        if (rb.Body != null) SetMassInertia(rb);
    }

    /// <summary>
    /// The body's mass, and its inertia from the shapes of all its colliders, triggers included, summed in the
    /// order they joined: as Jitter would reckon it were every shape in it (triggers are not), so a body weighs
    /// and turns the same whatever listens on it.
    /// </summary>
    private static void SetMassInertia(RigidBody rb)
    {
        var body = rb.Body!;
        var shapes = rb.MassShapes;
        float mass = rb.Mass;
        JSymmetricMatrix inverse;
        float inverseMass;
        if (shapes.Count == 0)
        {
            inverse = JSymmetricMatrix.Identity;
            inverseMass = 1f;
        }
        else
        {
            JSymmetricMatrix sum = JSymmetricMatrix.Zero;
            float total = 0f;
            foreach (var s in shapes)
            {
                s.CalculateMassInertia(out var inertia, out _, out var m);
                sum += inertia;
                total += m;
            }
            if (!JSymmetricMatrix.Inverse(in sum, out inverse) || !(mass > 0f))
            {
                body.SetMassInertia(mass); // Jitter's own error
                return;
            }
            inverseMass = 1f / total;
        }
        var scaled = JSymmetricMatrix.Multiply(in inverse, 1f / (inverseMass * mass));
        body.SetMassInertia(in scaled, 1f / mass, setAsInverse: true);
    }

    internal void OnCapChanged(RigidBody rb)
    {
        bool want = rb.Registered && float.IsFinite(rb.MaxAngularVelocity);
        if (want == rb.InCapList) return;
        rb.InCapList = want;
        if (want) _capped.Add(rb); else _capped.Remove(rb);
    }

    /// <summary>Moves the body to its node at once (a teleport by game code).</summary>
    internal void SyncBodyFromNode(RigidBody rb)
    {
        if (rb.Body == null) return;
        Teleport(rb);
        rb.Body.SetActivationState(true);
    }

    private static void CollectColliders(Node n, List<Collider> into)
    {
        foreach (var comp in n.GameObject.Components)
            if (comp is Collider c && c.Registered) into.Add(c);
        foreach (var child in n.Children) CollectColliders(child, into);
    }

    // ---- shapes ----

    private void FlushDirty()
    {
        if (_dirty.Count > 0)
        {
            _syncChanges++;
            for (int i = 0; i < _dirty.Count; i++)
            {
                var c = _dirty[i];
                c.Dirty = false;
                if (!c.Registered) continue;
                Detach(c);
                Attach(c);
            }
            _dirty.Clear();
        }
        if (_massDirty.Count > 0)
        {
            foreach (var rb in _massDirty) ApplyMass(rb);
            _massDirty.Clear();
        }
    }

    private void Attach(Collider c)
    {
        _syncChanges++;
        var n = c.Node;
        var owner = c.FindOwner();
        var worldPos = n.Position;
        var worldRot = n.Rotation;
        var scale = n.LossyScale;
        c.SyncedVersion = n.Version;
        c.SyncedScale = scale;
        bool sensor = c.IsTrigger;
        c.Sensor = sensor;
        if (owner != null)
        {
            var inv = Quaternion.Inverse(owner.Node.Rotation);
            var relPos = Vector3.Transform(worldPos - owner.Node.Position, inv);
            var relRot = Quaternion.Normalize(inv * worldRot);
            if (n == owner.Node) { relPos = Vector3.Zero; relRot = Quaternion.Identity; }
            c.SyncedRelPosition = relPos;
            c.SyncedRelRotation = relRot;
            c.BuildShapes(new ShapePose(relPos, relRot, scale), false, c.Shapes);
            var body = owner.Body!;
            foreach (var s in c.Shapes)
            {
                owner.MassShapes.Add(s);
                if (!sensor) body.AddShape(s, MassInertiaUpdateMode.Preserve);
            }
            if (!_massDirty.Contains(owner)) _massDirty.Add(owner);
            c.Owner = owner;
            c.Heard = HasTriggerListener(n.GameObject) || HasTriggerListener(owner.GameObject);
            owner.Colliders.Add(c);
            owner.ShapesChanged = owner.SweepSizeStale = true;
            ref var data = ref body.Data;
            AddProxies(c, data.Position, data.Orientation);
            return;
        }

        c.BuildShapes(new ShapePose(Vector3.Zero, Quaternion.Identity, scale), true, c.Shapes);
        c.StaticPosition = worldPos;
        c.StaticRotation = worldRot;
        if (!sensor) AddStaticBody(c);
        c.Heard = HasTriggerListener(n.GameObject);
        AddProxies(c, c.StaticPosition, c.StaticRotation);
        StaticPlaced(c);
    }

    /// <summary>One overlap proxy per shape, boxed at the given placement of the carrying body (or of the collider itself).</summary>
    private void AddProxies(Collider c, in JVector position, in JQuaternion rotation)
    {
        int cls = OverlapProxy.ClassOf(c.Sensor, c.Heard);
        foreach (var s in c.Shapes)
        {
            var p = new OverlapProxy(c, s, cls);
            BoxOf(s, rotation, position, out p.Box);
            c.Proxies.Add(p);
            _grid.Add(p);
        }
    }

    private void DropProxies(Collider c)
    {
        foreach (var p in c.Proxies) _grid.Remove(p);
        c.Proxies.Clear();
    }

    /// <summary>Boxes again the proxies of a body's colliders, when the body stands elsewhere than at the last boxing.</summary>
    private void PlaceProxies(RigidBody rb)
    {
        ref var data = ref rb.Body!.Data;
        JVector pos = data.Position;
        JQuaternion rot = data.Orientation;
        if (rb.ProxiesPlaced && SamePlace(pos, rot, rb.ProxyPosition, rb.ProxyRotation)) return;
        rb.ProxyPosition = pos;
        rb.ProxyRotation = rot;
        rb.ProxiesPlaced = true;
        var colliders = rb.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var proxies = colliders[i].Proxies;
            for (int j = 0; j < proxies.Count; j++)
            {
                var p = proxies[j];
                BoxOf(p.Shape, rot, pos, out p.Box);
                _grid.Moved(p);
            }
        }
    }

    private static void BoxOf(RigidBodyShape s, in JQuaternion rotation, in JVector position, out JBoundingBox box)
    {
        if (s is ColliderShape cs) cs.BoxAt(rotation, position, out box);
        else s.CalculateBoundingBox(rotation, position, out box);
    }

    /// <summary>A static collider's proxies at its new placement.</summary>
    private void PlaceStaticProxies(Collider c)
    {
        foreach (var p in c.Proxies)
        {
            BoxOf(p.Shape, c.StaticRotation, c.StaticPosition, out p.Box);
            _grid.Moved(p);
        }
    }

    /// <summary>Whether a behaviour on <paramref name="g"/> takes trigger calls (enabled or not: it may be enabled later).</summary>
    private static bool HasTriggerListener(GameObject g)
    {
        var comps = g.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && (b.Hooks & HookMask.Trigger) != 0) return true;
        return false;
    }

    /// <summary>
    /// A behaviour that takes trigger calls joined <paramref name="g"/> after its colliders were placed: they are
    /// placed again, so their pairs are tracked from the next step on (pairs already overlapping then enter).
    /// </summary>
    internal void OnTriggerListenerAdded(GameObject g)
    {
        var comps = g.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider c && c.Registered && !c.Heard) MarkDirty(c);
            else if (comps[i] is RigidBody rb && rb.Registered)
                foreach (var oc in rb.Colliders) if (!oc.Heard) MarkDirty(oc);
        }
    }

    private void Detach(Collider c)
    {
        _syncChanges++;
        DropProxies(c);
        if (c.Owner is { } owner)
        {
            var body = owner.Body;
            foreach (var s in c.Shapes)
            {
                owner.MassShapes.Remove(s);
                if (!c.Sensor && body != null) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            }
            if (owner.Registered && !_massDirty.Contains(owner)) _massDirty.Add(owner);
            owner.Colliders.Remove(c);
            owner.ShapesChanged = owner.SweepSizeStale = true;
            c.Owner = null;
        }
        if (c.StaticBody != null)
        {
            _world.Remove(c.StaticBody);
            c.StaticBody = null;
        }
        c.Shapes.Clear();
    }

    private static void ClearColliderState(Collider c)
    {
        c.Registered = false;
        c.Dirty = false;
        c.Owner = null;
        c.StaticBody = null;
        c.Heard = false;
        c.StaticMoved = false;
        c.Sensor = false;
        c.Shapes.Clear();
        c.Proxies.Clear();
    }

    // Contacts take the smaller friction of the two (Jitter's own rule is the larger): a frictionless
    // runner keeps the speed it is given on any floor.
    private static void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        data.Friction = MathF.Min(arbiter.Body1.Friction, arbiter.Body2.Friction);
        data.Restitution = MathF.Max(arbiter.Body1.Restitution, arbiter.Body2.Restitution);
    }

    private void CapAngularVelocities(TimeStep step)
    {
        foreach (var rb in _capped)
        {
            var body = rb.Body!;
            if (!body.IsActive || body.MotionType != MotionType.Dynamic) continue;
            var w = body.AngularVelocity;
            float len = w.Length();
            float cap = rb.MaxAngularVelocity;
            if (len > cap) body.AngularVelocity = w * (cap / len);
        }
    }
}
