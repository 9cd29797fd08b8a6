namespace TowerRunner.Engine.UI;

/// <summary>
/// A picture for an image. There are no image files: the host draws a plain shape, or an icon from the shapes
/// it is made of, tinted by the image's colour. The game makes its own icons (its catalogue of pictures); the
/// engine knows only the plain shapes.
/// </summary>
public sealed class Sprite
{
    /// <summary>A plain shape.</summary>
    public Sprite(string name, SpriteKind kind, float cornerRadius = 0.25f)
    {
        if (kind == SpriteKind.Icon) throw new ArgumentException("An icon is made from its shapes.", nameof(kind));
        Name = name;
        Kind = kind;
        CornerRadius = cornerRadius;
        Shapes = [];
    }

    /// <summary>An icon: its shapes, drawn in order on the largest square of the image's rect.</summary>
    public Sprite(string name, params IReadOnlyList<IconShape> shapes)
    {
        if (shapes.Count == 0) throw new ArgumentException("An icon needs at least one shape.", nameof(shapes));
        Name = name;
        Kind = SpriteKind.Icon;
        Shapes = [.. shapes];
    }

    public string Name { get; }
    public SpriteKind Kind { get; }
    /// <summary>For rounded rectangles: corner radius as a share of the shorter side.</summary>
    public float CornerRadius { get; }
    /// <summary>An icon's shapes, in drawing order; none for a plain shape.</summary>
    public IReadOnlyList<IconShape> Shapes { get; }

    public static readonly Sprite Rect = new("rect", SpriteKind.Rect, 0f);
    public static readonly Sprite Rounded = new("rounded", SpriteKind.RoundedRect);
    public static readonly Sprite Circle = new("circle", SpriteKind.Circle);
    public static readonly Sprite Gradient = new("gradient", SpriteKind.VerticalGradient, 0f);

    public override string ToString() => Name;
}
