namespace TowerRunner.Engine.Physics;

/// <summary>A Jitter shape that knows the collider it was built for (filters, contacts, ray hits).</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}
