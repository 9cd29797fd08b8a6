/*
 * Turns the inherited radius and height, scaled by the pose, into one Jitter cylinder.
 */
using Jitter2.Collision.Shapes;

namespace TowerRunner.Engine.Physics;

/// <summary>Cylinder along local Y.</summary>
public sealed class CylinderCollider : AxialCollider
{
    public CylinderCollider() : base(height: 1f) { }

    internal override void BuildShapes(in ShapePose pose, bool onStaticBody, List<RigidBodyShape> into)
    {
        var s = pose.Scale;
        // The larger sideways scale wins, so the section stays round: radius 0.5 at scale (2, 1,
        // -3) gives 1.5.
        float r = PhysicsChecks.Extent(Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)));
        float h = PhysicsChecks.Extent(Height * MathF.Abs(s.Y));
        // Jitter takes height before radius.
        into.Add(ShapeFactory.Place(this, new CylinderShape(h, r), pose));
    }
}
