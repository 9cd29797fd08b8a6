using System.Numerics;
using TowerRunner.Engine.Core;

namespace TowerRunner.Game.LevelGen;

/// <summary>
/// A ramp with several slopes: before its first frame it shows one of its shapes, picked by where the generator
/// put it (so a level always has the same ramps, and no random draw of the level is taken), and lays its
/// blocks up that slope. Every shape fits the rows a ramp clears, its jump landing inside them.
/// </summary>
public sealed class RampShapeUnit : Behaviour
{
    /// <summary>The shapes (slope, edges and landing guide each), all hidden in the template.</summary>
    public List<GameObject> shapes = new();
    /// <summary>Each shape's rise and run, m.</summary>
    public List<Vector2> slopes = new();
    public RampUnit ramp = null!;
    /// <summary>Where the first and the last block stand along the run, m from the foot and from the top.</summary>
    public float firstBlock = 1f, lastBlockFromTop = 0.8f;
    /// <summary>Height of a block's base over the slope, m.</summary>
    public float lift = 0.02f;

    /// <summary>The shape shown, or -1 before the first frame.</summary>
    public int Chosen { get; private set; } = -1;

    /// <summary>Rise and run of the shape shown.</summary>
    public Vector2 Slope => Chosen >= 0 ? slopes[Chosen] : slopes[0];

    protected override void Start() => Choose(Pick(Node.Position, shapes.Count));

    /// <summary>Shows shape <paramref name="index"/> and lays the blocks up its slope.</summary>
    public void Choose(int index)
    {
        for (int i = 0; i < shapes.Count; i++) shapes[i].SetActive(i == index);
        Chosen = index;
        var (rise, run) = (slopes[index].X, slopes[index].Y);
        var blocks = ramp.stackUnit;
        float from = firstBlock, to = run - lastBlockFromTop;
        for (int i = 0; i < blocks.Count; i++)
        {
            float z = blocks.Count == 1 ? from : from + (to - from) * i / (blocks.Count - 1);
            blocks[i].Node.LocalPosition = new Vector3(0f, z / run * rise + lift, z);
        }
    }

    /// <summary>The shape for a ramp standing at <paramref name="at"/>: the same place, the same shape.</summary>
    public static int Pick(Vector3 at, int count)
    {
        if (count <= 1) return 0;
        unchecked
        {
            uint h = (uint)MathF.Round(at.X * 10f) * 73856093u ^ (uint)MathF.Round(at.Z * 10f) * 19349663u ^ (uint)MathF.Round(at.Y * 10f) * 83492791u;
            h ^= h >> 15;
            h *= 2246822519u;
            h ^= h >> 13;
            return (int)(h % (uint)count);
        }
    }
}
