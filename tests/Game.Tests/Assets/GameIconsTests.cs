/*
 * Checks every sprite that GameIcons exposes, found by reflection: names must be unique, only
 * icons carry shapes, and each shape must fit a square from -50 to 50 on both axes. Bounds reduces
 * a shape to its extreme corners, with Turned handling rotated rects.
 */
using System.Numerics;
using System.Reflection;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Scene.Assets;

namespace TowerRunner.Game.Tests.Assets;

/// <summary>The game's own pictures: each one whole on its icon square, under a name of its own.</summary>
public class GameIconsTests
{
    /// <summary>
    /// Picks up public static fields of type Sprite only; a sprite exposed as a property would not
    /// be checked.
    /// </summary>
    private static IReadOnlyList<(string Field, Sprite Sprite)> Catalogue() =>
        [.. typeof(GameIcons).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(Sprite))
            .Select(f => (f.Name, (Sprite)f.GetValue(null)!))];

    [Fact]
    public void EveryIcon_HasShapes_AndANameOfItsOwn()
    {
        var icons = Catalogue();
        Assert.True(icons.Count >= 20, $"{icons.Count} icons");
        Assert.All(icons, i => Assert.True(i.Sprite.Kind == SpriteKind.Icon ? i.Sprite.Shapes.Count > 0 : i.Sprite.Shapes.Count == 0, i.Field));
        Assert.Equal(icons.Count, icons.Select(i => i.Sprite.Name).Distinct().Count());
    }

    [Fact]
    public void EveryShape_LiesOnTheIconSquare()
    {
        foreach (var (field, sprite) in Catalogue())
            foreach (var s in sprite.Shapes)
            {
                var (min, max) = Bounds(s);
                Assert.True(min.X >= -50 && min.Y >= -50 && max.X <= 50 && max.Y <= 50, $"{field}: a {s.Kind} spans {min} to {max}");
            }
    }

    /// <summary>
    /// Sectors and stars are measured by their whole circle and lines by a square around each end,
    /// so the box may exceed the drawn shape. A kind without a case throws, so a new kind in use
    /// needs one here.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Bounds(IconShape s)
    {
        var r = new Vector2(s.Radius);
        var half = new Vector2(s.Thickness / 2);
        Vector2[] corners = s.Kind switch
        {
            IconShapeKind.Circle or IconShapeKind.Ring or IconShapeKind.Sector or IconShapeKind.Star => [s.A - r, s.A + r],
            IconShapeKind.Rect or IconShapeKind.RoundedRect => [s.A, s.A + s.B],
            IconShapeKind.RoundedOutline => [s.A - half, s.A + s.B + half],
            IconShapeKind.Line => [s.A - half, s.A + half, s.B - half, s.B + half],
            IconShapeKind.Triangle => [s.A, s.B, s.C],
            IconShapeKind.TurnedRect => Turned(s),
            _ => throw new ArgumentOutOfRangeException(nameof(s), s.Kind, null),
        };
        return (corners.Aggregate(Vector2.Min), corners.Aggregate(Vector2.Max));
    }

    // The rect's corners about its pivot, turned clockwise on screen (y down).
    private static Vector2[] Turned(IconShape s)
    {
        float a = s.From * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(a);
        // Corners are taken relative to the pivot C, turned, then moved to A, where the pivot
        // lands. At 90 degrees (1, 0) becomes (0, 1), which points down on screen.
        Vector2[] local = [-s.C, new(s.B.X - s.C.X, -s.C.Y), s.B - s.C, new(-s.C.X, s.B.Y - s.C.Y)];
        return [.. local.Select(p => s.A + new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos))];
    }
}
