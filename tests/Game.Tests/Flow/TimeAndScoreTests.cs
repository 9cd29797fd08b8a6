/*
 * Checks that a pause gives back the pace of time it interrupted: slow motion at 0.5, set by the
 * kick or by the test itself, must return on resuming.
 */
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
        // The kick's routine must stand still at time scale 0: a level completed during this
        // second would mean it ran on through the pause.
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
        // This second pause finds time scale 0; keeping that as the pace to return to would leave
        // time stopped after Resume.
        s.Level.Pause();
        s.Level.Resume();
        Assert.Equal(0.5f, s.Rt.Time.TimeScale);
    }
}
