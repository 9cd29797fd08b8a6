using TowerRunner.Autoplay;
namespace TowerRunner.Desktop;

/// <summary>The program's command line, parsed.</summary>
public sealed record DesktopOptions
{
    /// <summary>Folder of the settings store; null = the XDG data folder.</summary>
    public string? DataDir { get; init; }
    public int Seed { get; init; } = 1;
    /// <summary>False when no --seed was given and <see cref="Seed"/> was chosen at launch.</summary>
    public bool SeedGiven { get; init; } = true;
    /// <summary>Start at this level (stored as the current level first, as the level select does).</summary>
    public int? Level { get; init; }
    /// <summary>Write every input the game receives to this file (JSON lines).</summary>
    public string? Record { get; init; }
    /// <summary>Play the input of this file instead of live input.</summary>
    public string? Replay { get; init; }
    /// <summary>With <see cref="Replay"/>: show it in a window (replays run headless by default).</summary>
    public bool Window { get; init; }
    public bool Headless { get; init; }
    /// <summary>Headless: the view's shape, width over height (default the 9:16 portrait).</summary>
    public float? Aspect { get; init; }
    /// <summary>Run this many frames, then exit; null = until the window closes.</summary>
    public int? Frames { get; init; }
    /// <summary>PNG written after the run (or at <see cref="Frames"/>).</summary>
    public string? Screenshot { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>Write the game's mix to this WAV file.</summary>
    public string? AudioOut { get; init; }
    /// <summary>Info lines print too (raylib's and one per sound started included).</summary>
    public bool Verbose { get; init; }
    /// <summary>A bot plays (wired by the game side).</summary>
    public bool Autoplay { get; init; }
    /// <summary>Which bot plays (with <see cref="Autoplay"/>).</summary>
    public TowerRunner.Autoplay.AutoplayBot Bot { get; init; } = TowerRunner.Autoplay.AutoplayBot.Expert;
    /// <summary>Play this many levels, then exit (with <see cref="Autoplay"/>).</summary>
    public int? Levels { get; init; }
    /// <summary>Hidden: extra PNGs at these frames (named after <see cref="Screenshot"/> with the frame number).</summary>
    public IReadOnlyList<int> ShotFrames { get; init; } = [];
    /// <summary>Hidden: objects to show, or adverts to start ("video", "interstitial"), each at a frame.</summary>
    public IReadOnlyList<(string Name, int Frame)> Open { get; init; } = [];
    /// <summary>Hidden: write the icon's PNGs into this folder and exit (the release script's).</summary>
    public string? WriteIcons { get; init; }
}
