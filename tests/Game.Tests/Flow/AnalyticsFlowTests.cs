/*
 * Plays short stretches of the game in a headless host and checks which events reach the analytics
 * and attribution services, in which order and at what game time. Scenes come from
 * GameSceneFixture with a seeded store, and time moves only when a test steps or advances the
 * host. The start event waits for a delay counted in game time, so its tests depend on how far the
 * clock has run. Files and the start-up check finish outside the frame loop and must be waited for
 * before asserting.
 */
using System.Text.Json;
using TowerRunner.Engine.Platform;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Services;

namespace TowerRunner.Game.Tests.Flow;

public class AnalyticsFlowTests
{
    /// <summary>
    /// Each line is a JSON document of its own. Clone detaches the root element, so it stays usable
    /// without its JsonDocument.
    /// </summary>
    private static List<JsonElement> ReadLines(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void OneLevel_WritesItsEventsInOrder_ToTheDataFolder()
    {
        using var s = GameSceneFixture.ForFlow(st => st.SetInt(PC.tutorial, 6), withDataFolder: true).ReachStartScreenHeld();
        Assert.Empty(s.Analytics.Events);
        // Passes the start event's delay before Play is pressed, which is why that event comes
        // first in the file.
        s.Host.Advance(3.1f);
        s.Play();
        s.Level.GoRestart();
        s.Press("NextLevelButton");
        // The lines are written off the main thread.
        Assert.True(s.Analytics.File.Flush(TimeSpan.FromSeconds(10)) && s.Attribution.File.Flush(TimeSpan.FromSeconds(10)));

        var analytics = ReadLines(Path.Combine(s.DataFolder!, "analytics.jsonl"));
        Assert.Equal(new[] { "App Started", "Play Clicked", "Level Completed", "Next Level" },
            analytics.Select(e => e.GetProperty("name").GetString()));
        var attribution = ReadLines(Path.Combine(s.DataFolder!, "attribution.jsonl"));
        Assert.Equal("Test Game Started Event", Assert.Single(attribution).GetProperty("name").GetString());
        foreach (var e in analytics.Concat(attribution))
        {
            Assert.Equal("test-session", e.GetProperty("session").GetString());
            Assert.Equal(GameSceneFixture.FixedTime, DateTimeOffset.Parse(e.GetProperty("time").GetString()!));
        }
    }

    [Fact]
    public void AppStarted_ComesThreeSecondsAfterTheStart_AfterAPlayPressedEarlier()
    {
        using var s = GameSceneFixture.ForFlow(st => st.SetInt(PC.tutorial, 6)).ReachStartScreenHeld();
        // The level takes a moment to build; the event counts from the scene's first frame (game time 0).
        float loaded = s.Rt.Time.GameTime;
        Assert.True(loaded < LevelUnit.AppStartedDelay - 1f, $"the start screen came up only at {loaded} s");
        s.Play();
        // Subtracting the time already played lands half a second before the event is due, however
        // long the level took to build. The 0.6 s that follow then cross that point by 0.1 s.
        s.Host.Advance(LevelUnit.AppStartedDelay - 0.5f - s.Rt.Time.GameTime);
        Assert.Equal(new[] { "Play Clicked" }, s.AnalyticsNames);
        s.Host.Advance(0.6f);
        Assert.Equal(new[] { "Play Clicked", "App Started" }, s.AnalyticsNames);
    }

    [Fact]
    public void AReloadWithinThreeSeconds_SendsNoStaleAppStarted()
    {
        using var s = GameSceneFixture.ForFlow().ReachStartScreenHeld();
        s.Host.Advance(1f);
        s.Level.OnRestart();
        s.Host.Step();
        // More than 3.5 s have now passed since the first scene began, but not yet 3 s in the
        // reloaded one, so an event here could only come from the timer of the old scene.
        s.Host.Advance(2.5f);
        Assert.DoesNotContain("App Started", s.AnalyticsNames);
        s.Host.Advance(1f);
        Assert.Single(s.AnalyticsNames, n => n == "App Started");
        // Attribution gets one event for each of the two scene loads, without waiting for the
        // delay.
        Assert.Equal(2, s.Attribution.Events.Count);
    }

    [Fact]
    public async Task DependencyCheck_WhenAvailable_StartsTheService()
    {
        using var s = GameSceneFixture.ForFlow().ReachStartScreenHeld();
        // The time limit turns a start-up that hangs into a failed test.
        await s.Rt.FindComponent<CrashUnit>()!.StartUp!.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.True(s.Analytics.IsStarted);
        Assert.DoesNotContain(s.Log.Lines, l => l.StartsWith("error:"));
    }

    [Fact]
    public async Task DependencyCheck_WhenSomethingIsMissing_WritesOneErrorLineAndTheGamePlaysOn()
    {
        using var s = GameSceneFixture.ForFlow(st => st.SetInt(PC.tutorial, 6), dependencies: DependencyStatus.UnavailableMissing).ReachStartScreenHeld();
        await s.Rt.FindComponent<CrashUnit>()!.StartUp!.WaitAsync(TimeSpan.FromSeconds(5));
        var error = Assert.Single(s.Log.Lines, l => l.StartsWith("error:"));
        Assert.Contains("UnavailableMissing", error);
        Assert.False(s.Analytics.IsStarted);
        s.Play();
        s.Level.GoRestart();
        // Events are still recorded although the service did not start. The start event is missing
        // only because its delay has not run out yet.
        Assert.Equal(new[] { "Play Clicked", "Level Completed" }, s.AnalyticsNames);
    }
}
