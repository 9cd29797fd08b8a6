namespace TowerRunner.Engine.UI;

/// <summary>
/// A picture for an image. The game has no asset files: the host draws each kind procedurally,
/// tinted by the image's colour.
/// </summary>
public sealed class Sprite(string name, SpriteKind kind, float cornerRadius = 0.25f)
{
    public string Name { get; } = name;
    public SpriteKind Kind { get; } = kind;
    /// <summary>For rounded rectangles: corner radius as a share of the shorter side.</summary>
    public float CornerRadius { get; } = cornerRadius;

    public static readonly Sprite Rect = new("rect", SpriteKind.Rect, 0f);
    public static readonly Sprite Rounded = new("rounded", SpriteKind.RoundedRect);
    public static readonly Sprite Circle = new("circle", SpriteKind.Circle);
    public static readonly Sprite Gradient = new("gradient", SpriteKind.VerticalGradient, 0f);

    public override string ToString() => Name;
}

public enum SpriteKind
{
    Rect, RoundedRect, Circle, VerticalGradient,
    SoundOn, SoundOff, VibrateOn, VibrateOff, Coin, Star, Arrow, Pause, Play, Heart, Lightning, Shield, Check, Close, Chart, Trophy,
    Gear,
    /// <summary>The colour shapes that are not plain sprites: red's triangle and blue's square (green's is the circle, yellow's the star).</summary>
    Triangle, Square,
}
