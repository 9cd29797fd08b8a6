using System.Globalization;
using TowerRunner.Game;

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

    private AutoplayDriver(GameSession session)
    {
        _session = session;
        _director = new AutoplayDirector(session.Runtime, shop: true, watchVideos: true);
    }

    public static void Attach(GameSession session)
    {
        var driver = new AutoplayDriver(session);
        driver._director.BeforeFrame();
        session.FrameDone += s => driver.AfterFrame(s);
    }

    private void AfterFrame(GameSession s)
    {
        double ms = s.Stats.LastIntervalMs;
        _levelFrames++;
        if (_levelFrames > 1) { _levelSum += ms; _levelWorst = Math.Max(_levelWorst, ms); }

        while (_reported < _director.Completed.Count)
        {
            var l = _director.Completed[_reported++];
            double mean = _levelFrames > 1 ? _levelSum / (_levelFrames - 1) : 0;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "level {0}: {1}, score {2}, blocks {3}, coins {4}, frames {5}, frame time mean {6:0.00} ms, worst {7:0.00} ms; losses {8}, fevers {9}, revives {10}, purchases {11}, rewards {12}",
                l.Level, l.Result, l.Score, l.Blocks, l.Coins, l.Frames, mean, _levelWorst, l.Losses, l.Fevers, l.Revives,
                l.Purchases.Length > 0 ? l.Purchases : "none", l.Rewards.Length > 0 ? l.Rewards : "none"));
            _levelSum = 0; _levelWorst = 0; _levelFrames = 0;
        }
        if (Environment.GetEnvironmentVariable("TR_DEBUG") == "1" && s.Stats.Frames % (Environment.GetEnvironmentVariable("TR_EVERY") is string e ? int.Parse(e) : 120) == 0)
        {
            var p = TowerRunner.Game.Player.PlayerUnit.instance;
            var lu = TowerRunner.Game.Flow.LevelUnit.instance;
            if (p != null) Console.WriteLine($"f{s.Stats.Frames} pos {p.Node.Position} go {p.go} fin {p.finishEngaged} kick {p.kickEngaged} stacks {p.stacks.Count} turning {p.isTurning} color {p.currentColor} lost {lu?.lost?.ActiveSelf} rest {lu?.rest?.ActiveSelf} ts {s.Runtime.Time.TimeScale} vel {p.rb.Velocity} fwd {p.player.Forward} smooth {p.smoothIX}");
        }
        if (s.Options.Levels is int n && _director.Completed.Count >= n) s.RequestStop();
        else _director.BeforeFrame();
    }
}
