namespace TowerRunner.Game.LevelGen;

/// <summary>Kinds of obstacle. Nothing reads a field of this type: the generator picks templates by list position.</summary>
public enum ObstacleType
{
    Block = 0,
    Cylinder = 1,
    Spinner = 2,
    DynaBlock = 3,
    LongBlock = 4,
}
