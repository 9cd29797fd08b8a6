namespace TowerRunner.Engine.Platform;

/// <summary>
/// How the host sets up the platform services. Tests use it to force a behaviour: a fixed clock, a
/// failing dependency check, ads that never fill.
/// </summary>
public sealed record PlatformSettings
{
    /// <summary>Wall clock for event times; none: seconds since the runtime started, from the Unix epoch.</summary>
    public Func<DateTimeOffset>? Clock { get; init; }
    /// <summary>Session id written with every event; none: a fresh one.</summary>
    public string? SessionId { get; init; }
    /// <summary>Ads; none: ads.json in the data folder, or the defaults.</summary>
    public AdSettings? Ads { get; init; }
    /// <summary>What the analytics dependency check reports.</summary>
    public DependencyStatus AnalyticsDependencies { get; init; } = DependencyStatus.Available;
    /// <summary>How long (wall time) the dependency check takes on its worker.</summary>
    public TimeSpan DependencyCheckDelay { get; init; } = TimeSpan.FromMilliseconds(50);
}
