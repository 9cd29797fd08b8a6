using System.Numerics;

namespace TowerRunner.Engine.Physics;

/// <summary>Argument checks that name the offending member, so bad input fails at the call, not inside the solver.</summary>
internal static class PhysicsChecks
{
    public const float MinExtent = 1e-4f;

    public static void Finite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"{name} must be finite; got {v}.", name);
    }

    public static void Finite(float v, string name)
    {
        if (!float.IsFinite(v)) throw new ArgumentException($"{name} must be finite; got {v}.", name);
    }

    public static void NonNegative(float v, string name)
    {
        if (!float.IsFinite(v) || v < 0f) throw new ArgumentOutOfRangeException(name, v, $"{name} must be a finite number ≥ 0.");
    }

    public static void NonNegative(Vector3 v, string name)
    {
        Finite(v, name);
        if (v.X < 0f || v.Y < 0f || v.Z < 0f) throw new ArgumentOutOfRangeException(name, v, $"{name} must not be negative.");
    }

    /// <summary>Zero-size shapes (a block scaled to nothing while it pops in) are kept tiny instead of degenerate.</summary>
    public static float Extent(float v) => MathF.Max(MathF.Abs(v), MinExtent);
}
