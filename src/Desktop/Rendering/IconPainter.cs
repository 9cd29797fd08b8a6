using System.Numerics;
using Raylib_cs;
using TowerRunner.Engine.UI;
using RColor = Raylib_cs.Color;

namespace TowerRunner.Desktop.Rendering;

/// <summary>
/// The game's pictures, drawn from shapes (it ships no image files). Each icon fills the largest square
/// of its rect, white (the coin gold) times the image's colour, like a tinted sprite.
/// </summary>
public static class IconPainter
{
    public static void Draw(SpriteKind kind, Rectangle r, RColor tint)
    {
        float s = MathF.Min(r.Width, r.Height);
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float u = s / 100f; // icon units: the square is 100 × 100 around c
        Vector2 P(float x, float y) => new(c.X + x * u, c.Y + y * u);
        switch (kind)
        {
            case SpriteKind.SoundOn:
                Speaker(P, u, tint);
                Raylib.DrawRing(P(6, 0), 16 * u, 24 * u, -50, 50, 16, tint);
                Raylib.DrawRing(P(6, 0), 32 * u, 40 * u, -50, 50, 16, tint);
                break;
            case SpriteKind.SoundOff:
                Speaker(P, u, tint);
                Raylib.DrawLineEx(P(14, -16), P(42, 16), 8 * u, tint);
                Raylib.DrawLineEx(P(14, 16), P(42, -16), 8 * u, tint);
                break;
            case SpriteKind.VibrateOn:
                Phone(P, u, tint);
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    Raylib.DrawLineEx(P(side * 30, -18), P(side * 30, 18), 6 * u, tint);
                    Raylib.DrawLineEx(P(side * 42, -10), P(side * 42, 10), 6 * u, tint);
                }
                break;
            case SpriteKind.VibrateOff:
                Phone(P, u, tint);
                Raylib.DrawLineEx(P(-36, -40), P(36, 40), 8 * u, tint);
                break;
            case SpriteKind.Coin:
            {
                var gold = Mul(new RColor(255, 196, 40, 255), tint);
                var rim = Mul(new RColor(214, 140, 20, 255), tint);
                var shine = Mul(new RColor(255, 236, 140, 255), tint);
                Raylib.DrawCircleV(c, 46 * u, rim);
                Raylib.DrawCircleV(c, 38 * u, gold);
                Raylib.DrawRing(c, 28 * u, 32 * u, 0, 360, 32, rim);
                Raylib.DrawRectangleRounded(new Rectangle(c.X - 6 * u, c.Y - 18 * u, 12 * u, 36 * u), 0.6f, 6, shine);
                break;
            }
            case SpriteKind.Star:
                Star(c, 48 * u, 20 * u, tint);
                break;
            case SpriteKind.Arrow:
                Raylib.DrawRectangleRec(new Rectangle(P(-40, -12).X, P(-40, -12).Y, 46 * u, 24 * u), tint);
                Tri(P(4, -34), P(4, 34), P(44, 0), tint);
                break;
            case SpriteKind.Pause:
                Raylib.DrawRectangleRounded(new Rectangle(P(-30, -38).X, P(-30, -38).Y, 22 * u, 76 * u), 0.3f, 4, tint);
                Raylib.DrawRectangleRounded(new Rectangle(P(8, -38).X, P(8, -38).Y, 22 * u, 76 * u), 0.3f, 4, tint);
                break;
            case SpriteKind.Play:
                Tri(P(-26, -40), P(-26, 40), P(40, 0), tint);
                break;
            case SpriteKind.Heart:
                Raylib.DrawCircleV(P(-20, -14), 23 * u, tint);
                Raylib.DrawCircleV(P(20, -14), 23 * u, tint);
                Tri(P(-42, -6), P(42, -6), P(0, 40), tint);
                Raylib.DrawRectangleRec(new Rectangle(P(-20, -14).X, P(-20, -14).Y, 40 * u, 12 * u), tint);
                break;
            case SpriteKind.Lightning:
                Tri(P(10, -46), P(-26, 6), P(4, 6), tint);
                Tri(P(-4, -6), P(26, -6), P(-10, 46), tint);
                Tri(P(10, -46), P(4, 6), P(26, -6), tint);
                Tri(P(-26, 6), P(-4, -6), P(4, 6), tint);
                break;
            case SpriteKind.Shield:
                Raylib.DrawRectangleRounded(new Rectangle(P(-36, -42).X, P(-36, -42).Y, 72 * u, 50 * u), 0.3f, 6, tint);
                Tri(P(-36, 4), P(36, 4), P(0, 46), tint);
                break;
            case SpriteKind.Check:
                Raylib.DrawLineEx(P(-36, 2), P(-10, 28), 14 * u, tint);
                Raylib.DrawLineEx(P(-14, 28), P(38, -28), 14 * u, tint);
                Raylib.DrawCircleV(P(-12, 26), 7 * u, tint);
                break;
            case SpriteKind.Close:
                Raylib.DrawLineEx(P(-30, -30), P(30, 30), 14 * u, tint);
                Raylib.DrawLineEx(P(-30, 30), P(30, -30), 14 * u, tint);
                break;
            case SpriteKind.Chart:
                Raylib.DrawRectangleRec(new Rectangle(P(-40, 10).X, P(-40, 10).Y, 20 * u, 32 * u), tint);
                Raylib.DrawRectangleRec(new Rectangle(P(-10, -14).X, P(-10, -14).Y, 20 * u, 56 * u), tint);
                Raylib.DrawRectangleRec(new Rectangle(P(20, -40).X, P(20, -40).Y, 20 * u, 82 * u), tint);
                break;
            case SpriteKind.Triangle:
                Tri(P(0, -46), P(-50, 38), P(50, 38), tint);
                break;
            case SpriteKind.Square:
                Raylib.DrawRectangleRec(new Rectangle(P(-40, -40).X, P(-40, -40).Y, 80 * u, 80 * u), tint);
                break;
            case SpriteKind.Trophy:
                Raylib.DrawRing(P(-26, -18), 10 * u, 17 * u, 0, 360, 20, tint);
                Raylib.DrawRing(P(26, -18), 10 * u, 17 * u, 0, 360, 20, tint);
                Raylib.DrawRectangleRec(new Rectangle(P(-28, -40).X, P(-28, -40).Y, 56 * u, 24 * u), tint);
                Raylib.DrawCircleSector(P(0, -16), 28 * u, 0, 180, 20, tint);
                Raylib.DrawRectangleRec(new Rectangle(P(-7, 10).X, P(-7, 10).Y, 14 * u, 18 * u), tint);
                Raylib.DrawRectangleRounded(new Rectangle(P(-26, 26).X, P(-26, 26).Y, 52 * u, 16 * u), 0.3f, 4, tint);
                break;
            case SpriteKind.Gear:
                // Eight teeth from radius 24 to 46 round a ring with a hole.
                for (int i = 0; i < 8; i++)
                    Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, 18 * u, 22 * u), new Vector2(9 * u, 46 * u), i * 45f, tint);
                Raylib.DrawRing(c, 14 * u, 34 * u, 0, 360, 32, tint);
                break;
        }
    }

    private static void Speaker(Func<float, float, Vector2> p, float u, RColor tint)
    {
        var a = p(-40, -14);
        Raylib.DrawRectangleRec(new Rectangle(a.X, a.Y, 20 * u, 28 * u), tint);
        Tri(p(-24, -14), p(-24, 14), p(4, -34), tint);
        Tri(p(-24, 14), p(4, 34), p(4, -34), tint);
    }

    private static void Phone(Func<float, float, Vector2> p, float u, RColor tint)
    {
        var a = p(-20, -36);
        var rect = new Rectangle(a.X, a.Y, 40 * u, 72 * u);
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.3f, 6, 6 * u, tint);
        Raylib.DrawCircleV(p(0, 26), 4 * u, tint);
    }

    private static void Star(Vector2 c, float outer, float inner, RColor tint)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float rad = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(c.X + MathF.Cos(a) * rad, c.Y + MathF.Sin(a) * rad);
        }
        for (int i = 0; i < 10; i++) Tri(c, pts[i], pts[(i + 1) % 10], tint);
    }

    /// <summary>A filled triangle in any vertex order (raylib wants one winding).</summary>
    public static void Tri(Vector2 a, Vector2 b, Vector2 c, RColor color)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) Raylib.DrawTriangle(a, c, b, color);
        else Raylib.DrawTriangle(a, b, c, color);
    }

    private static RColor Mul(RColor a, RColor b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}
