/*
 * Drives the start-screen menus, the shop and the end of a level in a headless scene, then checks
 * labels, log and store. Each test seeds an in-memory store before the scene is built, waits for
 * the start screen with the runner held in place, then presses buttons by name or calls the
 * level's operations directly. Tests of saved coins and scores read the store back only after
 * GoRestart, and several seed damaged or extreme values to pin down how they are read.
 */
using TowerRunner.Game.Flow;

namespace TowerRunner.Game.Tests.Flow;

public class MenuAndStoreTests
{
    [Fact]
    public void StatisticsPanel_ShowsTheStoredCountersWhenOpened()
    {
        using var s = GameSceneFixture.ForFlow(st =>
        {
            // The high score is stored as text, the other four as ints. All five values differ, so
            // a label bound to the wrong counter fails below.
            st.SetString(PC.highScore, "42");
            st.SetInt(PC.totalStacks, 310);
            st.SetInt(PC.feverCount, 7);
            st.SetInt(PC.attempsCount, 12);
            st.SetInt(PC.deaths, 5);
        }).ReachStartScreenHeld();
        s.Press("StatsButton");
        var panel = s.Find("StatsPanel");
        Assert.True(panel.ActiveSelf);
        var status = panel.GetComponent<StatusUnit>()!;
        Assert.Equal(new[] { "42", "310", "7", "12", "5" },
            new[] { status.highScore.Text, status.stacks.Text, status.fever.Text, status.attempts.Text, status.deaths.Text });
        s.Press("CloseButton");
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void StatisticsPanel_OnAFreshInstall_ShowsZeroEverywhere()
    {
        using var s = GameSceneFixture.ForFlow().ReachStartScreenHeld();
        s.Press("StatsButton");
        var status = s.Find("StatsPanel").GetComponent<StatusUnit>()!;
        Assert.All(new[] { status.highScore, status.stacks, status.fever, status.attempts, status.deaths }, l => Assert.Equal("0", l.Text));
    }

    [Fact]
    public void LevelSelect_RecordsTheChoiceAndOpensTheOverlayOnTopOfTheGame()
    {
        using var s = GameSceneFixture.ForFlow(st => st.SetInt(PC.currentLevel, 17)).ReachStartScreenHeld();
        var level = s.Level;
        s.Press("LevelSelectButton");
        s.Host.Step();
        Assert.Equal(17, MasterUnit.instance.currentLevel);
        Assert.Same(level, TowerRunner.Game.Flow.LevelUnit.instance); // additive: the game stays
        Assert.Equal("17", s.Label("ChosenLevel").Text);
        var overlay = s.Find("LevelSelectCanvas");
        // Searched inside the overlay because the statistics panel has a CloseButton too, and a
        // scene-wide lookup by name could click that one. Single also fails if the overlay holds
        // two.
        Assert.True(overlay.GetComponentsInChildren<TowerRunner.Engine.UI.Button>().Single(b => b.GameObject.Name == "CloseButton").Click());
        s.Host.Step();
        Assert.Null(s.Rt.FindByName("LevelSelectCanvas"));
        Assert.True(level.playUI.ActiveSelf);
    }

    [Fact]
    public void DamagedCoinText_ReadsAsZeroWithOneLogLine_AndTheNextWriteRepairsIt()
    {
        using var s = GameSceneFixture.ForFlow(st => { st.SetString(PC.coins, "12ab!"); st.SetInt(PC.tutorial, 6); }).ReachStartScreenHeld();
        Assert.Equal("0", s.Level.coinText.Text);
        s.Level.UpdateUI();
        Assert.Single(s.Log.Lines, l => l.Contains("\"coin\"") && l.Contains("not a number"));
        s.Level.AddCoin();
        s.Level.AddCoin();
        // Ending the level comes before the store is read: 0 plus two coins gives "2", so the
        // unreadable text has been replaced.
        s.Level.GoRestart();
        Assert.Equal("2", s.Store.GetString(PC.coins, ""));
    }

    [Theory]
    [InlineData("NaN")]
    [InlineData("1e400")]
    [InlineData("")]
    public void DamagedHighScoreText_ReadsAsZero(string text)
    {
        // Parsing as a double accepts NaN and can turn 1e400 into infinity, and 3 is greater than
        // neither. Read as 0, the stored best loses to a score of 3 and is replaced.
        using var s = GameSceneFixture.ForFlow(st => st.SetString(PC.highScore, text)).ReachStartScreenHeld();
        s.GiveBlocks(3);
        s.Level.GoRestart();
        Assert.Equal("3", s.Store.GetString(PC.highScore, ""));
        Assert.True(s.Level.hsObject.ActiveSelf);
    }

    [Fact]
    public void IntegersAtTheirLimits_NeitherCrashTheMenuNorWrapRound()
    {
        using var s = GameSceneFixture.ForFlow(st =>
        {
            st.SetInt(PC.currentLevel, int.MaxValue);
            st.SetInt(PC.kickLevel, int.MaxValue);
            st.SetInt(PC.maxBonus, int.MaxValue);
            st.SetInt(PC.lives, -3);
            st.SetInt(PC.deaths, int.MaxValue);
            // Far above the price checked below, so a shortage of coins cannot be what disables
            // Buy.
            st.SetString(PC.coins, "1e300");
        }).ReachStartScreenHeld();
        Assert.Equal("2147483647", s.Level.kickText.Text);
        Assert.Equal("2147483647x", s.Level.maxBonusText.Text);
        // Below the range: read as the nearest valid value, with one warning.
        Assert.Equal("0", s.Level.livesText.Text);
        Assert.Single(s.Log.Lines, l => l.StartsWith("warn: Stored value under \"life\""));
        Assert.Equal(int.MaxValue, s.Rt.FindComponent<TowerRunner.Game.Flow.ShopUnit>()!.KickPrice());
        Assert.Equal(int.MaxValue.ToString(), s.Label("Price").Text);
        // A counter at its limit cannot be sold again, whatever the coins.
        Assert.False(s.Button("Buy").Interactable);

        s.Level.EndIt();
        // The loss must not push the counter past its limit: a plain increment would wrap
        // 2147483647 to -2147483648.
        Assert.Equal(int.MaxValue, s.Store.GetInt(PC.deaths, 0));
        Assert.Equal("0", s.Label("CurrentLives").Text);
        Assert.False(s.Button("LifeButton").Interactable);
        // Called directly because Press would fail the test on a disabled button. With 0 lives,
        // Revive must neither take the count to -1 nor close the loss screen.
        s.Find("LostScreen").GetComponent<GameoverUnit>()!.Revive();
        Assert.Equal(0, s.Store.GetInt(PC.lives, 0));
        Assert.True(s.Level.lost.ActiveSelf);

        s.Level.GoRestart();
        Assert.Equal(int.MaxValue, s.Store.GetInt(PC.currentLevel, 0));
    }

    [Fact]
    public void LargeCoinTotals_AreStoredAsPlainDigits()
    {
        using var s = GameSceneFixture.ForFlow(st => st.SetString(PC.coins, "9999999999999999")).ReachStartScreenHeld();
        // Doubles of this size are 2 apart, so 9999999999999999 rounds to 1e16 and one more coin
        // leaves it there. Default formatting would give "1E+16", which the digits-only pattern
        // rejects.
        s.Level.AddCoin();
        s.Level.GoRestart();
        var text = s.Store.GetString(PC.coins, "");
        Assert.Matches("^[0-9]+$", text);
        Assert.Equal(1e16, double.Parse(text));
    }

    [Fact]
    public void NoAds_WhereThereIsNoStore_SaysSoInThePopup_AndLeavesTheStoredFlagAsItWas()
    {
        using var s = GameSceneFixture.ForFlow().ReachStartScreenHeld();
        s.Press("BuyAdsButton");
        s.Host.Step();
        var popup = TowerRunner.Game.Presentation.PopupUnit.instance;
        Assert.True(popup.window.ActiveInHierarchy);
        Assert.Equal(TowerRunner.Game.Scene.Screens.ScreensPart.NoStoreTitle, popup.heading.Text);
        Assert.Contains("no store", popup.content.Text);
        // The -1 is the fallback for a missing key, so a written 0 fails this check just as a
        // written 1 would.
        Assert.Equal(-1, s.Store.GetInt(PC.noAds, -1)); // nothing written: the flag keeps its meaning
        Assert.True(s.Level.buyAds.Interactable);
        Assert.False(s.Find("BuyArrow").ActiveSelf);
    }
}
