/*
 * Holds the colours and surface settings that the runner, the track objects and the finish are
 * built with. Materials with one fixed look are set by property initialisers; those that vary by
 * game colour are filled in by the constructor, which walks the palette once and adds one entry to
 * each list. Index i therefore means the same colour in every list. PlayerPart.Stock creates the
 * instance and hands it to the template builders, and PlayerPart.Build passes the same one on to
 * the runner and the finish, so a change here shows wherever that material is used.
 */
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Rendering;

namespace TowerRunner.Game.Scene.Player;

/// <summary>The player part's materials, made once per scene build. Colour lists are in StackColor order.</summary>
internal sealed class PlayerMaterials
{
    /// <summary>
    /// The length of this array sets how many entries each colour list gets. A new colour also
    /// needs an entry at the same position in InkColors and in the constructor's names, or the
    /// constructor throws on the missing index.
    /// </summary>
    public static readonly Color[] Palette =
    [
        new(0.95f, 0.24f, 0.27f), // Red
        new(0.30f, 0.83f, 0.36f), // Green
        new(0.22f, 0.52f, 0.97f), // Blue
        new(1.00f, 0.82f, 0.18f), // Yellow
    ];

    public List<Material> Blocks { get; } = new();
    public List<Material> Gates { get; } = new();
    public List<Material> Shirts { get; } = new();
    /// <summary>The colour shapes' ink on each colour: white, but dark on yellow, where white would not stand out.</summary>
    public List<Material> Inks { get; } = new();

    /// <summary>
    /// Read with the palette's index, so the fourth entry is the dark ink that goes on yellow.
    /// </summary>
    internal static readonly Color[] InkColors =
    [
        new(1f, 1f, 1f),
        new(1f, 1f, 1f),
        new(1f, 1f, 1f),
        new(0.55f, 0.32f, 0.02f),
    ];

    public Material Skin { get; } = new("runner-skin", new Color(1f, 0.8f, 0.64f)) { Gloss = 0.2f };
    public Material Trousers { get; } = new("runner-trousers", new Color(0.2f, 0.24f, 0.36f)) { Gloss = 0.1f };
    public Material Shoes { get; } = new("runner-shoes", new Color(0.96f, 0.96f, 0.98f)) { Gloss = 0.4f };
    public Material Hair { get; } = new("runner-hair", new Color(0.25f, 0.16f, 0.1f)) { Gloss = 0.2f };
    // Fever fire: opaque and self-lit, so it reads hot against any sky (a see-through glow washed the runner out).
    public Material Flame { get; } = new("fever-flame", new Color(1f, 0.42f, 0.08f)) { Emissive = 1f, Gloss = 0f };
    public Material FlameCore { get; } = new("fever-flame-core", new Color(1f, 0.88f, 0.3f)) { Emissive = 1f, Gloss = 0f };
    public Material Flash { get; } = new("block-flash", new Color(1f, 1f, 1f, 0.55f)) { Transparent = true, Emissive = 1f };
    /// <summary>
    /// Also colours the wall of the finish's max marker.
    /// </summary>
    public Material Gold { get; } = new("coin-gold", new Color(1f, 0.78f, 0.15f)) { Gloss = 0.9f, Emissive = 0.15f };
    public Material Obstacle { get; } = new("obstacle-dark", new Color(0.16f, 0.17f, 0.2f)) { Gloss = 0.35f };
    /// <summary>
    /// Also used for the mark on the floor at the kick point.
    /// </summary>
    public Material Stripe { get; } = new("obstacle-stripe", new Color(1f, 0.78f, 0.1f)) { Gloss = 0.3f };
    public Material Post { get; } = new("gate-post", new Color(0.95f, 0.95f, 0.97f)) { Gloss = 0.5f };
    public Material Bubble { get; } = new("gate-bubble", new Color(1f, 1f, 1f, 0.5f)) { Transparent = true, Emissive = 0.4f };
    public Material Ramp { get; } = new("ramp", new Color(0.93f, 0.93f, 0.96f)) { Gloss = 0.2f };
    public Material RampEdge { get; } = new("ramp-edge", new Color(1f, 0.55f, 0.2f)) { Gloss = 0.3f };
    public Material Fever { get; } = new("fever-pickup", new Color(1f, 0.45f, 0.9f)) { Emissive = 0.7f, Gloss = 0.8f };
    /// <summary>
    /// Shared beyond the chequered band: the arch posts, the bonus tile rims and the bounce pad
    /// chevrons use it too.
    /// </summary>
    public Material FinishLine { get; } = new("finish-line", new Color(1f, 1f, 1f)) { Gloss = 0.2f };
    public Material FinishCheck { get; } = new("finish-check", new Color(0.1f, 0.1f, 0.12f)) { Gloss = 0.2f };
    public Material Pad { get; } = new("bounce-pad", new Color(0.2f, 0.85f, 1f)) { Gloss = 0.6f, Emissive = 0.35f };

    public PlayerMaterials()
    {
        // Used only as name suffixes, in palette order: i = 3 gives "block-yellow", "gate-yellow",
        // "shirt-yellow" and "shape-ink-yellow".
        string[] names = ["red", "green", "blue", "yellow"];
        for (int i = 0; i < Palette.Length; i++)
        {
            var c = Palette[i];
            Blocks.Add(new Material("block-" + names[i], c) { Gloss = 0.85f });
            // The gate takes the block's colour at alpha 0.42, paired with the Transparent flag;
            // the block and shirt keep the palette colour as it is.
            Gates.Add(new Material("gate-" + names[i], c.WithAlpha(0.42f)) { Transparent = true, Emissive = 0.35f, Gloss = 0.6f });
            Shirts.Add(new Material("shirt-" + names[i], c) { Gloss = 0.25f });
            Inks.Add(new Material("shape-ink-" + names[i], InkColors[i]) { Gloss = 0.2f, Emissive = 0.35f });
        }
    }
}
