using System.Numerics;

namespace TowerRunner.Engine.Core;

/// <summary>
/// The numeric helpers the game leans on. Every interpolation clamps its factor to [0, 1];
/// rounding to an integer is to nearest with halves to even.
/// </summary>
public static class Mathx
{
    public const float Epsilon = 1e-5f;

    public static float Clamp01(float t) => t < 0f ? 0f : (t > 1f ? 1f : t);
    public static float Clamp(float v, float min, float max) => v < min ? min : (v > max ? max : v);

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static double Lerp(double a, double b, double t) => a + (b - a) * Math.Clamp(t, 0.0, 1.0);
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * Clamp01(t);
    public static Color Lerp(Color a, Color b, float t) => Color.Lerp(a, b, t);

    /// <summary>Normalised linear interpolation of rotations, shortest way round.</summary>
    public static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        t = Clamp01(t);
        if (Quaternion.Dot(a, b) < 0f) b = Quaternion.Negate(b);
        var q = new Quaternion(
            a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t,
            a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t);
        float len = q.Length();
        return len < 1e-12f ? Quaternion.Identity : Quaternion.Multiply(q, 1f / len);
    }

    /// <summary>Nearest integer, halves to the even neighbour (12.5 gives 12, 13.5 gives 14).</summary>
    public static int RoundToInt(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);
    public static int RoundToInt(double v) => (int)Math.Round(v, MidpointRounding.ToEven);

    /// <summary>Rotation whose forward (+Z) is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f)
        {
            // Looking straight along the up hint: keep +X as right when it can be (a pitch straight up or
            // down, as the usual engines do), else +Z.
            x = Vector3.UnitX - z * Vector3.Dot(z, Vector3.UnitX);
            if (x.LengthSquared() < 1e-6f) x = Vector3.UnitZ - z * Vector3.Dot(z, Vector3.UnitZ);
        }
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Rotation by Euler angles in degrees about the local axes (Z, then X, then Y, as the usual engines do).</summary>
    public static Quaternion Euler(Vector3 degrees)
    {
        const float DegToRad = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * DegToRad, degrees.X * DegToRad, degrees.Z * DegToRad);
    }

    public static Vector3 Flatten(Vector3 v) => new(v.X, 0f, v.Z);

    public static bool ApproximatelyEqual(Vector3 a, Vector3 b, float tolerance = Epsilon) =>
        Vector3.Distance(a, b) < tolerance;
}
