using System.Text.RegularExpressions;

namespace TowerRunner.Desktop.Tests;

/// <summary>The window as a player meets it: fitted to a small screen, and as they left it last time.</summary>
public sealed class WindowStateTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tr-window-" + Guid.NewGuid().ToString("N"));

    public WindowStateTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string StateHome => Path.Combine(_dir, "state");
    private string StateFile => Path.Combine(StateHome, "tower-runner", "window.json");

    private (PngImage Shot, DesktopProgram.Result Run) Window(string name, string screen = DesktopProgram.DefaultScreen)
    {
        var shot = Path.Combine(_dir, name + ".png");
        var r = DesktopProgram.Run(["--frames", "150", "--seed", "3", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data-" + name)],
            underXvfb: true, Timeout, StateHome, screen);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        return (PngImage.Load(shot), r);
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [XvfbFact]
    public void OnA1366x768Screen_TheFirstWindowFits_WithPlayWhole_AndTheOutputIsTheRunsOwn()
    {
        var (png, r) = Window("small", "1366x768x24");

        Assert.True(png.Height <= 768 * 0.9 + 1, $"window {png.Width} × {png.Height}");
        Assert.InRange(png.Width / (double)png.Height, 0.55, 0.575); // portrait kept
        // PLAY: 300 × 85 pixels of the 540 × 960 view around (270, 830), scaled to the window; its green fills it.
        double s = png.Height / 960.0;
        int x0 = (int)(150 * s), x1 = (int)(390 * s), y0 = (int)(800 * s), y1 = (int)(860 * s);
        static bool Green((byte R, byte G, byte B, byte A) p) => p.G > 150 && p.R < 120 && p.B < 140;
        int green = png.Count(x0, y0, x1, y1, Green);
        Assert.True(green > (x1 - x0) * (y1 - y0) * 0.4, $"PLAY's green: {green} of {(x1 - x0) * (y1 - y0)} pixels");
        Assert.True(872 * s < png.Height, "PLAY's bottom edge is off the window");

        // Only the run's own lines on standard output, and at most the one line about sound on standard error.
        var output = Lines(r.StdOut);
        Assert.Equal(2, output.Length);
        Assert.StartsWith("run: frames 150, ", output[0]);
        Assert.StartsWith("final: frames 150, screen Start, ", output[1]);
        Assert.All(Lines(r.StdErr), l => Assert.Equal("[warn] No sound device: running silently.", l));
        Assert.DoesNotContain("ALSA", r.StdErr);

        // The window is remembered as it was, in a file only its owner can read.
        var state = File.ReadAllText(StateFile);
        Assert.Contains($"\"width\":{png.Width},\"height\":{png.Height}", state);
        Assert.Contains("\"fullscreen\":false", state);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(StateFile));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(StateFile)!));
        }
    }

    [XvfbFact]
    public void ARememberedWindow_ComesBackAsItWas_WithinReason_AndADamagedStateIsIgnoredOnce()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StateFile)!);

        // Resized and moved last time: back at that size and place.
        File.WriteAllText(StateFile, """{"x":40,"y":30,"width":300,"height":600,"fullscreen":false}""");
        var (shot, _) = Window("resized");
        Assert.Equal((300, 600), (shot.Width, shot.Height));
        Assert.Contains("\"x\":40,\"y\":30,\"width\":300,\"height\":600", File.ReadAllText(StateFile));

        // Shrunk to a dot far off screen: the smallest window, on the screen.
        File.WriteAllText(StateFile, """{"x":-90000,"y":90000,"width":1,"height":1,"fullscreen":false}""");
        (shot, _) = Window("dot");
        Assert.Equal((135, 240), (shot.Width, shot.Height));
        var placed = Regex.Match(File.ReadAllText(StateFile), @"""x"":(-?\d+),""y"":(-?\d+)");
        Assert.InRange(int.Parse(placed.Groups[1].Value), 0, 1280 - 135);
        Assert.InRange(int.Parse(placed.Groups[2].Value), 0, 1200 - 240);

        // Garbage: one warning, the window fitted afresh, the file replaced by a sound one.
        File.WriteAllBytes(StateFile, [0x7b, 0x00, 0xff, 0x22, 0x78]);
        var (fitted, r) = Window("garbage");
        Assert.Equal((540, 960), (fitted.Width, fitted.Height));
        var warning = Assert.Single(Lines(r.StdErr), l => l.Contains("window state"));
        Assert.StartsWith("[warn] ", warning);
        Assert.Contains("\"width\":540,\"height\":960", File.ReadAllText(StateFile));
    }

    [XvfbFact]
    public void OnAWideScreen_ALandscapeWindowComesBackLandscape_FilledByTheWorld_AndOnAPortraitMonitorFullscreenComesBackFullscreen()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StateFile)!);

        // 21:9: a wide window left there last time comes back at that size and place, the view filling it.
        File.WriteAllText(StateFile, """{"x":100,"y":50,"width":1600,"height":700,"fullscreen":false}""");
        var (wide, _) = Window("wide", "2560x1080x24");
        Assert.Equal((1600, 700), (wide.Width, wide.Height));
        static bool Black((byte R, byte G, byte B, byte A) p) => p.R < 12 && p.G < 12 && p.B < 12;
        Assert.True(wide.Count(0, 100, 80, 500, Black) + wide.Count(1520, 100, 1600, 500, Black) < 800, "bars beside the view");
        Assert.Contains("\"x\":100,\"y\":50,\"width\":1600,\"height\":700,\"fullscreen\":false", File.ReadAllText(StateFile));

        // A portrait monitor, fullscreen last time: fullscreen again, the windowed size kept for later.
        File.WriteAllText(StateFile, """{"x":20,"y":40,"width":540,"height":960,"fullscreen":true}""");
        var (full, _) = Window("portrait", "1080x1920x24");
        Assert.Equal((1080, 1920), (full.Width, full.Height));
        Assert.Contains("\"fullscreen\":true", File.ReadAllText(StateFile));
    }

    [XvfbFact]
    public void AStateWithAByteOrderMark_IsUsed_AndFoldersInTheStatesPlace_NeverStopItBeingSaved()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StateFile)!);
        File.WriteAllBytes(StateFile, [0xEF, 0xBB, 0xBF, .. """{"x":40,"y":30,"width":300,"height":600,"fullscreen":false}"""u8]);
        var (marked, r) = Window("marked");
        Assert.Equal((300, 600), (marked.Width, marked.Height));
        Assert.DoesNotContain("window state", r.StdErr);

        // Folders where the state and its temporary file go: the state is saved all the same, the folder kept aside.
        File.Delete(StateFile);
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(StateFile).FullName, "inside"), "kept");
        Directory.CreateDirectory(StateFile + ".tmp");
        var (fitted, blocked) = Window("blocked");
        Assert.Equal((540, 960), (fitted.Width, fitted.Height));
        Assert.Single(Lines(blocked.StdErr), l => l.Contains("window state"));
        Assert.Contains("\"width\":540,\"height\":960", File.ReadAllText(StateFile));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(StateFile + ".damaged-1", "inside")));

        var (again, clean) = Window("again");
        Assert.Equal((540, 960), (again.Width, again.Height));
        Assert.DoesNotContain("window state", clean.StdErr);
    }

    // Columns: the signal sent to a window run.
    [XvfbTheory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public void ASignalToEnd_EndsAWindowRunAsClosingTheWindowDoes_WithTheFinalLineAndTheStateSaved(string signal)
    {
        var pidFile = Path.Combine(_dir, "pid");
        var psi = new System.Diagnostics.ProcessStartInfo(DesktopProgram.XvfbRun!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["XDG_STATE_HOME"] = StateHome;
        psi.Environment["PIDFILE"] = pidFile;
        // The game's own process gets the signal, as from a closed terminal; the shell only waits for it.
        using var display = VirtualScreen.Claim();
        foreach (var a in (string[])[.. display.XvfbRunArgs(DesktopProgram.DefaultScreen), "sh", "-c", "dotnet \"$0\" \"$@\" & echo $! > \"$PIDFILE\"; wait $!",
            DesktopProgram.AssemblyPath, "--frames", "100000000", "--seed", "3", "--verbose", "--data-dir", Path.Combine(_dir, "data")]) psi.ArgumentList.Add(a);
        using var p = new System.Diagnostics.Process { StartInfo = psi };
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var playing = new ManualResetEventSlim();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) output.Enqueue(e.Data); };
        // The adverts start with the scene's first frame, inside the window's loop.
        p.ErrorDataReceived += (_, e) => { if (e.Data?.StartsWith("[info] AdsUnit: ", StringComparison.Ordinal) == true) playing.Set(); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            Assert.True(playing.Wait(TimeSpan.FromMinutes(1)), "the game never started playing");
            using (var kill = System.Diagnostics.Process.Start("kill", ["-" + signal, File.ReadAllText(pidFile).Trim()])!) kill.WaitForExit();
            Assert.True(p.WaitForExit(TimeSpan.FromMinutes(1)), "the game did not end");
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        p.WaitForExit();

        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{string.Join("\n", output)}");
        Assert.StartsWith("final: frames ", output.Last());
        Assert.Contains("\"fullscreen\":false", File.ReadAllText(StateFile));
    }
}
