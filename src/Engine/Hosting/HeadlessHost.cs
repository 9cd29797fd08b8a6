using TowerRunner.Engine.Core;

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

    /// <summary>Runs frames until <paramref name="seconds"/> of wall time have passed.</summary>
    public void Advance(float seconds, float frameTime = DefaultFrameTime)
    {
        int n = (int)MathF.Ceiling(seconds / frameTime - 1e-4f);
        Steps(n, frameTime);
    }

    /// <summary>Runs frames until the condition holds; false if <paramref name="maxSeconds"/> of wall time passed first.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float frameTime = DefaultFrameTime)
    {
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
