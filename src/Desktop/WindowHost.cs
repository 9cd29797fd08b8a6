using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using TowerRunner.Desktop.Rendering;
using ConsoleLog = TowerRunner.Engine.Core.ConsoleLog;

namespace TowerRunner.Desktop;

/// <summary>
/// The windowed program: a resizable portrait window fitted to the monitor (or as the player left it last
/// time), the frame loop on wall time honouring the scene's frame-rate target, drawing, input, sound, app
/// pause on minimise or focus loss, fullscreen toggling and the screenshot at the end. A replay shown in the
/// window runs on its file's frame times and input, and the live mouse, keys and focus go unheard.
/// </summary>
public static class WindowHost
{
    private const int MinWidth = PortraitView.DefaultWidth / 4, MinHeight = PortraitView.DefaultHeight / 4;

    public static int Run(DesktopOptions options, ReplayFile? replay = null)
    {
        // The sounds are synthesised on a worker while the window and GL come up (the session waits for any
        // still unfinished when it asks for them): they cost a sixth of the launch on the main thread.
        _ = Task.Run(Engine.Audio.ClipLibrary.Preload);
        // The headless build's warm-up runs beside the window's start-up too, so the first level's build
        // frames do not compile the code they run for the first time. It shares nothing with the session,
        // which waits for it before it is made.
        var warm = Task.Run(Warmup.Run);
        var icons = Task.Run(GameIcon.DrawAll);
        var log = ConsoleLog.Instance;
        NativeLog.Install(log, options.Verbose);
        var statePath = WindowState.DefaultPath();
        var remembered = WindowState.Load(statePath, log);
        SoftwareRasteriser.LeaveRoomForTheMainThread();
        // Hidden until it has its size and place, so it never flashes up at the wrong one. The title is also the
        // window's class (the windowing layer takes it for both), which task bars match to the desktop entry.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(PortraitView.DefaultWidth, PortraitView.DefaultHeight, "Tower Runner");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("[error] Could not open a window (is there a display?). Try --headless.");
            return 1;
        }
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape pauses the game instead of quitting
        var window = new WindowKeeper(Place(remembered, options.Fullscreen));

        var audio = RaylibAudioBackend.TryCreate(log);
        int rc;
        string run, final;
        try
        {
            warm.Wait();
            using (var session = new GameSession(options, audio, headless: false, replay))
            using (var renderer = new SceneRenderer(session.Runtime))
            using (var input = new InputBridge(session.Runtime.Input, log) { Forward = replay == null })
            {
                session.Runtime.Draw += renderer.Draw;
                session.Start();
                renderer.WarmUp();
                rc = Loop(session, renderer, input, audio, options, window, icons);
                run = session.RunLine(replay != null ? "replay" : "run", running: true);
                log.Info($"last frame: {renderer.DrawCalls} draw calls; font {renderer.FontName}");
                final = session.Final();
            }
            // A replay is watched, not played: the player's own window stays as they left it.
            if (replay == null) window.State.Save(statePath, log);
        }
        finally
        {
            audio?.Dispose();
            Raylib.CloseWindow();
        }
        // The final line comes last, after everything the shutdown may have to say.
        Console.WriteLine(run);
        Console.WriteLine(final);
        return rc;
    }

    /// <summary>The monitors there are, as the windowing layer sees them.</summary>
    private static List<MonitorArea> Monitors()
    {
        var list = new List<MonitorArea>();
        for (int i = 0, n = Raylib.GetMonitorCount(); i < n; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add(new MonitorArea((int)at.X, (int)at.Y, w, h));
        }
        return list;
    }

    /// <summary>Sizes, places and shows the window: as remembered (fitted to today's monitors), else fitted to this one.</summary>
    private static WindowState Place(WindowState? remembered, bool fullscreen)
    {
        var monitors = Monitors();
        int current = Math.Clamp(Raylib.GetCurrentMonitor(), 0, Math.Max(0, monitors.Count - 1));
        var state = remembered?.FittedTo(monitors, MinWidth, MinHeight)
            ?? (monitors.Count > 0
                ? WindowState.First(monitors[current], PortraitView.DefaultWidth, PortraitView.DefaultHeight)
                : new WindowState(0, 0, PortraitView.DefaultWidth, PortraitView.DefaultHeight, false));
        Raylib.SetWindowSize(state.Width, state.Height);
        Raylib.SetWindowPosition(state.X, state.Y);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (fullscreen || state.Fullscreen) Raylib.ToggleBorderlessWindowed();
        return state with { Fullscreen = fullscreen || state.Fullscreen };
    }

    /// <summary>
    /// Keeps track of the window as the player shapes it (the windowed place and size, not fullscreen's), and
    /// keeps it within reason: a window pulled larger than its monitor is brought back to the monitor's size.
    /// </summary>
    private sealed class WindowKeeper(WindowState start)
    {
        public WindowState State { get; private set; } = start;

        public void Frame()
        {
            bool fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            if (fullscreen || Raylib.IsWindowMinimized())
            {
                State = State with { Fullscreen = fullscreen || State.Fullscreen };
                return;
            }
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            if (Raylib.IsWindowResized())
            {
                var monitors = Monitors();
                int current = Math.Clamp(Raylib.GetCurrentMonitor(), 0, Math.Max(0, monitors.Count - 1));
                // A window far larger than any screen costs its whole size in memory, every frame.
                if (monitors.Count > 0 && (w > monitors[current].Width || h > monitors[current].Height))
                {
                    w = Math.Min(w, monitors[current].Width);
                    h = Math.Min(h, monitors[current].Height);
                    Raylib.SetWindowSize(w, h);
                }
            }
            var at = Raylib.GetWindowPosition();
            State = new WindowState((int)at.X, (int)at.Y, Math.Max(1, w), Math.Max(1, h), false);
        }
    }

    // Ctrl+C or a polite kill ends the run as closing the window does: state saved, recording ended.
    private static volatile bool _interrupted;

    private static int Loop(GameSession session, SceneRenderer renderer, InputBridge input, RaylibAudioBackend? audio, DesktopOptions options,
        WindowKeeper window, Task<List<(int Size, byte[] Rgba)>>? icons)
    {
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Interrupt);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Interrupt);
        var runtime = session.Runtime;
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        // The loop keeps the frame-rate target itself, so a frame's work (buffer swap included) and the wait are apart.
        Raylib.SetTargetFPS(0);
        bool focusedOnce = false;
        bool shot = false;

        while (true)
        {
            bool closing = Raylib.WindowShouldClose() || _interrupted || runtime.Window.QuitRequested;
            double now = clock.Elapsed.TotalSeconds;
            double interval = now - last;
            last = now;

            window.Frame();
            // The icons are drawn on a worker; the window takes them whenever they are ready, never waiting.
            if (icons is { IsCompleted: true })
            {
                GameIcon.SetOnWindow(icons.Result);
                icons = null;
            }
            // The game always sees the 540 × 960 portrait view; the bridge scales the window's pixels to it,
            // so a recording replays the same in any window size and headless.
            var view = PortraitView.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            renderer.View = view;
            input.Poll(view);
            if (input.FullscreenRequested) Raylib.ToggleBorderlessWindowed();
            HonourFullscreenRequest(runtime.Window);

            // Without a window manager the window may never get focus: only a loss after having it pauses.
            bool focused = Raylib.IsWindowFocused();
            focusedOnce |= focused;
            bool away = Raylib.IsWindowMinimized() || (focusedOnce && !focused);
            if (away) input.ReleaseAll(); // nothing stays held while the player is elsewhere
            session.SetFocus(!away);

            bool running = GameSession.CharacterRunning; // as the frame begins, as the headless figures count it
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            session.RunFrame(session.NextFrameTime((float)interval));
            audio?.Update();
            double work = clock.Elapsed.TotalSeconds - now;
            bool stop = session.AfterFrame(interval, work, running) || closing;
            if (options.ShotFrames.Count > 0 && options.ShotFrames.Contains((int)session.Stats.Frames))
                SaveScreenshot(ShotDirector.PathFor(options.Screenshot ?? "shot.png", (int)session.Stats.Frames), session);
            if (stop && options.Screenshot != null && !shot)
            {
                shot = true;
                SaveScreenshot(options.Screenshot, session);
            }
            Raylib.EndDrawing();
            double end = clock.Elapsed.TotalSeconds;
            session.Stats.AddWork(end - now - work);
            if (session.Stats.Frames == 1)
                session.Stats.FirstShown((DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds);
            if (stop) return 0;
            // The scene may change its target at any time (the generator asks for 300).
            int target = runtime.Time.TargetFrameRate;
            if (target > 0 && end - now < 1.0 / target) Raylib.WaitTime(1.0 / target - (end - now));
        }
    }

    private static void Interrupt(PosixSignalContext context)
    {
        context.Cancel = true; // the loop stops at the end of this frame
        _interrupted = true;
    }

    // The settings panel's switch asks; the window does it here and tells the game what it is now.
    private static void HonourFullscreenRequest(Engine.Platform.WindowMode mode)
    {
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (mode.TakeRequest(out bool wanted) && wanted != full)
        {
            Raylib.ToggleBorderlessWindowed();
            full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        }
        mode.Report(full);
    }

    private static void SaveScreenshot(string path, GameSession session)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) session.Log.Info($"Screenshot saved to {full}");
        else session.Log.Error($"Could not save the screenshot to {full}");
    }
}
