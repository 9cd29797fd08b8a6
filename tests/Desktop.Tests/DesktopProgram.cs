using System.Diagnostics;

namespace TowerRunner.Desktop.Tests;

/// <summary>Starts the built desktop program as a child process (so raylib never loads into the test run).</summary>
public static class DesktopProgram
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    /// <summary>The program's built assembly, of the same configuration as these tests.</summary>
    public static string AssemblyPath
    {
        get
        {
            var baseDir = new DirectoryInfo(AppContext.BaseDirectory);
            // tests/Desktop.Tests/bin/<Configuration>/<tfm>/
            string tfm = baseDir.Name;
            string config = baseDir.Parent!.Name;
            var root = baseDir;
            while (root != null && !File.Exists(Path.Combine(root.FullName, "TowerRunner.slnx"))) root = root.Parent;
            if (root == null) throw new InvalidOperationException("Could not find the repository root above " + AppContext.BaseDirectory);
            return Path.Combine(root.FullName, "src", "Desktop", "bin", config, tfm, "TowerRunner.Desktop.dll");
        }
    }

    public static string? XvfbRun => FindOnPath("xvfb-run");

    /// <summary>
    /// The virtual screen: tall enough that the first window keeps the full 540 × 960 portrait size (the window
    /// takes at most 90 % of the screen's height).
    /// </summary>
    public const string DefaultScreen = "1280x1200x24";

    /// <summary>
    /// Runs the program. The window's remembered state goes to <paramref name="stateHome"/> (as $XDG_STATE_HOME),
    /// by default a fresh folder of its own, so no run ever reads or writes the real one.
    /// </summary>
    public static Result Run(IEnumerable<string> args, bool underXvfb, TimeSpan timeout, string? stateHome = null, string screen = DefaultScreen,
        bool noDisplay = false)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (noDisplay)
            foreach (var name in (string[])["DISPLAY", "WAYLAND_DISPLAY"]) psi.Environment.Remove(name);
        string? ownState = stateHome == null ? Path.Combine(Path.GetTempPath(), "tr-state-" + Guid.NewGuid().ToString("N")) : null;
        psi.Environment["XDG_STATE_HOME"] = stateHome ?? ownState;
        try { return Start(psi, args, underXvfb, timeout, screen); }
        finally
        {
            if (ownState != null && Directory.Exists(ownState))
                try { Directory.Delete(ownState, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Starts the program headless and returns it running, for a test that kills it; its window state goes to
    /// <paramref name="stateHome"/>, which the caller removes.
    /// </summary>
    public static Process StartHeadless(IEnumerable<string> args, string stateHome)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["XDG_STATE_HOME"] = stateHome;
        psi.ArgumentList.Add(AssemblyPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        // Drained so a full pipe never stalls it.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static Result Start(ProcessStartInfo psi, IEnumerable<string> args, bool underXvfb, TimeSpan timeout, string screen)
    {
        using var display = underXvfb ? VirtualScreen.Claim() : null;
        if (display != null)
        {
            psi.FileName = XvfbRun ?? throw new InvalidOperationException("xvfb-run is not installed.");
            foreach (var a in (string[])[.. display.XvfbRunArgs(screen), "dotnet", AssemblyPath]) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = "dotnet";
            psi.ArgumentList.Add(AssemblyPath);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not finish within {timeout}. Output so far:\n{stdout.Result}\n{stderr.Result}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}
