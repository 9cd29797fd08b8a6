namespace TowerRunner.Engine.Platform;

/// <summary>
/// Fullscreen, as the game sees it: the window host reports the state every frame and takes the game's
/// request to change it; headless there is no window, nobody takes the request and it is ignored. The game
/// never changes the window itself, so a run plays the same with a window or without. A request to quit is
/// honoured by every host: the window closes, a headless run or a replay stops after that frame. The game's
/// choice of frame pacing lives here too, for the window host to follow.
/// </summary>
public sealed class WindowMode
{
    /// <summary><see cref="FramePacing"/>: frames follow the display's refresh.</summary>
    public const int FollowDisplay = 0;
    /// <summary><see cref="FramePacing"/>: as many frames as the game's own frame-rate target allows.</summary>
    public const int Uncapped = -1;

    /// <summary>
    /// Frames a second the window should pace to (see <see cref="Hosting.FramePacer"/>): <see cref="FollowDisplay"/> (the default), a rate, or
    /// <see cref="Uncapped"/>. The game's frame-rate target stays the ceiling whatever is chosen.
    /// </summary>
    public int FramePacing { get; set; } = FollowDisplay;
    /// <summary>Whether the window fills the screen (as last reported by the host; false headless).</summary>
    public bool IsFullscreen { get; private set; }

    /// <summary>What the game asked for and the host has not done yet, if anything.</summary>
    public bool? Requested { get; private set; }

    /// <summary>What the game should show: the request while one waits, else the state.</summary>
    public bool ShownFullscreen => Requested ?? IsFullscreen;

    public void RequestFullscreen(bool fullscreen) => Requested = fullscreen;

    public void ToggleFullscreen() => RequestFullscreen(!ShownFullscreen);

    /// <summary>The game asked to quit (the quit prompt, Ctrl+Q): the host ends the run as closing the window does.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    // ---- host side ----

    /// <summary>The host tells the state (each frame, after any change of its own such as a key).</summary>
    public void Report(bool fullscreen) => IsFullscreen = fullscreen;

    /// <summary>The waiting request, taken: the host does it and reports the new state.</summary>
    public bool TakeRequest(out bool fullscreen)
    {
        fullscreen = Requested ?? IsFullscreen;
        bool had = Requested != null;
        Requested = null;
        return had;
    }
}
