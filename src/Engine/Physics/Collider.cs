using System.Numerics;
using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Physics;

/// <summary>
/// Base of every collider. A collider belongs to the rigid body on its object or the nearest parent
/// (compound bodies); a collider without one is static. Triggers give contacts, no response.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center { get; set; }
    public bool IsTrigger { get; set; }
    /// <summary>The body this collider moves with, or none for static geometry.</summary>
    public RigidBody? AttachedBody => GameObject.GetComponentInParent<RigidBody>();
}

public sealed class BoxCollider : Collider
{
    /// <summary>Full extents in local units (before the node's scale).</summary>
    public Vector3 Size { get; set; } = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
}

/// <summary>Capsule along local Y; <see cref="Height"/> includes the caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
}

/// <summary>Cylinder along local Y.</summary>
public sealed class CylinderCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 1f;
}

/// <summary>Static triangle mesh (ramps, slopes) in local units; counter-clockwise triangles face front.</summary>
public sealed class MeshCollider : Collider
{
    public Rendering.Mesh? Mesh { get; set; }
}
