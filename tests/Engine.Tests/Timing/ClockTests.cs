/*
 * Checks how the engine's clock turns wall time into capped, scaled frame time and fixed steps,
 * and in which order one frame runs its phases. The tests that need frames make their own headless
 * host, put a StepCounter on an object and step the host by chosen times; the counter then shows
 * which callbacks ran and what delta they read. Limits and defaults of the settings are read from
 * a bare GameClock. For the phase order, Order and Victim write into one shared HookLog, so a
 * whole frame can be compared as one string.
 */
using System.Collections;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Tests.Core;
using TowerRunner.Engine.Timing;

namespace TowerRunner.Engine.Tests.Timing;

public class ClockTests
{
    private sealed class StepCounter : Behaviour
    {
        public int fixedSteps, updates;
        public readonly List<float> fixedDeltas = new();
        /// <summary>
        /// Starts at a value no row expects, so an Update that never ran cannot pass for a frame of
        /// 0 s.
        /// </summary>
        public float lastUpdateDelta = -1;
        protected internal override void FixedUpdate() { fixedSteps++; fixedDeltas.Add(Time.DeltaTime); }
        protected internal override void Update() { updates++; lastUpdateDelta = Time.DeltaTime; }
    }

    /// <summary>
    /// Steps follow from the scaled time divided by the 0.02 s step: 0.05 s gives 2 with 0.01 s
    /// left over, 0.04 s at half speed gives 1, and the 10 s stall is cut to 0.333 s, which holds
    /// 16. Negative and non-finite frame times count as 0, yet Update still runs.
    /// </summary>
    [Theory]
    // wall frame time, time scale, fixed steps in that frame, unscaled frame time, scaled frame time
    [InlineData(0.02f, 1f, 1, 0.02f, 0.02f)]
    [InlineData(0.05f, 1f, 2, 0.05f, 0.05f)]
    [InlineData(0.04f, 0.5f, 1, 0.04f, 0.02f)]
    [InlineData(0.1f, 0f, 0, 0.1f, 0f)]
    [InlineData(10f, 1f, 16, 0.333f, 0.333f)] // a stall is capped, never replayed
    [InlineData(-1f, 1f, 0, 0f, 0f)]
    [InlineData(float.NaN, 1f, 0, 0f, 0f)]
    [InlineData(float.PositiveInfinity, 1f, 0, 0f, 0f)]
    public void AFrameMovesTheClockByItsCappedScaledTime(float wall, float scale, int steps, float unscaled, float scaled)
    {
        using var host = EngineFixture.Host();
        var c = host.Runtime.CreateObject("c").AddComponent<StepCounter>();
        host.Time.TimeScale = scale;
        host.Step(wall);
        Assert.Equal(steps, c.fixedSteps);
        Assert.Equal(unscaled, host.Time.UnscaledDeltaTime, 5);
        Assert.Equal(scaled, host.Time.DeltaTime, 5);
        Assert.Equal(scaled, c.lastUpdateDelta, 5);
        // The clock starts at zero, so after a single frame the totals equal that frame's deltas.
        Assert.Equal(unscaled, host.Time.UnscaledTime, 5);
        Assert.Equal(scaled, host.Time.GameTime, 5);
    }

    [Fact]
    public void AtTimeScale0NoFixedStepRunsAndGameTimeStands()
    {
        using var host = EngineFixture.Host();
        var c = host.Runtime.CreateObject("c").AddComponent<StepCounter>();
        host.Step(0.1f);
        // The count so far is kept and only the difference is checked later, so the test does not
        // depend on how 0.1 s divides into steps.
        int before = c.fixedSteps;
        double game = host.Time.TimeAsDouble, real = host.Time.UnscaledTime;
        host.Time.TimeScale = 0f;
        host.Steps(30, 0.1f);
        Assert.Equal(before, c.fixedSteps);
        Assert.Equal(game, host.Time.TimeAsDouble);
        // 30 frames of 0.1 s add 3 s of real time while game time must stay exactly equal.
        Assert.Equal(real + 3.0, host.Time.UnscaledTime, 4);
        Assert.Equal(31, c.updates); // frames go on
        host.Time.TimeScale = 1f;
        host.Step(0.04f);
        // 0.04 s gives just the two steps of this frame: the 3 s spent at scale 0 must not be
        // caught up.
        Assert.Equal(before + 2, c.fixedSteps);
    }

    [Fact]
    public void TheFixedStepChangesAtRunTimeAndReadsAsTheFrameTimeInsideFixedUpdate()
    {
        using var host = EngineFixture.Host();
        var c = host.Runtime.CreateObject("c").AddComponent<StepCounter>();
        host.Step(0.02f);
        Assert.Equal(1, c.fixedSteps);
        host.Time.FixedDeltaTime = 0.01f;
        host.Step(0.02f);
        Assert.Equal(3, c.fixedSteps);
        // One step of 0.02 s, then two of 0.01 s in a frame of the same length. The deltas were
        // read inside FixedUpdate, where Time.DeltaTime is the step; Update, which runs after the
        // steps, must see the frame's 0.02 s again.
        Assert.Equal(new[] { 0.02f, 0.01f, 0.01f }, c.fixedDeltas);
        Assert.Equal(0.02f, c.lastUpdateDelta, 5);
    }

    [Fact]
    public void FixedStepsKeepPaceWithGameTimeOverManyUnevenFrames()
    {
        using var host = EngineFixture.Host();
        var c = host.Runtime.CreateObject("c").AddComponent<StepCounter>();
        // 200 frames of 0.03 s and 400 of 0.011 s make 10.4 s, about 520 steps. Neither length is
        // a multiple of 0.02 s, so a remainder has to be carried from frame to frame.
        var frames = Enumerable.Range(0, 600).Select(i => i % 3 == 0 ? 0.03f : 0.011f).ToArray();
        host.Step(frames);
        // what is left over is less than one step, and nothing was lost or run twice
        Assert.InRange(host.Time.TimeAsDouble - c.fixedSteps * 0.02, -1e-4, 0.02);
        // Uses 0.02f widened to double, because the step is a float and its small difference from
        // 0.02 would add up over hundreds of steps.
        Assert.Equal(c.fixedSteps * (double)0.02f, host.Time.FixedTime, 6);
    }

    [Fact]
    public void WithAutomaticSteppingOffTheFixedCallbacksStillRun()
    {
        using var host = EngineFixture.Host();
        var c = host.Runtime.CreateObject("c").AddComponent<StepCounter>();
        host.Time.AutoSimulation = false;
        host.Steps(5, 0.02f);
        Assert.Equal(5, c.fixedSteps);
    }

    [Theory]
    // value written, time scale read back (starting from 0.5)
    [InlineData(2f, 2f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0.5f)]
    [InlineData(float.PositiveInfinity, 0.5f)]
    public void BadTimeScalesNeverThrow(float written, float read)
    {
        // Starting from 0.5 tells the two treatments apart: a negative scale is clamped to 0,
        // while NaN and infinity are ignored and leave 0.5 standing.
        var clock = new GameClock { TimeScale = 0.5f };
        clock.TimeScale = written;
        Assert.Equal(read, clock.TimeScale);
    }

    [Theory]
    // value written, physics step read back (starting from the default 0.02)
    [InlineData(0.01f, 0.01f)]
    [InlineData(0f, 0.02f)]
    [InlineData(-0.01f, 0.02f)]
    [InlineData(float.NaN, 0.02f)]
    public void BadPhysicsStepsNeverThrow(float written, float read)
    {
        // Zero, negative and NaN steps leave the old value in place; unlike a time scale, a step
        // is not clamped to 0.
        var clock = new GameClock();
        clock.FixedDeltaTime = written;
        Assert.Equal(read, clock.FixedDeltaTime);
    }

    [Fact]
    public void ClockSettingsStartAtTheirDefaults()
    {
        var clock = new GameClock();
        Assert.Equal(1f, clock.TimeScale);
        Assert.Equal(0.02f, clock.FixedDeltaTime);
        Assert.True(clock.AutoSimulation);
        // The window paces a scene that asks for no frame rate at 60 frames a second; the game's generator
        // asks for 300 when it loads (checked with the generator's scene tests).
        Assert.Equal(60, clock.TargetFrameRate);
    }

    private sealed class Order : Behaviour
    {
        public HookLog log = null!;
        public GameObject victim = null!;
        protected internal override void Start() => log.Add("Start");
        protected internal override void FixedUpdate() => log.Add("FixedUpdate");
        protected internal override void Update() => log.Add("Update");
        /// <summary>
        /// Asks for the destruction and the scene load in the middle of the frame. The expected log
        /// has both after the draw, which shows that they are put off to the frame's end.
        /// </summary>
        protected internal override void LateUpdate()
        {
            log.Add("LateUpdate");
            Destroy(victim);
            Runtime.LoadScene(0, additive: true);
        }
        public void Ping() => log.Add("delayed call");
        /// <summary>
        /// Both waiters log only after a yield, so starting them writes nothing and each entry
        /// marks the phase that resumed them.
        /// </summary>
        public IEnumerator PhysicsWaiter()
        {
            while (true) { yield return Wait.FixedStep; log.Add("physics-step routine"); }
        }
        public IEnumerator FrameWaiter()
        {
            while (true) { yield return null; log.Add("frame routine"); }
        }
    }

    private sealed class Victim : Behaviour
    {
        public HookLog log = null!;
        protected internal override void OnDisable() => log.Add("destroy: OnDisable");
        protected internal override void OnDestroy() => log.Add("destroy: OnDestroy");
    }

    [Fact]
    public void OneFrameRunsItsPhasesInOrder()
    {
        var log = new HookLog();
        using var host = EngineFixture.Host();
        var rt = host.Runtime;
        var o = rt.Build(() =>
        {
            var v = rt.CreateObject("victim").AddComponent<Victim>();
            v.log = log;
            var order = rt.CreateObject("order").AddComponent<Order>();
            order.log = log;
            order.victim = v.GameObject;
            return order;
        });
        o.StartRoutine(o.PhysicsWaiter());
        o.StartRoutine(o.FrameWaiter());
        o.Invoke(nameof(Order.Ping), 0f);
        rt.Draw += () => log.Add("draw");
        rt.SceneLoaded += _ => log.Add("scene load");
        // Exactly one fixed step long, so FixedUpdate and the physics-step routine each appear
        // once.
        host.Step(0.02f);
        Assert.Equal(
            "Start FixedUpdate physics-step routine Update frame routine delayed call LateUpdate draw " +
            "destroy: OnDisable destroy: OnDestroy scene load",
            log.Take());
    }
}
