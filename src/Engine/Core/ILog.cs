namespace TowerRunner.Engine.Core;

/// <summary>The engine's log. Hosts pick the sink; tests use <see cref="MemoryLog"/>.</summary>
public interface ILog
{
    void Info(string message);
    void Warn(string message);
    void Error(string message);
}

/// <summary>
/// Writes warnings and errors (and info lines when <see cref="ShowInfo"/> is on) to standard error so that
/// standard output stays free for summaries. Never throws: a line standard error refuses (a full disk, a
/// closed pipe) is dropped and counted by <see cref="ConsoleOutput"/>.
/// </summary>
public sealed class ConsoleLog : ILog
{
    public static readonly ConsoleLog Instance = new();
    private readonly object _gate = new();

    /// <summary>Whether info lines print (the program's --verbose); warnings and errors always do.</summary>
    public bool ShowInfo { get; set; }

    public void Info(string message)
    {
        if (ShowInfo) Write("info", message);
    }

    public void Warn(string message) => Write("warn", message);
    public void Error(string message) => Write("error", message);

    private void Write(string level, string message)
    {
        lock (_gate) ConsoleOutput.Write(Console.Error, $"[{level}] {message}");
    }
}

/// <summary>Keeps the lines in memory; thread-safe because the store writer and analytics log off the main thread.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<string> _lines = new();

    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public void Info(string message) => Add("info: " + message);
    public void Warn(string message) => Add("warn: " + message);
    public void Error(string message) => Add("error: " + message);

    private void Add(string line)
    {
        lock (_lines) _lines.Add(line);
    }
}
