// STUB (owner: gen)
namespace TowerRunner.Game.LevelGen;

/// <summary>
/// Distinguishes five obstacle kinds by explicit numbers, so reordering members changes no value.
/// </summary>
public enum ObstacleType
{
    Block = 0,
    Cylinder = 1,
    Spinner = 2,
    DynaBlock = 3,
    LongBlock = 4,
}
