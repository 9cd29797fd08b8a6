namespace TowerRunner.Engine.Platform;

/// <summary>One event as the local analytics and attribution services record it.</summary>
public readonly record struct TrackedEvent(string Name, DateTimeOffset Time, string Session);
