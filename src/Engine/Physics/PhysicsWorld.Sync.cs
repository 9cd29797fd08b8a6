using System.Numerics;
using Jitter2.Dynamics;
using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Physics;

// Nodes and bodies: a node's Version tells whether anything moved it (itself or a parent) since we last
// looked; our own write-backs record the Version they produce, so only outside moves count as teleports.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Pending shape changes, then every node moved from outside moves its body. A ray cast passes its layer
    /// mask: only what it can hit is brought up to date then, the rest waits for the step (one sync a step).
    /// </summary>
    private void SyncIn(int layerMask = LayerMask.All)
    {
        FlushDirty();
        bool all = layerMask == LayerMask.All;
        foreach (var rb in _bodies)
        {
            var n = rb.Node;
            if (n.Version == rb.SyncedVersion) continue;
            if (!all && !MayHit(rb, layerMask)) continue;
            if (n.LossyScale != rb.SyncedScale)
            {
                rb.SyncedScale = n.LossyScale;
                foreach (var c in rb.Colliders) MarkDirty(c);
            }
            Teleport(rb);
        }
        foreach (var c in _colliders)
        {
            var n = c.Node;
            if (n.Version == c.SyncedVersion || c.Dirty) continue;
            if (!all && !MayHit(c, layerMask)) continue;
            c.SyncedVersion = n.Version;
            var scale = n.LossyScale;
            if (scale != c.SyncedScale) { MarkDirty(c); continue; }
            if (c.Owner is { } owner)
            {
                if (n == owner.Node) continue;
                var inv = Quaternion.Inverse(owner.Node.Rotation);
                var relPos = Vector3.Transform(n.Position - owner.Node.Position, inv);
                var relRot = Quaternion.Normalize(inv * n.Rotation);
                if (!Near(relPos, c.SyncedRelPosition) || !Near(relRot, c.SyncedRelRotation)) MarkDirty(c);
            }
            else
            {
                // Moving a static body wakes what rests on it; only do it when it really moved.
                var p = n.Position;
                var q = n.Rotation;
                bool moved = false;
                if ((Vector3)c.StaticPosition != p) { c.StaticPosition = p; moved = true; if (c.StaticBody is { } sb) sb.Position = p; }
                if ((Quaternion)c.StaticRotation != q) { c.StaticRotation = q; moved = true; if (c.StaticBody is { } sb) sb.Orientation = q; }
                if (moved)
                {
                    PlaceStaticProxies(c);
                    StaticPlaced(c);
                }
            }
        }
        FlushDirty();
    }

    private bool MayHit(Collider c, int layerMask) =>
        (layerMask & (1 << c.GameObject.Layer)) != 0 && (QueriesHitTriggers || !c.IsTrigger);

    private bool MayHit(RigidBody rb, int layerMask)
    {
        foreach (var c in rb.Colliders)
            if (MayHit(c, layerMask)) return true;
        return false;
    }

    private void Teleport(RigidBody rb)
    {
        var n = rb.Node;
        var body = rb.Body!;
        var p = n.Position;
        var q = n.Rotation;
        bool moved = false;
        if ((Vector3)body.Position != p) { body.Position = p; moved = true; }
        if ((Quaternion)body.Orientation != q) { body.Orientation = q; moved = true; }
        rb.WrittenPosition = p;
        rb.WrittenRotation = q;
        rb.SyncedVersion = n.Version;
        // Its triggers' boxes follow in the trigger pass; a ray cast before then boxes them itself.
        if (moved && !rb.Unplaced && rb.Colliders.Count > 0)
        {
            rb.Unplaced = true;
            _unplaced.Add(rb);
        }
    }

    /// <summary>Moving bodies write their nodes.</summary>
    private void WriteBack()
    {
        foreach (var rb in _bodies)
        {
            var body = rb.Body!;
            if (!body.IsActive) continue;
            Vector3 p = body.Position;
            Quaternion q = body.Orientation;
            if (p == rb.WrittenPosition && q == rb.WrittenRotation) continue;
            var n = rb.Node;
            n.Position = p;
            n.Rotation = q;
            rb.WrittenPosition = p;
            rb.WrittenRotation = q;
            rb.SyncedVersion = n.Version;
        }
    }

    /// <summary>Kinematic bodies under a body that just moved follow it before the trigger pass.</summary>
    private void FollowMovedKinematics()
    {
        foreach (var rb in _bodies)
        {
            if (rb.Body!.MotionType != MotionType.Kinematic) continue;
            if (rb.Node.Version != rb.SyncedVersion) Teleport(rb);
        }
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;
    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-7f;
}
