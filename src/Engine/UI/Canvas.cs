using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.UI;

/// <summary>
/// Root of a user-interface tree, laid out in reference units (portrait 1080 × 1920) and scaled to the
/// window. Higher <see cref="SortOrder"/> draws on top and gets pointer events first.
/// </summary>
public sealed class Canvas : Component
{
    public float ReferenceWidth { get; set; } = 1080f;
    public float ReferenceHeight { get; set; } = 1920f;
    public int SortOrder { get; set; }
}
