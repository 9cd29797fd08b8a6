using TowerRunner.Engine.Core;
using TowerRunner.Game.Player;

namespace TowerRunner.Game.LevelGen;

/// <summary>
/// A place on a track piece where a fever pickup may stand; a piece's look variant carries it (one of a
/// list shown by a <see cref="RandomEnabler"/>). Once the level is built, it puts a pickup on its point if
/// the finished grid leaves it room there: the point holds nothing, no obstacle, ramp or colour gate
/// shares its row, no obstacle stands just before it on its lane, and the row lies in the last part of the
/// track (from <see cref="fromShare"/> of its rows on). A pickup's fever lasts until the
/// finish line, so one met early would take the colours out of the whole level, and a second one in the
/// same level would add nothing: the first spot in running order with room takes the level's one pickup.
/// </summary>
public sealed class PickupSpot : Behaviour
{
    /// <summary>The fever pickup (its object tagged "super").</summary>
    public ObjectTemplate pickup = null!;
    /// <summary>The piece's row and the lane the pickup stands on.</summary>
    public RowRefs row = null!;
    public int lane;
    /// <summary>Share of the grid's rows before the first row that may take a pickup.</summary>
    public float fromShare = 0.5f;
    /// <summary>The pickup put here, or none.</summary>
    public GameObject? placed;

    /// <summary>After every frame's updates until the build has ended: then it decides once.</summary>
    protected override void LateUpdate()
    {
        var gen = LevelGeneratorUnit.instance;
        if (!gen.Alive() || gen.BuildRoutine is not { IsRunning: false }) return;
        Enabled = false;
        // Spots decide in creation order, which is running order, all in the frame the build ends.
        foreach (var other in Runtime.FindComponents<PickupSpot>())
            if (other.placed.Alive()) return;
        if (!HasRoom(gen)) return;
        var spawn = row.points[lane].spawn;
        placed = Runtime.Spawn(pickup);
        placed.Node.Position = spawn.Position;
        placed.Node.Forward = spawn.Forward;
    }

    /// <summary>Whether the built grid leaves the pickup its point (see the class summary).</summary>
    public bool HasRoom(LevelGeneratorUnit gen)
    {
        int index = gen.lr.rows.IndexOf(row);
        if (index < (int)(gen.lr.rows.Count * fromShare) || index >= gen.LastRow) return false;
        if (gen.lc.indexHistory.Contains(index)) return false;
        foreach (var p in row.points)
            if (p.colorCache == StackColor.None) return false;
        // A ramp's point is the one immovable point of its rows; the rows it cleared keep no other mark.
        for (int back = 0; back < Math.Max(1, gen.rampLength) && index - back >= 0; back++)
            foreach (var p in gen.lr.rows[index - back].points)
                if (p.immovable) return false;
        foreach (var g in row.points[lane].items)
            if (g.Alive()) return false;
        // A run-up: no obstacle just before it on its lane (a long one would reach almost to it).
        return gen.lr.rows[index - 1].points[lane].colorCache != StackColor.None;
    }
}
