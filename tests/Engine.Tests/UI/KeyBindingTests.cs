using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;

namespace TowerRunner.Engine.Tests.UI;

/// <summary>Keys and gamepad buttons bound to a button click it, as a finger could.</summary>
public class KeyBindingTests
{
    [Fact]
    public void EveryPressOfABoundKey_ClicksTheButtonOnce_EvenTwoInOneFrame_ButARepeatIsNoPress()
    {
        var f = new UiFixture();
        var (b, log) = f.ButtonAt("tap", 100, 100, 200, 200);
        b.Bind(Key.Space);

        f.Input.KeyDown(Key.Space); f.Input.KeyUp(Key.Space);
        f.Input.KeyDown(Key.Space); f.Input.KeyUp(Key.Space);
        f.Frame();
        Assert.Equal(2, log.Count);

        f.Input.KeyDown(Key.Space);
        f.Input.KeyDown(Key.Space); // the system's key repeat
        f.Frame();
        f.Input.KeyDown(Key.Space);
        f.Frame();
        Assert.Equal(3, log.Count);
        f.Input.KeyUp(Key.Escape); // a key that is bound to nothing clicks nothing
        f.Frame();
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void ABoundKey_OnlyReachesAButtonAFingerCouldPress()
    {
        var f = new UiFixture();
        var (b, log) = f.ButtonAt("close", 100, 100, 200, 200);
        b.Bind(Key.Escape);

        // Covered by a veil on a higher canvas (an advert, a panel's dimmer): the key does nothing.
        var top = f.NewCanvas("veil", 10);
        var veil = f.Element("veil", 0, 0, 1080, 1920, top.Node);
        veil.GameObject.AddComponent<Image>();
        f.Input.KeyDown(Key.Escape); f.Input.KeyUp(Key.Escape);
        f.Frame();
        Assert.Empty(log);

        veil.GameObject.SetActive(false);
        b.Interactable = false; // disabled: nothing either
        f.Input.KeyDown(Key.Escape); f.Input.KeyUp(Key.Escape);
        f.Frame();
        Assert.Empty(log);

        b.Interactable = true;
        f.Input.KeyDown(Key.Escape); f.Input.KeyUp(Key.Escape);
        f.Frame();
        Assert.Equal(["close"], log);

        b.GameObject.SetActive(false); // hidden
        f.Input.KeyDown(Key.Escape); f.Input.KeyUp(Key.Escape);
        f.Frame();
        Assert.Single(log);
    }

    [Fact]
    public void OfButtonsBoundToOneKey_TheTopmostWins_ButOnOnePanelTheOneBuiltFirst()
    {
        var f = new UiFixture();
        var log = new List<string>();
        var pause = f.Element("pause", 0, 0, 1080, 1920);
        f.ButtonAt("resume", 100, 1000, 400, 150, log, pause.Node).Button.Bind(Key.Escape);
        f.ButtonAt("retry", 100, 600, 400, 150, log, pause.Node).Button.Bind(Key.Escape);
        f.Input.KeyDown(Key.Escape); f.Input.KeyUp(Key.Escape);
        f.Frame();
        Assert.Equal(["resume"], log); // one panel: its first

        // A panel opened over it, without a veil (a settings panel, say): drawn later, so its close goes first.
        var settings = f.Element("settings", 600, 100, 400, 400);
        f.ButtonAt("close", 600, 100, 300, 150, log, settings.Node).Button.Bind(Key.Escape);
        f.Input.KeyDown(Key.Escape); f.Input.KeyUp(Key.Escape);
        f.Frame();
        Assert.Equal(["resume", "close"], log);

        // Anything on a higher canvas goes before all of them.
        var popup = f.NewCanvas("popup", 5);
        f.ButtonAt("ok", 100, 1500, 300, 150, log, popup.Node).Button.Bind(Key.Escape);
        f.Input.KeyDown(Key.Escape); f.Input.KeyUp(Key.Escape);
        f.Frame();
        Assert.Equal(["resume", "close", "ok"], log);
    }

    [Fact]
    public void PadButtons_ClickWhatIsBoundToThem_AndReadAsKeysDo()
    {
        var f = new UiFixture();
        var (b, log) = f.ButtonAt("play", 100, 100, 200, 200);
        b.Bind(PadButton.South);

        f.Input.PadButtonDown(PadButton.South);
        f.Input.PadButtonDown(PadButton.DpadLeft);
        f.Frame();
        Assert.Equal(["play"], log);
        Assert.True(f.Input.GetPadButton(PadButton.South) && f.Input.GetPadButtonDown(PadButton.South));
        Assert.True(f.Input.GetPadButton(PadButton.DpadLeft));
        f.Input.PadButtonUp(PadButton.South);
        f.Frame();
        Assert.False(f.Input.GetPadButton(PadButton.South) || f.Input.GetPadButtonDown(PadButton.South));
        Assert.True(f.Input.GetPadButton(PadButton.DpadLeft));
    }

    [Theory]
    // value queued, value read
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, -1f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void AStickAxis_HoldsItsLastValue_WithinMinusOneAndOne(float queued, float read)
    {
        var f = new UiFixture();
        f.Input.PadAxisMove(PadAxis.LeftX, queued);
        f.Frame();
        f.Frame();
        Assert.Equal(read, f.Input.GetPadAxis(PadAxis.LeftX));
        Assert.Equal(0f, f.Input.GetPadAxis(PadAxis.LeftY));
    }

    private sealed class StepWatcher : Behaviour
    {
        public readonly List<bool> Seen = new();
        protected internal override void FixedUpdate() => Seen.Add(Runtime.Input.GetKeyDown(Key.Space));
    }

    [Fact]
    public void APressBetweenTwoPhysicsSteps_IsSeenByTheNextOne_AndOnlyByIt()
    {
        // At 300 frames a second a 0.02 s physics step comes every sixth frame.
        var f = new UiFixture();
        var w = f.Rt.CreateObject("w").AddComponent<StepWatcher>();
        const float Frame = 1f / 300f;
        for (int i = 0; i < 7; i++) f.Rt.Frame(Frame); // one step so far
        int before = w.Seen.Count;
        f.Input.KeyDown(Key.Space);
        f.Input.KeyUp(Key.Space);
        for (int i = 0; i < 13; i++) f.Rt.Frame(Frame); // two more steps
        Assert.Equal([true, false], w.Seen.Skip(before));
    }

    [Fact]
    public void ADrag_ReportsTheRealSecondsItsMovementTook()
    {
        var f = new UiFixture();
        var area = f.Element("area", 0, 0, 1080, 1920).GameObject.AddComponent<DragArea>();
        var seconds = new List<float>();
        area.DraggedOver += (_, s) => seconds.Add(s);
        const float Frame = 1f / 300f;

        f.Input.PressAndMove(new Vector2(100, 500), new Vector2(101, 500)); // pressed and moved in one Frame
        f.Rt.Frame(Frame);
        f.Input.PointerMove(new Vector2(102, 500));
        f.Rt.Frame(Frame);
        f.Rt.Frame(Frame); // a mouse that reports less often than the screen draws
        f.Rt.Frame(Frame);
        f.Input.PointerMove(new Vector2(103, 500));
        f.Rt.Frame(Frame);
        for (int i = 0; i < 30; i++) f.Rt.Frame(Frame); // a tenth of a second held still
        f.Input.PointerMove(new Vector2(104, 500));
        f.Rt.Frame(Frame);

        Assert.Equal(4, seconds.Count);
        Assert.Equal(Frame, seconds[0], 5);     // the Frame's own time, not none
        Assert.Equal(Frame, seconds[1], 5);
        Assert.Equal(3 * Frame, seconds[2], 5); // the three frames since the last report
        Assert.Equal(Frame, seconds[3], 5);     // a new movement after a stillness: this Frame's
    }
}
