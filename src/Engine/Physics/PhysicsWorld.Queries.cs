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
        if (!found || proxy is not IColliderShape cs) return false;

        hit.Distance = lambda;
        hit.Point = origin + dir * lambda;
        hit.Normal = normal;
        hit.Collider = cs.Collider;
        return true;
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
}
