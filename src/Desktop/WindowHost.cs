using System.Diagnostics;
using Raylib_cs;
using TowerRunner.Desktop.Rendering;

namespace TowerRunner.Desktop;

/// <summary>
/// The windowed program: a resizable portrait window, the frame loop on wall time honouring the scene's
/// frame-rate target, drawing, input, sound, app pause on minimise or focus loss, fullscreen toggling and
/// the screenshot at the end.
/// </summary>
public static class WindowHost
{
    public static int Run(DesktopOptions options)
    {
        // The sounds are synthesised on a worker while the window and GL come up (the session waits for any
        // still unfinished when it asks for them): they cost a sixth of the launch on the main thread.
        _ = Task.Run(Engine.Audio.ClipLibrary.Preload);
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
        try
        {
            using var session = new GameSession(options, audio, headless: false);
            using var renderer = new SceneRenderer(session.Runtime);
            session.Runtime.Draw += renderer.Draw;
            var input = new InputBridge(session.Runtime.Input);
            session.Start();
            rc = Loop(session, renderer, input, audio, options);
            Console.WriteLine(session.Stats.Summary("run"));
            Console.WriteLine($"last frame: {renderer.DrawCalls} draw calls; font {renderer.FontName}");
        }
        finally
        {
            audio?.Dispose();
            Raylib.CloseWindow();
        }
        return rc;
    }

    private static int Loop(GameSession session, SceneRenderer renderer, InputBridge input, RaylibAudioBackend? audio, DesktopOptions options)
    {
        var runtime = session.Runtime;
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        // The loop keeps the frame-rate target itself, so a frame's work (buffer swap included) and the wait are apart.
        Raylib.SetTargetFPS(0);
        bool focusedOnce = false;
        bool shot = false;

        while (true)
        {
            bool closing = Raylib.WindowShouldClose();
            double now = clock.Elapsed.TotalSeconds;
            double interval = now - last;
            last = now;

            ToggleFullscreenOnKeys();
            // Without a window manager the window may never get focus: only a loss after having it pauses.
            bool focused = Raylib.IsWindowFocused();
            focusedOnce |= focused;
            runtime.SetApplicationPaused(Raylib.IsWindowMinimized() || (focusedOnce && !focused));

            var view = PortraitView.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            renderer.View = view;
            runtime.Screen.Width = view.Width;
            runtime.Screen.Height = view.Height;
            input.Poll(view);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            runtime.Frame((float)interval);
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

    private static void ToggleFullscreenOnKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            Raylib.ToggleBorderlessWindowed();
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
