/*
 * Checks when screens and analytics pick up new values: at the moment a score is set or a panel is
 * shown, not continuously. The tests play through the fixture's buttons and level operations, call
 * Settle so that advert rewards arrive before the next check, and write to the store behind an
 * open screen to see whether it notices.
 */
using TowerRunner.Game.Flow;

namespace TowerRunner.Game.Tests.Flow;

public class ScreensAndEventsTests
{
    [Fact]
    public void ALevelWithANewBest_SendsNewHighscoreBeforeLevelCompleted_AndAgainForTheDoubledScore()
    {
        using var s = GameSceneFixture.ForFlow(st => { st.SetInt(PC.tutorial, 6); st.SetString(PC.highScore, "2"); }).ReachStartScreenHeld();
        s.Host.Advance(3.1f);
        s.Play();
        // Three blocks beat the stored best of 2, giving the first New Highscore. The advert
        // doubles the score to 6, which beats the 3 just saved and gives the second.
        s.GiveBlocks(3);
        s.Level.GoRestart();
        s.Settle();
        s.Press("AdDoubleScore");
        s.Settle();
        s.Press("NextLevelButton");
        Assert.Equal(new[] { "App Started", "Play Clicked", "New Highscore", "Level Completed", "New Highscore", "Next Level" }, s.AnalyticsNames);
        Assert.Equal("6", s.Store.GetString(PC.highScore, ""));
    }

    [Fact]
    public void StatisticsPanel_KeepsWhatItShowedWhileOpen_AndShowsTheNewCountsWhenOpenedAgain()
    {
        using var s = GameSceneFixture.ForFlow(st => st.SetInt(PC.deaths, 2)).ReachStartScreenHeld();
        s.Press("StatsButton");
        var status = s.Find("StatsPanel").GetComponent<StatusUnit>()!;
        Assert.Equal("2", status.deaths.Text);
        s.Store.SetInt(PC.deaths, 3);
        s.Store.SetString(PC.highScore, "77");
        // A frame passes with the store already changed, so a panel that refreshed itself every
        // frame would show 3 here.
        s.Host.Step();
        Assert.Equal("2", status.deaths.Text);
        s.Press("CloseButton");
        s.Press("StatsButton");
        Assert.Equal("3", status.deaths.Text);
        Assert.Equal("77", status.highScore.Text);
    }

    [Fact]
    public void TheLossScreen_IsSetUpAfreshOnEveryShowing()
    {
        using var s = GameSceneFixture.ForFlow(st => st.SetInt(PC.tutorial, 6)).ReachStartScreenHeld();
        s.Play();
        s.Level.EndIt();
        Assert.Equal("0", s.Label("CurrentLives").Text);
        Assert.False(s.Button("LifeButton").Interactable);
        s.Press("VideoReviveButton");
        // The revive depends on the advert's events being delivered, so the loss screen is checked
        // only after this.
        s.Settle();
        Assert.False(s.Level.lost.ActiveSelf);

        // Lives bought elsewhere (say, a store the player restored) show on the next loss.
        s.Store.SetInt(PC.lives, 2);
        s.Host.Advance(3.2f);
        s.Level.EndIt();
        Assert.Equal("2", s.Label("CurrentLives").Text);
        Assert.True(s.Button("LifeButton").Interactable);
        s.Press("LifeButton");
        Assert.Equal(1, s.Store.GetInt(PC.lives, 0));
        Assert.False(s.Level.lost.ActiveSelf);
    }
}
