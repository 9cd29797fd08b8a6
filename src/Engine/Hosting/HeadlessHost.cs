using TowerRunner.Engine.Core;
using TowerRunner.Engine.Timing;

namespace TowerRunner.Engine.Hosting;

/// <summary>
/// The real frame loop with no window and no sound device, on a clock the caller moves:
/// tests and the headless program advance it frame by frame.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(Action<Runtime> registerScenes, RuntimeOptions? options = null, int? firstScene = 0)
    {
        Runtime = new Runtime(options ?? new RuntimeOptions { Headless = true });
        registerScenes(Runtime);
        if (firstScene is int s) Runtime.LoadSceneNow(s);
    }

    public Runtime Runtime { get; }
    /// <summary>The runtime's clock (game time, real time, frame times, time scale, fixed step).</summary>
    public GameClock Time => Runtime.Time;
    public long Frames { get; private set; }

    /// <summary>One frame of <paramref name="frameTime"/> seconds.</summary>
    public void Step(float frameTime = DefaultFrameTime)
    {
        Runtime.Frame(frameTime);
        Frames++;
    }

    /// <summary>One frame per entry, each with its own frame time.</summary>
    public void Step(IEnumerable<float> frameTimes)
    {
        foreach (var dt in frameTimes) Step(dt);
    }

    public void Steps(int count, float frameTime = DefaultFrameTime)
    {
        for (int i = 0; i < count; i++) Step(frameTime);
    }

    /// <summary>
    /// Runs frames of <paramref name="frameTime"/> until <paramref name="seconds"/> of wall time have passed
    /// (frames longer than the cap move the clock by the cap only).
    /// </summary>
    public void Advance(float seconds, float frameTime = DefaultFrameTime)
    {
        if (!(frameTime > 0f)) throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "A frame must take some time.");
        if (!(seconds > 0f)) return;
        int n = (int)Math.Ceiling(seconds / (double)frameTime - 1e-4);
        Steps(n, frameTime);
    }

    /// <summary>Runs frames until the condition holds; false if <paramref name="maxSeconds"/> of wall time passed first.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float frameTime = DefaultFrameTime)
    {
        if (!(frameTime > 0f)) throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "A frame must take some time.");
        double waited = 0;
        while (!condition())
        {
            if (waited >= maxSeconds) return false;
            Step(frameTime);
            waited += frameTime;
        }
        return true;
    }

    public void Dispose() => Runtime.Shutdown();
}
