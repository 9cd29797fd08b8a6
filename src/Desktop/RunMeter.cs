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
    }

    /// <summary>Call once the frame and whatever drives it (the bot) are done.</summary>
    public void FrameDone()
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _before;
        if (!_running) return;
        _runningFrames++;
        _runningBytes += bytes;
        if (bytes > _worstBytes) _worstBytes = bytes;
    }

    /// <summary>
    /// "game G s in W s wall (Rx real time); alloc M B/frame mean, X B max while running; collections gen0 A,
    /// gen1 B, gen2 C; heap H MB, rss R MB". A collection of a higher generation counts in the lower ones too; the
    /// heap is what the collector holds at the end, the rss what the process holds in memory then (the heap, the
    /// runtime, native libraries and the physics library's own buffers). (The run line's work percentiles are every frame's; each level's
    /// line has its running frames' p99.)
    /// </summary>
    public string Line(double gameSeconds)
    {
        double wall = _wall.Elapsed.TotalSeconds;
        double mean = _runningFrames > 0 ? (double)_runningBytes / _runningFrames : 0;
        return string.Format(CultureInfo.InvariantCulture,
            "game {0:0.0} s in {1:0.00} s wall ({2:0}x real time); alloc {3:0.#} B/frame mean, {4} B max while running; collections gen0 {5}, gen1 {6}, gen2 {7}; heap {8:0.0} MB, rss {9:0} MB",
            gameSeconds, wall, wall > 0 ? gameSeconds / wall : 0, mean, _worstBytes,
            GC.CollectionCount(0) - _gen0, GC.CollectionCount(1) - _gen1, GC.CollectionCount(2) - _gen2,
            GC.GetGCMemoryInfo().HeapSizeBytes / (1024.0 * 1024.0), Environment.WorkingSet / (1024.0 * 1024.0));
    }
}
