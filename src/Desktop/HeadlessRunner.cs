using System.Diagnostics;
using TowerRunner.Engine.Hosting;
using TowerRunner.Game.Scene.Assets;

namespace TowerRunner.Desktop;

/// <summary>The same loop with no window and no sound: a fixed 1/60 s per frame (or a replay's own frame times), as the headless host runs.</summary>
public static class HeadlessRunner
{
    /// <summary>Frames run when neither --frames nor a driver ends the run (ten seconds of game).</summary>
    public const int DefaultFrames = 600;

    public static int Run(DesktopOptions options, ReplayFile? replay = null)
    {
        if (options.Screenshot != null)
            Console.Error.WriteLine("[warn] --screenshot needs a window; ignored with --headless.");
        string run, final;
        var meter = new RunMeter();
        // Counted in the run's wall time: it is start-up, moved out of the first level's frames. The sounds are
        // made beside it (pure, so the thread that makes them changes nothing); the warm-up's build needs them.
        var sounds = Task.Run(GameClips.Preload);
        Warmup.Run();
        sounds.Wait();
        using (var session = new GameSession(options, audio: null, headless: true, replay))
        {
            session.Start();
            bool driven = options.Frames != null || options.Autoplay || options.Levels != null || replay != null;
            var clock = Stopwatch.StartNew();
            while (true)
            {
                meter.FrameStarting();
                double start = clock.Elapsed.TotalSeconds;
                session.RunFrame(session.NextFrameTime(HeadlessHost.DefaultFrameTime));
                double work = clock.Elapsed.TotalSeconds - start;
                bool stop = session.AfterFrame(work, work);
                meter.FrameDone();
                if (stop) break;
                if (!driven && session.Stats.Frames >= DefaultFrames) break;
            }
            run = session.RunLine(replay != null ? "replay" : "headless run", meter.Line(session.Runtime.Time.UnscaledTime));
            final = session.Final();
        }
        // The final line comes last, after everything the shutdown may have to say.
        Console.WriteLine(run);
        Console.WriteLine(final);
        return 0;
    }
}
