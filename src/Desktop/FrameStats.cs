using System.Globalization;

namespace TowerRunner.Desktop;

/// <summary>Frame count and frame times of a run, printed as one line when it ends.</summary>
public sealed class FrameStats
{
    // Work times go into 10 µs bins (up to 200 ms), so percentiles cost no memory per frame.
    private const double BinSeconds = 1e-5;
    private readonly int[] _bins = new int[20_000];
    // The same for the frames in which the character runs (play to the finish line), when the host says which.
    private readonly int[] _runningBins = new int[20_000];
    private long _running;
    private bool _pendingRunning;

    private double _intervalSum, _intervalWorst, _workSum, _workWorst, _first;
    private double _pending = -1;
    private long _counted;
    private double? _shownAfterStartMs;

    public long Frames { get; private set; }
    /// <summary>The latest frame's interval, in milliseconds.</summary>
    public double LastIntervalMs { get; private set; }

    /// <summary>One frame: <paramref name="interval"/> = wall time since the previous frame began (what the
    /// player sees), <paramref name="work"/> = the time spent updating and drawing (no frame-rate wait).
    /// The first frame (JIT, scene build) is kept apart so it does not hide the steady worst case.</summary>
    public void Add(double interval, double work, bool running = false)
    {
        Commit();
        Frames++;
        LastIntervalMs = interval * 1000;
        if (Frames == 1) { _first = work; return; }
        _intervalSum += interval;
        _intervalWorst = Math.Max(_intervalWorst, interval);
        _pending = work;
        _pendingRunning = running;
    }

    /// <summary>Work of the latest frame that came after it was counted (the window's buffer swap).</summary>
    public void AddWork(double seconds)
    {
        if (Frames == 1) _first += seconds;
        else if (_pending >= 0) _pending += seconds;
    }

    /// <summary>When the first frame reached the screen, in milliseconds after the process started.</summary>
    public void FirstShown(double msAfterProcessStart) => _shownAfterStartMs ??= msAfterProcessStart;

    private void Commit()
    {
        if (_pending < 0) return;
        double w = _pending;
        _pending = -1;
        _counted++;
        _workSum += w;
        _workWorst = Math.Max(_workWorst, w);
        _bins[Math.Clamp((int)(w / BinSeconds), 0, _bins.Length - 1)]++;
        if (!_pendingRunning) return;
        _running++;
        _runningBins[Math.Clamp((int)(w / BinSeconds), 0, _runningBins.Length - 1)]++;
    }

    public double MeanIntervalMs => Frames > 1 ? _intervalSum / (Frames - 1) * 1000 : 0;
    public double WorstIntervalMs => _intervalWorst * 1000;
    public double MeanWorkMs { get { Commit(); return _counted > 0 ? _workSum / _counted * 1000 : 0; } }
    public double WorstWorkMs { get { Commit(); return _workWorst * 1000; } }

    /// <summary>The work time that <paramref name="q"/> of the frames (the first left out) stay within, in ms.</summary>
    public double WorkPercentileMs(double q)
    {
        Commit();
        return Percentile(_bins, _counted, q);
    }

    /// <summary>Frames counted as running (the host marks them), the first frame left out.</summary>
    public long RunningFrames { get { Commit(); return _running; } }

    /// <summary>The work time that <paramref name="q"/> of the running frames stay within, in ms.</summary>
    public double RunningPercentileMs(double q)
    {
        Commit();
        return Percentile(_runningBins, _running, q);
    }

    private double Percentile(int[] bins, long count, double q)
    {
        if (count == 0) return 0;
        long rank = Math.Max(1, (long)Math.Ceiling(q * count));
        long seen = 0;
        for (int i = 0; i < bins.Length; i++)
        {
            seen += bins[i];
            if (seen >= rank) return i == bins.Length - 1 ? WorstWorkMs : (i + 0.5) * BinSeconds * 1000;
        }
        return WorstWorkMs;
    }

    /// <summary>
    /// The run line's figures. With <paramref name="running"/> the percentiles are of the running frames alone
    /// (what a player plays; the loading and start screens left out), and say so.
    /// </summary>
    public string Summary(string label, bool running = false)
    {
        var c = CultureInfo.InvariantCulture;
        var line = running
            ? string.Format(c,
                "{0}: frames {1}, frame time mean {2:0.00} ms, worst {3:0.00} ms; work mean {4:0.00} ms, worst {5:0.00} ms; running frames {6}, work p50 {7:0.00} ms, p99 {8:0.00} ms; ",
                label, Frames, MeanIntervalMs, WorstIntervalMs, MeanWorkMs, WorstWorkMs, RunningFrames, RunningPercentileMs(0.5), RunningPercentileMs(0.99))
            : string.Format(c,
                "{0}: frames {1}, frame time mean {2:0.00} ms, worst {3:0.00} ms; work mean {4:0.00} ms, worst {5:0.00} ms, p50 {6:0.00} ms, p99 {7:0.00} ms; ",
                label, Frames, MeanIntervalMs, WorstIntervalMs, MeanWorkMs, WorstWorkMs, WorkPercentileMs(0.5), WorkPercentileMs(0.99));
        return line + (_shownAfterStartMs is double shown
            ? string.Format(c, "first frame {0:0} ms after process start ({1:0.0} ms of work)", shown, _first * 1000)
            : string.Format(c, "first frame {0:0.0} ms", _first * 1000));
    }
}
