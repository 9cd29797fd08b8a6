using System.Globalization;

namespace TowerRunner.Desktop;

/// <summary>Frame count and frame times of a run, printed as one line when it ends.</summary>
public sealed class FrameStats
{
    private double _intervalSum, _intervalWorst, _workSum, _workWorst, _first;

    public long Frames { get; private set; }
    /// <summary>The latest frame's interval, in milliseconds.</summary>
    public double LastIntervalMs { get; private set; }

    /// <summary>One frame: <paramref name="interval"/> = wall time since the previous frame began (what the
    /// player sees), <paramref name="work"/> = the time spent updating and drawing (no frame-rate wait).
    /// The first frame (JIT, scene build) is kept apart so it does not hide the steady worst case.</summary>
    public void Add(double interval, double work)
    {
        Frames++;
        LastIntervalMs = interval * 1000;
        if (Frames == 1) { _first = work; return; }
        _intervalSum += interval;
        _workSum += work;
        _intervalWorst = Math.Max(_intervalWorst, interval);
        _workWorst = Math.Max(_workWorst, work);
    }

    public double MeanIntervalMs => Frames > 1 ? _intervalSum / (Frames - 1) * 1000 : 0;
    public double WorstIntervalMs => _intervalWorst * 1000;
    public double MeanWorkMs => Frames > 1 ? _workSum / (Frames - 1) * 1000 : 0;
    public double WorstWorkMs => _workWorst * 1000;

    public string Summary(string label) => string.Format(CultureInfo.InvariantCulture,
        "{0}: frames {1}, frame time mean {2:0.00} ms, worst {3:0.00} ms; work mean {4:0.00} ms, worst {5:0.00} ms; first frame {6:0.0} ms",
        label, Frames, MeanIntervalMs, WorstIntervalMs, MeanWorkMs, WorstWorkMs, _first * 1000);
}
