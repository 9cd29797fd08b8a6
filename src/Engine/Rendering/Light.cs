using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Rendering;

/// <summary>The sun: a directional light along its node's forward, with an ambient term.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.45f, 0.5f, 0.6f);

    internal override void EngineEnable() => RenderRegistry.For(Runtime).Add(this);
    internal override void EngineDisable() => RenderRegistry.For(Runtime).Remove(this);
    internal override void EngineDestroy() => RenderRegistry.For(Runtime).Remove(this);
}
