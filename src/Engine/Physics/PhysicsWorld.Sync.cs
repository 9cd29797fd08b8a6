using System.Numerics;
using Jitter2.Dynamics;
using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Physics;

// Nodes and bodies: a node with a body or collider on it reports its moves (its own or a parent's), so a sync
// looks only at what moved; its Version tells whether anything moved it since we last looked, and our own
// write-backs record the Version they produce, so only outside moves count as teleports.
public sealed partial class PhysicsWorld
{
    private readonly List<Node> _movedNodes = new();

    /// <summary>A watched node moved (itself or through an ancestor): it is looked at in the next sync.</summary>
    internal void NodeMoved(Node n)
    {
        _movedNodes.Add(n);
        _syncChanges++;
    }

    // What a ray cast's sync found last: with nothing moved, added, removed or rebuilt since (and no layer
    // changed), another ray cast with the same mask would look at the same nodes and leave them all waiting.
    private int _syncChanges;
    private int _syncedMask, _syncedAt = -1, _syncedLayers;

    /// <summary>A body or collider on <paramref name="n"/> joined the world: its moves are reported from now on.</summary>
    private void Watch(Node n)
    {
        _syncChanges++;
        n.WatchCount++;
        n.Watcher = this;
    }

    private static void Unwatch(Node n)
    {
        if (--n.WatchCount > 0) return;
        n.WatchCount = 0;
        n.Watcher = null;
        n.MoveQueued = false; // a stale entry in the list is skipped
    }

    /// <summary>
    /// Pending shape changes, then every node moved from outside since it was last looked at moves its body.
    /// A ray cast passes its layer mask: only what it can hit is brought up to date then, the rest waits for
    /// the step (one sync a step). Before a step every moved node is synced, a carried block at rest too:
    /// leaving those to the sync after the step made some kicks fly differently (seed 3, level 18).
    /// </summary>
    private void SyncIn(int layerMask = LayerMask.All)
    {
        FlushDirty();
        bool all = layerMask == LayerMask.All;
        if (all) _syncChanges++;
        else if (layerMask == _syncedMask && _syncChanges == _syncedAt && GameObject.LayerChanges == _syncedLayers) return;
        int kept = 0;
        var nodes = _movedNodes;
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (!n.MoveQueued || n.Watcher != this) continue;
            if (!all && !MayHit(n, layerMask))
            {
                nodes[kept++] = n;
                continue;
            }
            n.MoveQueued = false;
            SyncNode(n);
        }
        nodes.RemoveRange(kept, nodes.Count - kept);
        FlushDirty();
        if (!all)
        {
            _syncChanges++;
            _syncedMask = layerMask;
            _syncedAt = _syncChanges;
            _syncedLayers = GameObject.LayerChanges;
        }
    }

    /// <summary>A body and the colliders on a node that moved: the body is moved to it, a collider rebuilt or moved as needed.</summary>
    private void SyncNode(Node n)
    {
        _ = n.Position; // looked at: the next move is reported again
        var comps = n.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not RigidBody rb || !rb.Registered) continue;
            if (n.Version == rb.SyncedVersion) continue;
            if (n.LossyScale != rb.SyncedScale)
            {
                rb.SyncedScale = n.LossyScale;
                foreach (var c in rb.Colliders) MarkDirty(c);
            }
            Teleport(rb);
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || !c.Registered) continue;
            if (n.Version == c.SyncedVersion || c.Dirty) continue;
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
    }

    private bool MayHit(Node n, int layerMask)
    {
        var comps = n.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is RigidBody rb && rb.Registered && MayHit(rb, layerMask)) return true;
            if (comps[i] is Collider c && c.Registered && MayHit(c, layerMask)) return true;
        }
        return false;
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

    /// <summary>
    /// Kinematic bodies under a body that just moved follow it before the trigger pass.
    /// </summary>
    private void FollowMovedKinematics()
    {
        _syncChanges++;
        var nodes = _movedNodes;
        int kept = 0;
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (!n.MoveQueued || n.Watcher != this) continue;
            if (!HasKinematicBody(n))
            {
                nodes[kept++] = n;
                continue;
            }
            n.MoveQueued = false;
            SyncNode(n);
        }
        nodes.RemoveRange(kept, nodes.Count - kept);
        FlushDirty();
    }

    private static bool HasKinematicBody(Node n)
    {
        var comps = n.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RigidBody { Registered: true } rb && rb.Body!.MotionType == MotionType.Kinematic) return true;
        return false;
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;
    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-7f;
}
