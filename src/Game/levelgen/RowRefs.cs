namespace TowerRunner.Game.LevelGen;

/// <summary>One row across the track: its lane points by lane (0 and 2 the sides, 1 the middle). At least three.</summary>
[Serializable]
public sealed class RowRefs
{
    public List<PointRefs> points = new();
}
