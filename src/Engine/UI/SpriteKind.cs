namespace TowerRunner.Engine.UI;

/// <summary>How the host draws a sprite: one of its plain shapes, or the shapes of an icon.</summary>
public enum SpriteKind
{
    Rect, RoundedRect, Circle, VerticalGradient,
    /// <summary>A picture made of <see cref="IconShape"/>s (<see cref="Sprite.Shapes"/>).</summary>
    Icon,
}
