using System.Numerics;
using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.UI;

/// <summary>
/// One shape of an icon, on the icon's square of 100 × 100 units around its centre (x to the right, y down;
/// angles in degrees, clockwise from the right), filled with its shade times the image's colour. The host scales
/// the square to the largest one that fits the image's rect. Made with the factories, which say what each value is.
/// </summary>
public readonly record struct IconShape
{
    public IconShapeKind Kind { get; init; }
    /// <summary>A circle's, ring's, sector's or star's centre; a rect's top-left corner (a turned rect's pivot);
    /// a line's start; a triangle's first corner.</summary>
    public Vector2 A { get; init; }
    /// <summary>A rect's size; a line's end; a triangle's second corner.</summary>
    public Vector2 B { get; init; }
    /// <summary>A turned rect's pivot, from its top-left corner; a triangle's third corner.</summary>
    public Vector2 C { get; init; }
    public float Radius { get; init; }
    /// <summary>A ring's hole; a star's inner corners.</summary>
    public float InnerRadius { get; init; }
    /// <summary>Where a ring or sector starts and ends; a turned rect's rotation is <see cref="From"/>.</summary>
    public float From { get; init; }
    public float To { get; init; }
    /// <summary>A line's width, a rounded outline's stroke.</summary>
    public float Thickness { get; init; }
    /// <summary>A rounded rect's corners, as a share of half its shorter side.</summary>
    public float Roundness { get; init; }
    /// <summary>How many straight pieces make a curve.</summary>
    public int Segments { get; init; }
    /// <summary>The shape's own colour before the image's tint: white unless told (a coin's golds).</summary>
    public Color Shade { get; init; }

    /// <summary>The same shape in <paramref name="shade"/>.</summary>
    public IconShape In(Color shade) => this with { Shade = shade };

    public static IconShape Circle(float x, float y, float radius) =>
        new() { Kind = IconShapeKind.Circle, A = new(x, y), Radius = radius, Shade = Color.White };

    public static IconShape Ring(float x, float y, float inner, float outer, float from, float to, int segments) =>
        new() { Kind = IconShapeKind.Ring, A = new(x, y), InnerRadius = inner, Radius = outer, From = from, To = to, Segments = segments, Shade = Color.White };

    public static IconShape Sector(float x, float y, float radius, float from, float to, int segments) =>
        new() { Kind = IconShapeKind.Sector, A = new(x, y), Radius = radius, From = from, To = to, Segments = segments, Shade = Color.White };

    public static IconShape Rect(float x, float y, float width, float height) =>
        new() { Kind = IconShapeKind.Rect, A = new(x, y), B = new(width, height), Shade = Color.White };

    public static IconShape RoundedRect(float x, float y, float width, float height, float roundness, int segments) =>
        new() { Kind = IconShapeKind.RoundedRect, A = new(x, y), B = new(width, height), Roundness = roundness, Segments = segments, Shade = Color.White };

    /// <summary>The outline of a rounded rect, <paramref name="thickness"/> wide.</summary>
    public static IconShape RoundedOutline(float x, float y, float width, float height, float roundness, int segments, float thickness) =>
        new()
        {
            Kind = IconShapeKind.RoundedOutline, A = new(x, y), B = new(width, height), Roundness = roundness, Segments = segments,
            Thickness = thickness, Shade = Color.White,
        };

    /// <summary>A rect whose point <paramref name="pivot"/> (from its top-left corner) sits at (x, y), turned
    /// <paramref name="degrees"/> about it.</summary>
    public static IconShape TurnedRect(float x, float y, float width, float height, Vector2 pivot, float degrees) =>
        new() { Kind = IconShapeKind.TurnedRect, A = new(x, y), B = new(width, height), C = pivot, From = degrees, Shade = Color.White };

    public static IconShape Line(float x1, float y1, float x2, float y2, float thickness) =>
        new() { Kind = IconShapeKind.Line, A = new(x1, y1), B = new(x2, y2), Thickness = thickness, Shade = Color.White };

    /// <summary>A filled triangle; its corners in any order.</summary>
    public static IconShape Triangle(float x1, float y1, float x2, float y2, float x3, float y3) =>
        new() { Kind = IconShapeKind.Triangle, A = new(x1, y1), B = new(x2, y2), C = new(x3, y3), Shade = Color.White };

    /// <summary>A five-pointed star, a point straight up.</summary>
    public static IconShape Star(float x, float y, float outer, float inner) =>
        new() { Kind = IconShapeKind.Star, A = new(x, y), Radius = outer, InnerRadius = inner, Shade = Color.White };
}
