/*
 * Checks the timed UI effects on a headless host: the panel slide, the feedback line, the damage
 * flash, the popup and the loading indicator. Each test builds its small canvas inside the
 * Fixture.Host callback, which assigns the component under test to a local, then moves time on
 * with Advance or Step and reads positions, colours or scales. The times advanced are chosen to
 * land between the end of one phase and the end of the next, so changing a delay, speed or
 * duration in the setup means working out the later steps again.
 */
using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Hosting;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Presentation;
using Color = TowerRunner.Engine.Core.Color;

namespace TowerRunner.Game.Tests.Presentation;

public class ScreenTransitionTests
{
    private static readonly Vector2 Rest = new(0, -1000);
    private static readonly Vector2 Shown = new(0, 50);
    private const float Delay = 0.5f;

    /// <summary>
    /// Builds a panel resting at Rest that slides to Shown after Delay. With startShown false a
    /// test can still change the time scale or the delay before activation sets the slide going.
    /// The caller has to dispose the returned host.
    /// </summary>
    private static (HeadlessHost Host, UIElement Panel) SlidingPanel(bool startShown)
    {
        UIElement panel = null!;
        var host = Fixture.Host(rt =>
        {
            var canvas = Fixture.Canvas(rt);
            var go = rt.CreateObject("panel", canvas.Node);
            panel = go.AddComponent<UIElement>();
            panel.AnchoredPosition = Rest;
            var slide = go.AddComponent<UITransitionUnit>();
            slide.finalPosition = Shown;
            slide.transitionDelay = Delay;
            go.SetActive(startShown);
        });
        return (host, panel);
    }

    [Fact]
    public void SlideReplaysFromRestAfterAHideDelayIncluded()
    {
        var (host, panel) = SlidingPanel(startShown: true);
        using var _ = host;
        // 0.1 s into a slide that takes 0.25 s.
        host.Advance(Delay + 0.1f);
        Assert.InRange(panel.AnchoredPosition.Y, Rest.Y + 1f, Shown.Y - 1f); // half-way

        panel.GameObject.SetActive(false);
        // No frame has run since the hide, so the return to rest must happen in the deactivation
        // itself.
        Assert.Equal(Rest, panel.AnchoredPosition);

        panel.GameObject.SetActive(true);
        // 0.45 s after showing again, just short of the delay: a delay carried over from the first
        // showing would have the panel moving by now.
        host.Advance(Delay - 0.05f);
        Assert.Equal(Rest, panel.AnchoredPosition);
        host.Advance(0.35f); // 0.25 s slide at speed 4, plus a frame or two
        Assert.Equal(Shown, panel.AnchoredPosition);
    }

    [Fact]
    public void DelayWaitsThroughAPauseAndTheSlideThenRuns()
    {
        var (host, panel) = SlidingPanel(startShown: false);
        using var _ = host;
        host.Runtime.Time.TimeScale = 0f;
        panel.GameObject.SetActive(true);
        // Four times the delay in unscaled time, yet the panel stays put, because the delay counts
        // scaled time.
        host.Advance(2f);
        Assert.Equal(Rest, panel.AnchoredPosition);

        host.Runtime.Time.TimeScale = 1f;
        host.Advance(Delay + 0.35f);
        Assert.Equal(Shown, panel.AnchoredPosition);
    }

    [Fact]
    public void SlideItselfRunsAtTimeScaleZero()
    {
        var (host, panel) = SlidingPanel(startShown: false);
        using var _ = host;
        // With no delay to wait for, only the slide is left, and it has to finish on unscaled
        // time.
        panel.GameObject.GetComponent<UITransitionUnit>()!.transitionDelay = 0f;
        host.Runtime.Time.TimeScale = 0f;
        panel.GameObject.SetActive(true);
        host.Advance(0.35f);
        Assert.Equal(Shown, panel.AnchoredPosition);
    }

    /// <summary>
    /// The message holds for 1 s in opaque c1, then fades to the transparent c2 at speed 2, about
    /// half a second. The unit sits on the root and not on the window, so it stays active while the
    /// window is hidden.
    /// </summary>
    private static (HeadlessHost Host, FeedbackUnit Unit) FeedbackLine()
    {
        FeedbackUnit unit = null!;
        var host = Fixture.Host(rt =>
        {
            var canvas = Fixture.Canvas(rt);
            var root = rt.CreateObject("feedback", canvas.Node);
            var window = rt.CreateObject("window", root.Node);
            var label = window.AddComponent<Label>();
            window.SetActive(false);
            unit = root.AddComponent<FeedbackUnit>();
            unit.message = label;
            unit.window = window;
            unit.feedbackDelay = 1f;
            unit.fadeSpeed = 2f;
            unit.c1 = new Color(1, 1, 0, 1);
            unit.c2 = new Color(1, 1, 0, 0);
        });
        return (host, unit);
    }

    [Fact]
    public void NewMessageCutsTheOldOneShortAndIsHeldInFull()
    {
        var (host, unit) = FeedbackLine();
        using var _ = host;
        Assert.Same(unit, FeedbackUnit.instance);
        unit.ShowFeedback("FEVER MODE!");
        host.Advance(0.1f);
        unit.ShowFeedback("Nice!");
        Assert.Equal("Nice!", unit.message.Text);
        Assert.True(unit.window.ActiveSelf);

        // Now 1.05 s after the first message and 0.95 s after the second: the first hold would
        // have ended at 1 s, the second has 0.05 s to go.
        host.Advance(0.95f); // past the first message's hold: it never fades
        Assert.Equal(unit.c1, unit.message.Color);
        // 1.25 s after the second message, so about half-way through its fade.
        host.Advance(0.3f);  // into the second one's fade
        Assert.InRange(unit.message.Color.A, 0.05f, 0.95f);
        host.Advance(0.5f);
        Assert.Equal(unit.c2, unit.message.Color);
        Assert.False(unit.window.ActiveSelf);
    }

    [Fact]
    public void DamageFlashRestartsFromItsFirstColour()
    {
        DMGFX fx = null!;
        using var host = Fixture.Host(rt =>
        {
            var go = rt.CreateObject("flash", Fixture.Canvas(rt).Node);
            var img = go.AddComponent<Image>();
            fx = go.AddComponent<DMGFX>();
            fx.fx = img;
            fx.from = new Color(1, 0, 0, 0.5f);
            fx.to = new Color(1, 0, 0, 0);
            fx.dur = 0.4f;
        });
        Assert.Same(fx, DMGFX.instance);
        fx.Go();
        Assert.Equal(fx.from, fx.fx.Color);
        host.Advance(0.2f);
        // Half of the 0.4 s duration has passed, so the alpha should be near 0.25, half-way from
        // 0.5 to 0.
        Assert.InRange(fx.fx.Color.A, 0.1f, 0.4f);

        fx.Go();
        // its first step runs at once and already takes off the frame time of the frame in progress
        Assert.InRange(fx.fx.Color.A, 0.5f * (1f - Fixture.Frame / 0.4f) - 1e-4f, 0.5f);
        // 0.5 s after the first Go, whose flash would have ended at 0.4 s, but only 0.3 s after
        // the second.
        host.Advance(0.3f);
        Assert.True(fx.fx.Color.A > 0f); // the second flash runs its full length
        host.Advance(0.15f);
        Assert.Equal(fx.to, fx.fx.Color);
    }

    [Fact]
    public void PopupFillsBothTextsAndStaysOpen()
    {
        PopupUnit pop = null!;
        using var host = Fixture.Host(rt =>
        {
            var root = rt.CreateObject("popup", Fixture.Canvas(rt).Node);
            var window = rt.CreateObject("window", root.Node);
            pop = root.AddComponent<PopupUnit>();
            pop.heading = rt.CreateObject("h", window.Node).AddComponent<Label>();
            pop.content = rt.CreateObject("c", window.Node).AddComponent<Label>();
            pop.window = window;
            window.SetActive(false);
        });
        PopupUnit.instance.ShowPop("One", "first");
        host.Step();
        // The second call comes while the first popup is still open, so it has to replace both
        // texts and leave the window showing.
        PopupUnit.instance.ShowPop("Two", "second");
        Assert.Equal(("Two", "second"), (pop.heading.Text, pop.content.Text));
        Assert.True(pop.window.ActiveSelf);
    }

    [Fact]
    public void LoadingIndicatorNeverPicksTheSameGraphicTwiceInARow()
    {
        LoadingEffect le = null!;
        using var host = Fixture.Host(rt =>
        {
            var go = rt.CreateObject("loading", Fixture.Canvas(rt).Node);
            le = go.AddComponent<LoadingEffect>();
            for (int i = 0; i < 3; i++) le.loadingGraphics.Add(rt.CreateObject("g" + i, go.Node).Node);
            // An easing factor above 1 is clamped: each swell and each shrink take one frame, so a turn
            // lasts exactly two frames and every second frame starts a new one.
            le.animationSpeed = 1000f;
            le.animationScale = 1.5f;
        });
        var picks = new List<int> { le.currentlySelectedIndex }; // the first turn started when it was shown
        host.Step(); // ...with no frame time yet, so it swells one frame later than the rest
        for (int turn = 0; turn < 300; turn++)
        {
            // Two frames make one turn, so each reading finds a new pick. The single step above
            // sets the phase; without it a reading could fall in the same turn as the last one and
            // look like a repeat.
            host.Steps(2);
            picks.Add(le.currentlySelectedIndex);
        }
        // Index 0 is ruled out for the first turn as well.
        Assert.NotEqual(0, picks[0]);
        for (int i = 1; i < picks.Count; i++) Assert.True(picks[i - 1] != picks[i], string.Join(",", picks));
        // All three graphics must come up, since alternating between two would also pass the
        // no-repeat check.
        Assert.Equal(new[] { 0, 1, 2 }, picks.Distinct().Order());
        // Compared in sorted order: after 301 picks the list still holds each index exactly once,
        // with none lost or doubled.
        Assert.Equal(new[] { 0, 1, 2 }, le.randomProxy.Order());
    }

    [Fact]
    public void HidingTheLoadingIndicatorMidTurnLeavesThatGraphicAsItIs()
    {
        LoadingEffect le = null!;
        using var host = Fixture.Host(rt =>
        {
            var go = rt.CreateObject("loading", Fixture.Canvas(rt).Node);
            le = go.AddComponent<LoadingEffect>();
            for (int i = 0; i < 2; i++) le.loadingGraphics.Add(rt.CreateObject("g" + i, go.Node).Node);
        });
        host.Advance(0.3f);
        var g = le.loadingGraphics[le.currentlySelectedIndex];
        // Makes sure the graphic is visibly swollen when the indicator is hidden; at its normal
        // size, staying unchanged would show nothing.
        Assert.True(g.LocalScale.X > 1.05f);
        le.GameObject.SetActive(false);
        // A copy taken just after hiding, so the comparison covers the second that follows, in
        // which the turn must not go on.
        var frozen = g.LocalScale;
        host.Advance(1f);
        Assert.Equal(frozen, g.LocalScale);
    }
}
