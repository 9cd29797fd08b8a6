namespace TowerRunner.Game.Scene;

/// <summary>
/// The scene's object layers, in one place. Ray casts and any layer filtering use these numbers;
/// parts that need more layers add them here.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    /// <summary>The water tiles under the level.</summary>
    public const int Water = 4;
    /// <summary>Track floors (straight, corner and finish slabs): what the runner's slope probes ray-cast against.</summary>
    public const int Ground = 8;
    /// <summary>The low side rails that keep the runner on the track.</summary>
    public const int Rail = 9;
    /// <summary>Static trigger volumes of the track: piece view volumes, corners, finish line, kick point.</summary>
    public const int TrackTrigger = 10;
    /// <summary>The vision zone that travels with the runner and lends buildings to pieces.</summary>
    public const int VisionZone = 11;
    /// <summary>The pooled city buildings beside the track.</summary>
    public const int Buildings = 12;
    /// <summary>The runner's body, its collector and its tutorial trigger.</summary>
    public const int Player = 13;
    /// <summary>Stack blocks.</summary>
    public const int Block = 14;
    /// <summary>Coins, gates, obstacles, pickups and the finish volumes.</summary>
    public const int Pickup = 15;

    /// <summary>What the runner's slope probes ray-cast against: floors and ramps.</summary>
    public const int GroundMask = 1 << Ground;
}
