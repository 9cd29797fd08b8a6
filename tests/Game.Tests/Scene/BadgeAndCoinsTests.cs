/*
 * Checks the texts a player reads about world, stage and coins, by running the game scene through
 * GameSceneFixture. The tests put any progress they need in the store before the scene is built,
 * reach the start screen, call OnPlay and step a frame before reading the run's labels. The last
 * test also ends the run and reads the note on the loss screen.
 */
using TowerRunner.Engine.Core;
using TowerRunner.Game.Flow;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Presentation;

namespace TowerRunner.Game.Tests.Scene;

/// <summary>What the start screen and the run say about the level and the coins, alike on both.</summary>
public class BadgeAndCoinsTests
{
    [Fact]
    public void ThePinkBadge_IsTheStage_LabelledSo_AndTheWorldIsLabelledApart_OnTheStartScreenAndInTheRun()
    {
        // With ten stages to a world, level 13 gives world (13 - 1) / 10 + 1 = 2 and stage (13 -
        // 1) % 10 + 1 = 3.
        using var fx = GameSceneFixture.ForPlay(store: s => s.SetInt(PC.currentLevel, 13)); // world 2, stage 3
        fx.ReachStartScreen();
        Assert.Equal(("WORLD", "2"), (fx.Label("WorldCaption").Text, fx.Level.worldText.Text));
        Assert.Equal(("STAGE", "3/10"), (fx.Label("StageCaption").Text, fx.Label("StageText").Text));
        // One pink badge, in the run: the stage, with its label; the world on the progress bar, with its own.
        Assert.Null(fx.Rt.FindByName("StageBadge"));
        Assert.True(fx.Find("StageChip").Node.IsChildOf(fx.Level.gameplayUI.Node));
        fx.Level.OnPlay();
        fx.Host.Step();
        // The searches below start from the chip's own node, so a matching label elsewhere in the
        // scene cannot satisfy them.
        var chip = fx.Find("StageChip").Node;
        Assert.Equal("3", chip.Find("StageNumber")!.GameObject.GetComponent<TowerRunner.Engine.UI.Label>()!.Text);
        Assert.Equal("STAGE", chip.Find("StageCaption")!.GameObject.GetComponent<TowerRunner.Engine.UI.Label>()!.Text);
        Assert.Equal(("WORLD", "2"), (fx.Label("WorldCaption2").Text, fx.Level.worldText2.Text));
        Assert.Equal(2, LevelGeneratorUnit.instance.worldLevelCache);
    }

    [Fact]
    public void TheRunsCoinCounter_ShowsTheCoinsOwnedAndTheGain()
    {
        // Coins are stored as text, unlike the level number.
        using var fx = GameSceneFixture.ForPlay(store: s => s.SetString(PC.coins, "45"));
        fx.ReachStartScreen();
        Assert.Equal("45", fx.Level.coinText.Text);
        fx.Level.OnPlay();
        fx.Host.Step();
        Assert.Equal("45", fx.Label("CoinTotal").Text);
        Assert.Equal("0", fx.Level.coinText2.Text);
        fx.Level.AddCoin();
        fx.Level.AddCoin();
        // The total stays at 45 while the gain counts up beside it, and both are read without
        // another frame after AddCoin.
        Assert.Equal(("45", "+", "2"), (fx.Label("CoinTotal").Text, fx.Label("CoinPlus").Text, fx.Level.coinText2.Text));
    }

    /// <summary>
    /// The three cases cover the separate wordings for no coins, one coin and several.
    /// </summary>
    [Theory]
    [InlineData(0, "No coins in this run yet.\nRETRY starts the level again.")]
    [InlineData(1, "Revive to keep your coin.\nRETRY starts without it.")]
    [InlineData(12, "Revive to keep your 12 coins.\nRETRY starts without them.")]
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
