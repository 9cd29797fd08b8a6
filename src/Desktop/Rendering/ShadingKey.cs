using TowerRunner.Engine.Rendering;

namespace TowerRunner.Desktop.Rendering;

/// <summary>What a merged batch shares: everything of a material but its colour (colours go in the vertices).</summary>
public readonly record struct ShadingKey(bool Transparent, bool Unlit, float Emissive, float Gloss)
{
    public static ShadingKey Of(Material m) =>
        new(m.Transparent, m.Unlit, MathF.Round(m.Emissive, 2), MathF.Round(m.Gloss, 2));
}
