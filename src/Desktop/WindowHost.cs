using System.Diagnostics;
using Raylib_cs;
using TowerRunner.Desktop.Rendering;

namespace TowerRunner.Desktop;

/// <summary>
/// The windowed program: a resizable portrait window, the frame loop on wall time honouring the scene's
/// frame-rate target, drawing, input, sound, app pause on minimise or focus loss, fullscreen toggling and
/// the screenshot at the end. A replay shown in the window runs on its file's frame times and input, and
/// the live mouse, keys and focus go unheard.
/// </summary>
public static class WindowHost
{
    public static int Run(DesktopOptions options, ReplayFile? replay = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(PortraitView.DefaultWidth, PortraitView.DefaultHeight, "Tower Runner");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("[error] Could not open a window (is there a display?). Try --headless.");
            return 1;
        }
        Raylib.SetWindowMinSize(PortraitView.DefaultWidth / 4, PortraitView.DefaultHeight / 4);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape pauses the game instead of quitting
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();

        var audio = RaylibAudioBackend.TryCreate(Engine.Core.ConsoleLog.Instance);
        int rc;
        string run, drawn, final;
        try
        {
            using (var session = new GameSession(options, audio, headless: false, replay))
            using (var renderer = new SceneRenderer(session.Runtime))
            {
                session.Runtime.Draw += renderer.Draw;
                var input = new InputBridge(session.Runtime.Input);
                session.Start();
                rc = Loop(session, renderer, input, audio, options);
                run = session.RunLine(replay != null ? "replay" : "run");
                drawn = $"last frame: {renderer.DrawCalls} draw calls; font {renderer.FontName}";
                final = session.Final();
            }
        }
        finally
        {
            audio?.Dispose();
            Raylib.CloseWindow();
        }
        // The final line comes last, after everything the shutdown may have to say.
        Console.WriteLine(run);
        Console.WriteLine(drawn);
        Console.WriteLine(final);
        return rc;
    }

    private static int Loop(GameSession session, SceneRenderer renderer, InputBridge input, RaylibAudioBackend? audio, DesktopOptions options)
    {
        var runtime = session.Runtime;
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        int fps = -1;
        bool focusedOnce = false;
        bool shot = false;

        while (true)
        {
            bool closing = Raylib.WindowShouldClose();
            double now = clock.Elapsed.TotalSeconds;
            double interval = now - last;
            last = now;

            // The scene may change its target at any time (the generator asks for 300).
            int target = Math.Max(0, runtime.Time.TargetFrameRate);
            if (target != fps) { Raylib.SetTargetFPS(target); fps = target; }

            ToggleFullscreenOnKeys();
            HonourFullscreenRequest(runtime.Window);
            // Without a window manager the window may never get focus: only a loss after having it pauses.
            bool focused = Raylib.IsWindowFocused();
            focusedOnce |= focused;
            session.SetFocus(!(Raylib.IsWindowMinimized() || (focusedOnce && !focused)));

            // The game always sees the 540 × 960 portrait view; the bridge scales the window's pixels to it,
            // so a recording replays the same in any window size and headless.
            var view = PortraitView.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            renderer.View = view;
            if (!session.IsReplay) input.Poll(view);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            session.RunFrame(session.NextFrameTime((float)interval));
            audio?.Update();
            double work = clock.Elapsed.TotalSeconds - now;
            bool stop = session.AfterFrame(interval, work) || closing;
            if (options.ShotFrames.Count > 0 && options.ShotFrames.Contains((int)session.Stats.Frames))
                SaveScreenshot(ShotDirector.PathFor(options.Screenshot ?? "shot.png", (int)session.Stats.Frames), session);
            if (stop && options.Screenshot != null && !shot)
            {
                shot = true;
                SaveScreenshot(options.Screenshot, session);
            }
            Raylib.EndDrawing();
            if (stop) return 0;
        }
    }

    private static void ToggleFullscreenOnKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            Raylib.ToggleBorderlessWindowed();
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
