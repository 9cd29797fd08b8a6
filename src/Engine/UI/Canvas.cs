using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.UI;

/// <summary>
/// Root of a user-interface tree, laid out in reference units (portrait 1080 × 1920) and scaled to the
/// window. Higher <see cref="SortOrder"/> draws on top and gets pointer events first; on a tie the canvas
/// created later is on top.
/// </summary>
public sealed class Canvas : Component
{
    public float ReferenceWidth { get; set; } = 1080f;
    public float ReferenceHeight { get; set; } = 1920f;
    public int SortOrder { get; set; }

    /// <summary>Creation order, for drawing canvases of equal sort order in the order input assumes.</summary>
    public long CreationOrder => Id;

    // Only shown canvases take part in hit-testing.
    internal override void EngineEnable() => Runtime.Input.AddCanvas(this);
    internal override void EngineDisable() => Runtime.Input.RemoveCanvas(this);
}
