using TowerRunner.Engine.Core;
using TowerRunner.Engine.Platform;
using TowerRunner.Engine.Storage;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Player;
using TowerRunner.Game.Services;

namespace TowerRunner.Game.Tests.Scene;

/// <summary>Keys, the pad and the app pause in the real scene, through the same input queue the window feeds.</summary>
public class DesktopInputTests
{
    private static GameSceneFixture Running(Action<ISettingsStore>? store = null)
    {
        var fx = GameSceneFixture.ForPlay(store: s => { s.SetInt(PC.tutorial, 10); store?.Invoke(s); });
        fx.ReachStartScreen();
        Press(fx, Key.Enter); // PLAY is the start screen's main button
        fx.Host.Steps(2);
        Assert.True(fx.Player.go);
        return fx;
    }

    private static void Press(GameSceneFixture fx, Key key, int presses = 1)
    {
        for (int i = 0; i < presses; i++)
        {
            fx.Rt.Input.KeyDown(key);
            fx.Rt.Input.KeyUp(key);
        }
        fx.Host.Step();
    }

    [Fact]
    public void Escape_PausesTheRunAndResumesIt_KeepingTheKicksSlowMotion()
    {
        using var fx = Running();
        Press(fx, Key.Escape);
        Assert.True(fx.Level.pauseScreen.ActiveSelf);
        Assert.Equal(0f, fx.Rt.Time.TimeScale);
        Press(fx, Key.Escape);
        Assert.False(fx.Level.pauseScreen.ActiveSelf);
        Assert.Equal(1f, fx.Rt.Time.TimeScale);

        fx.Rt.Time.TimeScale = 0.5f; // the kick's flight
        Press(fx, Key.Escape);
        Press(fx, Key.Escape);
        Assert.Equal(0.5f, fx.Rt.Time.TimeScale);
    }

    [Fact]
    public void Escape_ClosesTheOpenPanel_AndOnTheStartScreenWithNothingOpenAsksWhetherToQuit()
    {
        using var fx = GameSceneFixture.ForPlay(store: s => s.SetInt(PC.tutorial, 0)); // a new player
        fx.ReachStartScreen();
        var stats = fx.Rt.FindByName("StatsPanel")!;
        stats.SetActive(true);
        Press(fx, Key.Escape);
        Assert.False(stats.ActiveSelf);
        var quit = fx.Rt.FindByName("QuitPrompt")!;
        Assert.False(quit.ActiveSelf);
        Press(fx, Key.Escape);
        Assert.True(quit.ActiveSelf);
        Assert.True(fx.Level.playUI.ActiveSelf);
        Assert.False(fx.Player.go);
        Press(fx, Key.Escape); // and back from the question
        Assert.False(quit.ActiveSelf);
        Assert.False(fx.Rt.Window.QuitRequested);

        // A tutorial panel during the run is a panel too: Escape closes it and the run goes on.
        Press(fx, Key.Enter);
        Assert.True(fx.Player.go, "PLAY was not pressed");
        Assert.True(fx.Player.tuts[0].ActiveSelf);
        Press(fx, Key.Escape);
        Assert.False(fx.Player.tuts[0].ActiveSelf);
        Assert.False(fx.Level.pauseScreen.ActiveSelf);
        Assert.Equal(1f, fx.Rt.Time.TimeScale);
    }

    [Fact]
    public void SpaceDuringTheRun_NeverKicks_AndInTheTapPhaseEachPressIsOneTap()
    {
        using var fx = Running();
        var p = fx.Player;
        for (int i = 0; i < 30; i++) Press(fx, Key.Space);
        fx.Rt.Input.KeyDown(Key.Space);
        fx.Host.Advance(0.5f);
        fx.Rt.Input.KeyUp(Key.Space);
        fx.Host.Step();
        Assert.False(p.kickEngaged);
        Assert.False(p.cr);

        p.reductionRate = 0f; // hold the bar still to count the taps
        p.StartFinishSequence();
        Press(fx, Key.Space, presses: 3); // three strokes within one frame
        Assert.Equal(3f, p.clicks, 3);
        fx.Rt.Input.Tap(fx.Rt.Input.PixelCenter(p.clickUI.Node.Children[^1].GameObject.GetComponent<UIElement>()!));
        fx.Host.Step();
        Assert.Equal(4f, p.clicks, 3); // the tap control itself, for comparison
        Assert.Equal(4f / p.maxClicks, p.clickFiller.FillAmount, 3);
        Assert.False(p.kickEngaged); // the kick waits for the kick point
    }

    [Fact]
    public void HeldKeysAndThePad_SteerAsAHeldDragAtFullInput_UntilLetGo()
    {
        using var fx = Running();
        var p = fx.Player;
        fx.Rt.Input.KeyDown(Key.Right);
        fx.Host.Steps(3);
        Assert.Equal(p.maxStraif, p.xInput);
        fx.Rt.Input.KeyDown(Key.Left); // both: they cancel
        fx.Host.Step();
        Assert.Equal(0f, p.xInput);
        fx.Rt.Input.KeyUp(Key.Right);
        fx.Rt.Input.KeyUp(Key.Left);
        fx.Host.Step();
        Assert.Equal(0f, p.xInput);

        fx.Rt.Input.PadAxisMove(PadAxis.LeftX, -0.625f); // half way between the dead zone and full tilt
        fx.Host.Step();
        Assert.Equal(-0.5f * p.maxStraif, p.xInput, 3);
        fx.Rt.Input.PadAxisMove(PadAxis.LeftX, 0f);
        fx.Rt.Input.PadButtonDown(PadButton.DpadRight);
        fx.Host.Step();
        Assert.Equal(p.maxStraif, p.xInput);
        fx.Rt.Input.PadButtonUp(PadButton.DpadRight);
        fx.Host.Step();
        Assert.Equal(0f, p.xInput);
    }

    [Fact]
    public void AKeyHeldAcrossASceneReload_StillSteersInTheNewLevel_AndLettingGoStopsIt()
    {
        using var fx = Running();
        fx.Rt.Input.KeyDown(Key.Right);
        fx.Host.Step();
        fx.Level.OnRestart(); // the retry button, with Right still held
        fx.ReachStartScreen();
        Press(fx, Key.Enter);
        fx.Host.Steps(2);
        Assert.True(fx.Player.go);
        Assert.Equal(fx.Player.maxStraif, fx.Player.xInput);
        fx.Rt.Input.KeyUp(Key.Right);
        fx.Host.Step();
        Assert.Equal(0f, fx.Player.xInput);
        Assert.False(fx.Level.pauseScreen.ActiveSelf);
    }

    [Fact]
    public void LosingFocusDuringTheRun_OpensThePauseScreen_WhichStaysWhenItComesBack()
    {
        using var fx = Running();
        fx.Rt.SetApplicationPaused(true);
        Assert.True(fx.Level.pauseScreen.ActiveSelf);
        fx.Host.Advance(1f);
        fx.Rt.SetApplicationPaused(false);
        fx.Host.Advance(1f);
        Assert.True(fx.Level.pauseScreen.ActiveSelf);
        Assert.Equal(0f, fx.Rt.Time.TimeScale);
    }

    [Fact]
    public void LosingFocusAwayFromARun_LeavesNoPauseBehind()
    {
        using var fx = GameSceneFixture.ForPlay(store: s => s.SetInt(PC.tutorial, 10));
        fx.Host.Steps(5); // loading
        fx.Rt.SetApplicationPaused(true);
        fx.Host.Steps(30);
        fx.Rt.SetApplicationPaused(false);
        fx.ReachStartScreen();
        Assert.False(fx.Level.pauseScreen.ActiveSelf);
        fx.Rt.SetApplicationPaused(true); // on the start screen
        fx.Rt.SetApplicationPaused(false);
        Press(fx, Key.Enter);
        fx.Host.Advance(0.5f);
        Assert.True(fx.Player.go);
        Assert.False(fx.Level.pauseScreen.ActiveSelf);
        Assert.Equal(1f, fx.Rt.Time.TimeScale);
    }

    [Fact]
    public void AVideoOverTheRun_HoldsItsGameTime_AndTheRunGoesOnWhenItCloses()
    {
        // The revive's video: its reward comes before the player closes it; the run must not go on behind it.
        using var fx = Running();
        var ads = (LocalAdService)fx.Rt.Services.Get<IAdService>();
        fx.Level.EndIt();
        Assert.True(fx.Level.lost.ActiveSelf);
        Assert.True(fx.Host.RunUntil(() => ads.IsRewardedVideoAvailable, 2f));
        var z = fx.Player.rb.Node.Position.Z;
        AdsUnit.instance.PlayRewardedAdForRevive();
        fx.Host.Step();
        Assert.True(ads.IsRewardedVideoShowing && fx.Rt.IsPaused);
        double game = fx.Rt.Time.TimeAsDouble;

        fx.Rt.SetApplicationPaused(true); // the player looks away mid-video: it waits for them
        fx.Host.Advance(2f);
        Assert.True(ads.IsRewardedVideoShowing);
        fx.Rt.SetApplicationPaused(false);
        // Watched and rewarded (the fixture's videos close themselves): not a moment of game time went by.
        Assert.True(fx.Host.RunUntil(() => !ads.IsRewardedVideoShowing, 3f));
        Assert.Equal(game, fx.Rt.Time.TimeAsDouble);
        fx.Host.Steps(2);
        Assert.False(fx.Level.lost.ActiveSelf);
        Assert.False(fx.Level.pauseScreen.ActiveSelf); // an advert's pause is not the player's
        fx.Host.Advance(0.5f);
        Assert.True(fx.Player.rb.Node.Position.Z > z + 1f, "the run did not go on after the video");
    }
}
