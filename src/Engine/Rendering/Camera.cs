/*
 * Carries the view's lens, sky and fog settings as plain data, and uses the engine's enable,
 * disable and destroy hooks to enter and leave its runtime's RenderRegistry.
 */
using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Rendering;

/// <summary>The view: drawn from its node, looking along the node's forward.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 400f;
    public Color SkyTop { get; set; } = new(0.36f, 0.62f, 0.95f);
    public Color SkyHorizon { get; set; } = new(0.85f, 0.92f, 1f);
    /// <summary>
    /// Same default as SkyHorizon, so distant fogged geometry fades into the horizon; change both
    /// together.
    /// </summary>
    public Color FogColor { get; set; } = new(0.85f, 0.92f, 1f);
    public float FogStart { get; set; } = 60f;
    /// <summary>
    /// Keep below Far: at 180 against 400, fog covers geometry before the far plane cuts it.
    /// </summary>
    public float FogEnd { get; set; } = 180f;

    internal override void EngineEnable() => RenderRegistry.For(Runtime).Add(this);
    internal override void EngineDisable() => RenderRegistry.For(Runtime).Remove(this);
    /// <summary>
    /// Removes again so that destruction without a prior disable leaves no stale entry.
    /// </summary>
    internal override void EngineDestroy() => RenderRegistry.For(Runtime).Remove(this);
}
