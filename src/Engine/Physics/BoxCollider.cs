using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TowerRunner.Engine.Physics;

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full extents in local units (before the node's scale). Zero is allowed (kept tiny); negative is not.</summary>
    public Vector3 Size
    {
        get => _size;
        set { PhysicsChecks.NonNegative(value, nameof(Size)); _size = value; ShapeChanged(); }
    }

    internal override void BuildShapes(in ShapePose pose, bool onStaticBody, List<RigidBodyShape> into)
    {
        var s = _size * pose.Scale;
        var box = new BoxShape(PhysicsChecks.Extent(s.X), PhysicsChecks.Extent(s.Y), PhysicsChecks.Extent(s.Z));
        into.Add(ShapeFactory.Place(this, box, pose));
    }
}
