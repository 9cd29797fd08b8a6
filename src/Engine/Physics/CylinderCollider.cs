using Jitter2.Collision.Shapes;

namespace TowerRunner.Engine.Physics;

/// <summary>Cylinder along local Y.</summary>
public sealed class CylinderCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 1f;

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
        float h = PhysicsChecks.Extent(_height * MathF.Abs(s.Y));
        into.Add(ShapeFactory.Place(this, new CylinderShape(h, r), pose));
    }
}
