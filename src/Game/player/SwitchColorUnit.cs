using System.Collections;
using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Rendering;
using TowerRunner.Engine.Timing;
using TowerRunner.Game.Presentation;

namespace TowerRunner.Game.Player;

/// <summary>
/// A colour gate across the track: the character's collector gives the character its colour. While it
/// stands it launches bubbles from its own fixed pool, from points along p1–p2.
/// </summary>
public sealed class SwitchColorUnit : Behaviour
{
    public StackColor color;
    public BoopUnit bu = null!;
    /// <summary>Idle bubbles: launches take from the front, returning bubbles append.</summary>
    public List<BubbleUnit> bubbles = new();
    /// <summary>Pause between two launch attempts, s of game time.</summary>
    public float bubbleDelay;
    public Node p1 = null!;
    public Node p2 = null!;
    public Vector3 dir;
    public float dis;
    public List<Material> switchMaterials = new();
    public MeshRenderer switchMesh = null!;
    /// <summary>The colour's shapes on the gate's panel.</summary>
    public ColorShapeUnit? shape;

    public void SetColor(StackColor sc)
    {
        color = sc;
        switchMesh.Material = switchMaterials[(int)sc];
        shape?.SetColor(sc);
    }

    protected override void Start()
    {
        var a = p1.Position;
        var b = p2.Position;
        dis = Vector3.Distance(a, b);
        dir = dis > 0f ? (b - a) / dis : Vector3.Zero;
        StartRoutine(nameof(GoBubble), GoBubble());
    }

    /// <summary>Launches one idle bubble every <see cref="bubbleDelay"/>, for as long as the gate lives.</summary>
    public IEnumerator GoBubble()
    {
        while (true)
        {
            if (bubbles.Count > 0)
            {
                var b = bubbles[0];
                bubbles.RemoveAt(0);
                float r = EffectsRandom.Range(0f, dis);
                b.Go(p1.Position + dir * r);
            }
            yield return Wait.Seconds(bubbleDelay);
        }
    }
}
