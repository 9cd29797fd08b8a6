using System.Diagnostics;
using System.Globalization;
using TowerRunner.Engine.Core;
using TowerRunner.Game.Player;

namespace TowerRunner.Desktop;

/// <summary>
/// How fast and how cleanly a run went: the game's unscaled time against the wall clock, and the managed
/// memory allocated by the frames in which the character runs (from play to the finish line, the driver's
/// work for the frame included), with the collections the whole run took. Costs nothing per frame in memory:
/// it reads the thread's allocation counter before and after each frame.
/// </summary>
public sealed class RunMeter
{
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private readonly int _gen0, _gen1, _gen2;
    private long _before;
    private bool _running;
    private long _runningFrames, _runningBytes, _worstBytes;
    private long _startTicks;
    // Work of running frames in 10 µs bins (up to 200 ms): percentiles without memory per frame.
    private const double BinSeconds = 1e-5;
    private readonly int[] _bins = new int[20_000];

    public RunMeter()
    {
        _gen0 = GC.CollectionCount(0);
        _gen1 = GC.CollectionCount(1);
        _gen2 = GC.CollectionCount(2);
    }

    /// <summary>Call as a frame begins (before its input and its update).</summary>
    public void FrameStarting()
    {
        var p = PlayerUnit.instance;
        _running = p != null && p.Alive() && p.go && !p.finishEngaged;
        _before = GC.GetAllocatedBytesForCurrentThread();
        _startTicks = Stopwatch.GetTimestamp();
    }

    /// <summary>Call once the frame and whatever drives it (the bot) are done.</summary>
    public void FrameDone()
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _before;
        if (!_running) return;
        double work = Stopwatch.GetElapsedTime(_startTicks).TotalSeconds;
        _bins[Math.Clamp((int)(work / BinSeconds), 0, _bins.Length - 1)]++;
        _runningFrames++;
        _runningBytes += bytes;
        if (bytes > _worstBytes) _worstBytes = bytes;
    }

    /// <summary>The work (frame and driver) that <paramref name="q"/> of the running frames stay within, ms.</summary>
    public double RunningPercentileMs(double q)
    {
        if (_runningFrames == 0) return 0;
        long rank = Math.Max(1, (long)Math.Ceiling(q * _runningFrames)), seen = 0;
        for (int i = 0; i < _bins.Length; i++)
        {
            seen += _bins[i];
            if (seen >= rank) return (i + 0.5) * BinSeconds * 1000;
        }
        return _bins.Length * BinSeconds * 1000;
    }

    /// <summary>
    /// "game G s in W s wall (Rx real time); running work p50 A ms, p99 B ms; alloc M B/frame mean, X B max while
    /// running; collections gen0 A, gen1 B, gen2 C; heap H MB". A collection of a higher generation counts in the
    /// lower ones too; the heap is what the collector holds at the end.
    /// </summary>
    public string Line(double gameSeconds)
    {
        double wall = _wall.Elapsed.TotalSeconds;
        double mean = _runningFrames > 0 ? (double)_runningBytes / _runningFrames : 0;
        return string.Format(CultureInfo.InvariantCulture,
            "game {0:0.0} s in {1:0.00} s wall ({2:0}x real time); running work p50 {3:0.000} ms, p99 {4:0.000} ms; alloc {5:0.#} B/frame mean, {6} B max while running; collections gen0 {7}, gen1 {8}, gen2 {9}; heap {10:0.0} MB",
            gameSeconds, wall, wall > 0 ? gameSeconds / wall : 0, RunningPercentileMs(0.5), RunningPercentileMs(0.99), mean, _worstBytes,
            GC.CollectionCount(0) - _gen0, GC.CollectionCount(1) - _gen1, GC.CollectionCount(2) - _gen2,
            GC.GetGCMemoryInfo().HeapSizeBytes / (1024.0 * 1024.0));
    }
}
