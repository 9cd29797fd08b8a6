/*
 * Checks how SetDC blends a low and a high DifficultyConfig into a third one for a given
 * difficulty. The expected numbers follow low + (high - low) * e^(-normalizer / difficulty), with
 * integer fields rounded afterwards and difficulty 0 giving the low value. Reflection lists the
 * record's public fields once and the tests loop over that list, so a field that SetDC skips or
 * fills from the wrong source shows up as a failure.
 */
using System.Reflection;
using TowerRunner.Game.LevelGen;

namespace TowerRunner.Game.Tests.LevelGen;

public class DifficultyConfigTests
{
    private static readonly FieldInfo[] Fields = typeof(DifficultyConfig).GetFields(BindingFlags.Public | BindingFlags.Instance);

    /// <summary>A record whose integer fields all hold <paramref name="i"/> and float fields <paramref name="f"/>.</summary>
    private static DifficultyConfig Uniform(int i, float f)
    {
        var c = new DifficultyConfig();
        // The cast makes the whole conditional an object, so the integer is boxed as an int.
        // Without it both branches would become float, and SetValue refuses a float for an int
        // field.
        foreach (var fi in Fields) fi.SetValue(c, fi.FieldType == typeof(int) ? (object)i : f);
        return c;
    }

    [Fact]
    public void Record_HasTheTwentyEightFieldsInDeclaredOrder()
    {
        string[] expected =
        [
            "initialMute", "trackLength", "turnThreshold", "fatStackChance", "chainChance", "ezChainChance",
            "zigZagChance", "str8ChainChance", "chaosChance", "maxChainLength", "minChainLength", "maxZigZagLength",
            "minZigZagLength", "maxChaosLength", "minChaosLength", "maxEmptyLength", "minEmptyLength", "maxStr8Length",
            "minStr8Length", "minObstacleDistance", "maxObstacleDistance", "singleObstacleChance", "dynamicObstacleChance",
            "minCoinHeight", "maxCoinHeight", "minRampDistance", "maxRampDistance", "coinChance",
        ];
        Assert.Equal(expected, Fields.Select(f => f.Name));
    }

    // difficulty, expected integer, curve value for 10 → 30 with normalizer 5
    [Theory]
    [InlineData(0, 10, 10.0f)]
    [InlineData(1, 10, 10.1f)]
    [InlineData(2, 12, 11.6f)]
    [InlineData(5, 17, 17.4f)]
    [InlineData(10, 22, 22.1f)]
    [InlineData(50, 28, 28.1f)]
    public void IntegerFields_FollowTheWorkedExample(int difficulty, int expected, float curve)
    {
        Assert.Equal(curve, DifficultyConfig.GetScaled(10, 30, difficulty, 5f), 1);
        // Starting from -1 exposes an integer field that SetDC forgets to write. At difficulty 5
        // the expected value is 10 + 20 * e^-1 = 17.36, which rounds to 17.
        var dc = Uniform(-1, -1f);
        dc.SetDC(Uniform(10, 0f), Uniform(30, 0f), difficulty, 5f);
        foreach (var f in Fields.Where(f => f.FieldType == typeof(int)))
            Assert.True((int)f.GetValue(dc)! == expected, $"{f.Name} = {f.GetValue(dc)} at difficulty {difficulty}");
    }

    // difficulty, expected chance for 0.2 → 0.6 with normalizer 5
    [Theory]
    [InlineData(1, 0.20f)]
    [InlineData(5, 0.35f)]
    [InlineData(50, 0.56f)]
    public void FloatFields_FollowTheChanceExample(int difficulty, float expected)
    {
        var dc = new DifficultyConfig();
        // At difficulty 5 the chance is 0.2 + 0.4 * e^-1 = 0.347, inside the 0.005 tolerance
        // around 0.35.
        dc.SetDC(Uniform(0, 0.2f), Uniform(0, 0.6f), difficulty, 5f);
        foreach (var f in Fields.Where(f => f.FieldType == typeof(float)))
            Assert.True(MathF.Abs((float)f.GetValue(dc)! - expected) < 0.005f, $"{f.Name} = {f.GetValue(dc)} at difficulty {difficulty}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(100)]
    public void EachFieldComesFromItsOwnNamesake_AndEqualLowAndHighKeepTheValue(int difficulty)
    {
        // Every field gets a different value, the same in both records: a mixed-up field shows at once.
        var rec = new DifficultyConfig();
        for (int k = 0; k < Fields.Length; k++)
            Fields[k].SetValue(rec, Fields[k].FieldType == typeof(int) ? (object)(k + 1) : (k + 1) / 100f);
        var dc = new DifficultyConfig();
        // With equal ends the blend has no distance to cover, so the curve drops out and just the
        // pairing of fields is tested.
        dc.SetDC(rec, rec.Clone(), difficulty, 5f);
        foreach (var f in Fields) Assert.Equal(f.GetValue(rec), f.GetValue(dc));
    }

    [Fact]
    public void DifficultyZero_GivesTheLowRecordExactly_AndLeavesTheInputsAlone()
    {
        var low = TowerRunner.Game.Scene.Track.TrackDifficulty.Easy();
        var high = TowerRunner.Game.Scene.Track.TrackDifficulty.Hard();
        var dc = new DifficultyConfig();
        dc.SetDC(low, high, 0, 5f);
        foreach (var f in Fields) Assert.Equal(f.GetValue(low), f.GetValue(dc));
        // Compared after SetDC has run, these values show whether the high record was written to.
        var pristine = TowerRunner.Game.Scene.Track.TrackDifficulty.Hard();
        foreach (var f in Fields) Assert.Equal(f.GetValue(pristine), f.GetValue(high));
    }

    // low, high: the curve lands exactly halfway when e^(normalizer / 1) is exactly 2
    [Theory]
    [InlineData(12, 13, 12)]
    [InlineData(13, 14, 14)]
    public void HalfwayCurveValues_RoundToTheEvenNeighbour(int low, int high, int expected)
    {
        // With a normalizer of ln 2 and difficulty 1 the curve factor is one half, giving 12.5 and
        // 13.5. Rounding half to even turns them into 12 and 14, where rounding half up would give
        // 13 for the first.
        float normalizer = MathF.Log(2f);
        Assert.Equal(low + 0.5f, DifficultyConfig.GetScaled(low, high, 1, normalizer));
        var dc = new DifficultyConfig();
        dc.SetDC(Uniform(low, 0f), Uniform(high, 0f), 1, normalizer);
        foreach (var f in Fields.Where(f => f.FieldType == typeof(int))) Assert.Equal(expected, (int)f.GetValue(dc)!);
    }

    [Fact]
    public void NormalizerZero_GivesTheHighValueFromDifficultyOne()
    {
        Assert.Equal(30f, DifficultyConfig.GetScaled(10, 30, 1, 0f));
        Assert.Equal(30f, DifficultyConfig.GetScaled(10, 30, 9, 0f));
        // The exponent here would be 0 / 0, which is not a number in floating point, yet the low
        // value is required.
        Assert.Equal(10f, DifficultyConfig.GetScaled(10, 30, 0, 0f));
    }
}
