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
/// A run that began in fever (the fever video) has had its treat: when play is pressed, a pickup standing
/// before <see cref="fromShareInFever"/> of the rows goes, and the first spot with room from there on takes
/// it instead, if any has.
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
    /// <summary>Share of the grid's rows before the first that may take a pickup in a run begun in fever.</summary>
    public float fromShareInFever = 0.5f;
    /// <summary>The pickup put here, or none.</summary>
    public GameObject? placed;

    private bool _built;

    /// <summary>After every frame's updates: once the build has ended it decides, and again when play is pressed.</summary>
    protected override void LateUpdate()
    {
        var gen = LevelGeneratorUnit.instance;
        if (!gen.Alive() || gen.BuildRoutine is not { IsRunning: false }) return;
        // Spots decide in creation order, which is running order, all in the frame the build ends.
        if (!_built)
        {
            _built = true;
            Place(gen, fromShare);
            return;
        }
        // Then once more at the play button: the spot holding the pickup hands it on to a later one.
        var pu = PlayerUnit.instance;
        if (!pu.Alive() || !pu.go) return;
        Enabled = false;
        if (!pu.startFever || !placed.Alive() || gen.lr.rows.IndexOf(row) >= From(gen, fromShareInFever)) return;
        Runtime.Destroy(placed!);
        placed = null;
        // Only the spots of the looks shown are on the track.
        foreach (var other in Runtime.FindComponents<PickupSpot>())
            if (other.GameObject.ActiveInHierarchy && other.Place(gen, other.fromShareInFever)) break;
    }

    /// <summary>Puts the level's pickup here if none stands yet and the grid leaves it room from <paramref name="share"/> of its rows on.</summary>
    private bool Place(LevelGeneratorUnit gen, float share)
    {
        foreach (var other in Runtime.FindComponents<PickupSpot>())
            if (other.placed.Alive()) return false;
        if (!HasRoom(gen, share)) return false;
        var spawn = row.points[lane].spawn;
        placed = Runtime.Spawn(pickup);
        placed.Node.Position = spawn.Position;
        placed.Node.Forward = spawn.Forward;
        return true;
    }

    private static int From(LevelGeneratorUnit gen, float share) => (int)(gen.lr.rows.Count * share);

    /// <summary>Whether the built grid leaves the pickup its point (see the class summary) from <paramref name="share"/> of the rows on.</summary>
    public bool HasRoom(LevelGeneratorUnit gen, float share)
    {
        int index = gen.lr.rows.IndexOf(row);
        if (index < From(gen, share) || index >= gen.LastRow) return false;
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
