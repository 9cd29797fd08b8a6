namespace TowerRunner.Game.LevelGen;

/// <summary>
/// A lane grid, or one straight piece's share of it: rows in running order, row 0 at the start of the track.
/// </summary>
[Serializable]
public sealed class LevelRefs
{
    public List<RowRefs> rows = new();

    /// <summary>
    /// A new grid holding the left rows followed by the right rows. The row objects are shared with the
    /// operands, not copied; neither operand changes.
    /// </summary>
    public static LevelRefs operator +(LevelRefs a, LevelRefs b)
    {
        var joined = new List<RowRefs>(a.rows.Count + b.rows.Count);
        joined.AddRange(a.rows);
        joined.AddRange(b.rows);
        return new LevelRefs { rows = joined };
    }
}
