/*
 * Runs whole levels against the scene fixture and checks three things together: the labels and
 * panels on screen, the engine's time settings, and the values written to the store. Stored values
 * are seeded in the ForFlow callback, before ReachStartScreenHeld brings the scene to its start
 * screen. A test then drives the level by pressing buttons by name or by calling the level unit
 * directly. A scene load replaces the level unit, so a test that goes on past one has to reach the
 * start screen again and read the unit afresh through the fixture.
 */
using TowerRunner.Engine.Platform;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Presentation;

namespace TowerRunner.Game.Tests.Flow;

/// <summary>
/// Each test builds its own fixture and disposes it at the end. A test that doesn't care about the
/// tutorial stores progress 6, since at 0 the first panel opens on play and stops time.
/// </summary>
public class LevelFlowTests
{
    [Fact]
    public void FreshStore_MenuShowsTheDefaults()
    {
        // Nothing is seeded, so every label below comes from the defaults for missing keys.
        using var s = GameSceneFixture.ForFlow().ReachStartScreenHeld();
        var l = s.Level;
        Assert.Equal("0", l.coinText.Text);
        Assert.Equal("1", l.kickText.Text);
        Assert.Equal("5x", l.maxBonusText.Text);
        Assert.Equal("0", l.livesText.Text);
        Assert.Equal("1", l.worldText.Text);
        Assert.Equal("1", l.worldText2.Text);
        Assert.Equal("1/10", s.Label("StageText").Text);
        Assert.Equal("1", s.Label("StageNumber").Text);
        Assert.True(l.buyAds.Interactable);
        Assert.False(l.buyArrow.ActiveSelf);
    }

    [Fact]
    public void LoadingTheScene_SetsUpTimeAndPhysicsAgain()
    {
        using var s = GameSceneFixture.ForFlow().ReachStartScreenHeld();
        // All three values are moved off their expected ones first; otherwise the checks would
        // pass even if loading the scene set nothing.
        s.Rt.Time.TimeScale = 0.5f;
        s.Rt.Time.FixedDeltaTime = 0.01f;
        s.Rt.Time.AutoSimulation = false;
        s.Level.OnRestart();
        s.Host.Step();
        Assert.Equal(1f, s.Rt.Time.TimeScale);
        Assert.Equal(0.02f, s.Rt.Time.FixedDeltaTime);
        Assert.True(s.Rt.Time.AutoSimulation);
    }

    [Fact]
    public void OneLevel_PlayCoinsLossReviveCompletionAndNextLevel()
    {
        // One life allows exactly one revive by the button, and the 20 stored coins make the sum
        // at the end (20 + 3 = 23) tell apart from the run's own count.
        using var s = GameSceneFixture.ForFlow(st => { st.SetInt(PC.lives, 1); st.SetInt(PC.tutorial, 6); st.SetString(PC.coins, "20"); }).ReachStartScreenHeld();
        var level = s.Level;

        s.Play();
        Assert.True(s.Player.go);
        Assert.False(level.playUI.ActiveSelf);
        Assert.True(level.gameplayUI.ActiveSelf);
        Assert.Equal(1, s.Store.GetInt(PC.attempsCount, 0));

        for (int i = 0; i < 3; i++) level.AddCoin();
        Assert.Equal("3", level.coinText2.Text);

        // A loss with one life: the loss screen offers it.
        level.EndIt();
        Assert.True(level.lost.ActiveSelf);
        Assert.True(s.Player.kickEngaged);
        Assert.Equal(1, s.Store.GetInt(PC.deaths, 0));
        Assert.Equal("1", s.Label("CurrentLives").Text);
        s.Press("LifeButton");
        // The fallback of -1 makes a missing key fail here: the spent life has to be stored as 0.
        Assert.Equal(0, s.Store.GetInt(PC.lives, -1));
        Assert.False(level.lost.ActiveSelf);
        Assert.False(s.Player.kickEngaged);
        Assert.True(s.Player.isInvulnerable);

        // Invulnerable for 3 s: a hit then counts for nothing.
        level.EndIt();
        // The loss screen stays closed and the death count stays at 1, so an ignored hit leaves no
        // trace in the store either.
        Assert.False(level.lost.ActiveSelf);
        Assert.Equal(1, s.Store.GetInt(PC.deaths, 0));
        s.Host.Advance(3.2f);
        Assert.False(s.Player.isInvulnerable);

        // The next loss shows no lives and a disabled button.
        level.EndIt();
        Assert.Equal(2, s.Store.GetInt(PC.deaths, 0));
        Assert.Equal("0", s.Label("CurrentLives").Text);
        Assert.False(s.Button("LifeButton").Interactable);
        // With no life left the button can't be pressed, so the test leaves the loss by calling
        // StartIt itself.
        level.StartIt();

        s.GiveBlocks(3);
        level.BonusTriggered(2.5f, s.Level.end);
        level.GoRestart();
        // 2.5 × 3 = 7.5 rounds to 8 (2.5 + 3 would give 6); the run's 3 coins join the 20 stored.
        Assert.Equal("8", level.bonusText.Text);
        Assert.Equal("2.5x", level.maxBonusSplit.Text);
        Assert.Equal("3", level.stacksSplit.Text);
        Assert.Equal("3", level.coinsAchievedText.Text);
        Assert.True(level.rest.ActiveSelf);
        // Physics stands still behind the results. The next scene load has to switch it on again.
        Assert.False(s.Rt.Time.AutoSimulation);
        Assert.Equal("23", s.Store.GetString(PC.coins, ""));
        // The level number moves on at completion, before the next-level button is pressed; the
        // button only has to load the scene.
        Assert.Equal(2, s.Store.GetInt(PC.currentLevel, 0));

        int loads = s.Rt.SceneLoadCount;
        s.Press("NextLevelButton");
        Assert.False(level.restartButton.Interactable);
        s.Host.Step();
        Assert.Equal(loads + 1, s.Rt.SceneLoadCount);
        // The local variable still holds the old scene's unit, which is why the checks after this
        // go through s.Level.
        Assert.NotSame(level, LevelUnit.instance);
        s.ReachStartScreenHeld();
        Assert.Equal("2/10", s.Label("StageText").Text);
        Assert.Equal("23", s.Level.coinText.Text);
        // The run's counter starts from zero again, while the stored total above carries over.
        Assert.Equal("0", s.Level.coinText2.Text);
    }

    // multiplier reached, blocks carried, score, multiplier as shown on the results
    [Theory]
    [InlineData(1.5f, 3, 4, "1.5x")]
    [InlineData(1.5f, 5, 8, "1.5x")]
    [InlineData(2.5f, 5, 12, "2.5x")]
    [InlineData(3f, 0, 0, "3x")]
    [InlineData(1f, 7, 7, "1x")]
    [InlineData(1.7f, 5, 8, "1.7x")]       // 8.5 in single precision (8.50000024 in double, which would give 9)
    [InlineData(1.9f, 5, 10, "1.9x")]      // 9.5 in single precision (9.49999988 in double, which would give 9)
    [InlineData(1.1f, 15, 16, "1.1x")]     // 16.5 in single precision (16.5000004 in double, which would give 17)
    [InlineData(1.2345678f, 2, 2, "1.234568x")] // at most seven significant digits
    public void Completion_ScoresMultiplierTimesBlocks_InSinglePrecision_HalvesToEven(float multiplier, int blocks, int score, string shown)
    {
        using var s = GameSceneFixture.ForFlow(st => { st.SetInt(PC.tutorial, 6); st.SetString(PC.coins, "10"); }).ReachStartScreenHeld();
        s.Play();
        s.Level.AddCoin();
        s.GiveBlocks(blocks);
        // A multiplier of 1 is where a level starts and would be no new best, so that row triggers
        // no tile.
        if (multiplier > 1f) s.Level.BonusTriggered(multiplier, s.Level.end);
        s.Level.GoRestart();
        // Halves go to the even neighbour: 1.5 × 3 = 4.5 gives 4, 1.5 × 5 = 7.5 gives 8, and 2.5 ×
        // 5 = 12.5 gives 12.
        Assert.Equal(score, s.Level.currentScoreCache);
        Assert.Equal(score.ToString(), s.Level.bonusText.Text);
        Assert.Equal(shown, s.Level.maxBonusSplit.Text);
        // A score of 0 is no new best: the high score stays unwritten.
        Assert.Equal(score > 0 ? score.ToString() : "", s.Store.GetString(PC.highScore, ""));
        // The level's one coin joins the ten stored.
        Assert.Equal("11", s.Store.GetString(PC.coins, ""));
        // The level counts as completed whatever the score, including the row that scores 0.
        Assert.Equal(2, s.Store.GetInt(PC.currentLevel, 0));
    }

    // stored high score, level score, new high score expected
    [Theory]
    [InlineData("8", 8, false)]
    [InlineData("8", 12, true)]
    [InlineData("0", 0, false)]
    public void HighScore_ReplacedOnlyWhenStrictlyGreater(string stored, int blocks, bool isNew)
    {
        using var s = GameSceneFixture.ForFlow(st => { st.SetInt(PC.tutorial, 6); st.SetString(PC.highScore, stored); }).ReachStartScreenHeld();
        // No bonus tile is hit, so the multiplier stays 1 and the score equals the blocks: 8
        // blocks only tie a stored 8.
        s.GiveBlocks(blocks);
        s.Level.GoRestart();
        Assert.Equal(isNew ? blocks.ToString() : stored, s.Store.GetString(PC.highScore, ""));
        Assert.Equal(isNew, s.Level.hsObject.ActiveSelf);
        Assert.Equal(!isNew, s.Level.normalObject.ActiveSelf);
        Assert.Equal(isNew, s.AnalyticsNames.Contains("New Highscore"));
    }

    [Fact]
    public void BonusTiles_OnlyNewBestsCount_AndEachAddsWaitAndTurnsTheCamera()
    {
        using var s = GameSceneFixture.ForFlow().ReachStartScreenHeld();
        var tiles = new[] { 2f, 3f, 3f, 2.5f }.Select((a, i) => (a, node: s.Rt.CreateObject("Tile" + i).Node)).ToArray();
        foreach (var (a, node) in tiles) s.Level.BonusTriggered(a, node);
        // 2 and the first 3 are new bests; the second 3 only ties and 2.5 is lower, so both are
        // ignored.
        Assert.Equal(3f, s.Level.maxBonus);
        Assert.Equal(-0.1f, s.Player.waiter, 5);
        // The camera stays on the tile at index 1, the first 3. The equal tile after it must not
        // take the target over.
        Assert.Same(tiles[1].node, CameraUnit.instance.target);
    }

    // tutorial progress, panel 0 opens, trigger shown
    [Theory]
    [InlineData(0, true, true)]
    [InlineData(3, false, true)]
    [InlineData(5, false, true)]
    [InlineData(6, false, false)]
    public void Play_OpensTheFirstTutorialPanelOnlyAtZero_AndHidesTheTriggerAtSix(int progress, bool panelOpens, bool triggerShown)
    {
        using var s = GameSceneFixture.ForFlow(st => st.SetInt(PC.tutorial, progress)).ReachStartScreenHeld();
        s.Press("PlayButton");
        var panel = s.Find("TutorialPanel0");
        Assert.Equal(panelOpens, panel.ActiveSelf);
        // An open panel holds time at 0 until it is closed.
        Assert.Equal(panelOpens ? 0f : 1f, s.Rt.Time.TimeScale);
        Assert.Equal(triggerShown, s.Level.tutTrigger.ActiveSelf);
        if (!panelOpens) return;
        // Closing the panel by its first button does three things: hides it, stores progress 1 and
        // lets time run again.
        Assert.True(panel.GetComponentsInChildren<TowerRunner.Engine.UI.Button>()[0].Click());
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1, s.Store.GetInt(PC.tutorial, 0));
        Assert.Equal(1f, s.Rt.Time.TimeScale);
    }

    [Fact]
    public void RemoveAdsFlag_DisablesBuyAdsAndShowsTheArrow_ButKeepsBannerAndAdvert()
    {
        using var s = GameSceneFixture.ForFlow(st => st.SetInt(PC.noAds, 1)).ReachStartScreenHeld();
        Assert.False(s.Level.buyAds.Interactable);
        Assert.True(s.Level.buyArrow.ActiveSelf);
        Assert.True(s.Ads.IsBannerShown);
        Assert.True(s.Ads.IsInterstitialReady);
    }

    [Fact]
    public void PauseAndResume_StopAndRestartTime_AndTheLossScreenNeverSitsOnAPause()
    {
        using var s = GameSceneFixture.ForFlow(st => st.SetInt(PC.tutorial, 6)).ReachStartScreenHeld();
        s.Play();
        s.Press("PauseButton");
        Assert.Equal(0f, s.Rt.Time.TimeScale);
        Assert.True(s.Level.pauseScreen.ActiveSelf);
        s.Press("ResumeButton");
        Assert.Equal(1f, s.Rt.Time.TimeScale);
        Assert.False(s.Level.pauseScreen.ActiveSelf);

        // A loss straight from a pause must undo the pause, or time would stay at 0 behind the
        // loss screen.
        s.Level.Pause();
        s.Level.EndIt();
        Assert.Equal(1f, s.Rt.Time.TimeScale);
        Assert.False(s.Level.pauseScreen.ActiveSelf);
        Assert.True(s.Level.lost.ActiveSelf);
    }

    [Fact]
    public void RetryOnTheLossScreen_ReloadsTheSameLevel()
    {
        using var s = GameSceneFixture.ForFlow(st => st.SetInt(PC.tutorial, 6)).ReachStartScreenHeld();
        s.Play();
        s.Level.EndIt();
        s.Press("RetryButton");
        s.Host.Step();
        s.ReachStartScreenHeld();
        Assert.Equal(1, s.Store.GetInt(PC.currentLevel, 1));
        // The missing completion event shows that a retry reloads without passing through the
        // completion path.
        Assert.DoesNotContain("Level Completed", s.AnalyticsNames);
    }

    [Fact]
    public void ProgressBar_FollowsTheRunnerFromStartToFinish()
    {
        using var s = GameSceneFixture.ForFlow().ReachStartScreenHeld();
        // The bar measures the straight distance from the track's start to the runner against the one to the finish.
        var start = s.Level.start.Position;
        var finish = s.Level.end.Position;
        // Guards the test itself: with start and finish close together, the fractions below would
        // prove little.
        Assert.True(System.Numerics.Vector3.Distance(start, finish) > 50f, "the level has a finish some way off");
        // A quarter of the way along the straight line makes the ratio of the two distances 0.25.
        s.Player.player.Position = System.Numerics.Vector3.Lerp(start, finish, 0.25f);
        s.Host.Step();
        Assert.Equal(0.25f, s.Level.progressFill.FillAmount, 3);
        // Half a track beyond the finish is 1.5 times the full distance from the start, so the
        // fill has to be capped at 1.
        s.Player.player.Position = finish + (finish - start) * 0.5f;
        s.Host.Step();
        Assert.Equal(1f, s.Level.progressFill.FillAmount);
    }
}
