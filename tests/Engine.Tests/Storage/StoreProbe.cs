using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace TowerRunner.Engine.Tests.Storage;

/// <summary>
/// Runs tests/StoreProbe as a separate game-like process on a settings folder and follows what it prints:
/// "ready n" once loaded, "flushed n" after each Flush, "done n" at a clean exit; log lines on standard error.
/// </summary>
public sealed class StoreProbe : IDisposable
{
    private readonly Process _process;
    private readonly ManualResetEventSlim _ready = new();
    private readonly StringBuilder _errors = new();
    private int _readyValue = -1;
    private int _flushed = -1;
    private int _done = -1;

    private StoreProbe(Process process)
    {
        _process = process;
    }

    /// <summary>The probe's dll, as the build recorded it in this assembly.</summary>
    public static string DllPath { get; } = typeof(StoreProbe).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(attribute => attribute.Key == "StoreProbePath").Value!;

    public int Id => _process.Id;

    /// <summary>The counter the probe found when it opened the store, or -1.</summary>
    public int ReadyValue => Volatile.Read(ref _readyValue);

    /// <summary>The counter at the probe's last completed Flush, or -1: it must be on disk.</summary>
    public int LastFlushed => Volatile.Read(ref _flushed);

    /// <summary>The counter at a clean exit, or -1.</summary>
    public int DoneValue => Volatile.Read(ref _done);

    public int ExitCode => _process.ExitCode;

    public string Errors
    {
        get { lock (_errors) return _errors.ToString(); }
    }

    /// <summary>Starts a probe that runs <paramref name="frames"/> frames, or until killed.</summary>
    public static StoreProbe Start(string folder, int? frames = null)
    {
        Assert.True(File.Exists(DllPath), $"the store probe was not built at {DllPath}");
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(DllPath);
        start.ArgumentList.Add(folder);
        if (frames is { } count) start.ArgumentList.Add(count.ToString());

        var probe = new StoreProbe(new Process { StartInfo = start });
        probe._process.OutputDataReceived += (_, e) => probe.OnOutput(e.Data);
        probe._process.ErrorDataReceived += (_, e) => probe.OnError(e.Data);
        probe._process.Start();
        probe._process.BeginOutputReadLine();
        probe._process.BeginErrorReadLine();
        return probe;
    }

    public bool WaitReady(TimeSpan timeout) => _ready.Wait(timeout);

    /// <summary>SIGKILL on Unix: no finally blocks, no flush, just gone. Returns once its output is drained.</summary>
    public void Kill()
    {
        _process.Kill();
        _process.WaitForExit();
    }

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout)) return false;
        _process.WaitForExit(); // drains the redirected output
        return true;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) Kill();
        }
        catch (InvalidOperationException)
        {
            // Never started.
        }
        _process.Dispose();
        _ready.Dispose();
    }

    /// <summary>The dotnet host running these tests, so the probe runs on the same runtime.</summary>
    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return string.IsNullOrEmpty(host) ? "dotnet" : host;
    }

    private void OnOutput(string? line)
    {
        if (line is null) return;
        var parts = line.Split(' ');
        if (parts.Length != 2 || !int.TryParse(parts[1], out var value)) return;
        switch (parts[0])
        {
            case "ready":
                Volatile.Write(ref _readyValue, value);
                _ready.Set();
                break;
            case "flushed":
                Volatile.Write(ref _flushed, value);
                break;
            case "done":
                Volatile.Write(ref _done, value);
                break;
        }
    }

    private void OnError(string? line)
    {
        if (line is null) return;
        lock (_errors) _errors.AppendLine(line);
    }
}
