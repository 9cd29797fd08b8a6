using System.Numerics;

namespace TowerRunner.Engine.Physics;

/// <summary>Where a collider's shape sits in its carrying body's space, and the world scale it is built at.</summary>
internal readonly struct ShapePose(Vector3 position, Quaternion rotation, Vector3 scale)
{
    public readonly Vector3 Position = position;
    public readonly Quaternion Rotation = rotation;
    public readonly Vector3 Scale = scale;

    public bool IsIdentityPlacement => Position == Vector3.Zero && Rotation == Quaternion.Identity;
}
