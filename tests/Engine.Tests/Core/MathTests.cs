/*
 * Checks the engine's numeric building blocks: rounding, clamped interpolation of numbers,
 * vectors, colours and rotations, HSV conversion, and the seeded random source. The table-driven
 * tests pass fixed inputs to static helpers and compare with hand-worked results, while the random
 * tests draw many values and check bounds, coverage or repeatability. Tests build their own
 * generators and runtimes, so they share no state and may run in any order.
 */
using System.Numerics;
using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Tests.Core;

public class MathTests
{
    [Theory]
    // value, nearest integer with halves to even
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(12.5f, 12)]
    [InlineData(13.5f, 14)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.49f, 2)]
    [InlineData(2.51f, 3)]
    [InlineData(-2.51f, -3)]
    [InlineData(7f, 7)]
    public void RoundingGoesToTheNearestIntegerWithHalvesToEven(float value, int expected)
    {
        // The float and double overloads must agree. The .5 inputs are exact in binary, so they
        // are true ties: 12.5 goes down to 12 and 13.5 up to 14.
        Assert.Equal(expected, Mathx.RoundToInt(value));
        Assert.Equal(expected, Mathx.RoundToInt((double)value));
    }

    [Theory]
    // a, b, t, result (the factor is clamped to [0, 1])
    [InlineData(2f, 4f, 0.5f, 3f)]
    [InlineData(2f, 4f, -1f, 2f)]
    [InlineData(2f, 4f, 2f, 4f)]
    [InlineData(4f, 2f, 0.25f, 3.5f)]
    [InlineData(4f, 2f, 1f, 2f)]
    public void InterpolationClampsItsFactor(float a, float b, float t, float expected)
    {
        Assert.Equal(expected, Mathx.Lerp(a, b, t), 5);
        // Casting only the first argument is enough to select the double overload, since b and t
        // widen to match.
        Assert.Equal(expected, Mathx.Lerp((double)a, b, t), 5);
        // Vectors are compared exactly, without a tolerance. That holds because the inputs are
        // whole numbers or simple binary fractions, such as 4 + (2 - 4) × 0.25 = 3.5.
        Assert.Equal(new Vector3(expected), Mathx.Lerp(new Vector3(a), new Vector3(b), t));
        Assert.Equal(new Vector2(expected), Mathx.Lerp(new Vector2(a), new Vector2(b), t));
        // Dividing by 4 keeps the channels between 0 and 1. The first row becomes 0.5 to 1 at t =
        // 0.5, which gives 0.75, or 3 / 4.
        var c = Mathx.Lerp(new Color(a / 4, a / 4, a / 4, a / 4), new Color(b / 4, b / 4, b / 4, b / 4), t);
        Assert.Equal(expected / 4, c.R, 5);
        Assert.Equal(expected / 4, c.A, 5);
    }

    [Fact]
    public void RotationInterpolationIsNormalisedClampedAndTakesTheShortWay()
    {
        var a = Quaternion.Identity;
        var b = Mathx.Euler(new Vector3(0, 90, 0));
        Assert.Equal(a, Mathx.Nlerp(a, b, -3f));
        // A quaternion and its negation are the same rotation, so the absolute dot product is
        // compared; near 1 means equal rotations.
        Assert.True(MathF.Abs(Quaternion.Dot(b, Mathx.Nlerp(a, b, 5f))) > 0.99999f);
        var half = Mathx.Nlerp(a, b, 0.5f);
        // A plain average of these two quaternions would have length cos 22.5°, about 0.924, so
        // this fails if the result is not normalised.
        Assert.Equal(1f, half.Length(), 5);
        var fwd = Vector3.Transform(Vector3.UnitZ, half);
        Assert.Equal(Vector3.Normalize(new Vector3(1, 0, 1)).X, fwd.X, 4);
        // the same rotation written with the opposite sign must not send it the long way round
        var viaNegated = Mathx.Nlerp(a, Quaternion.Negate(b), 0.5f);
        // Without a sign flip the blend would end at yaw -135° instead of 45°, and this dot
        // product would be about 0.
        Assert.True(MathF.Abs(Quaternion.Dot(half, viaNegated)) > 0.99999f);
    }

    [Theory]
    // hue, saturation, value, red, green, blue
    [InlineData(0f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(1f / 6, 1f, 1f, 1f, 1f, 0f)]
    [InlineData(1f / 3, 1f, 1f, 0f, 1f, 0f)]
    [InlineData(0.5f, 1f, 1f, 0f, 1f, 1f)]
    [InlineData(2f / 3, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(5f / 6, 1f, 1f, 1f, 0f, 1f)]
    [InlineData(1f, 1f, 1f, 1f, 0f, 0f)] // hue 1 is red again
    [InlineData(0.3f, 0f, 0.4f, 0.4f, 0.4f, 0.4f)] // no saturation: grey
    [InlineData(0.5f, 1f, 0.5f, 0f, 0.5f, 0.5f)]
    [InlineData(0f, 0.5f, 1f, 1f, 0.5f, 0.5f)]
    public void ColoursComeFromHueSaturationAndValue(float h, float s, float v, float r, float g, float b)
    {
        var c = Color.FromHsv(h, s, v);
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
        // The hue, saturation and value carry no alpha, so the colour must come out fully opaque.
        Assert.Equal(1f, c.A);
        Assert.Equal(new Vector4(c.R, c.G, c.B, c.A), c.ToVector4());
    }

    [Theory]
    // min, max, what every draw returns when max ≤ min
    [InlineData(5, 5, 5)]
    [InlineData(5, 3, 5)]
    [InlineData(-2, -7, -2)]
    [InlineData(0, int.MinValue, 0)]
    public void IntegerRangeReturnsMinWhenMaxIsNotAboveIt(int min, int max, int expected)
    {
        var r = new GameRandom(7);
        for (int i = 0; i < 100; i++) Assert.Equal(expected, r.Range(min, max));
    }

    [Theory]
    // min, max (exclusive)
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(10, 11)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void IntegerRangeNeverReturnsMaxAndReachesEveryOtherValue(int min, int max)
    {
        var r = new GameRandom(3);
        var seen = new HashSet<int>();
        // With at most four values in the small ranges, 20000 draws make missing one practically
        // impossible; the fixed seed keeps the outcome repeatable.
        for (int i = 0; i < 20000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // The subtraction is done in long because int.MaxValue - int.MinValue would wrap to -1 in
        // int, pass the size check and demand -1 distinct values. Coverage is checked for small
        // ranges only: -2 to 2 must give four values.
        if ((long)max - min <= 10) Assert.Equal((int)((long)max - min), seen.Count);
    }

    [Fact]
    public void FloatRangeStaysWithinBothEndsAndMayReturnThem()
    {
        // min + (max - min) × 1 rounds past max for this pair in single precision
        float min = 3f / 37f, max = 5f / 13f;
        // Guards the premise: if this pair did not overshoot, the next assertion would pass even
        // without a cap at max.
        Assert.True(min + (max - min) * 1f > max);
        Assert.Equal(max, GameRandom.Between(min, max, 1f));
        Assert.Equal(min, GameRandom.Between(min, max, 0f));
        Assert.Equal(2f, GameRandom.Between(3f, 1f, 0.5f)); // crossed bounds: between them
        var r = new GameRandom(11);
        for (int i = 0; i < 20000; i++)
        {
            Assert.InRange(r.Range(-1.5f, 2.5f), -1.5f, 2.5f);
            Assert.InRange(r.Value, 0f, 1f);
        }
    }

    [Fact]
    public void AStreamRepeatsForItsSeedKindAndIndexAndDiffersFromEveryOther()
    {
        // Twenty draws out of a million values make an accidental match between two streams
        // negligible, so comparing whole lists is a reliable test of difference.
        static List<int> Draw(GameRandom r) => Enumerable.Range(0, 20).Select(_ => r.Range(0, 1_000_000)).ToList();
        var level3 = Draw(GameRandom.Stream(9, RandomStream.Level, 3));
        Assert.Equal(level3, Draw(GameRandom.Stream(9, RandomStream.Level, 3)));
        // Seed reports the number passed in, not one mixed with the kind and index.
        Assert.Equal(9, GameRandom.Stream(9, RandomStream.Level, 3).Seed);
        // another index, another seed, another kind, the run's main stream
        GameRandom[] others =
        [
            GameRandom.Stream(9, RandomStream.Level, 4), GameRandom.Stream(10, RandomStream.Level, 3),
            GameRandom.Stream(9, RandomStream.Effects, 3), GameRandom.Stream(9, RandomStream.Effects), new GameRandom(9),
        ];
        foreach (var o in others) Assert.NotEqual(level3, Draw(o));
    }

    [Fact]
    public void TheSameSeedGivesTheSameDraws()
    {
        // Integer and float draws alternate, so the comparison also covers how both kinds advance
        // the one generator.
        static List<float> Draw(GameRandom r) =>
            Enumerable.Range(0, 50).Select(i => i % 2 == 0 ? r.Range(0, 1000) : r.Range(0f, 1f)).ToList();
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var first = Draw(a);
        Assert.Equal(first, Draw(b));
        Assert.NotEqual(first, Draw(new GameRandom(43)));
        // The generator has already made 50 draws, so matching the first list again shows that
        // reseeding rewinds it completely.
        a.Reseed(42);
        Assert.Equal(first, Draw(a));
        Assert.Equal(42, a.Seed);
    }

    [Fact]
    public void TheRuntimeRandomSourceFollowsItsSeed()
    {
        var a = new Runtime(new RuntimeOptions { Seed = 5 });
        var b = new Runtime(new RuntimeOptions { Seed = 5 });
        Assert.Equal(a.Random.Range(0, 1_000_000), b.Random.Range(0, 1_000_000));
    }
}
