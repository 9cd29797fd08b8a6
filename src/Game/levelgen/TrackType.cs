namespace TowerRunner.Game.LevelGen;

/// <summary>Kinds of track piece. The generator's <c>tracks</c> list follows this order for its first three entries.</summary>
public enum TrackType
{
    Straight = 0,
    LeftTurn = 1,
    RightTurn = 2,
    Finish = 3,
}
