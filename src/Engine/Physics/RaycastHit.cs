/*
 * Holds one ray hit by value; a default instance has no Collider.
 */
using System.Numerics;

namespace TowerRunner.Engine.Physics;

public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;
}
