using System.Collections;
using System.Globalization;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;

namespace TowerRunner.Game.Player;

/// <summary>Builds the bonus strip: a chain of tiles from 1 up to the stored highest bonus, then the end marker.</summary>
public sealed class FinishTrackUnit : Behaviour
{
    public static FinishTrackUnit instance = null!;

    /// <summary>Parent of newly spawned tiles.</summary>
    public Node root = null!;
    public ObjectTemplate bonusSpawn = null!;
    /// <summary>Where the first tile goes.</summary>
    public Node firstSpawn = null!;
    /// <summary>The end marker after the last tile.</summary>
    public GameObject finalBonus = null!;
    /// <summary>Step between consecutive tile values.</summary>
    public float bonusInc;
    public Label finalText = null!;
    /// <summary>The tiles built so far, in strip order.</summary>
    public List<BonusUnit> bonusCache = new();

    private const string BuilderName = "UpdateMaxBonusCor";

    /// <summary>
    /// Most tiles the strip is built with (multipliers up to 100.5 at a step of 0.5). Far beyond any bought
    /// bonus and any kick's reach; a damaged stored bonus would otherwise spawn a tile a frame for ever and
    /// the level, which waits for the strip, would never finish loading.
    /// </summary>
    public const int MaxTiles = 200;

    protected override void Awake() => instance = this;

    /// <summary>Destroyed (its scene unloads): no longer published.</summary>
    protected override void OnDestroy() => Singleton.Clear(ref instance, this);

    /// <summary>Rebuilds the strip in place (after a highest-bonus purchase).</summary>
    public void UpdateMaxBonus()
    {
        StopRoutine(BuilderName);
        StartRoutine(BuilderName, UpdateMaxBonusCor());
    }

    /// <summary>The strip builder; a newly spawned tile takes one frame, a cached one none.</summary>
    public IEnumerator UpdateMaxBonusCor()
    {
        int m = StoredProgress.MaxBonus.Read(Runtime.Store);
        int c = Math.Min(Mathx.RoundToInt(m / bonusInc) - 1, MaxTiles);
        var p = firstSpawn;
        var list = new List<BonusUnit>();
        for (int i = 0; i < c; i++)
        {
            BonusUnit tile;
            bool fresh = bonusCache.Count <= i;
            if (!fresh) tile = bonusCache[i];
            else
            {
                var g = Runtime.Spawn(bonusSpawn);
                g.Node.SetParent(root, keepWorld: true);
                tile = g.GetComponentInChildren<BonusUnit>(includeInactive: true)!;
            }
            tile.parent.Position = p.Position;
            tile.parent.Forward = p.Forward;
            if (fresh) yield return null;
            list.Add(tile);
            tile.SetAmount(1 + bonusInc * i);
            p = tile.spawn;
        }
        finalBonus.Node.Position = p.Position;
        finalBonus.Node.Forward = p.Forward;
        bonusCache = list;
        if (finalText != null) finalText.Text = "MAX! ( " + m.ToString(CultureInfo.InvariantCulture) + ")";
    }
}
