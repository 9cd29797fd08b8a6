/*
 * Follows the finish from the laid strip of bonus tiles to the results screen, in a real level.
 * The strip tests compare the tiles in `FinishTrackUnit.bonusCache` with values worked out from
 * the maximum bonus and the increment, before and after a purchase. The kick tests call
 * `StartKickSequence` and run frames until the time scale drops to 0.5, which they take as the
 * moment of the kick. From there they read the blocks' velocities, or `waiter`, the player's count
 * towards the results, which a new best tile sets back.
 */
using System.Numerics;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Player;

namespace TowerRunner.Game.Tests.Scene;

/// <summary>The finish strip and the kick in the real scene: tile values and texts, the impulses, the wait, the score.</summary>
public class FinishKickTests
{
    /// <summary>
    /// The rows follow from round(max / inc) − 1 tiles, with tile i worth 1 + inc × i. For 7 and
    /// 0.75, 9.33 rounds to 9 and leaves 8 tiles; the last is worth 1 + 0.75 × 7 = 6.25 and shows
    /// 5.75.
    /// </summary>
    [Theory]
    [InlineData(5, 0.5f, new[] { "0.5", "1", "1.5", "2", "2.5", "3", "3.5", "4", "4.5" })]
    [InlineData(5, 1f, new[] { "0.5", "1.5", "2.5", "3.5" })]
    [InlineData(7, 0.75f, new[] { "0.5", "1.25", "2", "2.75", "3.5", "4.25", "5", "5.75" })]
    public void TheStrip_HoldsRoundOfMaxOverIncMinusOneTiles_EachShowingHalfLessThanItsValue(int maxBonus, float inc, string[] texts)
    {
        using var fx = GameSceneFixture.ForPlay(store: s => s.SetInt(PC.maxBonus, maxBonus));
        fx.ReachStartScreen();
        var ftu = FinishTrackUnit.instance;
        if (ftu.bonusInc != inc)
        {
            ftu.bonusInc = inc;
            // With the old tiles out of the cache, the count awaited below can only be reached by
            // tiles laid with the new increment.
            ftu.bonusCache.Clear();
            ftu.UpdateMaxBonus();
            Assert.True(fx.Host.RunUntil(() => ftu.bonusCache.Count == texts.Length, 2f));
        }

        Assert.Equal(texts, ftu.bonusCache.Select(b => b.bonusAmount.Text));
        // Compared without a tolerance, which works because 0.5, 0.75 and 1 and their sums here
        // are exact in binary floats. An increment such as 0.1 would need one.
        Assert.Equal(texts.Select((_, i) => 1f + inc * i), ftu.bonusCache.Select(b => b.amount));
        Assert.All(ftu.bonusCache, b => Assert.True(b.parent.GameObject.ActiveInHierarchy));
        Assert.Equal($"MAX! ( {maxBonus})", ftu.finalText.Text);
        Near(ftu.bonusCache[^1].spawn.Position, ftu.finalBonus.Node.Position);
    }

    [Fact]
    public void BuyingAHigherBonus_RebuildsTheStripInPlace_KeepingTheTilesAndTheirPlaces()
    {
        using var fx = GameSceneFixture.ForPlay(store: s => s.SetString(PC.coins, "100000"));
        fx.ReachStartScreen();
        var ftu = FinishTrackUnit.instance;
        var before = ftu.bonusCache.ToList();
        var places = before.Select(b => b.parent.Position).ToList();

        Assert.True(ShopUnit.instance.bonusButt.Click());
        // A maximum of 6 at an increment of 0.5 gives 12 − 1 = 11 tiles, two more than the 9 for
        // the starting maximum of 5. The strip grows over several frames, hence the wait.
        Assert.True(fx.Host.RunUntil(() => ftu.bonusCache.Count == 11, 2f));

        // The fallback is the old maximum, so a purchase that was not stored reads as 5 and fails.
        Assert.Equal(6, fx.Store.GetInt(PC.maxBonus, 5));
        for (int i = 0; i < before.Count; i++)
        {
            Assert.Same(before[i], ftu.bonusCache[i]);
            Near(places[i], ftu.bonusCache[i].parent.Position);
        }
        Assert.Equal(["5", "5.5"], ftu.bonusCache.Skip(9).Select(b => b.bonusAmount.Text));
        // Each tile's `spawn` marks where the next begins, so the first new tile must sit at the
        // end of the old strip.
        Near(ftu.bonusCache[9].parent.Position, before[^1].spawn.Position);
        Assert.Equal("MAX! ( 6)", ftu.finalText.Text);
        Near(ftu.bonusCache[^1].spawn.Position, ftu.finalBonus.Node.Position);
    }

    /// <summary>
    /// The expected upgrade levels agree with kick level + maximum bonus / 2: 1 + 2.5 = 3.5 and 3 +
    /// 3.5 = 6.5. The last row would reach 8.5 and is held at 5.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 10, 3.5f)]  // a fresh save
    [InlineData(3, 7, 10, 6.5f)]
    [InlineData(4, 9, 5, 5f)]     // capped by maxKickMax
    public void EachBlock_GetsKickAmountPlusPowerTimesItsShareOfTheTower(int kickLevel, int maxBonus, int maxKickMax, float upgradeLevel)
    {
        using var fx = GameSceneFixture.ForPlay(store: s => { s.SetInt(PC.kickLevel, kickLevel); s.SetInt(PC.maxBonus, maxBonus); });
        fx.ReachStartScreen();
        var p = fx.Player;
        // Fixed tuning values keep the expected impulses independent of the game's own balance
        // settings.
        p.maxKickMax = maxKickMax;
        p.kickAmount = 1f;
        p.kickScalar = 0.5f;
        p.basePlayerKick = 1f;
        p.scalePlayerKick = 0.2f;
        fx.Level.OnPlay();
        fx.Host.Steps(3);
        fx.GiveTower(6);
        const float Fill = 0.5f;
        p.clickFiller.FillAmount = Fill;

        // A kick point met without a finish line: the bar's current fill, no drain to stop.
        Assert.Null(p.killFiller);
        p.StartKickSequence();
        Assert.True(fx.Host.RunUntil(() => fx.Rt.Time.TimeScale == 0.5f, 3f));

        float power = p.basePlayerKick + upgradeLevel * p.scalePlayerKick;
        var fwd = p.stackRoot.Forward;
        int n = p.stacks.Count;
        Assert.Equal(6, n);
        for (int i = 0; i < n; i++)
        {
            var su = p.stacks[i];
            // The share shrinks with the index. In the first row power is 1 + 3.5 × 0.2 = 1.7, so
            // block 0 gets 1 + 1.7 × 0.5 × 6 × 0.9 = 5.59 and block 5 gets 1.765.
            float impulse = p.kickAmount + power * p.kickScalar * (n - i) * (Fill + 0.4f);
            // Velocity times mass gives back the impulse, counting only the part along the tower's
            // forward direction.
            float along = Vector3.Dot(su.rb.Velocity, fwd) * su.rb.Mass;
            Assert.Equal(impulse, along, 2);
            Assert.False(su.rb.IsKinematic);
            Assert.False(su.col.IsTrigger);
            Assert.True(su.rb.ContinuousCollision);
        }
    }

    [Theory]
    [InlineData(new float[0], 0)]
    [InlineData(new[] { 1f }, 0)]               // the first tile never beats the starting best of 1
    [InlineData(new[] { 2f, 1.5f, 3f, 3f }, 2)] // out of order: only new bests count
    [InlineData(new[] { 1.5f, 2f, 2.5f, 3f, 3.5f }, 5)]
    public void AnEmptyTowersKick_ScoresNothing_AfterSimulDelayPlusAFiftiethOfASecondPerNewBestTile(float[] tiles, int newBests)
    {
        using var fx = GameSceneFixture.ForPlay();
        fx.ReachStartScreen();
        var p = fx.Player;
        fx.Level.OnPlay();
        fx.Host.Steps(3);
        Assert.Empty(p.stacks);
        p.StartKickSequence();
        Assert.True(fx.Host.RunUntil(() => fx.Rt.Time.TimeScale == 0.5f, 3f));
        double kicked = fx.Rt.Time.TimeAsDouble;
        float w0 = p.waiter;
        var tile = FinishTrackUnit.instance.bonusCache[0].Node;
        foreach (var t in tiles) fx.Level.BonusTriggered(t, tile);
        // Each new best sets the wait back by 0.05 s. For 2, 1.5, 3, 3 only the 2 and the first 3
        // count, so the waiter drops by 0.1.
        Assert.Equal(w0 - 0.05f * newBests, p.waiter, 4);

        Assert.True(fx.Host.RunUntil(() => fx.Level.rest.ActiveInHierarchy, 20f));
        double waited = fx.Rt.Time.TimeAsDouble - kicked;
        double expected = p.simulDelay + 0.05 * newBests;
        float step = HeadlessFrameGameTime(fx);
        // The wait is noticed only on whole frames, so the result may be a frame early or two
        // late.
        Assert.InRange(waited, expected - step, expected + 2 * step);
        Assert.Equal(0, fx.Level.currentScoreCache);
        // The best starts at 1, and `Max` throws on an empty sequence, so the row without tiles is
        // handled apart.
        Assert.Equal(tiles.Length == 0 ? 1f : Math.Max(1f, tiles.Max()), fx.Level.maxBonus);
    }

    [Fact]
    public void ABlockLandingOnATile_CountsItOnce_AndHidesItsTop()
    {
        using var fx = GameSceneFixture.ForPlay();
        fx.ReachStartScreen();
        fx.Level.OnPlay();
        fx.Host.Steps(3);
        fx.Player.StartKickSequence(); // results only after the wait: the strip stays live meanwhile
        var tile = FinishTrackUnit.instance.bonusCache[4]; // 3x
        fx.GiveTower(2);
        // A copy, so the blocks stay at hand whatever the kick does to the player's own list.
        var falling = fx.Player.stacks.ToList();
        Assert.True(fx.Host.RunUntil(() => fx.Rt.Time.TimeScale == 0.5f, 3f));
        float w0 = 0;
        double t0 = 0;
        for (int k = 0; k < falling.Count; k++)
        {
            var su = falling[k];
            // Removes the kick's speed so that the block drops straight down onto the chosen tile.
            su.rb.Velocity = Vector3.Zero;
            su.Node.Position = tile.parent.Position + tile.parent.Forward * 1.5f + Vector3.UnitY * (1f + k);
            // The baseline is taken just before the second block falls. Counting the tile again
            // would leave the waiter 0.05 s short, well outside the 0.02 tolerance at the end.
            if (k == 1) { w0 = fx.Player.waiter; t0 = fx.Rt.Time.TimeAsDouble; }
            // `isded` is already true when the second block falls, so the height condition is what
            // shows that this block has landed.
            bool landed = fx.Host.RunUntil(() => tile.isded && su.Node.Position.Y - tile.parent.Position.Y < 0.8f, 3f);
            Assert.True(landed, $"block {k}: reached {tile.isded}, at {su.Node.Position - tile.parent.Position}, kinematic {su.rb.IsKinematic}, added {su.added}, parent {su.Node.Parent?.GameObject.Name}");
            if (k == 0)
            {
                Assert.False(tile.root.GameObject.ActiveSelf);
                Assert.Equal(3f, fx.Level.maxBonus);
            }
        }
        // The second block on the same tile took no 0.05 s off the wait: the waiter only grew with time.
        Assert.Equal(w0 + (fx.Rt.Time.TimeAsDouble - t0), fx.Player.waiter, 0.02);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Game time covered by one frame at 60 per second: at a time scale of 0.5 it is 1/120 s.
    /// </summary>
    private static float HeadlessFrameGameTime(GameSceneFixture fx) => 1f / 60f * fx.Rt.Time.TimeScale;
}
