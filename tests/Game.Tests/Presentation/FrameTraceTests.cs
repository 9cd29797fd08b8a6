/*
 * Replays the rule of each animator in plain code beside the real component and compares the two
 * after a frame, so that the order of check and step and the choice of clock are pinned down. The
 * usual path is to build the scene with Fixture.Host, set the time scale, then step host and
 * replay by the same frame time. Where an effect draws random numbers, the runtime's generator and
 * a local GameRandom get the same seed, and the replay must draw at the same moments or the two
 * part for good. The later tests check state at chosen times instead, for a panel, a feedback
 * message and the sound settings.
 */
using System.Numerics;
using TowerRunner.Engine.Audio;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Presentation;
using TowerRunner.Game.Scene.Assets;
using Color = TowerRunner.Engine.Core.Color;

namespace TowerRunner.Game.Tests.Presentation;

/// <summary>
/// Each animator checked frame by frame against a plain replay of its rule, on uneven frames and at the time
/// scale that tells its time base apart: an off-by-one in the order of check and step, or the wrong clock,
/// shows up as a mismatch in a named frame.
/// </summary>
public class FrameTraceTests
{
    // Uneven frame times, so a rule that assumes a steady frame drifts from the replay.
    private static float FrameTime(int i) => i % 3 == 0 ? 1f / 30f : 1f / 90f;

    /// <summary>
    /// Compares by distance, so the tolerance covers all three axes together, and names the frame
    /// where the two first part.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, int frame) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"frame {frame}: expected {expected}, got {actual}");

    /// <summary>
    /// The pulse blends towards its goal by rate * dt and turns when it comes within 0.02 of it.
    /// With frames of 1/30 and 1/90 s the blend is 0.4 or 0.133, so a component on a fixed step or
    /// on game time would leave the replay at once.
    /// </summary>
    [Fact]
    public void PulseFollowsTheFlipperRuleOnRealTimeFrameByFrame()
    {
        PermaPulsate pulse = null!;
        using var host = Fixture.Host(rt =>
        {
            var p = rt.CreateObject("pulse", Fixture.Canvas(rt).Node);
            p.AddComponent<UIElement>();
            p.Node.LocalScale = new Vector3(1, 2, 1);
            pulse = p.AddComponent<PermaPulsate>();
            pulse.maxScale = 1.5f;
            pulse.maxPulsateRate = 12f;
        });
        host.Runtime.Time.TimeScale = 0f; // a pause: it breathes on

        var init = new Vector3(1, 2, 1);
        var scale = init;
        var goal = init * 1.5f;
        // Starts false although the first goal is already the peak, which is why the first arrival
        // there changes only the flag and the second check turns the pulse round.
        bool flipper = false;
        int flips = 0, firstTurnBack = -1, arrivals = 0;
        for (int i = 0; i < 400; i++)
        {
            float dt = FrameTime(i);
            host.Step(dt);
            // The check uses the scale left by the previous frame and comes before the blend, so a
            // new goal already counts in the frame that sets it. Swapping the two would shift the
            // turns by a frame.
            if (Vector3.Distance(goal, scale) < 0.02f)
            {
                if (flipper) { goal = init; flipper = false; if (firstTurnBack < 0) firstTurnBack = i; }
                else { goal = init * 1.5f; flipper = true; arrivals++; }
                flips++;
            }
            scale = Mathx.Lerp(scale, goal, 12f * dt);
            Near(scale, pulse.Node.LocalScale, i);
            Assert.Equal(flipper, pulse.flipper);
            Assert.Equal(goal, pulse.pingPongerScale);
        }
        // Guards against a trace that agrees only because nothing ever turned.
        Assert.True(flips >= 6, $"only {flips} turns");
        Assert.True(firstTurnBack > 0); // the first arrival at the peak sets the same goal once more, then turns
    }

    /// <summary>
    /// temp is the place between the markers, 0 at ping1 and 1 at ping2, and moves by 1 per second,
    /// so a sweep takes about a second. At temp 0.5 the root is at x = 100.
    /// </summary>
    [Fact]
    public void SwingStartsAtPing2AndFollowsItsRuleOnRealTimeFrameByFrame()
    {
        PingPongUI swing = null!;
        using var host = Fixture.Host(rt =>
        {
            var canvas = Fixture.Canvas(rt);
            UIElement Marker(string name, Vector2 at)
            {
                var el = rt.CreateObject(name, canvas.Node).AddComponent<UIElement>();
                el.AnchoredPosition = at;
                return el;
            }
            var s = rt.CreateObject("swing", canvas.Node);
            swing = s.AddComponent<PingPongUI>();
            swing.root = s.AddComponent<UIElement>();
            swing.ping1 = Marker("ping1", new Vector2(-100, 40));
            swing.ping2 = Marker("ping2", new Vector2(300, 40));
        });
        // Read before any frame has run, so these are the component's starting values.
        Assert.Equal(1f, swing.temp);
        Assert.False(swing.target);
        host.Runtime.Time.TimeScale = 0f;

        float temp = 1f;
        bool target = false;
        for (int i = 0; i < 500; i++)
        {
            float dt = FrameTime(i);
            host.Step(dt);
            // The direction changes only after temp has passed an end, so temp may lie outside 0
            // to 1 for a frame. It is not clamped here, because the overshoot carries into the way
            // back.
            if (target) { temp += dt; if (temp > 1f) target = false; }
            else { temp -= dt; if (temp < 0f) target = true; }
            var at = Mathx.Lerp(new Vector2(-100, 40), new Vector2(300, 40), temp);
            Assert.True(Vector2.Distance(at, swing.root.AnchoredPosition) < 1e-3f, $"frame {i}: {swing.root.AnchoredPosition} vs {at}");
            Assert.Equal(target, swing.target);
        }
    }

    /// <summary>
    /// Alpha follows the game time left. With 0.1 s of 0.4 s remaining the blend is 0.75, and alpha
    /// falls from 0.6 to 0.15.
    /// </summary>
    [Fact]
    public void DamageFlashColourIsOneMinusRemainingOverDurationOnGameTime()
    {
        DMGFX flash = null!;
        var from = new Color(1, 0, 0, 0.6f);
        var to = new Color(1, 0, 0, 0);
        using var host = Fixture.Host(rt =>
        {
            var go = rt.CreateObject("flash", Fixture.Canvas(rt).Node);
            flash = go.AddComponent<DMGFX>();
            flash.fx = go.AddComponent<Image>();
            (flash.from, flash.to, flash.dur) = (from, to, 0.4f);
        });
        host.Runtime.Time.TimeScale = 0.5f; // slow motion stretches the flash
        host.Step(1f / 60f);

        // The first step runs inside Go(), with the frame time of the frame it is called in.
        float r = 0.4f;
        bool done = false;
        // The end is checked before time is taken off, so the frame that uses up the remaining
        // time is not the last one: one more step is needed to finish.
        void StepRule(float d)
        {
            if (done) return;
            if (r <= 0f) { done = true; return; }
            r -= d;
        }
        DMGFX.instance.Go();
        // At half speed the frame before was 1/120 s long, so the flash has about 0.392 s left
        // before the host steps again.
        StepRule(host.Runtime.Time.DeltaTime);
        int frames = 0;
        // The colour is compared before stepping, so frame 0 checks what Go() itself has set. The
        // loop ends with the replay, after about 44 frames; 300 is only a stop against running
        // forever.
        for (int i = 0; !done && i < 300; i++, frames++)
        {
            var expected = done ? to : Color.Lerp(from, to, 1f - r / 0.4f);
            Assert.True(Math.Abs(expected.A - flash.fx.Color.A) < 1e-5f, $"frame {i}: alpha {flash.fx.Color.A}, expected {expected.A}");
            float dt = FrameTime(i);
            host.Step(dt);
            // The replay scales the frame time itself, since it takes the raw value that is given
            // to the host.
            StepRule(dt * 0.5f);
        }
        Assert.Equal(to, flash.fx.Color);
        Assert.InRange(frames, 30, 50); // 0.8 s of real time: 0.4 s of game time at half speed

        host.Runtime.Time.TimeScale = 0f; // time stands: a flash started now stays at its first colour
        // This frame makes the current delta time zero. Without it, Go() would take its first step
        // with the length of the last running frame and the colour would already have moved.
        host.Step();
        DMGFX.instance.Go();
        host.Advance(1f);
        Assert.Equal(from, flash.fx.Color);
    }

    /// <summary>
    /// One graphic at a time grows to 1.8 and shrinks back to 1. With a blend of 9 / 60 = 0.15 per
    /// frame, each way takes 27 frames until the distance is within 0.02, so 900 frames hold more
    /// than 16 turns.
    /// </summary>
    [Fact]
    public void LoadingTurnsFollowTheCandidateRuleAndTheTwoThresholdsOnGameTime()
    {
        LoadingEffect le = null!;
        using var host = Fixture.Host(rt =>
        {
            var go = rt.CreateObject("loading", Fixture.Canvas(rt).Node);
            le = go.AddComponent<LoadingEffect>();
            for (int i = 0; i < 4; i++) le.loadingGraphics.Add(rt.CreateObject("g" + i, go.Node).Node);
            le.animationSpeed = 9f;
            le.animationScale = 1.8f;
            // Kept hidden until the generator has been reseeded; otherwise the first pick would be
            // drawn from another sequence than the replay's.
            go.SetActive(false);
        });
        const float Dt = 1f / 60f;
        host.Step(Dt);
        host.Runtime.EffectsRandom.Reseed(11);
        var draws = new GameRandom(11);

        // The replay: the same turns, one yield per frame, the next turn starting in the step the last one ends.
        var proxy = new List<int> { 0, 1, 2, 3 };
        int current = 0;
        var scales = new Vector3[4];
        Array.Fill(scales, Vector3.One);
        var big = Vector3.One * 1.8f;
        IEnumerator<int> Replay()
        {
            while (true)
            {
                int old = current;
                // The old graphic leaves the list before the draw and returns at its end, so none
                // is picked twice running. From [0, 1, 2, 3] with 0 current, a draw of 1 picks 2
                // and leaves [1, 2, 3, 0].
                proxy.Remove(old);
                current = proxy[draws.Range(0, proxy.Count)];
                proxy.Add(old);
                scales[current] = Vector3.One;
                while (Vector3.Distance(scales[current], big) > 0.02f)
                {
                    scales[current] = Mathx.Lerp(scales[current], big, Dt * 9f);
                    yield return 0;
                }
                // Snapping to the exact size removes the last 0.02. There is no yield here, so the
                // step that ends the growth also makes the first move of the shrinking.
                scales[current] = big;
                while (Vector3.Distance(scales[current], Vector3.One) > 0.02f)
                {
                    scales[current] = Mathx.Lerp(scales[current], Vector3.One, Dt * 9f);
                    yield return 0;
                }
                scales[current] = Vector3.One;
            }
        }

        le.GameObject.SetActive(true);
        using var replay = Replay();
        // Showing the object runs the routine up to its first yield, so the replay takes one step
        // before the first comparison.
        replay.MoveNext();
        Assert.NotEqual(0, le.currentlySelectedIndex); // the first turn never picks graphic 0
        var seen = new HashSet<int>();
        for (int i = 0; i < 900; i++)
        {
            Assert.Equal(current, le.currentlySelectedIndex);
            // The order of the candidates is compared too, because the same draw picks another
            // graphic from a list in another order.
            Assert.Equal(proxy, le.randomProxy);
            for (int g = 0; g < 4; g++) Near(scales[g], le.loadingGraphics[g].LocalScale, i);
            seen.Add(current);
            host.Step(Dt);
            replay.MoveNext();
        }
        // All four graphics must have had a turn, or the comparison would have missed part of the
        // rule.
        Assert.Equal(4, seen.Count);

        host.Runtime.Time.TimeScale = 0f; // game time stands: the indicator freezes
        var frozen = le.loadingGraphics.Select(g => g.LocalScale).ToArray();
        host.Advance(1f);
        Assert.Equal(frozen, le.loadingGraphics.Select(g => g.LocalScale).ToArray());
    }

    /// <summary>
    /// The offset is a fresh draw inside the unit sphere times the amount, added to home and not to
    /// the previous offset. Seeding both generators with 5 makes the exact positions comparable.
    /// </summary>
    [Fact]
    public void ShakeOffsetsAreUnitSphereDrawsTimesAmountAndItEndsOnGameTime()
    {
        CameraShake shake = null!;
        using var host = Fixture.Host(rt =>
        {
            var jb = rt.CreateObject("jukebox").AddComponent<JukeBoxUnit>();
            jb.bgMusic = rt.CreateObject("bg", jb.Node).AddComponent<AudioSource>();
            jb.boostMusic = rt.CreateObject("boost", jb.Node).AddComponent<AudioSource>();
            var node = rt.CreateObject("shaker");
            node.Node.LocalPosition = new Vector3(1, 2, 3);
            shake = node.AddComponent<CameraShake>();
        });
        host.Step();
        var clock = host.Runtime.Time;
        clock.TimeScale = 0.5f; // the kick's slow motion: a 0.3 s shake lasts 0.6 s of real time
        // One frame at the new scale passes before the end time is worked out.
        host.Step();
        host.Runtime.EffectsRandom.Reseed(5);
        var draws = new GameRandom(5);

        var home = new Vector3(1, 2, 3);
        // Uses the same float 0.3f that Shake receives, since a double 0.3 is a slightly different
        // number and the end is compared strictly.
        double end = clock.TimeAsDouble + 0.3f;
        CameraShake.Shake(0.3f, 0.5f);
        Assert.Equal(home, shake._originalPos);
        // The first offset is set inside the Shake call, before any frame; it takes the first draw
        // and is the reason jitterFrames starts at 1.
        Near(home + draws.InsideUnitSphere() * 0.5f, shake.Node.LocalPosition, 0);
        double real = 0;
        int jitterFrames = 1;
        for (int i = 1; i < 120; i++)
        {
            host.Step(1f / 60f);
            bool running = clock.TimeAsDouble < end;
            if (running) { real += 1f / 60f; jitterFrames++; }
            // The replay draws only while the shake runs, as the component does. A draw in a
            // resting frame would put the two sequences out of step.
            Near(running ? home + draws.InsideUnitSphere() * 0.5f : home, shake.Node.LocalPosition, i);
        }
        // At half speed a frame adds 1/120 s, so 0.3 s of game time takes about 36 frames, or 0.6
        // s of real time.
        Assert.InRange(real, 0.58, 0.62);
        Assert.True(jitterFrames > 30);
        Assert.Equal(1, host.Runtime.Haptics.VibrationCount);
    }

    /// <summary>
    /// Starting a shake clears all routines on that component, so a routine put on CameraShake for
    /// another purpose does not survive the next Shake call.
    /// </summary>
    [Fact]
    public void ShakeStopsEveryRoutineOfTheShakerNotOnlyTheRunningShake()
    {
        CameraShake shake = null!;
        using var host = Fixture.Host(rt =>
        {
            var jb = rt.CreateObject("jukebox").AddComponent<JukeBoxUnit>();
            jb.bgMusic = rt.CreateObject("bg", jb.Node).AddComponent<AudioSource>();
            jb.boostMusic = rt.CreateObject("boost", jb.Node).AddComponent<AudioSource>();
            shake = rt.CreateObject("shaker").AddComponent<CameraShake>();
        });
        host.Step();
        // Forever never finishes by itself, so it can only have stopped because Shake stopped it.
        var other = shake.StartRoutine(Forever());
        CameraShake.Shake(0.3f, 0.5f);
        Assert.False(other.IsRunning);
        Assert.Equal(1, host.Runtime.Routines.RunningCount);

        static System.Collections.IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }

    /// <summary>
    /// The rest position is read once, at the first showing. Hiding puts the panel back there, and
    /// the next showing slides from there again, whatever was set in between.
    /// </summary>
    [Fact]
    public void PanelRestPositionIsTakenOnItsFirstShowingAndKept()
    {
        UIElement panel = null!;
        UITransitionUnit slide = null!;
        using var host = Fixture.Host(rt =>
        {
            var go = rt.CreateObject("panel", Fixture.Canvas(rt).Node);
            panel = go.AddComponent<UIElement>();
            panel.AnchoredPosition = new Vector2(0, -3000);
            slide = go.AddComponent<UITransitionUnit>();
            slide.finalPosition = new Vector2(0, 0);
            go.SetActive(false);
        });
        host.Step();
        // The panel was hidden before the first frame, so the -3000 it was built with has not been
        // taken as its rest.
        Assert.False(slide.initized);
        panel.AnchoredPosition = new Vector2(0, -1000); // placed at rest before the first showing
        panel.GameObject.SetActive(true);
        // No frame has run since the panel was shown, so the position is taken during activation
        // itself.
        Assert.Equal(new Vector2(0, -1000), slide.initPosition);
        host.Advance(0.4f);
        Assert.Equal(Vector2.Zero, panel.AnchoredPosition);
        panel.GameObject.SetActive(false);
        Assert.Equal(new Vector2(0, -1000), panel.AnchoredPosition);

        panel.AnchoredPosition = new Vector2(0, -500); // a later placement is not taken
        panel.GameObject.SetActive(true);
        host.Steps(2);
        Assert.Equal(new Vector2(0, -1000), slide.initPosition);
        // A slide starting from -500 towards 0 could only be above -500, so a value below it shows
        // that the start was the kept -1000.
        Assert.True(panel.AnchoredPosition.Y < -500f, $"slid from {panel.AnchoredPosition}");
        panel.GameObject.SetActive(false);
        Assert.Equal(new Vector2(0, -1000), panel.AnchoredPosition);
    }

    /// <summary>
    /// The hold lasts 0.5 s of game time and a pause suspends it. The three advances reach 0.45 s,
    /// 0.6 s and 0.95 s after time resumes: before the fade, early in it, and past its end.
    /// </summary>
    [Fact]
    public void FeedbackHoldIsGameTimeAndTheFadeEndsByHidingTheWindow()
    {
        FeedbackUnit unit = null!;
        using var host = Fixture.Host(rt =>
        {
            var root = rt.CreateObject("feedback", Fixture.Canvas(rt).Node);
            var window = rt.CreateObject("window", root.Node);
            // The component sits on the root and the label on the child window, so hiding the
            // window does not switch off the unit that runs the fade.
            unit = root.AddComponent<FeedbackUnit>();
            unit.message = window.AddComponent<Label>();
            unit.window = window;
            window.SetActive(false);
            (unit.feedbackDelay, unit.fadeSpeed) = (0.5f, 4f);
            (unit.c1, unit.c2) = (new Color(1, 1, 1, 1), new Color(1, 1, 1, 0));
        });
        host.Step();
        host.Runtime.Time.TimeScale = 0f;
        FeedbackUnit.instance.ShowFeedback("FEVER MODE!");
        host.Advance(3f);
        Assert.True(unit.window.ActiveSelf);
        Assert.Equal(unit.c1, unit.message.Color);

        host.Runtime.Time.TimeScale = 1f;
        host.Advance(0.45f);
        Assert.Equal(unit.c1, unit.message.Color); // still held
        host.Advance(0.15f);
        Assert.InRange(unit.message.Color.A, 0.05f, 0.95f); // fading
        host.Advance(0.35f);
        Assert.Equal(unit.c2, unit.message.Color);
        Assert.False(unit.window.ActiveSelf);
        // Hiding the window does not clear the text.
        Assert.Equal("FEVER MODE!", unit.message.Text);
    }

    /// <summary>
    /// The store holds the truth for both settings, and the test writes to it directly between
    /// calls. A controller that cached the values at start would give the wrong count or the wrong
    /// icon.
    /// </summary>
    [Fact]
    public void SoundSettingsAreReadFromTheStoreAtEveryCall()
    {
        JukeBoxUnit jb = null!;
        // Separate instances, so Assert.Same below can tell which of the two was put on the
        // button.
        var muted = new Sprite("off", GameIcons.SoundOff.Shapes);
        var unMuted = new Sprite("on", GameIcons.SoundOn.Shapes);
        using var host = Fixture.Host(rt =>
        {
            var go = rt.CreateObject("jukebox");
            jb = go.AddComponent<JukeBoxUnit>();
            jb.bgMusic = Fixture.Source(rt, "normal", 5f, go.Node);
            jb.boostMusic = Fixture.Source(rt, "fever", 5f, go.Node);
            jb.im = rt.CreateObject("mute", Fixture.Canvas(rt).Node).AddComponent<Image>();
            (jb.muted, jb.unMuted) = (muted, unMuted);
            jb.vibrate = new Sprite("von", GameIcons.VibrateOn.Shapes);
            jb.unVibrate = new Sprite("voff", GameIcons.VibrateOff.Shapes);
        });
        host.Step();
        var rt = host.Runtime;
        Assert.Equal(1f, rt.Audio.MasterVolume);

        // Changed behind the controller's back: each call follows the store, not what it saw at start.
        rt.Store.SetInt(PC.vibrate, 1);
        jb.IJustWannaVibrate();
        // The count adds up over the test: it stays 0 with the setting at 1, rises to 1 at 0, and
        // stays 1 at 2.
        Assert.Equal(0, rt.Haptics.VibrationCount);
        rt.Store.SetInt(PC.vibrate, 0);
        jb.IJustWannaVibrate();
        Assert.Equal(1, rt.Haptics.VibrationCount);
        rt.Store.SetInt(PC.vibrate, 2); // any value but 0 means off
        jb.IJustWannaVibrate();
        Assert.Equal(1, rt.Haptics.VibrationCount);

        rt.Store.SetInt(PC.muteState, 1);
        jb.ToggleMute(); // reads "muted", so it unmutes
        // The volume was already 1, because writing to the store does not touch the audio. The
        // icon and the stored 0 are what show that the toggle went from muted to unmuted.
        Assert.Equal(1f, rt.Audio.MasterVolume);
        Assert.Same(unMuted, jb.im!.Sprite);
        // The fallback of -1 makes a missing key fail here instead of passing as 0.
        Assert.Equal(0, rt.Store.GetInt(PC.muteState, -1));
    }
}
