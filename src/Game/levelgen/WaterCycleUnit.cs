using System.Numerics;
using TowerRunner.Engine.Core;

namespace TowerRunner.Game.LevelGen;

/// <summary>
/// A 2 × 2 block of water tiles at a pitch of 2 × <see cref="snapDistance"/> that leapfrogs after the
/// followed node, so the water never ends. At most one row or column moves per frame, z before x.
/// </summary>
public class WaterCycleUnit : Behaviour
{
    /// <summary>Tiles by [column, row]: column 0 on the −x side, row 0 on the −z side.</summary>
    public Node[,] waterGrid = new Node[2, 2];
    /// <summary>The four tiles in the order (0, 0), (1, 0), (0, 1), (1, 1).</summary>
    public List<Node> waters = new();
    /// <summary>Half the tile pitch: how far the node may stray from <see cref="snapOrigin"/> before tiles move.</summary>
    public float snapDistance;
    /// <summary>The node the water follows.</summary>
    public Node player = null!;
    /// <summary>Centre of the block of four.</summary>
    public Vector3 snapOrigin;

    /// <summary>Before the first frame: lay the tiles out in the grid.</summary>
    protected override void Start()
    {
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 2; x++)
                waterGrid[x, y] = waters[x + 2 * y];
    }

    /// <summary>Every frame: one recycling step.</summary>
    protected override void Update() => UpdateWater();

    /// <summary>Moves the near row or column over to the far side when the node has passed the far one's centre.</summary>
    public void UpdateWater()
    {
        if (player == null) return;
        float s = snapDistance;
        var p = player.Position;
        float dz = p.Z - snapOrigin.Z;
        float dx = p.X - snapOrigin.X;

        if (dz > s)
        {
            Move(waterGrid[0, 0], waterGrid[1, 0], new Vector3(0, 0, 4 * s));
            SwapRows();
            snapOrigin.Z += 2 * s;
        }
        else if (dz < -s)
        {
            Move(waterGrid[0, 1], waterGrid[1, 1], new Vector3(0, 0, -4 * s));
            SwapRows();
            snapOrigin.Z -= 2 * s;
        }
        else if (dx > s)
        {
            Move(waterGrid[0, 0], waterGrid[0, 1], new Vector3(4 * s, 0, 0));
            SwapColumns();
            snapOrigin.X += 2 * s;
        }
        else if (dx < -s)
        {
            Move(waterGrid[1, 0], waterGrid[1, 1], new Vector3(-4 * s, 0, 0));
            SwapColumns();
            snapOrigin.X -= 2 * s;
        }
    }

    /// <summary>The water's switch hook; the game uses one look only.</summary>
    public void SwitchWater() { }

    private static void Move(Node a, Node b, Vector3 by)
    {
        a.Position += by;
        b.Position += by;
    }

    private void SwapRows()
    {
        for (int x = 0; x < 2; x++) (waterGrid[x, 0], waterGrid[x, 1]) = (waterGrid[x, 1], waterGrid[x, 0]);
    }

    private void SwapColumns()
    {
        for (int y = 0; y < 2; y++) (waterGrid[0, y], waterGrid[1, y]) = (waterGrid[1, y], waterGrid[0, y]);
    }
}
