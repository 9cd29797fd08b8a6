using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Hosting;
using TowerRunner.Engine.Platform;
using TowerRunner.Engine.Storage;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Scene;

namespace TowerRunner.Bench;

/// <summary>
/// The real game scene's level build, every part in: from the scene load to the start screen. Each frame
/// behind the loading screen is timed; at the end the worst one is printed ("worst build frame"), beside
/// the scene load itself (the templates, screens and track pieces built before the first frame) and the
/// first frame (every Awake and Start), which are not build steps.
/// </summary>
[MemoryDiagnoser]
public class SceneBuildBenchmarks
{
    [Params(1, 10, 40)]
    public int Level;

    private readonly List<double> _frameMs = new(1_000_000);
    private readonly List<double> _loadMs = new(), _firstMs = new();
    private double _worstMs, _worstQuietMs;
    private long _worstFrameIndex, _gcFrames, _frames;
    private int _builds;
    // One seed per level: frame k of every build does the same work, so per-frame medians show the heavy step.
    private readonly List<List<double>> _byFrame = new();

    /// <summary>Loads the scene and steps it until the start screen shows; returns the frames it took.</summary>
    [Benchmark]
    public long BuildScene()
    {
        var sw = Stopwatch.StartNew();
        using var host = BenchScene.Create(Level);
        double load = sw.Elapsed.TotalMilliseconds;

        long frames = 0;
        while (frames < 100_000)
        {
            int gcBefore = GC.CollectionCount(0);
            sw.Restart();
            host.Step();
            double ms = sw.Elapsed.TotalMilliseconds;
            bool collected = GC.CollectionCount(0) != gcBefore;
            frames++;
            // The first build of a process pays for the JIT; the record is about steady building.
            if (_builds > 0)
            {
                if (frames == 1) { _firstMs.Add(ms); _loadMs.Add(load); }
                else
                {
                    _frameMs.Add(ms);
                    while (_byFrame.Count < frames) _byFrame.Add(new List<double>(256));
                    if (_byFrame[(int)frames - 1].Count < 256) _byFrame[(int)frames - 1].Add(ms);
                    if (ms > _worstMs) (_worstMs, _worstFrameIndex) = (ms, frames);
                    if (collected) _gcFrames++;
                    else if (ms > _worstQuietMs) _worstQuietMs = ms;
                }
            }
            var lu = LevelUnit.instance;
            if (lu != null && lu.playUI != null && lu.playUI.ActiveInHierarchy) break;
        }
        _frames += frames;
        _builds++;
        return frames;
    }

    [GlobalCleanup]
    public void Report()
    {
        _frameMs.Sort();
        double P(List<double> xs, double q) => xs.Count == 0 ? 0 : xs[(int)Math.Min(xs.Count - 1, q * xs.Count)];
        _loadMs.Sort();
        _firstMs.Sort();
        Console.WriteLine($"// scene build, level {Level}: {_builds} builds, {_frames} frames; build frames median {P(_frameMs, 0.5):F4} ms, " +
            $"p99 {P(_frameMs, 0.99):F4} ms, p99.99 {P(_frameMs, 0.9999):F4} ms; worst build frame: {_worstMs:F3} ms " +
            $"(frame {_worstFrameIndex} of its build); worst without a collection in it: {_worstQuietMs:F3} ms; frames with a collection {_gcFrames}");
        Console.WriteLine($"// scene load, level {Level}: median {P(_loadMs, 0.5):F2} ms, worst {(_loadMs.Count > 0 ? _loadMs[^1] : 0):F2} ms; " +
            $"first frame (Awake/Start) median {P(_firstMs, 0.5):F2} ms, worst {(_firstMs.Count > 0 ? _firstMs[^1] : 0):F2} ms");
        var heavy = _byFrame.Select((xs, k) => (K: k + 1, Xs: xs)).Where(f => f.Xs.Count > 0)
            .Select(f => { f.Xs.Sort(); return (f.K, Median: f.Xs[f.Xs.Count / 2], Min: f.Xs[0], N: f.Xs.Count); })
            .OrderByDescending(f => f.Median).Take(3).ToList();
        Console.WriteLine($"// heaviest build frames, level {Level}: " +
            string.Join("; ", heavy.Select(h => $"frame {h.K}: median {h.Median:F3} ms, min {h.Min:F3} ms over {h.N} builds")));
    }
}
