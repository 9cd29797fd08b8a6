/*
 * Runs small presentation animators in a headless host and checks what they leave behind:
 * rotation, scale, position, colour, sound plays, and whether the object is still active or alive.
 * A test builds its scene in the callback given to Fixture.Host, which fills captured locals, then
 * moves time on with Step, Steps or Advance and reads the same components back. Expected values
 * follow from the configured speeds, and the ranges leave room for frame rounding.
 */
using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Rendering;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Presentation;

namespace TowerRunner.Game.Tests.Presentation;

public class AnimatorTests
{
    /// <summary>
    /// Separates two time bases in one scene: the spinners advance on scaled time, so a scale of 0
    /// leaves them at identity, while the pulse and the swing advance on real frame time.
    /// </summary>
    [Fact]
    public void AtTimeScaleZeroPulsingAndSwingingGoOnWhileSpinnersStop()
    {
        Rotator rot = null!;
        PermaRotate perma = null!;
        PermaPulsate pulse = null!;
        PingPongUI swing = null!;
        using var host = Fixture.Host(rt =>
        {
            rot = rt.CreateObject("rot").AddComponent<Rotator>();
            rot.direction = new Vector3(0, 0, 1);
            rot.speed = 90f;
            perma = rt.CreateObject("perma").AddComponent<PermaRotate>();
            perma.speed = 90f;

            var canvas = Fixture.Canvas(rt);
            var p = rt.CreateObject("pulse", canvas.Node);
            p.AddComponent<UIElement>();
            pulse = p.AddComponent<PermaPulsate>();
            pulse.maxScale = 1.5f;
            pulse.maxPulsateRate = 4f;

            UIElement Marker(string name, Vector2 at)
            {
                var el = rt.CreateObject(name, canvas.Node).AddComponent<UIElement>();
                el.AnchoredPosition = at;
                return el;
            }
            var s = rt.CreateObject("swing", canvas.Node);
            swing = s.AddComponent<PingPongUI>();
            swing.root = s.AddComponent<UIElement>();
            swing.ping1 = Marker("ping1", new Vector2(-100, 0));
            swing.ping2 = Marker("ping2", new Vector2(100, 0));
        });
        host.Runtime.Time.TimeScale = 0f;
        host.Advance(0.5f);

        Assert.Equal(Quaternion.Identity, rot.Node.LocalRotation);
        Assert.Equal(Quaternion.Identity, perma.Node.LocalRotation);
        // An approach to 1.5 at rate 4 covers about 1 - e^-2 = 86% of the way in 0.5 s, so the
        // scale should be near 1.43; a pulse on game time would still be at 1.
        Assert.True(pulse.Node.LocalScale.X > 1.2f, $"pulse at {pulse.Node.LocalScale}");
        Assert.InRange(swing.root.AnchoredPosition.X, -5f, 5f); // half-way from ping2 back to ping1
    }

    /// <summary>
    /// The tilted parent tells a local axis from a world one. Sixty steps of 1/60 s at 90 degrees
    /// per second make 90 degrees, which about the node's own Y carries +Z onto +X.
    /// </summary>
    [Fact]
    public void PermaRotateWithItsDefaultAxisTurnsAQuarterTurnPerSecondAboutItsOwnUp()
    {
        PermaRotate perma = null!;
        using var host = Fixture.Host(rt =>
        {
            var parent = rt.CreateObject("tilted");
            parent.Node.LocalRotation = Mathx.Euler(new Vector3(0, 0, 90)); // its up now points along -X
            perma = rt.CreateObject("perma", parent.Node).AddComponent<PermaRotate>();
            perma.speed = 90f;
        });
        // A frame of zero length lets Start run without adding any rotation, so the 60 steps that
        // follow account for the whole angle.
        host.Step(0f); // Start
        host.Steps(60, 1f / 60f);
        Assert.True(Mathx.ApproximatelyEqual(Vector3.UnitX, perma.Node.LocalRotation.Forward(), 1e-3f),
            $"local forward {perma.Node.LocalRotation.Forward()}");
        // Up must stay where it was: a turn about the world's up would, under this tilted parent,
        // move the local Y axis.
        Assert.True(Mathx.ApproximatelyEqual(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, perma.Node.LocalRotation), 1e-3f));
    }

    /// <summary>
    /// Starts from scale 2, not 1, so that maxScale shows itself as a factor on the start size: the
    /// peak is 2 * 1.5 = 3.
    /// </summary>
    [Fact]
    public void PulseBreathesBetweenItsStartSizeAndThePeak()
    {
        PermaPulsate pulse = null!;
        using var host = Fixture.Host(rt =>
        {
            var p = rt.CreateObject("pulse", Fixture.Canvas(rt).Node);
            p.AddComponent<UIElement>();
            p.Node.LocalScale = new Vector3(2, 2, 2);
            pulse = p.AddComponent<PermaPulsate>();
            pulse.maxScale = 1.5f;
            pulse.maxPulsateRate = 6f;
        });
        // Seeded at the far ends so that the first sampled frame replaces both values.
        float min = float.MaxValue, max = 0f;
        for (int i = 0; i < 600; i++)
        {
            host.Step();
            min = Math.Min(min, pulse.Node.LocalScale.X);
            max = Math.Max(max, pulse.Node.LocalScale.X);
        }
        Assert.Equal(new Vector3(2, 2, 2), pulse.initVector);
        // The pulse turns back just short of its goal, so neither end is reached exactly; the
        // upper bound of 3 and the lower bound of 2 also rule out overshoot.
        Assert.InRange(max, 2.97f, 3f);
        Assert.InRange(min, 2f, 2.03f);
    }

    // maxScale, with a renderer -> shown after the pulse, scale at the end
    [Theory]
    [InlineData(2f, true, false, 2f)]
    [InlineData(1f, true, false, 1f)]
    [InlineData(2f, false, true, 1f)]
    public void StackFXPulsesOnceAndHidesOnlyWithARenderer(float maxScale, bool withRenderer, bool shownAfter, float endScale)
    {
        StackFX fx = null!;
        BoopUnit sound = null!;
        using var host = Fixture.Host(rt =>
        {
            sound = rt.CreateObject("pop").AddComponent<BoopUnit>();
            sound.sources.Add(Fixture.Source(rt, "pop", 0.2f, sound.Node));
            var go = rt.CreateObject("fx");
            fx = go.AddComponent<StackFX>();
            // The renderer decides the ending: with one the object is hidden and keeps its peak
            // scale, without one it stays active and its scale returns to 1.
            if (withRenderer) fx.mr = go.AddComponent<MeshRenderer>();
            fx.pulseSpeed = 2f;
            fx.maxScale = maxScale;
            fx.explosound = sound;
        });
        host.Step();
        Assert.Equal("pop", host.Runtime.Audio.LastPlayed);
        host.Advance(0.6f); // 1 / pulseSpeed = 0.5 s, and the hide a frame later
        Assert.Equal(shownAfter, fx.GameObject.ActiveSelf);
        Assert.Equal(endScale, fx.Node.LocalScale.X, 3);
        // Counted after the pulse has ended, so a sound repeated during the pulse would be caught
        // as well.
        Assert.Equal(1, host.Runtime.Audio.PlayCount);
    }

    /// <summary>
    /// At fadeSpeed 2 the fade lasts 1 / 2 = 0.5 s. After 0.25 s it is half done, near Y = 50 and
    /// alpha 0.5; after 0.55 s it is over and, with reuse not set here, the object is destroyed.
    /// </summary>
    [Fact]
    public void FadeUpAndOutDriftsFadesAndDestroysItself()
    {
        FadeUpAndOut fade = null!;
        using var host = Fixture.Host(rt =>
        {
            var go = rt.CreateObject("plus one", Fixture.Canvas(rt).Node);
            fade = go.AddComponent<FadeUpAndOut>();
            fade.target = go.AddComponent<Label>();
            fade.fadeSpeed = 2f;
            fade.initialLpos = Vector3.Zero;
            fade.finalLPos = new Vector3(0, 100, 0);
            fade.initColor = Color.White;
            fade.finalColor = Color.White.WithAlpha(0f);
        });
        host.Advance(0.25f);
        Assert.InRange(fade.Node.LocalPosition.Y, 30f, 60f);
        Assert.InRange(fade.target.Color.A, 0.4f, 0.7f);
        host.Advance(0.3f);
        Assert.False(fade.GameObject.IsAlive);
    }

    /// <summary>
    /// A parked instance must be indistinguishable from a new one once shown. Both have reuse set,
    /// so the end of the fade hides them and leaves them alive.
    /// </summary>
    [Fact]
    public void FadeUpAndOutParkedAheadFadesWhenShownAsAFreshCopyDoesAndHidesAgain()
    {
        FadeUpAndOut fresh = null!, parked = null!;
        using var host = Fixture.Host(rt =>
        {
            FadeUpAndOut Make(string name)
            {
                var go = rt.CreateObject(name, Fixture.Canvas(rt).Node);
                var f = go.AddComponent<FadeUpAndOut>();
                f.target = go.AddComponent<Label>();
                f.fadeSpeed = 2f;
                f.finalLPos = new Vector3(0, 100, 0);
                f.initColor = Color.White;
                f.finalColor = Color.White.WithAlpha(0f);
                f.reuse = true;
                return f;
            }
            parked = Make("parked");
            parked.Park();
        });
        // Twice the length of a fade passes while parked, so a fade that ran on in hiding, or an
        // object that showed itself, would be noticed.
        host.Advance(1f);
        Assert.False(parked.GameObject.ActiveSelf);
        Assert.True(parked.Faded);

        // Shown in the same frame as a copy made then: both drift and fade alike, frame by frame.
        fresh = CopyOf(host.Runtime, parked);
        parked.GameObject.SetActive(true);
        for (int i = 0; i < 40; i++) // past the end of the fade (0.5 s)
        {
            host.Step();
            Assert.Equal(fresh.GameObject.ActiveSelf, parked.GameObject.ActiveSelf);
            Assert.Equal(fresh.Node.LocalPosition, parked.Node.LocalPosition);
            Assert.Equal(fresh.target.Color, parked.target.Color);
        }
        Assert.True(parked.Faded);
        Assert.True(parked.GameObject.IsAlive);
    }

    /// <summary>
    /// Builds the comparison copy under the same parent, with its own Label and without calling
    /// Park. The start position is copied too, so both drift over the same path, and reuse is
    /// forced on so the copy can still be queried after its fade.
    /// </summary>
    private static FadeUpAndOut CopyOf(Runtime rt, FadeUpAndOut like)
    {
        var go = rt.CreateObject("fresh", like.Node.Parent);
        var f = go.AddComponent<FadeUpAndOut>();
        f.target = go.AddComponent<Label>();
        (f.fadeSpeed, f.initialLpos, f.finalLPos, f.initColor, f.finalColor, f.reuse) =
            (like.fadeSpeed, like.initialLpos, like.finalLPos, like.initColor, like.finalColor, true);
        return f;
    }
}

internal static class RotationExtensions
{
    /// <summary>
    /// Takes +Z as forward, so the identity rotation gives (0, 0, 1); the length is kept only for a
    /// unit quaternion.
    /// </summary>
    public static Vector3 Forward(this Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);
}
