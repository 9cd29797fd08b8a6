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
        // A new player watches no videos; the expert takes every one on offer.
        var bot = session.Options.Bot;
        _director = new AutoplayDirector(session.Runtime, shop: true, watchVideos: bot == AutoplayBot.Expert, bot: bot);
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
                l.Purchases.Length > 0 ? l.Purchases : "none", l.Rewards.Length > 0 ? l.Rewards : "none") + "; " + l.Details);
            _levelSum = 0; _levelWorst = 0; _levelFrames = 0;
        }
        if (s.Options.Levels is int n && _director.Completed.Count >= n) s.RequestStop();
        else _director.BeforeFrame();
    }
}
