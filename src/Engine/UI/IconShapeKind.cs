namespace TowerRunner.Engine.UI;

/// <summary>The shapes an icon is drawn with (see <see cref="IconShape"/> for what each one's values mean).</summary>
public enum IconShapeKind
{
    Circle, Ring, Sector, Rect, RoundedRect, RoundedOutline, TurnedRect, Line, Triangle, Star,
}
