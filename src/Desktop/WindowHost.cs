using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using TowerRunner.Desktop.Rendering;
using TowerRunner.Engine.Hosting;
using TowerRunner.Engine.Storage;
using TowerRunner.Game.Scene.Assets;
using ConsoleLog = TowerRunner.Engine.Core.ConsoleLog;
using ScreenInfo = TowerRunner.Engine.Core.ScreenInfo;

namespace TowerRunner.Desktop;

/// <summary>
/// The windowed program: a resizable window, portrait at first and fitted to the monitor (or as the player
/// left it last time), the game's view filling it in whatever shape it is given, the frame loop on wall time
/// paced to the display (<see cref="FramePacer"/>), drawing, input, sound, app pause on minimise or focus loss,
/// fullscreen toggling and the screenshot at the end. A replay shown in the window runs on its file's frame
/// times, input and view shape, and the live mouse, keys, focus and window shape go unheard.
/// </summary>
public static class WindowHost
{
    private const int FirstWidth = ScreenInfo.PortraitWidth, FirstHeight = ScreenInfo.PortraitHeight;
    private const int MinWidth = FirstWidth / 4, MinHeight = FirstHeight / 4;

    public static int Run(DesktopOptions options, ReplayFile? replay = null)
    {
        var statePath = WindowState.DefaultPath();
        if (!StateFolderUsable(Path.GetDirectoryName(statePath)!)) return DataFolderClaim.BadDataFolderExitCode;
        // The sounds are synthesised on a worker while the window and GL come up (the session waits for any
        // still unfinished when it asks for them): they cost a sixth of the launch on the main thread.
        _ = Task.Run(GameClips.Preload);
        // The headless build's warm-up runs beside the window's start-up too, so the first level's build
        // frames do not compile the code they run for the first time. It shares nothing with the session,
        // which waits for it before it is made.
        var warm = Task.Run(Warmup.Run);
        var icons = Task.Run(GameIcon.DrawAll);
        Rendering.TextCache.PrepareInBackground();
        var log = ConsoleLog.Instance;
        NativeLog.Install(log, options.Verbose);
        var remembered = WindowState.Load(statePath, log);
        SoftwareRasteriser.LeaveRoomForTheMainThread();
        // Hidden until it has its size and place, so it never flashes up at the wrong one. The title is also the
        // window's class (the windowing layer takes it for both), which task bars match to the desktop entry.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        // Raylib goes on into GL after its windowing layer fails to start and crashes there. Starting that layer
        // once to ask, then again for real, lost the display in runs started side by side: the name is asked instead.
        if (OperatingSystem.IsLinux() && !DisplayNamed()) return NoWindow();
        Raylib.InitWindow(FirstWidth, FirstHeight, "Tower Runner");
        if (!Raylib.IsWindowReady()) return NoWindow();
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
                // The view is worked out as the frame draws: a replay's file may have changed the screen's shape
                // as the frame began.
                session.Runtime.Draw += () =>
                {
                    renderer.View = ViewNow(session);
                    renderer.Draw();
                };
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

    /// <summary>
    /// The window's state folder is held to the data folder's rule: another user who could write in it could
    /// put a state of their own there. Refused in one line, or narrowed to 0700 with one warning when it is
    /// the player's own; a folder not made yet is made 0700 when the state is first saved.
    /// </summary>
    private static bool StateFolderUsable(string folder)
    {
        if (!PrivateFolder.TryClaim(folder, out var problem, out var notice))
        {
            DataFolderClaim.Say($"[error] Cannot use {DataFolderClaim.Printable(folder)} as the window's state folder: {problem}.");
            return false;
        }
        if (notice != null) DataFolderClaim.Say($"[warn] The window's state folder {DataFolderClaim.Printable(folder)}: {notice}.");
        return true;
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
    private static bool DisplayNamed() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    private static int NoWindow()
    {
        Console.Error.WriteLine("[error] Could not open a window (is there a display?). Try --headless.");
        return 1;
    }

    private static WindowState Place(WindowState? remembered, bool fullscreen)
    {
        var monitors = Monitors();
        int current = Math.Clamp(Raylib.GetCurrentMonitor(), 0, Math.Max(0, monitors.Count - 1));
        var state = remembered?.FittedTo(monitors, MinWidth, MinHeight)
            ?? (monitors.Count > 0
                ? WindowState.First(monitors[current], FirstWidth, FirstHeight)
                : new WindowState(0, 0, FirstWidth, FirstHeight, false));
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

    // Ctrl+C, a polite kill or a hang-up (the terminal closed) ends the run as closing the window does: state
    // saved, recording ended, the final line printed.
    private static volatile bool _interrupted;

    private static int Loop(GameSession session, SceneRenderer renderer, InputBridge input, RaylibAudioBackend? audio, DesktopOptions options,
        WindowKeeper window, Task<List<(int Size, byte[] Rgba)>>? icons)
    {
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Interrupt);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Interrupt);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, Interrupt);
        var runtime = session.Runtime;
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        // The loop keeps the frame rate itself, so a frame's work (buffer swap included) and the wait are apart.
        Raylib.SetTargetFPS(0);
        bool focusedOnce = false;
        bool shot = false;
        var pacer = new FramePacer(Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
        bool vsync = false;
        var plan = (Vsync: false, Interval: 0.0);

        while (true)
        {
            bool closing = Raylib.WindowShouldClose() || _interrupted || runtime.Window.QuitRequested;
            double now = clock.Elapsed.TotalSeconds;
            double interval = now - last;
            last = now;
            if (session.Stats.Frames > 0) pacer.Observed(interval, plan);
            // The window may have moved to another monitor.
            if (session.Stats.Frames % 60 == 0) pacer.Refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());

            window.Frame();
            // The icons are drawn on a worker; the window takes them whenever they are ready, never waiting.
            if (icons is { IsCompleted: true })
            {
                GameIcon.SetOnWindow(icons.Result);
                icons = null;
            }
            // The game's screen takes the window's shape, in game pixels (a replay keeps its file's); the bridge
            // scales the window's pixels to them, so a recording replays the same in any window size and headless.
            var view = ViewNow(session);
            // A minimised window has no shape worth telling the game.
            if (!Raylib.IsWindowMinimized()) session.SetScreen(view.GameWidth, view.GameHeight);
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
            // The scene may change its target at any time (the generator asks for 300): it is the ceiling.
            plan = pacer.Plan(runtime.Window.FramePacing, runtime.Time.TargetFrameRate, ActivityOf(runtime));
            if (plan.Vsync != vsync)
            {
                vsync = plan.Vsync;
                if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
                else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
            if (plan.Interval > 0 && end - now < plan.Interval) Raylib.WaitTime(plan.Interval - (end - now));
        }
    }

    /// <summary>What the screen on top asks of the frame rate.</summary>
    private static FramePacer.Activity ActivityOf(Engine.Core.Runtime runtime) =>
        FinalLine.Screen(runtime) switch
        {
            "Loading" => FramePacer.Activity.Loading,
            "Start" or "Paused" or "Tutorial" or "Lost" or "Results" => FramePacer.Activity.Quiet,
            _ => FramePacer.Activity.Busy,
        };

    /// <summary>Live, the game fills the window in its shape; a replay's screen keeps its file's shape, fitted in.</summary>
    private static GameView ViewNow(GameSession session)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var screen = session.Runtime.Screen;
        return session.IsReplay ? GameView.Fit(w, h, screen.Width, screen.Height) : GameView.Fill(w, h);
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
        // Encoded here and written as the store is (a new 0600 file, renamed into place), rather than by raylib,
        // which would write through a link and with the umask's mode.
        var image = Raylib.LoadImageFromScreen();
        var png = EncodePng(image);
        Raylib.UnloadImage(image);
        try
        {
            if (png == null) throw new IOException("the picture could not be encoded");
            DurableFile.Replace(full, png);
            session.Log.Info($"Screenshot saved to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            session.Log.Error($"Could not save the screenshot to {full} ({e.Message})");
        }
    }

    private static unsafe byte[]? EncodePng(Image image)
    {
        int size = 0;
        sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
        byte* data = Raylib.ExportImageToMemory(image, type, &size);
        if (data == null) return null;
        try
        {
            return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null;
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }
}
