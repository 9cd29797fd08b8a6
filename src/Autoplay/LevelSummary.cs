using TowerRunner.Game.LevelGen;

namespace TowerRunner.Autoplay;

/// <summary>What one autoplayed level came to. <c>Result</c> is "completed" or "lost" (the level was retried).</summary>
public sealed record LevelSummary(
    int Level, string Result, double Score, int Blocks, double Coins, long Frames,
    int Losses, int Fevers, int Revives, string Purchases, string Rewards)
{
    /// <summary>Best bonus multiplier reached by the kick (1 when no tile beat the start value).</summary>
    public float Multiplier { get; init; } = 1f;
    /// <summary>Frames from the play button to the finish line: the length of the run itself.</summary>
    public long RunFrames { get; init; }
    /// <summary>Game seconds from the play button to the finish line, time on the loss screen left out.</summary>
    public double RunSeconds { get; init; }
    /// <summary>Stored kick level and highest bonus when the run started (after the shop).</summary>
    public int KickLevel { get; init; } = 1;
    public int MaxBonus { get; init; } = 5;
    /// <summary>Loose blocks of the right colour the character passed, and how many of them it took.</summary>
    public int GoodPassed { get; init; }
    public int GoodCollected { get; init; }
    /// <summary>Wrong blocks that took a block off the tower.</summary>
    public int WrongHits { get; init; }
    /// <summary>The built level's fingerprint (<see cref="LayoutHash"/>), taken when the start screen came up.</summary>
    public uint Layout { get; init; }
    /// <summary>Shares of running frames (%): runner covered, lane 12 m ahead covered, tower top out of frame (while the camera holds it).</summary>
    public double RunnerHidden { get; init; }
    public double LaneHidden { get; init; }
    public double TowerOut { get; init; }

    /// <summary>What the level's track held when the run started, and what the run met on it.</summary>
    public TrackTally Track { get; init; } = new();

    /// <summary>Wall time of the level's build frames (from the scene load to the start screen) and the longest
    /// of them, ms; the host measures them (game code has no wall clock), none when it did not.</summary>
    public double? BuildMs { get; init; }
    public double BuildWorstFrameMs { get; init; }
    /// <summary>The work that 99 % of the level's running frames stayed within, ms (host-measured).</summary>
    public double RunningP99Ms { get; init; }

    private string BuildSegment => BuildMs is double b
        ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"; build {b:0.0} ms, worst frame {BuildWorstFrameMs:0.00} ms, running p99 {RunningP99Ms:0.00} ms")
        : "";

    /// <summary>Game seconds of the run spent in fever mode (time on the loss screen left out).</summary>
    public double FeverSeconds { get; init; }
    /// <summary>Share of the run spent in fever mode, %.</summary>
    public double FeverShare => RunSeconds > 0 ? 100.0 * FeverSeconds / RunSeconds : 0;
    /// <summary>Wrong blocks the character ran into: those that took a block off the tower and those that ended the run.</summary>
    public int WrongTouched { get; init; }

    /// <summary>The fields beyond the first line, for a report: "mult 3.5x, run 31.2 s, kick 1, bonus 5, good 40/52, wrong 3; layout 3f9a12c0; build …; track: …; balance: …; view: …".</summary>
    public string Details => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"mult {Multiplier:0.##}x, run {RunSeconds:0.0} s ({RunFrames} frames), kick {KickLevel}, bonus {MaxBonus}, good {GoodCollected}/{GoodPassed}, wrong {WrongHits}; layout {LayoutHash.Text(Layout)}{BuildSegment}; {Track}; balance: fever {FeverShare:0.0} %, wrong {WrongTouched}, losses {Losses}; view: runner hidden {RunnerHidden:0.0} %, lane hidden {LaneHidden:0.0} %, tower out {TowerOut:0.0} %");
}
