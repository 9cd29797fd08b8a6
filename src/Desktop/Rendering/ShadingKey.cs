using TowerRunner.Engine.Rendering;

namespace TowerRunner.Desktop.Rendering;

/// <summary>A material's look but its colour, as merged batches bake it into their vertices (and watch it for changes).</summary>
public readonly record struct ShadingKey(bool Transparent, bool Unlit, float Emissive, float Gloss)
{
    public static ShadingKey Of(Material m) =>
        new(m.Transparent, m.Unlit, MathF.Round(m.Emissive, 2), MathF.Round(m.Gloss, 2));
}
