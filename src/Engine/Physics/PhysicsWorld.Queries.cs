using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace TowerRunner.Engine.Physics;

// Ray casts run against the current placement: pending changes and moved nodes are applied first.
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _rayMask;
    private bool _rayTriggers;

    /// <summary>
    /// Casts a ray against colliders on the layers of <paramref name="layerMask"/> (the layer of the
    /// collider's object); any length. Returns the nearest hit. A ray that starts inside a collider does not
    /// hit that collider; triangle meshes are hit from their front side only.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.All)
    {
        PhysicsChecks.Finite(origin, nameof(origin));
        PhysicsChecks.Finite(direction, nameof(direction));
        if (float.IsNaN(maxDistance) || maxDistance < 0f) throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "The ray length must be ≥ 0.");
        float len = direction.Length();
        if (len < 1e-12f) throw new ArgumentException("The ray direction must not be zero.", nameof(direction));
        hit = default;
        if (layerMask == 0 || maxDistance == 0f) return false;

        SyncIn(layerMask);
        var dir = direction / len;
        _rayMask = layerMask;
        _rayTriggers = QueriesHitTriggers;
        var tree = _world.DynamicTree;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin, dir, _rayPre, _rayPost, out var proxy, out var normal, out var lambda)
            : tree.RayCast(origin, dir, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        Collider? collider = found && proxy is IColliderShape cs ? cs.Collider : null;
        if (collider == null) lambda = maxDistance;
        if (_rayTriggers) RayCastTriggers(origin, dir, layerMask, ref collider, ref lambda, ref normal);
        if (collider == null) return false;

        hit.Distance = lambda;
        hit.Point = origin + dir * lambda;
        hit.Normal = normal;
        hit.Collider = collider;
        return true;
    }

    /// <summary>Triggers live in the overlap grid, not in Jitter: the nearer of a trigger hit and <paramref name="collider"/>'s wins.</summary>
    private void RayCastTriggers(Vector3 origin, Vector3 dir, int layerMask, ref Collider? collider, ref float lambda, ref JVector normal)
    {
        // Bodies moved since the last trigger pass: their triggers are boxed where they stand now.
        for (int i = _unplaced.Count - 1; i >= 0; i--)
        {
            var rb = _unplaced[i];
            if (!MayHit(rb, layerMask)) continue;
            PlaceProxies(rb);
            rb.Unplaced = false;
            _unplaced.RemoveAt(i);
        }
        JVector o = origin, d = dir;
        var test = new TriggerRay(layerMask, o, d);
        var p = _grid.RayCast(o, d, lambda, 1 << OverlapProxy.TriggerHeard | 1 << OverlapProxy.TriggerUnheard, ref test, out float best);
        if (p == null) return;
        collider = p.Collider;
        lambda = best;
        normal = test.Normal;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape cs) return false;
        var c = cs.Collider;
        if (!c.Registered || (!_rayTriggers && c.IsTrigger)) return false;
        return (_rayMask & (1 << c.GameObject.Layer)) != 0;
    }

    // A zero normal means the ray started inside the shape.
    private static bool RayPost(DynamicTree.RayCastResult result) => result.Normal != JVector.Zero;

    /// <summary>A ray against one trigger shape, in the frame of whatever carries it; starting inside is no hit.</summary>
    private struct TriggerRay(int layerMask, JVector origin, JVector dir) : OverlapGrid.IRayTest
    {
        public JVector Normal;

        public bool Test(OverlapProxy p, float maxLambda, out float lambda)
        {
            lambda = 0f;
            var c = p.Collider;
            if (!c.Registered || (layerMask & (1 << c.GameObject.Layer)) == 0) return false;
            PlacementOf(c, out var pos, out var rot);
            var localDir = JVector.ConjugatedTransform(dir, rot);
            var localOrigin = JVector.ConjugatedTransform(origin - pos, rot);
            if (!p.Shape.LocalRayCast(localOrigin, localDir, out var n, out lambda)) return false;
            if (n == JVector.Zero || lambda > maxLambda) return false;
            Normal = JVector.Transform(n, rot);
            return true;
        }
    }
}
