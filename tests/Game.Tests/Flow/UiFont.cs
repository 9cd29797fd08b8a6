using System.Numerics;
using TowerRunner.Engine.UI;

namespace TowerRunner.Game.Tests.Flow;

/// <summary>
/// How the window draws a label, worked out from the layout: the UI font's advances (DejaVu Sans Bold, the font the
/// window finds on Debian) in font heights (the line from ascender to descender, as the renderer sizes text), the
/// renderer's wrapping at spaces to the label's width, and its lines centred in the label's rect.
/// </summary>
internal static class UiFont
{
    /// <summary>Advance of each character from ' ' to '~', in font heights.</summary>
    private static readonly float[] Advances =
    [
        0.299f, 0.392f, 0.448f, 0.720f, 0.598f, 0.861f, 0.749f, 0.263f, 0.393f, 0.393f, 0.449f, 0.720f, 0.326f, 0.357f, 0.326f, 0.314f,
        0.598f, 0.598f, 0.598f, 0.598f, 0.598f, 0.598f, 0.598f, 0.598f, 0.598f, 0.598f, 0.344f, 0.344f, 0.720f, 0.720f, 0.720f, 0.498f,
        0.859f, 0.665f, 0.655f, 0.630f, 0.713f, 0.587f, 0.587f, 0.705f, 0.719f, 0.320f, 0.320f, 0.666f, 0.547f, 0.855f, 0.719f, 0.730f,
        0.630f, 0.730f, 0.661f, 0.619f, 0.586f, 0.698f, 0.665f, 0.948f, 0.662f, 0.622f, 0.623f, 0.393f, 0.314f, 0.393f, 0.720f, 0.430f,
        0.430f, 0.580f, 0.615f, 0.509f, 0.615f, 0.583f, 0.374f, 0.615f, 0.612f, 0.294f, 0.294f, 0.571f, 0.294f, 0.895f, 0.612f, 0.590f,
        0.615f, 0.615f, 0.424f, 0.511f, 0.411f, 0.612f, 0.560f, 0.794f, 0.554f, 0.560f, 0.500f, 0.612f, 0.314f, 0.612f, 0.720f,
    ];

    private const float LineHeight = 1.15f;

    /// <summary>From the top of a line to the top of its capitals, in font heights (the ascender stands above them).</summary>
    private const float AboveCapitals = (1901f - 1493f) / 2384f;

    /// <summary>Width of one line at font height 1 (characters beyond the table count as a wide capital).</summary>
    public static float Width(string line)
    {
        float w = 0f;
        foreach (char c in line) w += c >= ' ' && c <= '~' ? Advances[c - ' '] : 0.95f;
        return w;
    }

    /// <summary>The lines as drawn: split at line breaks, then broken at spaces where a line is wider than <paramref name="width"/> (at height 1).</summary>
    public static List<string> Lines(string text, float width)
    {
        var lines = new List<string>();
        foreach (var para in text.Split('\n'))
        {
            if (Width(para) <= width) { lines.Add(para); continue; }
            string current = "";
            foreach (var word in para.Split(' '))
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && Width(candidate) > width) { lines.Add(current); current = word; }
                else current = candidate;
            }
            lines.Add(current);
        }
        return lines;
    }

    /// <summary>
    /// The rect the label's letters cover, in canvas units (y up): from the top of the first line's capitals to the
    /// bottom of the last line's descenders; and whether the lines fit the label's box, across and up.
    /// </summary>
    public static (Rect Ink, bool Fits) Ink(Label label)
    {
        var r = label.GameObject.GetComponent<UIElement>()!.CanvasRect;
        float size = label.FontSize;
        var lines = Lines(label.Text, r.Width / size);
        float widest = lines.Max(Width) * size;
        float height = size + size * LineHeight * (lines.Count - 1);
        float x = label.Align switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.X + r.Width - widest,
            _ => r.X + (r.Width - widest) / 2,
        };
        float y = r.Y + (r.Height - height) / 2;
        float inked = height - AboveCapitals * size;
        return (new Rect(x, y, widest, inked), widest <= r.Width + 0.5f && inked <= r.Height + 1f);
    }

    public static bool Overlap(Rect a, Rect b, float slack = 1f) =>
        a.X + slack < b.X + b.Width && b.X + slack < a.X + a.Width && a.Y + slack < b.Y + b.Height && b.Y + slack < a.Y + a.Height;

    public static bool Inside(Rect inner, Rect outer, float slack = 1f) =>
        inner.X >= outer.X - slack && inner.Y >= outer.Y - slack
        && inner.X + inner.Width <= outer.X + outer.Width + slack && inner.Y + inner.Height <= outer.Y + outer.Height + slack;
}
