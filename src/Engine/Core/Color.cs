/*
 * Builds, blends and converts colours as immutable values. Only Lerp's factor and the h, s and v
 * of FromHsv are clamped; channels and alpha are otherwise stored as given, so callers keep them
 * in range.
 */
namespace TowerRunner.Engine.Core;

/// <summary>RGBA colour with float channels in [0, 1].</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Mathx.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Colour from hue, saturation and value, each clamped to [0, 1]; hue 1 is red again, as hue 0.</summary>
    public static Color FromHsv(float h, float s, float v, float a = 1f)
    {
        h = Mathx.Clamp01(h); s = Mathx.Clamp01(s); v = Mathx.Clamp01(v);
        // Hue 1 wraps to 0 because 6 would reach the default arm with f = 0 and give magenta
        // instead of red.
        float hh = (h >= 1f ? 0f : h) * 6f;
        int sector = (int)MathF.Floor(hh);
        float f = hh - sector;
        // p is the lowest channel, q falls and t rises across a sector: h = 0.25, s = v = 1 gives
        // hh = 1.5, sector 1, q = 0.5, so (0.5, 1, 0).
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return sector switch
        {
            0 => new Color(v, t, p, a),
            1 => new Color(q, v, p, a),
            2 => new Color(p, v, t, a),
            3 => new Color(p, q, v, a),
            4 => new Color(t, p, v, a),
            _ => new Color(v, p, q, a),
        };
    }

    public System.Numerics.Vector4 ToVector4() => new(R, G, B, A);
    public static Color FromVector4(System.Numerics.Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}
