namespace TowerRunner.Game.Tests.Scene;

/// <summary>The same seed builds the same level: the whole scene built twice and compared object by object.</summary>
public class ReproducibilityTests
{
    // seed, stored level
    [Theory]
    [InlineData(5, 1)]
    [InlineData(3, 14)]
    [InlineData(7, 25)]
    public void TheSameSeed_BuildsTheSameLevel_EveryBlockGateObstacleAndRamp(int seed, int level)
    {
        var first = BuiltLayout.Build(seed, level);
        var second = BuiltLayout.Build(seed, level);

        // Something of every kind is compared, each in the place, colour and look it was given.
        foreach (var kind in new[] { "piece", "block", "gate", "obstacle", "ramp", "coin" })
            Assert.NotEmpty(first.Elements[kind]);
        Assert.Equal(first.BuildFrames, second.BuildFrames);
        BuiltLayout.AssertSame(first, second, $"seed {seed}, level {level} built twice");
    }

    [Fact]
    public void AnotherSeed_BuildsAnotherLevel()
    {
        Assert.NotEqual(BuiltLayout.Build(5, 14).Lines, BuiltLayout.Build(6, 14).Lines);
    }
}
