namespace TowerRunner.Engine.Physics;

/// <summary>A round shape along local Y: radius and height, both checked on every write.</summary>
public abstract class AxialCollider : Collider
{
    private float _radius = 0.5f;
    private float _height;

    protected AxialCollider(float height) => _height = height;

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
}
