using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Game.Player;

namespace TowerRunner.Game.LevelGen;

// Stack patterns and colour gates: one pattern per frame from row initialMute to the end of the grid.
public partial class LevelGeneratorUnit
{
    /// <summary>One pattern step and its gate check; false once the pass is over.</summary>
    internal bool PatternStep()
    {
        float r = Random.Value;
        if (r <= dc.chainChance)
        {
            // A chain that runs into the end of the grid goes straight on to the obstacles.
            if (!Chain()) return false;
        }
        else if (r <= dc.zigZagChance) ZigZag(Random.Range(dc.minZigZagLength, dc.maxZigZagLength));
        else if (r <= dc.str8ChainChance) Str8Chain();
        else if (r <= dc.chaosChance) Chaos(Random.Range(dc.minChaosLength, dc.maxChaosLength));
        else rowIndex += Random.Range(dc.minEmptyLength, dc.maxEmptyLength);

        if (!ColorGateCheck()) return false;
        return rowIndex < LastRow;
    }

    /// <summary>
    /// Three parallel lines of blocks, one or (easy chain) two of them in the runner's colour, then one
    /// empty row. False when the chain ran into the end of the grid.
    /// </summary>
    internal bool Chain()
    {
        var c = lc.GetColor(rowIndex);
        var lanes = new List<StackColor> { StackColor.Red, StackColor.Green, StackColor.Blue, StackColor.Yellow };
        lanes.Remove(c);
        float e = Random.Value;
        lanes.RemoveAt(Random.Range(0, 3));
        if (e <= dc.ezChainChance)
        {
            lanes.RemoveAt(Random.Range(0, 2));
            lanes.Insert(Random.Range(0, 2), c);
            lanes.Insert(Random.Range(0, 3), c);
        }
        else
        {
            lanes.Insert(Random.Range(0, 3), c);
        }

        int n = Random.Range(dc.minChainLength, dc.maxChainLength);
        for (int laid = 0; laid < n && rowIndex < LastRow; laid++)
        {
            var runner = lc.GetColor(rowIndex);
            for (int lane = 0; lane < 3; lane++)
            {
                var g = Runtime.Spawn(normalStack);
                var su = StackOf(g);
                su.parentColor = runner;
                PlaceObject(g, rowIndex, lane, false, false, lanes[lane]);
                su.SetColor(lanes[lane]);
            }
            rowIndex++;
        }
        rowIndex++;
        return rowIndex < LastRow;
    }

    /// <summary>Good blocks weaving across the lanes: 0, 1, 2, 2, 1, 0, 0, 1 …</summary>
    internal void ZigZag(int n)
    {
        int lane = 0;
        bool up = true;
        for (int laid = 0; laid < n && rowIndex < LastRow; laid++)
        {
            GoodBlock(rowIndex, lane);
            rowIndex++;
            if (up)
            {
                if (lane == 2) up = false;
                else lane++;
            }
            else
            {
                if (lane == 0) up = true;
                else lane--;
            }
        }
    }

    /// <summary>A line of good blocks on one random lane.</summary>
    internal void Str8Chain()
    {
        int n = Random.Range(dc.minStr8Length, dc.maxStr8Length);
        int lane = Random.Range(0, 3);
        for (int laid = 0; laid < n && rowIndex < LastRow; laid++)
        {
            GoodBlock(rowIndex, lane);
            rowIndex++;
        }
    }

    /// <summary>One good block per row on a random lane.</summary>
    internal void Chaos(int n)
    {
        for (int laid = 0; laid < n && rowIndex < LastRow; laid++)
        {
            GoodBlock(rowIndex, Random.Range(0, 3));
            rowIndex++;
        }
    }

    /// <summary>A block of the runner's colour at that row, which it keeps in fever mode too.</summary>
    internal void GoodBlock(int row, int lane)
    {
        var c = lc.GetColor(row);
        var g = CreateStack(row, lane);
        PlaceObject(g, row, lane, false, false, c);
        var su = StackOf(g);
        su.SetColor(c);
        su.parentColor = c;
    }

    /// <summary>
    /// After a step that crossed a multiple of the quarter size, a gate on the middle lane repaints the
    /// runner from its row on. False when the gate's row used up the grid.
    /// </summary>
    internal bool ColorGateCheck()
    {
        int m = rowIndex % colorSwitchThreshold;
        bool goesOn = true;
        // An empty step can jump past the grid; a gate there would have no row, so it is skipped
        // (the pass ends anyway). A step that ends on the last row still gets its gate.
        if (m < prevMod && colorOrder.Count > 0 && rowIndex < lr.rows.Count)
        {
            int i = Random.Range(0, colorOrder.Count);
            var g = colorOrder[i];
            colorOrder.RemoveAt(i);
            var gate = Runtime.Spawn(colorSwitcher);
            PositionObject(gate, rowIndex, 1);
            SwitchOf(gate).SetColor(g);
            lc.StoreColor(rowIndex, g);
            rowIndex++;
            if (rowIndex >= LastRow) goesOn = false;
        }
        prevMod = m;
        return goesOn;
    }

    /// <summary>One block for a grid point, fat by chance, maybe with a coin column; not placed, not coloured.</summary>
    public GameObject CreateStack(int rowIndex, int pointIndex)
    {
        var block = Runtime.Spawn(Random.Value < dc.fatStackChance ? fatStack : normalStack);
        if (Random.Value < dc.coinChance)
        {
            int count = Random.Range(dc.minCoinHeight, dc.maxCoinHeight) + Mathx.RoundToInt(coinScalar * rowIndex);
            CreateCoinStack(rowIndex, pointIndex, count);
        }
        return block;
    }

    /// <summary>A column of coins straight up above the point, recorded on it before its block.</summary>
    public void CreateCoinStack(int rowIndex, int pointIndex, int count)
    {
        var point = Point(rowIndex, pointIndex);
        var p = point.spawn.Position;
        for (int k = 1; k <= count; k++)
        {
            var c = Runtime.Spawn(coin);
            point.items.Add(c);
            c.Node.Position = p + new Vector3(0f, k * coinDistance, 0f);
            c.Node.Forward = point.spawn.Forward;
        }
    }

    private static StackUnit StackOf(GameObject g) =>
        g.GetComponent<StackUnit>() ?? g.GetComponentInChildren<StackUnit>(includeInactive: true)!;

    private static SwitchColorUnit SwitchOf(GameObject g) =>
        g.GetComponent<SwitchColorUnit>() ?? g.GetComponentInChildren<SwitchColorUnit>(includeInactive: true)!;
}
