/*
 * Steps the game scene from load to the start screen many times per level and reports which frames
 * were slow and what ran in them. Run reads the switches, calls Build for each build and groups
 * the returned Frame records by phase. In split runs Build holds physics back during the host's
 * step, and StepInParts then does it through reflection, leaving the result in PhysicsTimer for
 * the frame's record. JitLog gathers compiled methods meanwhile, and Run matches them to frames by
 * UTC time. Private members of the engine and the level generator are looked up by name, so
 * renaming one there breaks this code only at run time.
 */
using System.Diagnostics;
using System.Reflection;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Hosting;
using TowerRunner.Engine.Platform;
using TowerRunner.Engine.Storage;
using TowerRunner.Game.Flow;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Scene;

namespace TowerRunner.Bench;

/// <summary>
/// A diagnostic, not a benchmark: builds the game scene the way <see cref="SceneBuildBenchmarks"/> does and
/// prints every slow build frame with what the build was doing in it (phase, objects spawned, physics
/// steps, collections, methods compiled). Run with <c>dotnet run -c Release --project bench -- frames [builds] [ms] [split] [jit] [osr] [level=N]</c>:
/// split times the physics step part by part, jit lists the methods compiled in each slow frame.
/// </summary>
public static class SceneBuildFrames
{
    /// <summary>
    /// Covers public and non-public instance members, so a lookup survives a change of visibility
    /// but does not find statics.
    /// </summary>
    private static readonly BindingFlags Any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static bool _splitPhysics;
    private static JitLog? _jit;

    public static void Run(string[] args)
    {
        _splitPhysics = args.Contains("split");
        // The listener exists only when asked for, since receiving verbose runtime events costs
        // time in the frames being measured.
        using var jit = args.Contains("jit") ? new JitLog() : null;
        _jit = jit;
        // The build count and the threshold go by position, while the word switches may stand
        // anywhere. "frames 5 0.5 split" gives 5 builds and 0.5 ms; "frames split 5" keeps 20
        // builds and reads the 5 as the threshold.
        int builds = args.Length > 1 && char.IsDigit(args[1][0]) ? int.Parse(args[1]) : 20;
        double slowMs = args.Length > 2 && char.IsDigit(args[2][0]) ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1.0;
        var only = args.FirstOrDefault(a => a.StartsWith("level="));
        foreach (int level in only != null ? [int.Parse(only[6..])] : new[] { 1, 10, 40 })
        {
            // Emptied so that one level's methods are not counted under the next. The lock is
            // needed because the listener may add from another thread.
            if (_jit != null) lock (_jit.Methods) _jit.Methods.Clear();
            var worst = new List<(double Ms, int Build, Frame F)>();
            var byPhase = new Dictionary<string, List<double>>();
            for (int b = 0; b < builds; b++)
            {
                var frames = Build(level);
                // Build 0 is dropped for every level: 20 builds give 19 measured ones, and a count
                // of 1 leaves the tables empty.
                if (b == 0) continue; // the first build of a process pays for the JIT
                foreach (var f in frames)
                {
                    // Each phase feeds three series in the one dictionary: frame time, "-kB" for
                    // kilobytes allocated and "-phys" for the physics share. The print loop below
                    // can then treat them alike.
                    if (!byPhase.TryGetValue(f.Phase, out var xs)) byPhase[f.Phase] = xs = new List<double>();
                    xs.Add(f.Ms);
                    if (!byPhase.TryGetValue(f.Phase + "-kB", out var ka)) byPhase[f.Phase + "-kB"] = ka = new List<double>();
                    ka.Add(f.Alloc / 1024.0);
                    if (!byPhase.TryGetValue(f.Phase + "-phys", out var ps)) byPhase[f.Phase + "-phys"] = ps = new List<double>();
                    ps.Add(f.PhysMs);
                    // Frame 1 stays in its phase's figures but out of the slow list, because the
                    // Awake and Start calls run in it.
                    if (f.Index > 1 && f.Ms >= slowMs) worst.Add((f.Ms, b, f));
                }
                if (b == builds - 1)
                {
                    Console.WriteLine($"thread {Environment.CurrentManagedThreadId} level {level}, build {b}: {frames.Count} frames, load {frames[0].LoadMs:F2} ms, first frame {frames[0].Ms:F2} ms");
                }
            }
            Console.WriteLine($"level {level}: per phase (ms) median / max / count");
            foreach (var (phase, xs) in byPhase.OrderBy(p => p.Key))
            {
                // Sorting puts the maximum last and the median in the middle; with an even count
                // the upper middle is taken, so 4 values give index 2. A list is created only when
                // a value is added, so none is empty.
                xs.Sort();
                Console.WriteLine($"  {phase,-10} {xs[xs.Count / 2]:F3} / {xs[^1]:F3} / {xs.Count}");
            }
            Console.WriteLine($"level {level}: {worst.Count} build frames >= {slowMs} ms; heaviest:");
            // Gives runtime events still on their way time to reach the listener before its list
            // is read.
            Thread.Sleep(500);
            // "osr" has an effect only together with "jit", as there is no list to read otherwise.
            if (_jit != null && args.Contains("osr"))
                lock (_jit.Methods)
                    foreach (var g in _jit.Methods.Where(m => m.Tier == 5).GroupBy(m => m.Name))
                        Console.WriteLine($"    osr x{g.Count()} {g.Key}");
            foreach (var (ms, b, f) in worst.OrderByDescending(w => w.Ms).Take(15))
            {
                // Matching is by time alone, so methods that other threads compiled during the
                // frame are listed too.
                if (_jit != null)
                    lock (_jit.Methods)
                        foreach (var m in _jit.Methods.Where(m => m.At >= f.Start && m.At <= f.End))
                            Console.WriteLine($"      jit thread {m.Thread} tier {m.Tier} {m.Name}");
                Console.WriteLine($"  build {b} frame {f.Index}: {ms:F3} ms phase {f.Phase} spawned {f.Spawned} physSteps {f.PhysSteps} " +
                    $"bodies {f.Bodies} gc {f.Gc0}/{f.Gc1}/{f.Gc2} pause {f.PauseMs:F2} ms jit {f.Jitted} physMs {f.PhysMs:F3} {f.PhysDetail}");
            }
        }
    }

    /// <summary>
    /// Spawned, PhysSteps, the collection counts, PauseMs and Jitted are differences across the
    /// frame, while Bodies is the total after it and LoadMs repeats the build's scene load. A
    /// collection of an older generation counts in the younger ones as well, so one full collection
    /// reads 1/1/1.
    /// </summary>
    public sealed record Frame(int Index, double Ms, string Phase, int Spawned, long PhysSteps, int Bodies, int Gc0, int Gc1, int Gc2,
        double PauseMs, long Jitted, double LoadMs, double PhysMs, string PhysDetail)
    {
        public DateTime Start, End;
        /// <summary>
        /// Bytes allocated by the stepping thread only.
        /// </summary>
        public long Alloc;
    }

    // PhysicsWorld.Step, part by part (the same calls in the same order), each part timed.
    private static string StepInParts(TowerRunner.Engine.Physics.PhysicsWorld pw, float dt)
    {
        var t = typeof(TowerRunner.Engine.Physics.PhysicsWorld);
        var world = (Jitter2.World)t.GetField("_world", Any)!.GetValue(pw)!;
        if ((float)t.GetField("_lastDt", Any)!.GetValue(pw)! != dt) t.GetMethod("SetStepLength", Any)!.Invoke(pw, [dt]);
        var sb = new System.Text.StringBuilder();
        var sw = Stopwatch.StartNew();
        // Times one part and notes it only from 0.2 ms up: a flush of 0.35 ms is printed, one of
        // 0.15 ms is not.
        void Part(string name, Action a)
        {
            sw.Restart();
            a();
            double ms = sw.Elapsed.TotalMilliseconds;
            if (ms >= 0.2) sb.Append($"{name}={ms:F2} ");
        }
        // Binds the private method to a delegate. This happens while Part's arguments are
        // evaluated, before the watch restarts, so the lookup is not in the part's time.
        Action M(string name) => t.GetMethod(name, Any)!.CreateDelegate<Action>(pw);
        Part("flush", M("FlushDirty"));
        Part("syncIn", M("SyncIn"));
        Part("world", () => world.Step(dt, false));
        Part("writeBack", M("WriteBack"));
        Part("follow", M("FollowMovedKinematics"));
        // Placed after the world step and before the real pass, so it measures the positions
        // FindOverlaps is about to see. Its own cost counts in the physics and frame times of
        // split runs.
        Part("probe", () => sb.Append(ProbeOverlaps(pw, world)));
        Part("overlaps", M("FindOverlaps"));
        // PhysicsWorld.Step is not called here, so the counter is advanced by hand; Build takes
        // PhysSteps from it.
        t.GetProperty("StepCount")!.SetValue(pw, pw.StepCount + 1);
        Part("deliver", M("DeliverContacts"));
        return sb.ToString();
    }

    // The trigger pass's queries and exact tests without its bookkeeping; reports the slowest single test.
    private static string ProbeOverlaps(TowerRunner.Engine.Physics.PhysicsWorld pw, Jitter2.World world)
    {
        var bodies = (List<TowerRunner.Engine.Physics.RigidBody>)typeof(TowerRunner.Engine.Physics.PhysicsWorld).GetField("_bodies", Any)!.GetValue(pw)!;
        var cands = new List<Jitter2.Collision.IDynamicTreeProxy>();
        var sink = new Sink(cands);
        int queries = 0, tests = 0;
        double worst = 0, qworst = 0; string worstWhat = "";
        var sw = new Stopwatch();
        foreach (var rb in bodies)
        {
            var bodyA = rb.Body!;
            foreach (var c in rb.Colliders)
                foreach (var shape in c.Shapes)
                {
                    // The sink only appends, so the last shape's candidates must go first.
                    cands.Clear();
                    var box = shape.WorldBoundingBox;
                    sw.Restart();
                    world.DynamicTree.Query(ref sink, in box);
                    qworst = Math.Max(qworst, sw.Elapsed.TotalMilliseconds);
                    queries++;
                    foreach (var cand in cands)
                    {
                        if (cand is not Jitter2.Collision.Shapes.RigidBodyShape b) continue;
                        var bodyB = b.RigidBody!;
                        Jitter2.LinearMath.JQuaternion qa = bodyA.Orientation, qb = bodyB.Orientation;
                        Jitter2.LinearMath.JVector pa = bodyA.Position, pb = bodyB.Position;
                        Jitter2.Collision.Shapes.RigidBodyShape a = shape;
                        sw.Restart();
                        // The answer is dropped, only the time matters. Pairs are not filtered, so
                        // a shape is also tested against itself or its own body's shapes if the
                        // tree returns them.
                        Jitter2.Collision.NarrowPhase.Overlap(in a, in b, in qa, in qb, in pa, in pb);
                        double ms = sw.Elapsed.TotalMilliseconds;
                        tests++;
                        // Names the pair behind the slowest test; a shape that is not an
                        // IColliderShape leaves the part after the slash empty.
                        if (ms > worst) { worst = ms; worstWhat = $"{c.GameObject.Name}/{(b as TowerRunner.Engine.Physics.IColliderShape)?.Collider.GameObject.Name}"; }
                    }
                }
        }
        return $"[q {queries} t {tests} worstQ {qworst:F2} worstT {worst:F2} {worstWhat}] ";
    }

    /// <summary>
    /// The query takes the sink by reference, but the results land in the caller's list, which the
    /// struct merely points to.
    /// </summary>
    private readonly struct Sink(List<Jitter2.Collision.IDynamicTreeProxy> list) : Jitter2.DataStructures.ISink<Jitter2.Collision.IDynamicTreeProxy>
    {
        public void Add(in Jitter2.Collision.IDynamicTreeProxy item) => list.Add(item);
    }

    /// <summary>
    /// Runs one build and returns a record per frame, ending with the frame in which the start
    /// screen appears, or after 99,999 frames if it does not. The host is disposed on return.
    /// </summary>
    private static List<Frame> Build(int level)
    {
        var sw = Stopwatch.StartNew();
        using var host = BenchScene.Create(level);
        double load = sw.Elapsed.TotalMilliseconds;
        var rt = host.Runtime;
        var list = new List<Frame>(2048);
        var t = typeof(LevelGeneratorUnit);
        // The generator's progress counters; their changes from frame to frame are what the phase
        // is worked out from.
        var fTrack = t.GetField("currentTracklength", Any)!;
        var fRow = t.GetField("rowIndex", Any)!;
        string lastPhase = "first";
        int lastTrack = -1, lastRow = int.MinValue;
        bool patternsSeen = false;
        for (int i = 1; i < 100_000; i++)
        {
            // Counters are read just before the step, so that the record can hold what this frame
            // alone added.
            int objs = rt.Objects.Count;
            long steps = rt.Physics.StepCount;
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            var pause = GC.GetTotalPauseDuration();
            long jit = System.Runtime.JitInfo.GetCompiledMethodCount();
            // Cleared each frame, because a frame without split physics writes nothing and would
            // otherwise show the previous frame's share.
            PhysicsTimer.Total = 0; PhysicsTimer.Detail = "";
            bool auto = rt.Time.AutoSimulation;
            // Physics after the frame instead of inside its fixed step, so that its share can be timed.
            if (_splitPhysics) rt.Time.AutoSimulation = false;
            double fixedBefore = rt.Time.FixedTime;
            long alloc0 = GC.GetAllocatedBytesForCurrentThread();
            var startAt = DateTime.UtcNow;
            sw.Restart();
            host.Step();
            if (_splitPhysics)
            {
                // The flag was forced off above, so it comes back on if it was on before the step
                // or was turned on during it.
                bool wanted = rt.Time.AutoSimulation || auto;
                rt.Time.AutoSimulation = wanted;
                // A changed FixedTime shows that a fixed step ran. Otherwise no physics is due and
                // the share stays 0.
                if (wanted && rt.Time.FixedTime != fixedBefore)
                {
                    var ps = Stopwatch.StartNew();
                    string split = StepInParts(rt.Physics, rt.Time.FixedDeltaTime);
                    PhysicsTimer.Total = ps.Elapsed.TotalMilliseconds;
                    var world = (Jitter2.World)typeof(TowerRunner.Engine.Physics.PhysicsWorld)
                        .GetField("_world", Any)!.GetValue(rt.Physics)!;
                    var wt = world.DebugTimings;
                    var tt = world.DynamicTree.DebugTimings;
                    var parts = new List<string>();
                    double jsum = 0;
                    // The sum takes in every world timing, while only those of 0.2 or more are
                    // named. The tree's timings are listed below but not added to the sum.
                    for (int k = 0; k < wt.Length; k++) { jsum += wt[k]; if (wt[k] >= 0.2) parts.Add($"{(Jitter2.World.Timings)k}={wt[k]:F2}"); }
                    for (int k = 0; k < tt.Length; k++) if (tt[k] >= 0.2) parts.Add($"tree.{(Jitter2.Collision.DynamicTree.Timings)k}={tt[k]:F2}");
                    PhysicsTimer.Detail = $"{split} jitter {jsum:F2} [{string.Join(' ', parts)}]";
                }
            }
            // Read after the split physics, so a frame's time includes its physics in both kinds
            // of run.
            double ms = sw.Elapsed.TotalMilliseconds;
            var gen = LevelGeneratorUnit.instance;
            // Reading an instance field needs an object, so the generator must exist once the
            // first step is done.
            int track = (int)fTrack.GetValue(gen)!;
            int row = (int)fRow.GetValue(gen)!;
            string phase;
            // A new track length wins over a new row. Frames with neither change are "strip" while
            // they directly follow track work, else "idle": track, none, none, row, none gives
            // track, strip, strip, rows, idle.
            if (i == 1) phase = "first";
            else if (track != lastTrack) phase = "track";
            else if (row != lastRow) { phase = patternsSeen ? "rows" : "rows"; patternsSeen = true; }
            else phase = lastPhase == "track" || lastPhase == "strip" ? "strip" : "idle";
            // Alloc is read last, so it also includes the small objects made here after the step,
            // such as the boxed counters and the record itself.
            list.Add(new Frame(i, ms, phase, rt.Objects.Count - objs, rt.Physics.StepCount - steps, rt.Physics.BodyCount,
                GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2,
                (GC.GetTotalPauseDuration() - pause).TotalMilliseconds, System.Runtime.JitInfo.GetCompiledMethodCount() - jit, load,
                PhysicsTimer.Total, PhysicsTimer.Detail) { Start = startAt, End = DateTime.UtcNow, Alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0 });
            lastTrack = track; lastRow = row; lastPhase = phase;
            var lu = LevelUnit.instance;
            if (lu != null && lu.playUI != null && lu.playUI.ActiveInHierarchy) break;
        }
        return list;
    }
}

/// <summary>Methods the JIT compiles, with the time, thread and tier (from the runtime's own events).</summary>
internal sealed class JitLog : System.Diagnostics.Tracing.EventListener
{
    /// <summary>
    /// Guarded by a lock on the list itself, for adding and reading alike. A method compiled again
    /// at another tier gets a further entry.
    /// </summary>
    public readonly List<(DateTime At, long Thread, string Name, int Tier)> Methods = new();

    /// <summary>
    /// The base constructor already calls this for sources that exist by then; the list is ready
    /// because field initializers run before it.
    /// </summary>
    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x10);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (e.EventName is not ("MethodLoadVerbose_V1" or "MethodLoadVerbose_V2" or "MethodLoadVerbose")) return;
        int i = e.PayloadNames!.IndexOf("MethodFlags");
        // Without a flags field the tier comes out as 0.
        uint flags = i >= 0 ? Convert.ToUInt32(e.Payload![i]) : 0;
        string ns = e.Payload![e.PayloadNames.IndexOf("MethodNamespace")]?.ToString() ?? "";
        string name = e.Payload![e.PayloadNames.IndexOf("MethodName")]?.ToString() ?? "";
        // The tier sits in three bits of the flags from bit 7 up: 640 >> 7 is 5, and & 7 drops the
        // bits above. The thread is the operating system's id, not the managed id Run prints.
        lock (Methods) Methods.Add((e.TimeStamp, e.OSThreadId, ns + "::" + name, (int)((flags >> 7) & 7)));
    }
}

/// <summary>The physics share of the frame being measured ("split" runs only).</summary>
internal static class PhysicsTimer
{
    /// <summary>
    /// Milliseconds for the whole of StepInParts, probe included.
    /// </summary>
    public static double Total;
    public static string Detail = "";
}
