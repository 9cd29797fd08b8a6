/*
 * Checks the end of a run: the strip of bonus tiles made from the stored highest bonus, the tap
 * bar and the kick. Each test opens its own scene at the start line, sets the store or the
 * character's fields, then drives frames and physics steps through the fixture and reads the state
 * back. The strip grows in a routine, so its tests step the host until the build is done, under a
 * time limit, before they look at the tiles.
 */
using TowerRunner.Engine.Core;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Player;

namespace TowerRunner.Game.Tests.Player;

public class FinishTests
{
    [Fact]
    public void TheStrip_ChainsTilesFromOneToTheStoredHighestBonus_AndReusesThemOnARebuild()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var ftu = fx.Rt.FindComponent<FinishTrackUnit>()!;
        ftu.bonusCache.Clear();
        fx.Rt.Store.SetInt(PC.maxBonus, 5);
        ftu.UpdateMaxBonus();
        // Amounts climb from 1 to the stored 5 in steps of 0.5, which makes (5 - 1) / 0.5 + 1 = 9
        // tiles.
        Assert.True(fx.Host.RunUntil(() => ftu.bonusCache.Count == 9, 2f));

        Assert.Equal([1f, 1.5f, 2f, 2.5f, 3f, 3.5f, 4f, 4.5f, 5f], ftu.bonusCache.Select(b => b.amount));
        Assert.Equal("0.5", ftu.bonusCache[0].bonusAmount.Text);
        Assert.Equal("MAX! ( 5)", ftu.finalText.Text);
        // The strip rides on the finish piece, wherever the level put it: world positions up to rounding.
        for (int i = 1; i < 9; i++)
            AssertNear(ftu.bonusCache[i - 1].spawn.Position, ftu.bonusCache[i].parent.Position);
        AssertNear(ftu.bonusCache[^1].spawn.Position, ftu.finalBonus.Node.Position);

        var first = ftu.bonusCache[0];
        // One more whole bonus adds two half steps, so 11 tiles; the first must be the same
        // object, as a rebuild keeps the tiles it has.
        fx.Rt.Store.SetInt(PC.maxBonus, 6);
        ftu.UpdateMaxBonus();
        Assert.True(fx.Host.RunUntil(() => ftu.bonusCache.Count == 11, 2f));
        Assert.Same(first, ftu.bonusCache[0]);
    }

    [Fact]
    public void AStoredBonusAtTheIntegerLimit_BuildsAStripOfAtMostMaxTiles_AndTheBuildEnds()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var ftu = fx.Rt.FindComponent<FinishTrackUnit>()!;
        fx.Rt.Store.SetInt(PC.maxBonus, int.MaxValue);
        // Started by hand to get a handle on the routine: a full cache alone would not show that
        // the build has stopped.
        var build = ftu.StartRoutine(ftu.UpdateMaxBonusCor());
        Assert.True(fx.Host.RunUntil(() => !build.IsRunning, 30f), "the strip builder never ended");

        Assert.Equal(FinishTrackUnit.MaxTiles, ftu.bonusCache.Count);
        // The tile cap limits the amounts, while the closing text still shows the whole stored
        // value.
        Assert.Equal(1f + ftu.bonusInc * (FinishTrackUnit.MaxTiles - 1), ftu.bonusCache[^1].amount);
        Assert.Equal("MAX! ( 2147483647)", ftu.finalText.Text);
    }

    private static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual) =>
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void TappingBeyondMaxClicks_KeepsTheBarFull()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var p = fx.Player;
        for (int i = 0; i < p.maxClicks + 5; i++) p.Boink();
        Assert.Equal(p.maxClicks, p.clicks);
        Assert.Equal(1f, p.clickFiller.FillAmount);
    }

    [Fact]
    public void TheKickStartsOnce_AndHoldsTheCharacterStill()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var p = fx.Player;
        p.go = true;
        p.StartFinishSequence();
        Assert.True(p.finishEngaged);
        Assert.Equal(p.finishSpeed, p.moveSpeed);
        p.StartKickSequence();
        p.StartKickSequence();
        Assert.True(p.cr);
        Assert.True(p.anim.GetBool("kick"));
        fx.FixedStep(3);
        Assert.Equal(System.Numerics.Vector3.Zero, p.rb.Velocity);
        fx.Host.Advance(p.kickDelay + 0.1f);
        Assert.Equal(0.5f, fx.Rt.Time.TimeScale);
        // The physics step shrinks with the time scale: 0.02 at half speed is 0.01.
        Assert.Equal(0.01f, fx.Rt.Time.FixedDeltaTime);
    }
}
