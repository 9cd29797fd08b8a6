using System.Globalization;
using TowerRunner.Autoplay;
using TowerRunner.Engine.Core;
using TowerRunner.Game;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Player;

namespace TowerRunner.Desktop;

/// <summary>
/// Lets the bot play: it steers, taps and presses buttons before every frame, prints one summary line
/// per completed level and ends the run after --levels levels.
/// </summary>
public sealed class AutoplayDriver
{
    private readonly GameSession _session;
    private readonly AutoplayDirector _director;
    private int _reported;
    private double _levelSum, _levelWorst;
    private long _levelFrames;
    // The build of the level being played: from the frame whose end loaded the scene to the start screen.
    private int _loads;
    private bool _building = true;
    private double _buildMs, _buildWorst;
    private (double Ms, double Worst)? _built;
    // Work of the level's running frames in 10 µs bins, for its p99.
    private readonly int[] _runBins = new int[20_000];
    private long _runCount;

    private AutoplayDriver(GameSession session)
    {
        _session = session;
        // A new player watches no videos; the expert takes every one on offer.
        var bot = session.Options.Bot;
        _director = new AutoplayDirector(session.Runtime, shop: true, watchVideos: bot == AutoplayBot.Expert, bot: bot);
    }

    public static void Attach(GameSession session)
    {
        var driver = new AutoplayDriver(session);
        driver._loads = session.Runtime.SceneLoadCount;
        driver._director.BeforeFrame();
        session.FrameDone += s => driver.AfterFrame(s);
    }

    private void AfterFrame(GameSession s)
    {
        double ms = s.Stats.LastIntervalMs;
        _levelFrames++;
        if (_levelFrames > 1) { _levelSum += ms; _levelWorst = Math.Max(_levelWorst, ms); }
        WatchBuild(s);
        var pu = PlayerUnit.instance;
        if (pu != null && pu.Alive() && pu.go && !pu.finishEngaged)
        {
            _runBins[Math.Clamp((int)(s.LastWorkMs * 100), 0, _runBins.Length - 1)]++;
            _runCount++;
        }

        while (_reported < _director.Completed.Count)
        {
            var l = _director.Completed[_reported++];
            double mean = _levelFrames > 1 ? _levelSum / (_levelFrames - 1) : 0;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "level {0}: {1}, score {2}, blocks {3}, coins {4}, frames {5}, frame time mean {6:0.00} ms, worst {7:0.00} ms; losses {8}, fevers {9}, revives {10}, purchases {11}, rewards {12}",
                l.Level, l.Result, l.Score, l.Blocks, l.Coins, l.Frames, mean, _levelWorst, l.Losses, l.Fevers, l.Revives,
                l.Purchases.Length > 0 ? l.Purchases : "none", l.Rewards.Length > 0 ? l.Rewards : "none") + "; " + Timed(l).Details);
            _levelSum = 0; _levelWorst = 0; _levelFrames = 0;
            Array.Clear(_runBins);
            _runCount = 0;
        }
        if (s.Options.Levels is int n && _director.Completed.Count >= n) s.RequestStop();
        else _director.BeforeFrame();
    }

    private void WatchBuild(GameSession s)
    {
        double work = s.LastWorkMs;
        int loads = s.Runtime.SceneLoadCount;
        if (loads != _loads)
        {
            // This frame ended with the scene load: its teardown and set-up start the build.
            _loads = loads;
            _building = true;
            _buildMs = 0;
            _buildWorst = 0;
        }
        if (!_building) return;
        _buildMs += work;
        _buildWorst = Math.Max(_buildWorst, work);
        var lu = LevelUnit.instance;
        if (lu != null && lu.Alive() && lu.Runtime == s.Runtime && lu.playUI != null && lu.playUI.ActiveInHierarchy)
        {
            _building = false;
            _built = (_buildMs, _buildWorst);
        }
    }

    private LevelSummary Timed(LevelSummary l) =>
        _built is var (ms, worst) ? l with { BuildMs = ms, BuildWorstFrameMs = worst, RunningP99Ms = RunningP99() } : l;

    private double RunningP99()
    {
        if (_runCount == 0) return 0;
        long rank = Math.Max(1, (long)Math.Ceiling(0.99 * _runCount)), seen = 0;
        for (int i = 0; i < _runBins.Length; i++)
            if ((seen += _runBins[i]) >= rank) return (i + 0.5) / 100.0;
        return _runBins.Length / 100.0;
    }
}
