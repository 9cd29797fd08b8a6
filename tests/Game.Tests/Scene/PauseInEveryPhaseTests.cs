using System.Numerics;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;

namespace TowerRunner.Game.Tests.Scene;

/// <summary>
/// A pause holds the run wherever it is, the finish and the kick included: game time, physics, the tap bar's
/// drain and the kick's wait stand still behind the pause screen, and resuming goes on at the pace it left.
/// </summary>
public class PauseInEveryPhaseTests
{
    [Theory]
    // the phase the pause comes in, the pause key, the time scale the run goes on at
    [InlineData("running", "Escape", 1f)]
    [InlineData("finish", "Escape", 1f)]   // the tap bar is up and draining
    [InlineData("kick", "Start", 1f)]      // the runner stands, the kick's delay is counting
    [InlineData("flight", "Back", 0.5f)]   // slow motion, the blocks in the air
    public void APause_HoldsEverything_AndResumingGoesOnAtThePaceItLeft(string phase, string key, float scale)
    {
        using var fx = GameSceneFixture.ForPlay();
        fx.ReachStartScreen();
        fx.Level.OnPlay();
        fx.Host.Steps(3);
        var p = fx.Player;
        if (phase != "running")
        {
            fx.GiveTower(4);
            fx.JumpToFinish();
            Assert.True(fx.Host.RunUntil(() => p.finishEngaged, 5f), "never reached the finish line");
            p.clicks = p.maxClicks; // a full bar, to see it drain
            fx.Host.Steps(5);
        }
        if (phase is "kick" or "flight") Assert.True(fx.Host.RunUntil(() => p.kickEngaged, 20f), "never reached the kick");
        if (phase == "flight") Assert.True(fx.Host.RunUntil(() => fx.Rt.Time.TimeScale == 0.5f, 5f), "the kick never came");
        fx.Host.Steps(2);

        if (key == "Escape")
        {
            fx.Rt.Input.KeyDown(Key.Escape);
            fx.Rt.Input.KeyUp(Key.Escape);
        }
        else
        {
            var b = key == "Start" ? PadButton.Start : PadButton.Back;
            fx.Rt.Input.PadButtonDown(b);
            fx.Rt.Input.PadButtonUp(b);
        }
        fx.Host.Step();
        Assert.True(fx.Level.pauseScreen.ActiveSelf, "no pause in the " + phase);
        // As the pause began (its frame's time had passed before the key was read).
        var time = fx.Rt.Time.TimeAsDouble;
        var runner = p.rb.Node.Position;
        var clicks = p.clicks;
        var waiter = p.waiter;
        var top = p.stacks.Count > 0 ? p.stacks[^1].Node.Position : Vector3.Zero;
        fx.Host.Advance(3f);
        Assert.Equal(time, fx.Rt.Time.TimeAsDouble);
        Assert.Equal(runner, p.rb.Node.Position);
        Assert.Equal(clicks, p.clicks);
        Assert.Equal(waiter, p.waiter);
        if (p.stacks.Count > 0) Assert.Equal(top, p.stacks[^1].Node.Position);
        Assert.False(fx.Level.rest.ActiveSelf);

        // The focus is on RESUME; Enter presses it.
        fx.Rt.Input.KeyDown(Key.Enter);
        fx.Rt.Input.KeyUp(Key.Enter);
        fx.Host.Step();
        Assert.False(fx.Level.pauseScreen.ActiveSelf);
        Assert.Equal(scale, fx.Rt.Time.TimeScale);
        fx.Host.Steps(10);
        Assert.True(fx.Rt.Time.TimeAsDouble > time);
        if (phase == "running") Assert.NotEqual(runner, p.rb.Node.Position);
        if (phase == "finish") Assert.True(p.clicks < clicks, "the tap bar stopped draining");
        if (phase == "flight") Assert.True(p.waiter > waiter);
    }
}
