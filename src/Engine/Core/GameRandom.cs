using System.Numerics;

namespace TowerRunner.Engine.Core;

/// <summary>
/// The one seedable random source. Integer ranges are [a, b) and return a when b ≤ a;
/// float ranges are [a, b] and may return either end. A run keeps separate streams, each derived from the
/// run's seed (<see cref="Stream"/>), so that what one part of the game draws never shifts another's draws.
/// </summary>
public sealed class GameRandom
{
    private ulong _state;

    public GameRandom(int seed) => Reseed(seed);

    private GameRandom(int seed, ulong state)
    {
        Seed = seed;
        _state = state;
        NextULong();
    }

    /// <summary>
    /// The stream <paramref name="stream"/> (number <paramref name="index"/> of that kind, e.g. a level
    /// number) of the run seeded with <paramref name="seed"/>: the same arguments give the same draws.
    /// </summary>
    public static GameRandom Stream(int seed, RandomStream stream, int index = 0)
    {
        ulong s = Mix((ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL);
        s = Mix(s ^ ((ulong)(uint)stream << 32 | (uint)index));
        return new GameRandom(seed, s);
    }

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;
        NextULong();
    }

    // splitmix64: tiny, fast, good enough for level generation and deterministic across platforms.
    private ulong NextULong()
    {
        return Mix(_state += 0x9E3779B97F4A7C15UL);
    }

    /// <summary>Uniform integer in [min, max); min when max ≤ min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(NextULong() % span));
    }

    /// <summary>Uniform float in [min, max], both ends reachable; crossed bounds give a value between them.</summary>
    public float Range(float min, float max) => Between(min, max, Value);

    // min + (max - min) × 1 can round past max: keep the result inside the bounds.
    internal static float Between(float min, float max, float t)
    {
        float v = min + (max - min) * t;
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        return v < lo ? lo : (v > hi ? hi : v);
    }

    /// <summary>Uniform float in [0, 1], both ends reachable.</summary>
    public float Value => (float)((NextULong() >> 11) * (1.0 / ((1UL << 53) - 1)));

    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    /// <summary>A 128-bit value as 32 hex digits (ids that must repeat with the run, unlike a fresh GUID).</summary>
    public string NextHex128() => NextULong().ToString("x16") + NextULong().ToString("x16");

    public Color ColorHsv(float hueMin, float hueMax, float satMin, float satMax, float valMin, float valMax) =>
        Color.FromHsv(Range(hueMin, hueMax), Range(satMin, satMax), Range(valMin, valMax));
}
