namespace TowerRunner.Autoplay;

/// <summary>What ended a casual try.</summary>
public enum LossCause
{
    /// <summary>A wrong block met with an empty tower.</summary>
    WrongBlock,
    /// <summary>An obstacle that stands still (block, pillar, long block).</summary>
    Obstacle,
    /// <summary>The bar sweeping round a hub on the middle lane.</summary>
    Spinner,
    /// <summary>The block patrolling across the lanes.</summary>
    MovingBlock,
}
