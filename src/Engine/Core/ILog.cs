namespace TowerRunner.Engine.Core;

/// <summary>The engine's log. Hosts pick the sink; tests use <see cref="MemoryLog"/>.</summary>
public interface ILog
{
    void Info(string message);
    void Warn(string message);
    void Error(string message);
}
