using System.Numerics;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Player;

namespace TowerRunner.Game.Tests.Player;

public class KickTests
{
    // stored kick level, stored highest bonus, cap on the level; the upgrade level the kick uses
    [Theory]
    [InlineData(1, 5, 10, 3.5f)]
    [InlineData(1, 5, 2, 2f)]
    [InlineData(4, 9, 100, 8.5f)]
    [InlineData(-10, 5, 10, 0f)]
    public void EveryBlock_GetsItsShareOfTheKick_TopBlockMost_AlongTheTowersForward(int kickLevel, int maxBonus, int cap, float level)
    {
        using var fx = GameSceneFixture.AtStartLine();
        var p = fx.Player;
        fx.Bar.incrementAmount = 0f;
        var tower = fx.Tower(3);
        fx.Rt.Store.SetInt(PC.kickLevel, kickLevel);
        fx.Rt.Store.SetInt(PC.maxBonus, maxBonus);
        p.maxKickMax = cap;
        p.basePlayerKick = 2f;
        p.scalePlayerKick = 1f;
        p.kickAmount = 1f;
        p.kickScalar = 0.5f;
        p.clickFiller.FillAmount = 0.5f;
        p.simulDelay = 10f;
        var forward = p.stackRoot.Forward;

        // The kick routine by hand: past its delay, up to the first frame of the wait.
        var kick = p.Kicker();
        Assert.True(kick.MoveNext());
        Assert.True(kick.MoveNext());

        Assert.Equal(0.5f, fx.Rt.Time.TimeScale);
        Assert.Equal(0.01f, fx.Rt.Time.FixedDeltaTime);
        float power = 2f + level * 1f;
        for (int i = 0; i < 3; i++)
        {
            var su = tower[i];
            Assert.False(su.col.IsTrigger);
            Assert.False(su.rb.IsKinematic);
            Assert.True(su.rb.ContinuousCollision);
            float impulse = 1f + power * 0.5f * (3 - i) * (0.5f + 0.4f);
            var expected = forward * (impulse / su.rb.Mass);
            Assert.True(Vector3.Distance(expected, su.rb.Velocity) < 1e-3f,
                $"block {i}: expected {expected}, got {su.rb.Velocity}");
        }
    }

    [Fact]
    public void TheTapBar_DrainsBelowZero_SoTapsFirstClimbBackUp()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var p = fx.Player;
        p.maxClicks = 10;
        p.reductionRate = 3f;
        p.clicks = 0f;
        p.StartFinishSequence();
        fx.Host.Advance(1f);

        Assert.InRange(p.clicks, -3.2f, -2.8f);
        Assert.Equal(0f, p.clickFiller.FillAmount);
        p.Boink();
        p.Boink();
        Assert.Equal(0f, p.clickFiller.FillAmount); // still below zero
        Assert.InRange(p.clicks, -1.2f, -0.8f);
    }

    [Fact]
    public void TheResults_FollowSimulDelayOfGameTimeAfterTheImpulses_PlusTheTimeEachNewBestTileAdds()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var p = fx.Player;
        var lu = LevelUnit.instance;
        p.go = true;
        p.kickDelay = 0.2f;
        p.simulDelay = 0.5f;
        p.StartKickSequence(); // an empty tower: no impulse, the wait runs all the same

        fx.Host.Advance(0.22f); // past the delay: slow motion from here
        Assert.Equal(0.5f, fx.Rt.Time.TimeScale);
        p.AddSimulTime(0.05f); // one new best tile
        // 0.55 s of game time at half speed: 1.1 s of real time.
        fx.Host.Advance(1.05f);
        Assert.False(lu.rest.ActiveSelf);
        Assert.True(fx.Rt.Time.AutoSimulation);
        fx.Host.Advance(0.1f);
        Assert.True(lu.rest.ActiveSelf);
        Assert.False(fx.Rt.Time.AutoSimulation);
    }
}
