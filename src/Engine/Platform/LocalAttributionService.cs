using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Platform;

/// <summary>The attribution service of this build: each tracked event is one line of attribution.jsonl.</summary>
public sealed class LocalAttributionService(string? dataFolder, Func<DateTimeOffset> clock, string sessionId, ILog log) : IAttributionService, IDisposable
{
    public const string FileName = "attribution.jsonl";

    public EventLogFile File { get; } = new(dataFolder, FileName, log);
    public IReadOnlyList<TrackedEvent> Events => File.Events;

    public void TrackEvent(string eventId) => File.Append(new TrackedEvent(eventId, clock(), sessionId));

    /// <summary>Writes the events still queued; called when the runtime shuts down.</summary>
    public void Dispose() => File.Dispose();
}
