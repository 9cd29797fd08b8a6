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

    public static Result Run(IEnumerable<string> args, bool underXvfb, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (underXvfb)
        {
            psi.FileName = XvfbRun ?? throw new InvalidOperationException("xvfb-run is not installed.");
            foreach (var a in (string[])["-a", "-s", "-screen 0 1280x1024x24", "dotnet", AssemblyPath]) psi.ArgumentList.Add(a);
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
