using Jitter2.Collision.Shapes;

namespace TowerRunner.Engine.Physics;

/// <summary>Capsule along local Y; <see cref="AxialCollider.Height"/> includes the caps (a height below two radii gives a sphere).</summary>
public sealed class CapsuleCollider : AxialCollider
{
    public CapsuleCollider() : base(height: 2f) { }

    internal override void BuildShapes(in ShapePose pose, bool onStaticBody, List<RigidBodyShape> into)
    {
        var s = pose.Scale;
        float r = PhysicsChecks.Extent(Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)));
        float h = Height * MathF.Abs(s.Y);
        float length = h - 2f * r;
        RigidBodyShape shape = length > PhysicsChecks.MinExtent ? new CapsuleShape(r, length) : new SphereShape(r);
        into.Add(ShapeFactory.Place(this, shape, pose));
    }
}
