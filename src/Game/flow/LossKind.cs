namespace TowerRunner.Game.Flow;

/// <summary>What ended a run: an obstacle met outside fever mode, or a wrong block met with an empty tower.</summary>
public enum LossKind
{
    Obstacle,
    EmptyTower,
}
