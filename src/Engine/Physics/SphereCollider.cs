/*
 * Builds a single Jitter sphere from a local radius and the pose's scale, for the caller's shape
 * list.
 */
using Jitter2.Collision.Shapes;

namespace TowerRunner.Engine.Physics;

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in local units, scaled by the largest axis of the node's scale.</summary>
    public float Radius
    {
        get => _radius;
        set { PhysicsChecks.NonNegative(value, nameof(Radius)); _radius = value; ShapeChanged(); }
    }

    internal override void BuildShapes(in ShapePose pose, bool onStaticBody, List<RigidBodyShape> into)
    {
        var s = pose.Scale;
        // Signs are dropped so a mirrored axis still counts: radius 0.5 at scale (1, -3, 2) gives
        // 1.5.
        float r = _radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        into.Add(ShapeFactory.Place(this, new SphereShape(PhysicsChecks.Extent(r)), pose));
    }
}
