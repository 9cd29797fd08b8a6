namespace TowerRunner.Engine.Core;

/// <summary>The kinds of random stream a run keeps apart.</summary>
public enum RandomStream
{
    /// <summary>A level's layout: indexed by the level number.</summary>
    Level = 2,
    /// <summary>Presentation: camera shake, particles, sounds, scenery, the loading animation.</summary>
    Effects = 3,
    /// <summary>Ids written with events (the analytics session).</summary>
    Session = 4,
    /// <summary>A bot's own choices (a casual player's late reactions): indexed by level and try.</summary>
    Bot = 5,
    /// <summary>The looks a level's objects pick as they start (piece variants, obstacle stripes): indexed by the level number.</summary>
    LevelLooks = 6,
}
