namespace TowerRunner.Engine.Platform;

/// <summary>A placement as the ad service reports it back with a reward or a click.</summary>
public sealed record AdPlacement(string Name, string RewardName, int RewardAmount);
