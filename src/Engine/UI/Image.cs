using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.UI;

/// <summary>A tinted picture. Its fill amount is clamped to [0, 1] on every write.</summary>
public sealed class Image : Component
{
    private float _fill = 1f;

    public Color Color { get; set; } = Color.White;
    public Sprite? Sprite { get; set; } = Sprite.Rect;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Receives pointer events (a full-screen dimmer blocks what lies under it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
    }
}
