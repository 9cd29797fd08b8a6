namespace TowerRunner.Engine.Platform;

/// <summary>The analytics service's default app instance: getting it brings the service up.</summary>
public sealed class AnalyticsApp(string name, string sessionId)
{
    public string Name { get; } = name;
    public string SessionId { get; } = sessionId;
}
