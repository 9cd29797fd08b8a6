using System.Globalization;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Physics;
using TowerRunner.Engine.Rendering;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Presentation;

namespace TowerRunner.Game.Player;

/// <summary>
/// One tile of the bonus strip. The first block to reach it hides its top and reports the tile's multiplier.
/// The coloured panel is a world mesh here (its own material), since the tile lies on the track.
/// </summary>
public sealed class BonusUnit : Behaviour
{
    /// <summary>The tile's coloured panel; it owns its material.</summary>
    public MeshRenderer bz = null!;
    /// <summary>The placement node, placed and shown by the strip builder.</summary>
    public Node parent = null!;
    /// <summary>The part hidden when a block reaches the tile.</summary>
    public Node root = null!;
    /// <summary>Where the next tile goes.</summary>
    public Node spawn = null!;
    public Label bonusAmount = null!;
    public bool isded;
    public float amount;
    /// <summary>Lights the tile up when a block makes it the best one reached.</summary>
    public TileGlowUnit? glow;

    public void SetAmount(double amount)
    {
        var c = Color.FromHsv(EffectsRandom.Range(0f, 1f), 1f, EffectsRandom.Range(0.5f, 1f));
        if (bz?.Material != null) bz.Material.Color = c;
        this.amount = (float)amount;
        double shown = amount - 0.5;
        if (shown < 0) shown = 0;
        if (bonusAmount != null) bonusAmount.Text = shown.ToString("G15", CultureInfo.InvariantCulture);
        parent.GameObject.SetActive(true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.GetComponent<StackUnit>() == null || isded) return;
        root.GameObject.SetActive(false);
        isded = true;
        var level = LevelUnit.instance;
        bool best = amount > level.maxBonus;
        level.BonusTriggered(amount, Node);
        if (best) glow?.Light();
    }
}
