using TowerRunner.Game.Flow;
using TowerRunner.Game.LevelGen;

namespace TowerRunner.Game.Tests.Scene;

/// <summary>A level's layout comes from the run's seed and the level number alone, however the run got there.</summary>
public class LayoutHashTests
{
    private static uint Direct(int seed, int level)
    {
        using var fx = new SceneFixture(seed, s => s.SetInt(PC.currentLevel, level));
        fx.ReachStartScreen();
        return LayoutHash.Of(fx.Rt);
    }

    [Fact]
    public void ALevelReachedAfterPlayingAnother_IsLaidOutAsWhenStartedDirectly_AndSeedAndLevelEachChangeIt()
    {
        uint reached;
        using (var fx = new SceneFixture(9, s => s.SetInt(PC.currentLevel, 2)))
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
        }

        uint direct = Direct(9, 3);
        Assert.Equal(direct, reached);
        Assert.NotEqual(direct, Direct(10, 3));
        Assert.NotEqual(direct, Direct(9, 4));
    }
}
