/*
 * Checks when routines and delayed calls run, wait, stop and fail. World builds a headless host
 * and one object with the Host behaviour, whose iterators and methods record their progress in log
 * and ticks; the tests then step frames and compare those records with the handles' IsRunning. A
 * routine runs up to its first yield inside StartRoutine, so counts include that step as well as
 * one per frame. Tests of failures pass a MemoryLog and switch rethrowing off, so that errors can
 * be read as log lines.
 */
using System.Collections;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Hosting;
using TowerRunner.Engine.Tests.Core;
using TowerRunner.Engine.Timing;

namespace TowerRunner.Engine.Tests.Timing;

public class RoutineTests
{
    private sealed class Host : Behaviour
    {
        public readonly List<string> log = new();
        public int ticks;

        /// <summary>
        /// Counts before it yields: 1 from the start call, then 1 per frame, so n frames after the
        /// start ticks is n + 1.
        /// </summary>
        public IEnumerator Ticker()
        {
            while (true) { ticks++; yield return null; }
        }

        public IEnumerator Once(object wait, string tag)
        {
            log.Add(tag + " start");
            yield return wait;
            log.Add(tag + " resumed at frame " + Time.FrameCount);
        }

        /// <summary>
        /// Ends in the nth frame after its start; with n = 0 it ends inside the start call and
        /// gives a routine that has already finished.
        /// </summary>
        public IEnumerator Frames(int n, string tag)
        {
            for (int i = 0; i < n; i++) yield return null;
            log.Add(tag + " ended at frame " + Time.FrameCount);
        }

        public void Ping() => log.Add("ping at frame " + Time.FrameCount);
        /// <summary>
        /// Queues itself again from inside its own call, with no delay.
        /// </summary>
        public void Again() { log.Add("again"); Invoke(nameof(Again), 0f); }
        public void Throws() => throw new InvalidOperationException("bad call");
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it, hence the "using var _ = host" in the
    /// tests. Rethrowing is on by default, so an unexpected exception in a routine fails the test
    /// instead of ending up in a log.
    /// </summary>
    private static (HeadlessHost host, Host b) World(bool rethrow = true, ILog? log = null)
    {
        var host = EngineFixture.Host(rethrow: rethrow, log: log);
        var b = host.Runtime.CreateObject("host").AddComponent<Host>();
        return (host, b);
    }

    /// <summary>
    /// With 0.1 s frames a wait of 0.25 s is over at 0.3 s, in frame 3, and a wait of exactly 0.3 s
    /// must not slip to frame 4 through rounding. Zero, negative and NaN durations, finished
    /// routines and unknown objects all wait one frame.
    /// </summary>
    public static TheoryData<string, int> Waits => new()
    {
        // what the routine yields (frames of 0.1 s, physics step 0.02 s), frame in which it resumes
        { "null", 1 },
        { "seconds 0", 1 },
        { "seconds -1", 1 },
        { "seconds NaN", 1 },
        { "seconds 0.25", 3 },
        { "seconds 0.3", 3 },
        { "real seconds 0.25", 3 },
        { "real seconds 0", 1 },
        { "physics step", 1 },
        { "a routine ending after 2 frames", 2 },
        { "an iterator ending after 2 frames", 2 },
        { "a routine already ended", 1 },
        { "something else", 1 },
    };

    [Theory, MemberData(nameof(Waits))]
    public void EachWaitResumesInItsFrame(string wait, int frame)
    {
        var (host, b) = World();
        using var _ = host;
        // The cases are named by text and built here because some need this test's own behaviour
        // to start or create a routine. The last arm yields a plain string, an object that is no
        // kind of wait.
        object w = wait switch
        {
            "null" => null!,
            "seconds 0" => Wait.Seconds(0),
            "seconds -1" => Wait.Seconds(-1),
            "seconds NaN" => Wait.Seconds(float.NaN),
            "seconds 0.25" => Wait.Seconds(0.25f),
            "seconds 0.3" => Wait.Seconds(0.3f),
            "real seconds 0.25" => Wait.RealSeconds(0.25f),
            "real seconds 0" => Wait.RealSeconds(0),
            "physics step" => Wait.FixedStep,
            "a routine ending after 2 frames" => b.StartRoutine(b.Frames(2, "other")),
            "an iterator ending after 2 frames" => b.Frames(2, "child"),
            "a routine already ended" => b.StartRoutine(b.Frames(0, "other")),
            _ => "something else",
        };
        var r = b.StartRoutine(b.Once(w, "r"));
        Assert.Contains("r start", b.log); // the first step ran inside the start call
        // Stops after five frames at the latest, so a routine that never resumes fails the next
        // assertion instead of hanging the test.
        for (int f = 1; f <= 5 && r.IsRunning; f++) host.Step(0.1f);
        Assert.False(r.IsRunning);
        Assert.Contains("r resumed at frame " + frame, b.log);
    }

    [Fact]
    public void AtTimeScale0RealTimeWaitsGoOnAndGameTimeWaitsStand()
    {
        var (host, b) = World();
        using var _ = host;
        host.Time.TimeScale = 0f;
        var game = b.StartRoutine(b.Once(Wait.Seconds(0.5f), "game"));
        var real = b.StartRoutine(b.Once(Wait.RealSeconds(0.5f), "real"));
        var phys = b.StartRoutine(b.Once(Wait.FixedStep, "physics"));
        // One second of real time passes, twice the real wait, but no game time and no fixed step,
        // so the other two stay where they are.
        host.Steps(10, 0.1f);
        Assert.False(real.IsRunning);
        Assert.True(game.IsRunning);
        Assert.True(phys.IsRunning);
        host.Time.TimeScale = 1f;
        // Five frames of 0.1 s are just the 0.5 s of game time the wait asked for; nothing of the
        // stopped second counts towards it.
        host.Steps(5, 0.1f);
        Assert.False(game.IsRunning);
        Assert.False(phys.IsRunning);
    }

    [Fact]
    public void ARoutineStartedByNameStopsByNameAndRestarts()
    {
        var (host, b) = World();
        using var _ = host;
        var first = b.StartRoutine("tick", b.Ticker());
        host.Steps(3);
        // 1 from the start call and 3 from the frames.
        Assert.Equal(4, b.ticks);
        b.StopRoutine("tick");
        Assert.False(first.IsRunning);
        host.Steps(3);
        Assert.Equal(4, b.ticks);
        var second = b.StartRoutine("tick", b.Ticker());
        Assert.Equal(5, b.ticks);
        host.Steps(2);
        // 5 + 2 frames = 7; had the stopped routine come back under the shared name, the count
        // would be higher.
        Assert.Equal(7, b.ticks); // only the new one runs
        Assert.True(second.IsRunning);
        Assert.Equal("tick", second.Name);
    }

    [Fact]
    public void StoppingByHandleTwiceUnknownOrFinishedIsHarmless()
    {
        var (host, b) = World();
        using var _ = host;
        var r = b.StartRoutine(b.Ticker());
        var keep = b.StartRoutine(b.Ticker());
        b.StopRoutine(r);
        b.StopRoutine(r);
        r.Stop();
        // The cast picks the overload that takes a handle, since a bare null would fit the one
        // that takes a name too.
        b.StopRoutine((Routine?)null);
        b.StopRoutine("never started");
        var done = b.StartRoutine(b.Frames(0, "quick"));
        b.StopRoutine(done);
        Assert.False(r.IsRunning);
        Assert.True(keep.IsRunning);
        // Only keep is left: r was stopped and the quick routine had ended in its start call, so
        // repeated stops must not lower the count again.
        Assert.Equal(1, host.Runtime.Routines.RunningCount);
        b.StopAllRoutines();
        b.StopAllRoutines();
        Assert.Equal(0, host.Runtime.Routines.RunningCount);
    }

    [Fact]
    public void HidingTheObjectOrAParentStopsItsRoutinesForGood()
    {
        using var host = EngineFixture.Host();
        var rt = host.Runtime;
        var parent = rt.CreateObject("parent");
        var b = rt.CreateObject("child", parent.Node).AddComponent<Host>();
        var r = b.StartRoutine(b.Ticker());
        host.Step();
        // Only the parent is switched off; the child's routine has to stop because its object is
        // hidden through the parent. Its ticks stay at 2, one from the start and one from the
        // single frame.
        parent.SetActive(false);
        Assert.False(r.IsRunning);
        parent.SetActive(true);
        host.Steps(3);
        Assert.Equal(2, b.ticks); // showing again does not bring it back

        b.GameObject.SetActive(false);
        var refused = b.StartRoutine(b.Ticker()); // on a hidden object: nothing runs, no exception
        Assert.False(refused.IsRunning);
        Assert.Equal(2, b.ticks);
    }

    [Fact]
    public void DisablingOnlyTheBehaviourLeavesItsRoutinesRunning()
    {
        var (host, b) = World();
        using var _ = host;
        b.StartRoutine(b.Ticker());
        b.Enabled = false;
        host.Steps(2);
        // 1 + 2 frames: routines depend on the object being active, not on the behaviour being
        // enabled.
        Assert.Equal(3, b.ticks);
    }

    [Fact]
    public void DestroyingTheObjectStopsItsRoutinesAndDelayedCallsAtTheEndOfTheFrame()
    {
        var (host, b) = World();
        using var _ = host;
        var r = b.StartRoutine(b.Ticker());
        b.Invoke(nameof(Host.Ping), 0.5f);
        Behaviour.Destroy(b.GameObject);
        // Destroy takes effect in two stages: new routines are refused at once, while the running
        // one and the pending call are checked only after the frame has ended.
        Assert.False(b.StartRoutine(b.Ticker()).IsRunning);
        host.Step();
        Assert.False(r.IsRunning);
        Assert.False(b.IsInvoking(nameof(Host.Ping)));
        // Goes well past the 0.5 s delay, so a call that had survived would have logged its ping.
        host.Advance(1f);
        Assert.DoesNotContain(b.log, l => l.StartsWith("ping"));
    }

    [Fact]
    public void StoppingAParentRoutineStopsTheIteratorItWaitsOn()
    {
        var (host, b) = World();
        using var _ = host;
        IEnumerator Parent()
        {
            // Yields a bare iterator, not a started routine, so the child has no handle of its own
            // and can only be stopped through its parent. Its first step still runs inside the
            // parent's start call, which gives the one tick.
            yield return b.Ticker();
        }
        var p = b.StartRoutine("parent", Parent());
        Assert.Equal(1, b.ticks);
        b.StopRoutine("parent");
        host.Steps(3);
        Assert.Equal(1, b.ticks);
        Assert.Equal(0, host.Runtime.Routines.RunningCount);
        Assert.False(p.IsRunning);
    }

    [Fact]
    public void ARoutineWaitingOnAnotherResumesInTheFrameItEndsWhicheverStartedFirst()
    {
        var (host, b) = World();
        using var _ = host;
        // Takes a function because the older waiter is created before the awaited routine exists;
        // it is called only in frame 1, after the first yield, when late has been set.
        IEnumerator WaitFor(Func<Routine> other, string tag)
        {
            yield return null;
            yield return other();
            b.log.Add(tag + " resumed at frame " + b.Runtime.Time.FrameCount);
        }
        Routine? late = null;
        b.StartRoutine(WaitFor(() => late!, "older waiter")); // runs before the awaited one in each pass
        late = b.StartRoutine(b.Frames(3, "awaited"));
        b.StartRoutine(WaitFor(() => late, "newer waiter"));
        host.Steps(5);
        Assert.Contains("awaited ended at frame 3", b.log);
        // The older waiter's turn in frame 3 comes before the awaited routine ends, so a single
        // pass in start order would resume it only in frame 4.
        Assert.Contains("older waiter resumed at frame 3", b.log);
        Assert.Contains("newer waiter resumed at frame 3", b.log);
    }

    [Fact]
    public void ARoutineStartedInUpdateWaitsForTheNextFrame()
    {
        using var host = EngineFixture.Host();
        var log = new HookLog();
        var p = host.Runtime.AddProbe(log);
        Routine? r = null;
        IEnumerator Body()
        {
            log.Add("step 1");
            yield return null;
            log.Add("step 2");
        }
        // The ??= starts the routine in the first Update only. Routines resume after Update in the
        // same frame, so one started here could wrongly take its second step at once; step 2 must
        // wait for the next frame.
        p.OnUpdate = self => r ??= self.StartRoutine(Body());
        host.Step(0.005f); // no fixed step in these frames
        Assert.Equal("Awake OnEnable Start Update step 1 LateUpdate", log.Take());
        host.Step(0.005f);
        Assert.Equal("Update step 2 LateUpdate", log.Take());
    }

    [Fact]
    public void AFailingRoutineIsLoggedAndStopsAndTheOthersGoOn()
    {
        var memory = new MemoryLog();
        var (host, b) = World(rethrow: false, log: memory);
        using var _ = host;
        IEnumerator Bad()
        {
            // Yields first so that the exception comes from a frame and not from the start call.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        var bad = b.StartRoutine("bad", Bad());
        b.StartRoutine(b.Ticker());
        host.Steps(3);
        Assert.False(bad.IsRunning);
        // 1 + 3 frames: the ticker misses no frame, not even the one in which the other routine
        // throws.
        Assert.Equal(4, b.ticks);
        Assert.Contains(memory.Lines, l => l.StartsWith("error: Routine bad on 'host'") && l.Contains("routine broke"));
    }

    [Fact]
    public void AFailingRoutineIsRethrownWhenAsked()
    {
        var (host, b) = World(rethrow: true);
        using var _ = host;
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        var bad = b.StartRoutine(Bad());
        Assert.Throws<InvalidOperationException>(() => host.Step());
        // Even when the exception leaves Step, the routine is marked as stopped.
        Assert.False(bad.IsRunning);
    }

    [Fact]
    public void ANullIteratorGivesAStoppedHandleAndALogLine()
    {
        var memory = new MemoryLog();
        var (host, b) = World(rethrow: false, log: memory);
        using var _ = host;
        // The caller gets a handle it can query, not null, and the mistake is only logged.
        var r = b.StartRoutine(null!);
        Assert.False(r.IsRunning);
        Assert.Contains(memory.Lines, l => l.StartsWith("error: StartRoutine"));
    }

    [Fact]
    public void DelayedCallsRunInGameTime()
    {
        var (host, b) = World();
        using var _ = host;
        b.Invoke(nameof(Host.Ping), 0.25f);
        Assert.True(b.IsInvoking(nameof(Host.Ping)));
        host.Time.TimeScale = 0f;
        host.Steps(10, 0.1f);
        Assert.Empty(b.log);
        host.Time.TimeScale = 1f;
        host.Steps(3, 0.1f);
        // Ten frames at scale 0 add nothing to the delay; at scale 1 the 0.25 s are reached in the
        // third frame, at 0.3 s, and 10 + 3 = 13.
        Assert.Equal(new[] { "ping at frame 13" }, b.log);
        Assert.False(b.IsInvoking());
    }

    [Fact]
    public void DelayedCallsCanBeCancelledAndGoOnWhileHidden()
    {
        var (host, b) = World();
        using var _ = host;
        b.Invoke(nameof(Host.Ping), 0.1f);
        b.Invoke(nameof(Host.Ping), 0.2f);
        // Cancelling by name drops both pending calls. The three frames reach 0.3 s, so a
        // surviving 0.2 s call would show as a second ping; only the call made afterwards runs,
        // although the object is hidden.
        b.CancelInvoke(nameof(Host.Ping));
        b.Invoke(nameof(Host.Ping), 0.1f);
        b.GameObject.SetActive(false);
        host.Steps(3, 0.1f);
        Assert.Equal(new[] { "ping at frame 1" }, b.log);
    }

    [Fact]
    public void ADelayedCallThatCallsItselfAgainWithNoDelayRunsOncePerFrame()
    {
        var (host, b) = World();
        using var _ = host;
        b.Invoke(nameof(Host.Again), 0f);
        host.Steps(3);
        // One call per frame: a call queued while the due ones are running has to wait for the
        // next frame, or this one would never end.
        Assert.Equal(3, b.log.Count);
        b.CancelInvoke();
        host.Steps(2);
        Assert.Equal(3, b.log.Count);
    }

    [Fact]
    public void BadDelayedCallsAreLoggedNotThrown()
    {
        var memory = new MemoryLog();
        var (host, b) = World(rethrow: false, log: memory);
        using var _ = host;
        // The two bad calls are queued before the good one, so the single ping at the end shows
        // that neither kept it from running.
        b.Invoke("NoSuchMethod", 0f);
        b.Invoke(nameof(Host.Throws), 0f);
        b.Invoke(nameof(Host.Ping), 0f);
        host.Step();
        Assert.Contains(memory.Lines, l => l.Contains("no parameterless method 'NoSuchMethod'"));
        // the cause itself is reported, not the reflection wrapper
        Assert.Contains(memory.Lines, l => l.Contains("Host.Throws") && l.Contains("InvalidOperationException: bad call"));
        Assert.Single(b.log);
    }

    [Fact]
    public void YieldingAWaitAllocatesNothingForARepeatedDuration()
    {
        // Equal durations give the same object, so routines can share one wait, and the progress
        // of a single routine must not be kept in it. Game-time and real-time waits of equal
        // length stay separate objects.
        Assert.Same(Wait.Seconds(0.5f), Wait.Seconds(0.5f));
        Assert.Same(Wait.RealSeconds(0.5f), Wait.RealSeconds(0.5f));
        Assert.NotSame(Wait.Seconds(0.5f), Wait.RealSeconds(0.5f));
    }
}
