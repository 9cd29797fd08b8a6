using System.Numerics;
using Raylib_cs;
using TowerRunner.Game.Scene.Player;
using GameColor = TowerRunner.Engine.Core.Color;

namespace TowerRunner.Desktop;

/// <summary>
/// The game's icon, drawn from shapes at any size: a tower of four blocks in the game's colours, each with its
/// colour's shape, on a sky-blue tile with the pale track running off into the distance. The window gets it
/// through raylib, and the release archives carry it as PNG files made by the same code (the hidden
/// <c>--write-icons</c> option), so the two never drift apart.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes a release carries, and the window offers its desktop to pick from.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    private const int Samples = 4; // per side of a pixel: 16 samples smooth the edges at every size

    // Bottom to top; the shapes are the colours' own (red triangle, green circle, blue square, yellow star).
    private static readonly int[] Tower = [2, 1, 3, 0];

    private static readonly Vector3 SkyTop = new(0.33f, 0.60f, 0.97f), SkyLow = new(0.72f, 0.89f, 1f);
    private static readonly Vector3 TrackColour = new(0.95f, 0.96f, 0.99f), TrackEdge = new(0.80f, 0.86f, 0.96f);

    private abstract record Shape(Vector4 Colour)
    {
        /// <summary>The box the shape lies in: a sample outside it is not looked at further.</summary>
        public abstract (Vector2 Min, Vector2 Max) Bounds { get; }
        public abstract bool Contains(Vector2 p);
        public virtual Vector4 ColourAt(Vector2 p) => Colour;
    }

    private sealed record Polygon(Vector2[] Points, Vector4 C) : Shape(C)
    {
        public override (Vector2 Min, Vector2 Max) Bounds { get; } =
            (Points.Aggregate(Vector2.Min), Points.Aggregate(Vector2.Max));

        // Even-odd rule, so a star (not convex) fills as drawn.
        public override bool Contains(Vector2 p)
        {
            bool inside = false;
            for (int i = 0, j = Points.Length - 1; i < Points.Length; j = i++)
            {
                var a = Points[i];
                var b = Points[j];
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
            }
            return inside;
        }
    }

    private sealed record Ellipse(Vector2 Centre, Vector2 Radii, Vector4 C) : Shape(C)
    {
        public override (Vector2 Min, Vector2 Max) Bounds => (Centre - Radii, Centre + Radii);

        public override bool Contains(Vector2 p)
        {
            var d = (p - Centre) / Radii;
            return d.LengthSquared() <= 1f;
        }
    }

    /// <summary>The tile: a rounded square with the sky's gradient, lighter toward the horizon.</summary>
    private sealed record Tile(float Margin, float Radius) : Shape(Vector4.One)
    {
        public override (Vector2 Min, Vector2 Max) Bounds => (new(Margin), new(1f - Margin));

        public override bool Contains(Vector2 p)
        {
            float lo = Margin + Radius, hi = 1f - Margin - Radius;
            var q = new Vector2(Math.Clamp(p.X, lo, hi), Math.Clamp(p.Y, lo, hi));
            return Vector2.DistanceSquared(p, q) <= Radius * Radius;
        }

        public override Vector4 ColourAt(Vector2 p) => new(Vector3.Lerp(SkyTop, SkyLow, Math.Clamp(p.Y * 1.4f - 0.1f, 0f, 1f)), 1f);
    }

    /// <summary>The icon at <paramref name="size"/> × <paramref name="size"/> pixels, as RGBA bytes, rows from the top.</summary>
    public static byte[] Draw(int size)
    {
        if (size < 1) throw new ArgumentOutOfRangeException(nameof(size), size, "An icon is at least one pixel.");
        var shapes = Shapes().Select(s => (Shape: s, s.Bounds.Min, s.Bounds.Max)).ToArray();
        var rgba = new byte[size * size * 4];
        float step = 1f / (size * Samples);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            var sum = Vector4.Zero; // premultiplied
            for (int sy = 0; sy < Samples; sy++)
            for (int sx = 0; sx < Samples; sx++)
                sum += Sample(shapes, new Vector2((x * Samples + sx + 0.5f) * step, (y * Samples + sy + 0.5f) * step));
            sum /= Samples * Samples;
            int i = (y * size + x) * 4;
            float a = sum.W;
            rgba[i] = Byte(a > 0 ? sum.X / a : 0);
            rgba[i + 1] = Byte(a > 0 ? sum.Y / a : 0);
            rgba[i + 2] = Byte(a > 0 ? sum.Z / a : 0);
            rgba[i + 3] = Byte(a);
        }
        return rgba;
    }

    /// <summary>Every size of <see cref="Sizes"/>, drawn.</summary>
    public static List<(int Size, byte[] Rgba)> DrawAll() => Sizes.Select(s => (s, Draw(s))).ToList();

    /// <summary>
    /// Gives the window its icons, every size, for the desktop to pick from (task bar, switcher, title bar). The
    /// windowing layer copies the pixels, so they need not outlive the call.
    /// </summary>
    public static unsafe void SetOnWindow(IReadOnlyList<(int Size, byte[] Rgba)> icons)
    {
        var handles = icons.Select(i => System.Runtime.InteropServices.GCHandle.Alloc(i.Rgba, System.Runtime.InteropServices.GCHandleType.Pinned)).ToArray();
        try
        {
            var images = new Image[icons.Count];
            for (int i = 0; i < icons.Count; i++) images[i] = AsImage(icons[i].Size, (void*)handles[i].AddrOfPinnedObject());
            fixed (Image* first = images) Raylib.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var h in handles) h.Free();
        }
    }

    /// <summary>Writes <c>tower-runner-N.png</c> for every size into <paramref name="folder"/>; false with a line on standard error if one cannot be written.</summary>
    public static unsafe bool WritePngs(string folder)
    {
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"[error] {folder}: the icon folder cannot be made ({e.Message}).");
            return false;
        }
        foreach (var (size, rgba) in DrawAll())
        {
            var path = Path.Combine(folder, $"tower-runner-{size}.png");
            fixed (byte* pixels = rgba)
            {
                if (Raylib.ExportImage(AsImage(size, pixels), path)) continue;
            }
            Console.Error.WriteLine($"[error] {path}: the icon cannot be written.");
            return false;
        }
        return true;
    }

    private static unsafe Image AsImage(int size, void* rgba) =>
        new() { Data = rgba, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // Painted back to front: each shape that holds the point is laid over what is below it.
    private static Vector4 Sample((Shape Shape, Vector2 Min, Vector2 Max)[] shapes, Vector2 p)
    {
        var c = Vector4.Zero;
        foreach (var (s, min, max) in shapes)
        {
            if (p.X < min.X || p.Y < min.Y || p.X > max.X || p.Y > max.Y || !s.Contains(p)) continue;
            var top = s.ColourAt(p);
            var pre = new Vector4(top.X * top.W, top.Y * top.W, top.Z * top.W, top.W);
            c = pre + c * (1f - top.W);
        }
        return c;
    }

    private static List<Shape> Shapes()
    {
        var tile = new Tile(0.035f, 0.2f);
        var shapes = new List<Shape> { tile };
        // The track: a pale strip narrowing toward a horizon two fifths of the way down, clipped to the tile.
        shapes.Add(new Clipped(new Polygon([new(0.42f, 0.40f), new(0.58f, 0.40f), new(1.02f, 1.02f), new(-0.02f, 1.02f)], new(TrackEdge, 1f)), tile));
        shapes.Add(new Clipped(new Polygon([new(0.44f, 0.40f), new(0.56f, 0.40f), new(0.93f, 1.02f), new(0.07f, 1.02f)], new(TrackColour, 1f)), tile));
        shapes.Add(new Ellipse(new(0.5f, 0.865f), new(0.27f, 0.05f), new(0.1f, 0.16f, 0.3f, 0.3f)));

        const float Width = 0.42f, Height = 0.15f, Depth = 0.065f, Bottom = 0.865f;
        for (int level = 0; level < Tower.Length; level++)
        {
            int colour = Tower[level];
            var c = Rgb(PlayerMaterials.Palette[colour]);
            var ink = Rgb(PlayerMaterials.InkColors[colour]);
            // A tower a hand stacked: each block a little off the one below.
            float cx = 0.5f + (level % 2 == 0 ? -0.012f : 0.012f);
            float y1 = Bottom - level * Height, y0 = y1 - Height;
            float l = cx - Width / 2, r = cx + Width / 2;
            // The top (seen from just above, so narrower at the back) only shows on the top block.
            if (level == Tower.Length - 1)
                shapes.Add(new Polygon([new(l, y0), new(r, y0), new(r - 0.04f, y0 - Depth), new(l + 0.04f, y0 - Depth)], new(Vector3.Lerp(c, Vector3.One, 0.35f), 1f)));
            shapes.Add(new Polygon([new(l, y0), new(r, y0), new(r, y1), new(l, y1)], new(c * 0.96f, 1f)));
            // Shade along the bottom of each face parts the blocks; a gloss band along the top catches the light.
            shapes.Add(new Polygon([new(l, y1 - 0.022f), new(r, y1 - 0.022f), new(r, y1), new(l, y1)], new(c * 0.72f, 1f)));
            shapes.Add(new Polygon([new(l, y0), new(r, y0), new(r, y0 + 0.02f), new(l, y0 + 0.02f)], new(Vector3.Lerp(c, Vector3.One, 0.25f), 1f)));
            shapes.Add(Mark(colour, new Vector2(cx, (y0 + y1) / 2 - 0.004f), 0.052f, new(ink, 1f)));
        }
        return shapes;
    }

    private static Shape Mark(int colour, Vector2 at, float r, Vector4 ink) => colour switch
    {
        0 => new Polygon([at + new Vector2(0, -r * 1.15f), at + new Vector2(r * 1.1f, r * 0.8f), at + new Vector2(-r * 1.1f, r * 0.8f)], ink),
        1 => new Ellipse(at, new(r, r), ink),
        2 => new Polygon([at + new Vector2(-r * 0.9f, -r * 0.9f), at + new Vector2(r * 0.9f, -r * 0.9f), at + new Vector2(r * 0.9f, r * 0.9f), at + new Vector2(-r * 0.9f, r * 0.9f)], ink),
        _ => Star(at, r * 1.2f, ink),
    };

    private static Polygon Star(Vector2 at, float r, Vector4 ink)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float angle = MathF.PI * i / 5f;
            float radius = i % 2 == 0 ? r : r * 0.45f;
            points[i] = at + new Vector2(MathF.Sin(angle) * radius, -MathF.Cos(angle) * radius);
        }
        return new Polygon(points, ink);
    }

    /// <summary>A shape drawn only where it lies on the tile.</summary>
    private sealed record Clipped(Shape Inner, Shape Clip) : Shape(Inner.Colour)
    {
        public override (Vector2 Min, Vector2 Max) Bounds { get; } =
            (Vector2.Max(Inner.Bounds.Min, Clip.Bounds.Min), Vector2.Min(Inner.Bounds.Max, Clip.Bounds.Max));

        public override bool Contains(Vector2 p) => Clip.Contains(p) && Inner.Contains(p);
        public override Vector4 ColourAt(Vector2 p) => Inner.ColourAt(p);
    }

    private static Vector3 Rgb(GameColor c) => new(c.R, c.G, c.B);
}
