using TowerRunner.Game.Flow;

namespace TowerRunner.Game.Tests.Flow;

public class TimeAndScoreTests
{
    [Fact]
    public void PauseDuringTheKick_ResumesInSlowMotion_AndTheLevelStillCompletes()
    {
        using var s = GameSceneFixture.ForFlow(st => st.SetInt(PC.tutorial, 6)).ReachStartScreenHeld();
        s.Play();
        s.Player.StartRoutine(s.Player.Kicker()); // an empty tower: the kick itself, without blocks to launch
        Assert.True(s.Host.RunUntil(() => s.Rt.Time.TimeScale == 0.5f, 10f), "the kick never slowed time");

        s.Press("PauseButton");
        Assert.Equal(0f, s.Rt.Time.TimeScale);
        s.Host.Advance(1f);
        Assert.False(s.Level.rest.ActiveSelf);
        s.Press("ResumeButton");
        Assert.Equal(0.5f, s.Rt.Time.TimeScale);
        Assert.Equal(0.01f, s.Rt.Time.FixedDeltaTime);
        Assert.False(s.Level.pauseScreen.ActiveSelf);

        Assert.True(s.Host.RunUntil(() => s.Level.rest.ActiveSelf, 20f), "the level never completed after the pause");
    }

    [Fact]
    public void APausePressedTwice_StillResumesAtThePaceItInterrupted()
    {
        using var s = GameSceneFixture.ForFlow(st => st.SetInt(PC.tutorial, 6)).ReachStartScreenHeld();
        s.Play();
        s.Rt.Time.TimeScale = 0.5f;
        s.Level.Pause();
        s.Level.Pause();
        s.Level.Resume();
        Assert.Equal(0.5f, s.Rt.Time.TimeScale);
    }

    // multiplier reached, blocks carried, score, multiplier as shown on the results
    [Theory]
    [InlineData(1.7f, 5, 8, "1.7x")]       // 8.5 in single precision (8.50000024 in double, which would give 9)
    [InlineData(1.9f, 5, 10, "1.9x")]      // 9.5 in single precision (9.49999988 in double, which would give 9)
    [InlineData(1.1f, 15, 16, "1.1x")]     // 16.5 in single precision (16.5000004 in double, which would give 17)
    [InlineData(1.2345678f, 2, 2, "1.234568x")] // at most seven significant digits
    public void Completion_MultipliesInSinglePrecision_ThenRoundsHalvesToEven(float multiplier, int blocks, int score, string shown)
    {
        using var s = GameSceneFixture.ForFlow(st => st.SetInt(PC.tutorial, 6)).ReachStartScreenHeld();
        s.Play();
        s.GiveBlocks(blocks);
        s.Level.BonusTriggered(multiplier, s.Level.end);
        s.Level.GoRestart();
        Assert.Equal(score, s.Level.currentScoreCache);
        Assert.Equal(score.ToString(), s.Level.bonusText.Text);
        Assert.Equal(shown, s.Level.maxBonusSplit.Text);
        Assert.Equal(score.ToString(), s.Store.GetString(PC.highScore, ""));
    }
}
