/*
 * Drives Runtime.Frame by hand while setting two separate reasons to pause, SetApplicationPaused
 * and SetCovered. Listener records the pause messages and fixed steps that reach a component,
 * which shows what the game notices. The last test lets LocalAdService set the cover itself, with
 * Pump called after each frame to move the advert along.
 */
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Platform;

namespace TowerRunner.Engine.Tests.Core;

/// <summary>The app pause: the host's (focus, minimise) and a full-screen advert's, one pause for the game.</summary>
public class AppPauseTests
{
    private sealed class Listener : Behaviour
    {
        public readonly List<string> Heard = new();
        public int Steps;
        protected internal override void OnApplicationPause(bool paused) => Heard.Add(paused ? "pause" : "resume");
        protected internal override void FixedUpdate() => Steps++;
    }

    private static (Runtime Rt, Listener L) World()
    {
        var rt = new Runtime(new RuntimeOptions { RethrowErrors = true, Log = new MemoryLog() });
        return (rt, rt.CreateObject("l").AddComponent<Listener>());
    }

    [Fact]
    public void WhilePaused_GameTimeStandsStill_RealTimeGoesOn_AndTheGamesTimeScaleIsKept()
    {
        var (rt, l) = World();
        rt.Time.TimeScale = 0.5f;
        rt.Frame(0.1f);
        double game = rt.Time.TimeAsDouble, real = rt.Time.UnscaledTime;
        int steps = l.Steps;

        rt.SetCovered(true);
        // Ten frames of 0.1 s add 1.0 s of real time, while game time and the fixed step count
        // must not move.
        for (int i = 0; i < 10; i++) rt.Frame(0.1f);
        Assert.Equal(game, rt.Time.TimeAsDouble);
        Assert.Equal(steps, l.Steps);
        Assert.Equal(real + 1.0, rt.Time.UnscaledTime, 5);
        Assert.Equal(0.5f, rt.Time.TimeScale);

        rt.SetCovered(false);
        rt.Frame(0.1f);
        // The kept scale of 0.5 turns the 0.1 s frame into 0.05 s of game time, with no catching
        // up on the paused second.
        Assert.Equal(game + 0.05, rt.Time.TimeAsDouble, 5);
        Assert.True(l.Steps > steps);
    }

    [Fact]
    public void OverlappingPauses_AreOnePauseForTheGame()
    {
        var (rt, l) = World();
        rt.Frame(0.02f);
        rt.SetApplicationPaused(true); // focus lost
        rt.SetCovered(true);           // an advert opens meanwhile
        rt.SetApplicationPaused(false);
        // Focus is back but the advert still covers the game, so one remaining reason is enough to
        // stay paused. Of the four calls, only the first and the last change the combined state,
        // hence two messages.
        Assert.True(rt.IsPaused);
        rt.SetCovered(false);
        Assert.False(rt.IsPaused);
        Assert.Equal(["pause", "resume"], l.Heard);
    }

    [Fact]
    public void AFullScreenAdvert_PausesTheAppUntilItCloses_AndPlaysOnUnlessTheHostIsAway()
    {
        var rt = new Runtime(new RuntimeOptions { Log = new MemoryLog() });
        var ads = new LocalAdService(rt, new AdSettings { LoadDelaySeconds = 0, FillRate = 1, VideoSeconds = 1, AutoWatch = true });
        ads.Init("key");
        for (int i = 0; i < 3; i++) { rt.Frame(1f / 60f); ads.Pump(); }
        Assert.True(ads.IsRewardedVideoAvailable);

        ads.ShowRewardedVideo("Revive");
        Assert.True(rt.IsCovered && rt.IsPaused);
        rt.SetApplicationPaused(true); // nobody watching: the video holds still
        // 120 frames are 2 s, twice the length of the video, so it would have ended if it ran
        // while the host is paused.
        for (int i = 0; i < 120; i++) { rt.Frame(1f / 60f); ads.Pump(); }
        Assert.True(ads.IsRewardedVideoShowing);
        rt.SetApplicationPaused(false);
        // 61 frames are just over the video's 1 s, which leaves a frame to spare for rounding.
        for (int i = 0; i < 61; i++) { rt.Frame(1f / 60f); ads.Pump(); }
        Assert.False(ads.IsRewardedVideoShowing); // watched to its end and closed
        Assert.False(rt.IsPaused);
    }
}
