using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Rendering;

/// <summary>
/// The view: drawn from its node, looking along the node's forward, at the screen's shape
/// (<see cref="Core.ScreenInfo"/>). <see cref="FieldOfView"/> is the vertical one: a wider screen sees more to
/// the sides. A screen narrower than <see cref="NarrowestAspect"/> keeps that shape's view across and sees more
/// above and below instead, so no shape sees less to the sides than the portrait does.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The portrait's 9:16: the narrowest view across.</summary>
    public const float NarrowestAspect = 9f / 16f;

    /// <summary>Vertical field of view, degrees, on screens at least as wide as <see cref="NarrowestAspect"/>.</summary>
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

    /// <summary>The view's width over its height: the screen's.</summary>
    public float Aspect => Runtime.Screen.Aspect;

    /// <summary>The vertical field of view drawn at the screen's shape now, degrees.</summary>
    public float VerticalFieldOfView => VerticalFor(FieldOfView, Aspect);

    /// <summary>The vertical field of view at <paramref name="aspect"/> for a camera of <paramref name="fieldOfView"/> (see the class).</summary>
    public static float VerticalFor(float fieldOfView, float aspect)
    {
        if (aspect >= NarrowestAspect || !(aspect > 0f)) return fieldOfView;
        float half = MathF.Tan(fieldOfView * MathF.PI / 360f) * NarrowestAspect / aspect;
        return MathF.Atan(half) * 360f / MathF.PI;
    }

    internal override void EngineEnable() => RenderRegistry.For(Runtime).Add(this);
    internal override void EngineDisable() => RenderRegistry.For(Runtime).Remove(this);
    /// <summary>
    /// Removes again so that destruction without a prior disable leaves no stale entry.
    /// </summary>
    internal override void EngineDestroy() => RenderRegistry.For(Runtime).Remove(this);
}
