using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Platform;

/// <summary>
/// The analytics service of this build: events go to analytics.jsonl in the data folder (memory only
/// without one). The dependency check reports <see cref="DependencyStatus"/> from its configuration after
/// a short delay on a worker thread, as a real service's would.
/// </summary>
public sealed class LocalAnalyticsService : IAnalyticsService, IDisposable
{
    public const string FileName = "analytics.jsonl";

    private readonly Func<DateTimeOffset> _clock;
    private readonly DependencyStatus _status;
    private readonly TimeSpan _checkDelay;
    private readonly object _gate = new();
    private AnalyticsApp? _app;

    public LocalAnalyticsService(string? dataFolder, Func<DateTimeOffset> clock, string sessionId, ILog log,
        DependencyStatus status = DependencyStatus.Available, TimeSpan checkDelay = default)
    {
        _clock = clock;
        _status = status;
        _checkDelay = checkDelay;
        SessionId = sessionId;
        File = new EventLogFile(dataFolder, FileName, log);
    }

    public string SessionId { get; }
    public EventLogFile File { get; }
    public IReadOnlyList<TrackedEvent> Events => File.Events;

    public bool IsStarted
    {
        get { lock (_gate) return _app != null; }
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var delay = _checkDelay;
        var status = _status;
        return Task.Run(async () =>
        {
            // The worker's own pace: its result touches only this service (events are taken before it is up).
#pragma warning disable RS0030
            if (delay > TimeSpan.Zero) await Task.Delay(delay).ConfigureAwait(false);
#pragma warning restore RS0030
            return status;
        });
    }

    public AnalyticsApp GetDefaultInstance()
    {
        lock (_gate) return _app ??= new AnalyticsApp("default", SessionId);
    }

    public void LogEvent(string name) => File.Append(new TrackedEvent(name, _clock(), SessionId));

    /// <summary>Writes the events still queued; called when the runtime shuts down.</summary>
    public void Dispose() => File.Dispose();
}
