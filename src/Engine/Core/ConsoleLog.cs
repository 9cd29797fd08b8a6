namespace TowerRunner.Engine.Core;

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
