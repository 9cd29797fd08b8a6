using Jitter2.Collision.Shapes;

namespace TowerRunner.Engine.Physics;

/// <summary>Capsule along local Y; <see cref="Height"/> includes the caps (a height below two radii gives a sphere).</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set { PhysicsChecks.NonNegative(value, nameof(Radius)); _radius = value; ShapeChanged(); }
    }

    public float Height
    {
        get => _height;
        set { PhysicsChecks.NonNegative(value, nameof(Height)); _height = value; ShapeChanged(); }
    }

    internal override void BuildShapes(in ShapePose pose, bool onStaticBody, List<RigidBodyShape> into)
    {
        var s = pose.Scale;
        float r = PhysicsChecks.Extent(_radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)));
        float h = _height * MathF.Abs(s.Y);
        float length = h - 2f * r;
        RigidBodyShape shape = length > PhysicsChecks.MinExtent ? new CapsuleShape(r, length) : new SphereShape(r);
        into.Add(ShapeFactory.Place(this, shape, pose));
    }
}
