namespace TowerRunner.Engine.Core;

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
