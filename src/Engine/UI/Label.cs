using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.UI;

/// <summary>A text label; drawn in the system's bold sans font when there is one.</summary>
public sealed class Label : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Glyph height in canvas units.</summary>
    public float FontSize { get; set; } = 48f;
    public TextAlign Align { get; set; } = TextAlign.Center;
    /// <summary>A dark outline behind the glyphs so text reads over the 3D view.</summary>
    public bool Outline { get; set; }

    /// <summary>Slot in the render registry's label list while live; -1 otherwise.</summary>
    internal int RegistrySlot = -1;

    // Live labels are listed for the host, which draws those outside canvases in the world.
    internal override void EngineEnable() => Rendering.RenderRegistry.For(Runtime).Add(this);
    internal override void EngineDisable() => Rendering.RenderRegistry.For(Runtime).Remove(this);
}
