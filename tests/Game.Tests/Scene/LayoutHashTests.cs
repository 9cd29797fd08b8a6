using TowerRunner.Autoplay;
using TowerRunner.Game.Flow;
using TowerRunner.Game.LevelGen;

namespace TowerRunner.Game.Tests.Scene;

/// <summary>A level's layout comes from the run's seed and the level number alone, however the run got there.</summary>
public class LayoutHashTests
{
    private static uint Direct(int seed, int level)
    {
        using var fx = GameSceneFixture.ForPlay(seed, s => s.SetInt(PC.currentLevel, level));
        fx.ReachStartScreen();
        return LayoutHash.Of(fx.Rt);
    }

    [Fact]
    public void ALevelReachedAfterPlayingAnother_IsLaidOutAsWhenStartedDirectly_AndSeedAndLevelEachChangeIt()
    {
        uint reached;
        BuiltLayout reachedLayout;
        using (var fx = GameSceneFixture.ForPlay(9, s => s.SetInt(PC.currentLevel, 2)))
        {
            fx.ReachStartScreen();
            // Level 2 played for a while, the game's and the effects' streams drawn on, then level 3 loaded.
            fx.Level.OnPlay();
            fx.Host.Steps(300);
            for (int i = 0; i < 50; i++) { _ = fx.Rt.Random.Value; _ = fx.Rt.EffectsRandom.Value; }
            fx.Store.SetInt(PC.currentLevel, 3);
            fx.Rt.LoadScene(0);
            fx.Host.Step();
            fx.ReachStartScreen();
            reached = LayoutHash.Of(fx.Rt);
            reachedLayout = BuiltLayout.Of(fx.Rt);
        }

        uint direct = Direct(9, 3);
        Assert.Equal(direct, reached);
        BuiltLayout.AssertSame(BuiltLayout.Build(9, 3), reachedLayout, "level 3 after a while of level 2");
        Assert.NotEqual(direct, Direct(10, 3));
        Assert.NotEqual(direct, Direct(9, 4));
    }

    // seed, level reached by the bot playing every level before it
    [Theory]
    [InlineData(9, 3)]
    [InlineData(5, 4)]
    public void LevelN_PlayedUpToThroughTheLevelsBeforeIt_IsLaidOutAsWhenBuiltDirectly(int seed, int level)
    {
        var direct = BuiltLayout.Build(seed, level);

        using var fx = GameSceneFixture.ForPlay(seed);
        using var d = new AutoplayDirector(fx.Rt, shop: true, watchVideos: true);
        // However the bot fares (a level it loses is played again), the scene loaded once the store says
        // `level` builds that level.
        int loads = -1;
        for (long f = 0; ; f++)
        {
            Assert.True(f < 200_000, $"level {level} was not reached");
            d.BeforeFrame();
            if (loads < 0 && fx.Store.GetInt(PC.currentLevel, 1) == level) loads = fx.Rt.SceneLoadCount;
            if (loads >= 0 && fx.Rt.SceneLoadCount > loads && BuiltLayout.BuildEnded(fx.Rt)) break;
            fx.Host.Step();
        }
        Assert.Equal(level - 1, d.Completed.Count(l => l.Result == "completed"));
        Assert.Equal(level, LevelGeneratorUnit.instance.currentLevel);

        BuiltLayout.AssertSame(direct, BuiltLayout.Of(fx.Rt), $"seed {seed}: level {level} after levels 1 to {level - 1}");
    }

    /// <summary>A window's frames come as they come: the build must not care how long each one is.</summary>
    // seed, level, frame times used in turn (seconds)
    [Theory]
    [InlineData(7, 25, new[] { 1f / 30f })]
    [InlineData(7, 25, new[] { 1f / 144f })]
    [InlineData(7, 25, new[] { 0.333f })]
    [InlineData(7, 25, new[] { 1f / 60f, 1f / 144f, 0.05f, 1f / 90f, 0.2f, 1f / 30f, 0.004f })]
    [InlineData(3, 14, new[] { 1f / 30f })]
    [InlineData(3, 14, new[] { 1f / 240f, 0.1f, 1f / 60f })]
    public void ALevel_IsLaidOutTheSame_WhateverTheLengthsOfTheFramesItWasBuiltIn(int seed, int level, float[] frameTimes)
    {
        var headless = BuiltLayout.Build(seed, level);
        var other = BuiltLayout.Build(seed, level, frameTimes);
        BuiltLayout.AssertSame(headless, other, $"seed {seed}, level {level} built in frames of {string.Join(", ", frameTimes)} s");
    }
}
