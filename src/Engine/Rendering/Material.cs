using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Rendering;

/// <summary>How a surface looks: base colour, transparency, glow and gloss. Shared by many renderers.</summary>
public sealed class Material(string name, Color color)
{
    public string Name { get; } = name;
    public Color Color { get; set; } = color;
    /// <summary>Drawn blended, after the opaque pass (colour alpha is the opacity).</summary>
    public bool Transparent { get; set; }
    /// <summary>0 = lit normally; 1 = fully self-lit (lit windows, glowing pickups).</summary>
    public float Emissive { get; set; }
    /// <summary>Strength of the specular highlight (glossy blocks).</summary>
    public float Gloss { get; set; } = 0.3f;
    /// <summary>Not fogged or lit: sky and UI-like world text.</summary>
    public bool Unlit { get; set; }

    public override string ToString() => Name;
}
