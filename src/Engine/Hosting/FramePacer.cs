using TowerRunner.Engine.Platform;

namespace TowerRunner.Engine.Hosting;

/// <summary>
/// How long the window's frames last. Following the display (the default), the display's vsync paces them where
/// the driver honours it; where it does not (frames keep coming faster than the refresh with vsync asked for),
/// the loop waits to the monitor's refresh rate itself, 60 where that cannot be read. A chosen rate turns vsync
/// off and waits to that rate; uncapped waits only to the game's own frame-rate target, which is the ceiling of
/// every choice. Quiet screens (the start screen, the pause, tips, the loss and results screens) go at
/// <see cref="QuietRate"/> at most; the loading screen builds as fast as the ceiling allows.
/// </summary>
public sealed class FramePacer
{
    /// <summary>Frames a second on the quiet screens, at most: enough for a pulse or a slide, and a software renderer at 1080p stays within two cores.</summary>
    public const int QuietRate = 24;

    /// <summary>The refresh rate assumed where the monitor's cannot be read.</summary>
    public const int FallbackRefresh = 60;

    /// <summary>Frames faster than this share of the refresh, with vsync asked for and no wait of our own, mean vsync is not honoured.</summary>
    private const double FastShare = 0.8;
    private const int FastFramesToDoubt = 5;

    private int _fast;

    public FramePacer(int refreshRate) => Refresh = refreshRate;

    /// <summary>The monitor's refresh rate, frames a second (<see cref="FallbackRefresh"/> when it cannot be read).</summary>
    public int Refresh
    {
        get;
        set => field = value > 0 ? value : FallbackRefresh;
    }

    /// <summary>Whether the driver's vsync is believed to pace the frames (until frames show it does not).</summary>
    public bool VsyncHonoured { get; private set; } = true;

    /// <summary>What a screen asks of the frame rate.</summary>
    public enum Activity { Busy, Quiet, Loading }

    /// <summary>
    /// The coming frame: whether vsync is asked for, and the shortest time it may take (0: no wait of our own)
    /// for the game's <paramref name="pacing"/> choice (<see cref="WindowMode.FramePacing"/>) and frame-rate target.
    /// </summary>
    public (bool Vsync, double Interval) Plan(int pacing, int gameTarget, Activity activity)
    {
        double ceiling = gameTarget > 0 ? gameTarget : double.PositiveInfinity;
        if (activity == Activity.Loading) return (false, Seconds(ceiling));
        bool display = pacing == WindowMode.FollowDisplay;
        double rate = display ? Refresh : pacing == WindowMode.Uncapped ? ceiling : pacing;
        rate = Math.Min(rate, ceiling);
        if (activity == Activity.Quiet) rate = Math.Min(rate, QuietRate);
        // Following the display with a vsync that works, the buffer swap does the waiting.
        if (display && VsyncHonoured && rate >= Refresh) return (true, 0);
        return (display, Seconds(rate));
    }

    /// <summary>After a frame: how long it took from start to start, and what its plan was.</summary>
    public void Observed(double interval, (bool Vsync, double Interval) plan)
    {
        if (!plan.Vsync || plan.Interval > 0 || !VsyncHonoured) return;
        if (interval < FastShare / Refresh && ++_fast >= FastFramesToDoubt) VsyncHonoured = false;
    }

    private static double Seconds(double rate) => double.IsFinite(rate) && rate > 0 ? 1.0 / rate : 0;
}
