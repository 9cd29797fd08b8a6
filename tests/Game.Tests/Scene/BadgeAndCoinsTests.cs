using TowerRunner.Engine.Core;
using TowerRunner.Game.Flow;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Presentation;

namespace TowerRunner.Game.Tests.Scene;

/// <summary>What the start screen and the run say about the level and the coins, alike on both.</summary>
public class BadgeAndCoinsTests
{
    [Fact]
    public void ThePinkBadge_IsTheStage_OnTheStartScreenAndInTheRun_AndTheWorldIsLabelledApart()
    {
        using var fx = GameSceneFixture.ForPlay(store: s => s.SetInt(PC.currentLevel, 13)); // world 2, stage 3
        fx.ReachStartScreen();
        Assert.Equal("3", fx.Label("StageNumber").Text);
        Assert.Equal("STAGE", fx.Label("StageBadgeCaption").Text);
        fx.Level.OnPlay();
        fx.Host.Step();
        Assert.Equal("3", fx.Label("StageText3").Text);   // the run's badge: the same stage
        Assert.Equal("STAGE", fx.Label("StageCaption").Text);
        Assert.Equal("2", fx.Level.worldText2.Text);      // the world: its own pill, labelled
        Assert.Equal("WORLD", fx.Label("WorldCaption2").Text);
        Assert.Equal(2, LevelGeneratorUnit.instance.worldLevelCache);
    }

    [Fact]
    public void TheRunsCoinCounter_ShowsTheCoinsOwnedAndTheGain()
    {
        using var fx = GameSceneFixture.ForPlay(store: s => s.SetString(PC.coins, "45"));
        fx.ReachStartScreen();
        Assert.Equal("45", fx.Level.coinText.Text);
        fx.Level.OnPlay();
        fx.Host.Step();
        Assert.Equal("45", fx.Label("CoinTotal").Text);
        Assert.Equal("0", fx.Level.coinText2.Text);
        fx.Level.AddCoin();
        fx.Level.AddCoin();
        Assert.Equal(("45", "+", "2"), (fx.Label("CoinTotal").Text, fx.Label("CoinPlus").Text, fx.Level.coinText2.Text));
    }

    [Theory]
    [InlineData(0, "No coins in this run yet.\nRETRY starts the level again.")]
    [InlineData(1, "Revive to keep this run's coin:\nRETRY starts again without it.")]
    [InlineData(12, "Revive to keep this run's 12 coins:\nRETRY starts again without them.")]
    public void ALostRun_SaysWhatBecomesOfItsCoins(int coins, string said)
    {
        using var fx = GameSceneFixture.ForPlay();
        fx.ReachStartScreen();
        fx.Level.OnPlay();
        fx.Host.Step();
        for (int i = 0; i < coins; i++) fx.Level.AddCoin();
        fx.Level.EndIt();
        fx.Host.Step();
        Assert.True(fx.Level.lost.ActiveInHierarchy);
        Assert.Equal(said, fx.Label("CoinsNote").Text);
        Assert.Equal(0, StoredProgress.Coins.Read(fx.Rt.Store, fx.Rt.Log)); // not banked: the note says true
    }
}
