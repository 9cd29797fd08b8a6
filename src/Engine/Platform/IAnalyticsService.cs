namespace TowerRunner.Engine.Platform;

/// <summary>Named usage events. The dependency check completes later, on a worker thread.</summary>
public interface IAnalyticsService
{
    /// <summary>Checks (and would repair) what the service needs; the task completes on a worker thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>The default app instance; the first call starts the service. Safe from any thread.</summary>
    AnalyticsApp GetDefaultInstance();

    /// <summary>True once <see cref="GetDefaultInstance"/> has run.</summary>
    bool IsStarted { get; }

    /// <summary>One named event without parameters. Events sent before start-up are kept all the same.</summary>
    void LogEvent(string name);
}
