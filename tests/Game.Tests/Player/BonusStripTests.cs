using TowerRunner.Engine.Core;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Player;

namespace TowerRunner.Game.Tests.Player;

public class BonusStripTests
{
    // the tile's value; the number it shows (half a step lower, never below 0)
    [Theory]
    [InlineData(1.0, "0.5")]
    [InlineData(2.0, "1.5")]
    [InlineData(2.5, "2")]
    [InlineData(0.3, "0")]
    [InlineData((double)(1f + 0.1f * 3), "0.799999952316284")] // a float step, written with 15 significant digits
    public void ATile_ShowsItsValueLessAHalf_AndTakesABrightFullySaturatedColour(double amount, string shown)
    {
        using var fx = GameSceneFixture.AtStartLine();
        var g = fx.Rt.Spawn(fx.Templates.BonusTile);
        var tile = g.GetComponentInChildren<BonusUnit>(includeInactive: true)!;
        tile.parent.GameObject.SetActive(false);

        tile.SetAmount(amount);

        Assert.Equal((float)amount, tile.amount);
        Assert.Equal(shown, tile.bonusAmount.Text);
        Assert.True(tile.parent.GameObject.ActiveSelf);
        var c = tile.bz.Material!.Color;
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        Assert.InRange(max, 0.5f - 1e-5f, 1f); // value in [0.5, 1]
        Assert.Equal(0f, min, 5); // saturation 1
        Assert.Equal(1f, c.A);
    }

    // stored highest bonus, step between tiles; tiles built (the count rounds halves to even)
    [Theory]
    [InlineData(5, 0.5f, 9)]
    [InlineData(5, 2f, 1)] // 2.5 rounds to 2
    [InlineData(7, 2f, 3)] // 3.5 rounds to 4
    [InlineData(5, 10f, 0)] // 0.5 rounds to 0: no tile, the end marker at the first spot
    public void TheStrip_HoldsRoundedBonusOverStepLessOneTiles(int maxBonus, float step, int tiles)
    {
        using var fx = GameSceneFixture.AtStartLine();
        var ftu = FinishTrackUnit.instance;
        HoldTheLevelBuild();
        ftu.bonusInc = step;
        fx.Rt.Store.SetInt(PC.maxBonus, maxBonus);
        var build = ftu.StartRoutine(ftu.UpdateMaxBonusCor());
        Assert.True(fx.Host.RunUntil(() => !build.IsRunning, 5f));

        Assert.Equal(tiles, ftu.bonusCache.Count);
        for (int i = 0; i < tiles; i++) Assert.Equal(1f + step * i, ftu.bonusCache[i].amount);
        if (tiles == 0)
            Assert.True(System.Numerics.Vector3.Distance(ftu.firstSpawn.Position, ftu.finalBonus.Node.Position) < 1e-4f);
        Assert.Equal($"MAX! ( {maxBonus})", ftu.finalText.Text);
    }

    [Fact]
    public void ARebuildFromCachedTiles_TakesNoFrame_AndANewTileTakesOneEach()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var ftu = FinishTrackUnit.instance;
        HoldTheLevelBuild();
        ftu.bonusInc = 0.5f;
        fx.Rt.Store.SetInt(PC.maxBonus, 5);
        var first = ftu.StartRoutine(ftu.UpdateMaxBonusCor());
        Assert.True(fx.Host.RunUntil(() => !first.IsRunning, 5f));
        var before = ftu.bonusCache;

        ftu.UpdateMaxBonus(); // same count: every tile cached
        Assert.NotSame(before, ftu.bonusCache);
        Assert.Equal(before, ftu.bonusCache);

        fx.Rt.Store.SetInt(PC.maxBonus, 6); // two more tiles, one frame each
        var grow = ftu.StartRoutine(ftu.UpdateMaxBonusCor());
        Assert.True(grow.IsRunning);
        fx.Host.Step();
        Assert.True(grow.IsRunning);
        fx.Host.Step();
        Assert.False(grow.IsRunning);
        Assert.Equal(11, ftu.bonusCache.Count);
    }

    /// <summary>Stops the generator's build, whose own strip pass would otherwise race the one under test.</summary>
    private static void HoldTheLevelBuild() => TowerRunner.Game.LevelGen.LevelGeneratorUnit.instance.StopAllRoutines();
}
