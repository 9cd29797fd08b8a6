/*
 * Turns a list of shape records into immediate raylib draw calls and keeps no state between them.
 * Draw works out one scale and centre from the rect, then maps each shape's points, sizes and
 * colour through them before choosing the call by kind. Triangles and stars go through Tri, which
 * settles the vertex order. Calls must come while a raylib frame is being drawn.
 */
using System.Numerics;
using Raylib_cs;
using TowerRunner.Engine.UI;
using RColor = Raylib_cs.Color;

namespace TowerRunner.Desktop.Rendering;

/// <summary>
/// Draws an icon from its shapes (the game describes its own pictures; there are no image files). The icon's
/// 100 × 100 square fills the largest square of the rect, each shape its shade times the tint, like a tinted sprite.
/// </summary>
public static class IconPainter
{
    public static void Draw(IReadOnlyList<IconShape> shapes, Rectangle r, RColor tint)
    {
        float s = MathF.Min(r.Width, r.Height);
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float u = s / 100f; // icon units: the square is 100 × 100 around c
        // Icon points are offsets from the centre: in a 200 × 100 rect at the origin, u is 1 and
        // (-50, -50) lands on (50, 0).
        Vector2 P(Vector2 p) => new(c.X + p.X * u, c.Y + p.Y * u);
        // List order is paint order: a later shape covers the earlier ones.
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            var color = Mul(Conv.ToRaylib(shape.Shade), tint);
            var a = P(shape.A);
            // A is the top-left corner and B the size, so B is scaled but not moved to the centre.
            var box = new Rectangle(a.X, a.Y, shape.B.X * u, shape.B.Y * u);
            switch (shape.Kind)
            {
                case IconShapeKind.Circle:
                    Raylib.DrawCircleV(a, shape.Radius * u, color);
                    break;
                case IconShapeKind.Ring:
                    Raylib.DrawRing(a, shape.InnerRadius * u, shape.Radius * u, shape.From, shape.To, shape.Segments, color);
                    break;
                case IconShapeKind.Sector:
                    Raylib.DrawCircleSector(a, shape.Radius * u, shape.From, shape.To, shape.Segments, color);
                    break;
                case IconShapeKind.Rect:
                    Raylib.DrawRectangleRec(box, color);
                    break;
                case IconShapeKind.RoundedRect:
                    Raylib.DrawRectangleRounded(box, shape.Roundness, shape.Segments, color);
                    break;
                case IconShapeKind.RoundedOutline:
                    Raylib.DrawRectangleRoundedLinesEx(box, shape.Roundness, shape.Segments, shape.Thickness * u, color);
                    break;
                // Here A is where the pivot lands, not a corner: C is the pivot's offset inside
                // the box, and From the turn in degrees.
                case IconShapeKind.TurnedRect:
                    Raylib.DrawRectanglePro(box, new Vector2(shape.C.X * u, shape.C.Y * u), shape.From, color);
                    break;
                case IconShapeKind.Line:
                    Raylib.DrawLineEx(a, P(shape.B), shape.Thickness * u, color);
                    break;
                case IconShapeKind.Triangle:
                    Tri(a, P(shape.B), P(shape.C), color);
                    break;
                case IconShapeKind.Star:
                    Star(a, shape.Radius * u, shape.InnerRadius * u, color);
                    break;
            }
        }
    }

    private static void Star(Vector2 c, float outer, float inner, RColor tint)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up, as y grows downward, and steps 36°, so even points are tips and
            // odd ones notches.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float rad = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(c.X + MathF.Cos(a) * rad, c.Y + MathF.Sin(a) * rad);
        }
        for (int i = 0; i < 10; i++) Tri(c, pts[i], pts[(i + 1) % 10], tint);
    }

    /// <summary>A filled triangle in any vertex order (raylib wants one winding).</summary>
    public static void Tri(Vector2 a, Vector2 b, Vector2 c, RColor color)
    {
        // Positive means clockwise on screen, which raylib culls, so b and c swap: (0,0), (1,0),
        // (0,1) gives 1.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) Raylib.DrawTriangle(a, c, b, color);
        else Raylib.DrawTriangle(a, b, c, color);
    }

    /// <summary>
    /// The products are ints, so nothing overflows before the division; 255 leaves a channel
    /// unchanged, and 128 times 128 gives 64.
    /// </summary>
    private static RColor Mul(RColor a, RColor b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}
