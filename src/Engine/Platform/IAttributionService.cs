namespace TowerRunner.Engine.Platform;

/// <summary>Install attribution: one tracked event, identified by a fixed text.</summary>
public interface IAttributionService
{
    void TrackEvent(string eventId);
}
