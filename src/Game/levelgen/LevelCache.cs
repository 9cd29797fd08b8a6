namespace TowerRunner.Game.LevelGen;

/// <summary>The generator's working memory for one build: the turn balance and the history of colour changes.</summary>
public sealed class LevelCache
{
    /// <summary>Net turns laid so far: +1 per turn from tracks entry 2, −1 per turn from entry 1.</summary>
    public int trackMode;

    /// <summary>Row of each colour change, oldest first; the same length as <see cref="colorHistory"/>.</summary>
    public List<int> indexHistory = new();

    /// <summary>The colour that starts at the row with the same list position in <see cref="indexHistory"/>.</summary>
    public List<StackColor> colorHistory = new();

    public void StoreColor(int index, StackColor color)
    {
        indexHistory.Add(index);
        colorHistory.Add(color);
    }

    /// <summary>
    /// The runner's colour at row <paramref name="stackId"/>: the colour of the latest change at or before it.
    /// A gate's own row already has the gate's colour. Throws on an empty history.
    /// </summary>
    public StackColor GetColor(int stackId)
    {
        if (indexHistory[0] > stackId) return StackColor.Red;
        var color = colorHistory[0];
        for (int i = 0; i < indexHistory.Count; i++)
        {
            if (indexHistory[i] > stackId) break;
            color = colorHistory[i];
        }
        return color;
    }
}
