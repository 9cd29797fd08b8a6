using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace TowerRunner.Engine.Tests.Storage;

/// <summary>
/// Runs tests/StoreProbe as a separate game-like process on a settings folder and follows what it prints:
/// "ready n" once loaded, "flushed n" after each Flush (a save known to be on disk), "paused STEP" when it has
/// stopped mid-save as told, "done n" at a clean exit; log lines on standard error.
/// </summary>
public sealed class StoreProbe : IDisposable
{
    private readonly Process _process;
    private readonly ManualResetEventSlim _ready = new();
    private readonly ManualResetEventSlim _paused = new();
    private readonly object _flushGate = new();
    private int _flushes;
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

    /// <summary>Saves the probe has reported as done (each a completed Flush).</summary>
    public int Flushes
    {
        get { lock (_flushGate) return _flushes; }
    }

    /// <summary>
    /// Starts a probe that runs <paramref name="frames"/> frames, or until killed, or (<paramref name="untilStop"/>)
    /// until <see cref="Stop"/>; it waits for a save every <paramref name="flushEvery"/> frames and reports it.
    /// </summary>
    public static StoreProbe Start(string folder, int? frames = null, int flushEvery = 25, bool untilStop = false,
        (string Step, int Count)? pauseAt = null)
    {
        Assert.True(File.Exists(DllPath), $"the store probe was not built at {DllPath}");
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = untilStop,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(DllPath);
        start.ArgumentList.Add(folder);
        start.ArgumentList.Add(untilStop ? "until-stop" : (frames ?? int.MaxValue).ToString());
        start.ArgumentList.Add(flushEvery.ToString());
        if (pauseAt is var (step, count))
        {
            start.ArgumentList.Add("pause-at");
            start.ArgumentList.Add(step);
            start.ArgumentList.Add(count.ToString());
        }

        var probe = new StoreProbe(new Process { StartInfo = start });
        probe._process.OutputDataReceived += (_, e) => probe.OnOutput(e.Data);
        probe._process.ErrorDataReceived += (_, e) => probe.OnError(e.Data);
        probe._process.Start();
        probe._process.BeginOutputReadLine();
        probe._process.BeginErrorReadLine();
        return probe;
    }

    public bool WaitReady(TimeSpan timeout) => _ready.Wait(timeout);

    /// <summary>Waits until the probe has stopped at the step it was told to pause at.</summary>
    public bool WaitPaused(TimeSpan timeout) => _paused.Wait(timeout);

    /// <summary>Waits until the probe has reported at least <paramref name="count"/> saves; false if it ended or the wait ran out.</summary>
    public bool WaitFlushes(int count, TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_flushGate)
        {
            while (_flushes < count)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0 || _process.HasExited) return false;
                Monitor.Wait(_flushGate, (int)Math.Min(left, 100));
            }
            return true;
        }
    }

    /// <summary>Asks a probe started with untilStop to make its last save and exit.</summary>
    public void Stop()
    {
        _process.StandardInput.WriteLine("stop");
        _process.StandardInput.Flush();
    }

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
        _paused.Dispose();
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
        if (line.StartsWith("paused ", StringComparison.Ordinal))
        {
            _paused.Set();
            return;
        }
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
                lock (_flushGate)
                {
                    _flushes++;
                    Monitor.PulseAll(_flushGate);
                }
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
