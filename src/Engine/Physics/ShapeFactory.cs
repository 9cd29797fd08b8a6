using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TowerRunner.Engine.Physics;

internal static class ShapeFactory
{
    /// <summary>Places a primitive at the collider's centre (scaled) in the carrying body's space.</summary>
    public static ColliderShape Place(Collider c, RigidBodyShape shape, in ShapePose pose)
    {
        var offset = pose.Position + Vector3.Transform(c.Center * pose.Scale, pose.Rotation);
        var rot = JMatrix.CreateFromQuaternion(pose.Rotation);
        return new ColliderShape(c, shape, offset, rot);
    }
}
