using System.Numerics;
using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Physics;

/// <summary>The rigid-body world of a runtime (stub until the physics layer lands).</summary>
public sealed class PhysicsWorld
{
    private readonly Runtime _runtime;
    internal PhysicsWorld(Runtime runtime) => _runtime = runtime;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Casts a ray against colliders on the layers of <paramref name="layerMask"/>; any length.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.All)
    {
        _ = origin; _ = direction; _ = maxDistance; _ = layerMask;
        hit = default;
        return false;
    }

    /// <summary>One physics step of <paramref name="dt"/> seconds, then the step's trigger contacts.</summary>
    internal void Step(float dt) { _ = _runtime; _ = dt; }

    /// <summary>Forgets every body (scene unload).</summary>
    internal void Clear() { }
}
