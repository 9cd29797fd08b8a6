/*
 * Bridges the engine's float colours and raylib's byte colours, with Byte as the step both
 * ToRaylib overloads pass each channel through.
 */
using System.Numerics;
using EColor = TowerRunner.Engine.Core.Color;

namespace TowerRunner.Desktop.Rendering;

/// <summary>Conversions between engine and raylib values.</summary>
public static class Conv
{
    public static Raylib_cs.Color ToRaylib(EColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
    public static Raylib_cs.Color ToRaylib(EColor c, float alphaScale) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alphaScale));
    public static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);
    public static Vector4 Rgba(EColor c) => new(c.R, c.G, c.B, c.A);
    /// <summary>
    /// Out-of-range values clamp: 1.2 gives 306, then 255; 0.5 gives 127.5, then 128.
    /// </summary>
    public static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Alpha is left alone; channels may pass 1 here.
    /// </summary>
    public static EColor Scale(EColor c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
