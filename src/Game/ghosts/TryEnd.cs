namespace TowerRunner.Game.Ghosts;

/// <summary>How a try ended. New values go at the end: ghost files keep them by number.</summary>
public enum TryEnd : byte
{
    /// <summary>Still running (or standing on the loss screen, where a revive may carry it on).</summary>
    Open = 0,
    /// <summary>Kicked over the finish: the try has a score and a multiplier.</summary>
    Finished = 1,
    /// <summary>Lost to an obstacle.</summary>
    LostToObstacle = 2,
    /// <summary>Lost to a wrong block met with an empty tower.</summary>
    LostOnEmptyTower = 3,
    /// <summary>Left while running: the level was played again or the game closed.</summary>
    Left = 4,
}
