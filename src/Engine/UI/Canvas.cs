using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.UI;

/// <summary>
/// Root of a user-interface tree, laid out in reference units (portrait 1080 × 1920) and scaled to the
/// window. The canvas keeps its reference height and its width follows the screen's shape (a screen narrower
/// than the reference keeps the width and grows taller instead), so elements anchored to its edges sit at the
/// window's edges. Higher <see cref="SortOrder"/> draws on top and gets pointer events first; on a tie the
/// canvas created later is on top.
/// </summary>
public sealed class Canvas : Component
{
    public float ReferenceWidth { get; set; } = 1080f;
    public float ReferenceHeight { get; set; } = 1920f;
    public int SortOrder { get; set; }

    /// <summary>The canvas's size in its units for the screen's shape now: the reference size grown along one side.</summary>
    public System.Numerics.Vector2 Size
    {
        get
        {
            float w = Math.Max(1, Runtime.Screen.Width), h = Math.Max(1, Runtime.Screen.Height);
            float refAspect = ReferenceWidth / ReferenceHeight;
            return w / h >= refAspect
                ? new System.Numerics.Vector2(ReferenceHeight * w / h, ReferenceHeight)
                : new System.Numerics.Vector2(ReferenceWidth, ReferenceWidth * h / w);
        }
    }

    /// <summary>Canvas units per game pixel of the screen (the same along both axes).</summary>
    public float UnitsPerPixel => Size.Y / Math.Max(1, Runtime.Screen.Height);

    /// <summary>Creation order, for drawing canvases of equal sort order in the order input assumes.</summary>
    public long CreationOrder => Id;

    // Only shown canvases take part in hit-testing.
    internal override void EngineEnable() => Runtime.Input.AddCanvas(this);
    internal override void EngineDisable() => Runtime.Input.RemoveCanvas(this);
}
