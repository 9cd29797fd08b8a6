using System.Numerics;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Player;

namespace TowerRunner.Game.Tests.Scene;

/// <summary>The kick as tuned, on the real strip: the tap bar and the kick upgrade decide how far a tower goes.</summary>
public class KickTuningTests
{
    /// <summary>Kicks a tower of <paramref name="n"/> blocks with the bar held at <paramref name="fill"/>; the multiplier reached.</summary>
    private static (float Multiplier, GameSceneFixture Fx) Kick(int n, float fill, int kickLevel = 1, int seed = 2)
    {
        var fx = GameSceneFixture.ForPlay(seed, s => s.SetInt(PC.kickLevel, kickLevel));
        fx.ReachStartScreen();
        var p = fx.Player;
        fx.Level.OnPlay();
        fx.Host.Steps(5);
        fx.GiveTower(n);
        fx.JumpToFinish();
        Assert.True(fx.Host.RunUntil(() => p.finishEngaged, 5f), "the finish line was not crossed");
        Assert.True(fx.Host.RunUntil(() =>
        {
            if (!p.kickEngaged) { p.clicks = fill * p.maxClicks; p.clickFiller.FillAmount = fill; }
            return fx.Level.rest.ActiveInHierarchy;
        }, 30f), "no results after the kick");
        return (fx.Level.maxBonus, fx);
    }

    [Fact]
    public void TheMultiplier_GrowsWithTheTower_WithTheTapBar_AndWithTheKickUpgrade()
    {
        var (small, a) = Kick(20, 1f);
        var (empty, b) = Kick(40, 0f);
        var (full, c) = Kick(40, 1f);
        var (upgraded, d) = Kick(40, 1f, kickLevel: 3);
        var (big, e) = Kick(60, 1f);
        a.Dispose(); b.Dispose(); c.Dispose(); d.Dispose(); e.Dispose();

        // An early level's tower lands low on the strip, a late level's reaches MAX: the kick is the reward
        // for the tower, not MAX every time.
        Assert.InRange(small, 2f, 3f);
        Assert.InRange(empty, 1.5f, 2.5f);
        Assert.InRange(full, 3.5f, 4.5f);
        Assert.True(full - empty >= 1.5f, $"full bar {full}x, empty bar {empty}x");
        Assert.True(upgraded > full, $"kick level 3 {upgraded}x, kick level 1 {full}x");
        Assert.Equal(5f, big);
    }

    [Fact]
    public void KickedBlocks_FallBackOntoTheStrip()
    {
        var (_, fx) = Kick(12, 1f);
        using (fx)
        {
            var floor = FinishTrackUnit.instance.bonusCache[0].parent.Position.Y;
            // Frozen at the results: every block has come down again (none sails on at its launch height).
            Assert.All(fx.Player.stacks, su => Assert.True(su.Node.Position.Y - floor < 4f, $"a block hangs at {su.Node.Position}"));
        }
    }
}
