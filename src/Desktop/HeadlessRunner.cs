using System.Diagnostics;
using TowerRunner.Engine.Hosting;

namespace TowerRunner.Desktop;

/// <summary>The same loop with no window and no sound: a fixed 1/60 s per frame, as the headless host runs.</summary>
public static class HeadlessRunner
{
    /// <summary>Frames run when neither --frames nor a driver ends the run (ten seconds of game).</summary>
    public const int DefaultFrames = 600;

    public static int Run(DesktopOptions options)
    {
        if (options.Screenshot != null)
            Console.Error.WriteLine("[warn] --screenshot needs a window; ignored with --headless.");
        using var session = new GameSession(options, audio: null, headless: true);
        session.Start();
        bool driven = options.Frames != null || options.Autoplay || options.Levels != null;
        var clock = Stopwatch.StartNew();
        while (true)
        {
            double start = clock.Elapsed.TotalSeconds;
            session.Runtime.Frame(HeadlessHost.DefaultFrameTime);
            double work = clock.Elapsed.TotalSeconds - start;
            if (session.AfterFrame(work, work)) break;
            if (!driven && session.Stats.Frames >= DefaultFrames) break;
        }
        Console.WriteLine(session.Stats.Summary("headless run"));
        return 0;
    }
}
