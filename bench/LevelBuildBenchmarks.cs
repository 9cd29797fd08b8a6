using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Hosting;
using TowerRunner.Engine.Physics;
using TowerRunner.Engine.Rendering;
using TowerRunner.Game.Flow;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Player;
using TowerRunner.Game.Scene;
using TowerRunner.Game.Scene.Player;
using TowerRunner.Game.Scene.Screens;
using TowerRunner.Game.Scene.Track;
using TowerRunner.Engine.UI;

namespace TowerRunner.Bench;

/// <summary>
/// The level build behind the loading screen: the track part alone, with stand-in blocks, coins,
/// gates, obstacles and ramps shaped like the real ones (body, collider, renderer). Besides the mean
/// time of a whole build, every frame of every build is timed and the worst one is printed at the end
/// ("worst build frame"), since the build must never stall a frame.
/// </summary>
[MemoryDiagnoser]
public class LevelBuildBenchmarks
{
    [Params(1, 10, 40)]
    public int Level;

    private static readonly Material StandIn = new("StandIn", Color.White);
    // Preallocated: growing a list this size would itself set off full collections mid-measurement.
    private readonly List<double> _frameMs = new(4_000_000);
    private double _worstQuietMs;
    // Builds of one level use one seed, so frame k does the same work in every build: per-frame samples
    // separate the work itself from the machine's jitter.
    private readonly List<List<double>> _byFrame = new();
    private long _gcFrames;
    private double _worstMs;
    private long _worstFrameIndex;
    private long _frames;
    private int _builds;

    private static ObjectTemplate Piece(string name, Action<GameObject>? extra = null) => new(name, rt =>
    {
        var g = rt.CreateObject(name);
        var body = g.AddComponent<RigidBody>();
        body.IsKinematic = true;
        g.AddComponent<BoxCollider>().IsTrigger = true;
        var view = rt.CreateObject("View", g.Node);
        view.AddComponent<MeshRenderer>().Material = StandIn;
        extra?.Invoke(g);
        return g;
    });

    private static readonly ObjectTemplate Block = Piece("Block", g => g.AddComponent<StackUnit>());
    private static readonly ObjectTemplate Gate = Piece("Gate", g => g.AddComponent<SwitchColorUnit>());
    private static readonly ObjectTemplate Coin = Piece("Coin");
    private static readonly ObjectTemplate Obstacle = Piece("Obstacle");
    private static readonly ObjectTemplate Pickup = Piece("FeverPickup");
    private static readonly ObjectTemplate Ramp = Piece("Ramp", g =>
    {
        var ru = g.AddComponent<RampUnit>();
        for (int i = 0; i < 3; i++)
        {
            var b = g.Runtime.CreateObject("RampBlock", g.Node);
            b.Node.LocalPosition = new Vector3(0, 0.5f * i, 4f * i);
            ru.stackUnit.Add(b.AddComponent<StackUnit>());
        }
    });

    /// <summary>Builds one level and returns its frame count; each frame's wall time feeds the worst-frame record.</summary>
    [Benchmark]
    public long BuildLevel()
    {
        LevelUnit.instance = null!;
        PlayerUnit.instance = null!;
        GameObject loading = null!;
        using var host = new HeadlessHost(rt => rt.RegisterScene(0, r =>
        {
            r.Store.SetInt(PC.currentLevel, Level);
            loading = r.CreateObject("Loading");
            var texts = r.CreateObject("StageTexts");
            var screens = new TrackScreens(loading.AddComponent<LoaderUnit>(), texts.AddComponent<Label>(), texts.AddComponent<Label>(),
                r.CreateObject("FeverOffer"), r.CreateObject("DoubleScoreOffer"), r.CreateObject("DoubledScore"), r.CreateObject("DoubledCoins"));
            var templates = new PlayerTemplates(Block, Block, Gate, Coin, Ramp, [Obstacle], [Obstacle], Pickup) { BonusTile = Coin };
            TrackPart.Build(r, templates, screens);
        }), new RuntimeOptions { Seed = Level });

        var sw = new Stopwatch();
        long frames = 0;
        bool seenLoading = false;
        while (frames < 100_000)
        {
            int gcBefore = GC.CollectionCount(0);
            sw.Restart();
            host.Step();
            double ms = sw.Elapsed.TotalMilliseconds;
            bool collected = GC.CollectionCount(0) != gcBefore;
            frames++;
            // The first frame of a process pays for the JIT; the record is about steady building.
            if (_builds > 0)
            {
                if (_frameMs.Count < 4_000_000) _frameMs.Add(ms);
                if (ms > _worstMs) (_worstMs, _worstFrameIndex) = (ms, frames);
                while (_byFrame.Count < frames) _byFrame.Add(new List<double>(512));
                if (_byFrame[(int)frames - 1].Count < 512) _byFrame[(int)frames - 1].Add(ms);
                if (collected) _gcFrames++;
                else if (ms > _worstQuietMs) _worstQuietMs = ms;
            }
            if (loading.ActiveSelf) seenLoading = true;
            else if (seenLoading) break;
        }
        _frames += frames;
        _builds++;
        return frames;
    }

    [GlobalCleanup]
    public void Report()
    {
        _frameMs.Sort();
        double P(double q) => _frameMs.Count == 0 ? 0 : _frameMs[(int)Math.Min(_frameMs.Count - 1, q * _frameMs.Count)];
        Console.WriteLine($"// build frames, level {Level}: {_builds} builds, {_frames} frames; " +
            $"median {P(0.5):F4} ms, p99 {P(0.99):F4} ms, p99.99 {P(0.9999):F4} ms; " +
            $"worst build frame: {_worstMs:F3} ms (frame {_worstFrameIndex} of its build); " +
            $"worst without a collection in it: {_worstQuietMs:F3} ms; frames with a collection {_gcFrames}; gen-2 GCs {GC.CollectionCount(2)}");
        int heaviest = -1;
        double heaviestMedian = 0;
        for (int k = 0; k < _byFrame.Count; k++)
        {
            var xs = _byFrame[k];
            if (xs.Count == 0) continue;
            xs.Sort();
            if (xs[xs.Count / 2] > heaviestMedian) (heaviest, heaviestMedian) = (k, xs[xs.Count / 2]);
        }
        if (heaviest >= 0)
            Console.WriteLine($"// heaviest build frame, level {Level}: frame {heaviest + 1}, median {heaviestMedian:F4} ms, " +
                $"min {_byFrame[heaviest][0]:F4} ms over {_byFrame[heaviest].Count} builds");

    }
}
