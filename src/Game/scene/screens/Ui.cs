using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Presentation;

namespace TowerRunner.Game.Scene.Screens;

/// <summary>
/// The screens' look on the engine's UI kit (<see cref="UiKit"/>): their palette, and the motion the game gives
/// its panels and buttons (slides and pulses, on behaviours of the game's own).
/// </summary>
internal static class Ui
{
    // ---- palette ----
    public static readonly Color PanelColor = new(0.16f, 0.18f, 0.43f, 0.97f);
    public static readonly Color Card = new(0.25f, 0.28f, 0.6f);
    public static readonly Color Pill = new(0f, 0f, 0.08f, 0.45f);
    public static readonly Color DimColor = new(0.02f, 0.02f, 0.1f, 0.72f);
    public static readonly Color Yellow = new(1f, 0.8f, 0.15f);
    public static readonly Color Green = new(0.22f, 0.8f, 0.4f);
    public static readonly Color Orange = new(1f, 0.55f, 0.15f);
    public static readonly Color Pink = new(1f, 0.33f, 0.55f);
    public static readonly Color Cyan = new(0.2f, 0.75f, 1f);
    public static readonly Color Slate = new(0.42f, 0.47f, 0.72f);
    public static readonly Color SoftText = new(0.78f, 0.82f, 1f);
    public static readonly Color Ink = new(0.12f, 0.1f, 0.22f);

    /// <summary>
    /// The panel rests <paramref name="offset"/> away from where it was built (off screen) and slides there
    /// each time its screen is shown.
    /// </summary>
    public static UITransitionUnit SlideIn(Image panel, Vector2 offset, float delay = 0f)
    {
        var el = panel.GameObject.GetComponent<UIElement>()!;
        var shown = el.AnchoredPosition;
        el.AnchoredPosition = shown + offset;
        var slide = panel.GameObject.AddComponent<UITransitionUnit>();
        slide.finalPosition = shown;
        slide.transitionDelay = delay;
        return slide;
    }

    /// <summary>Makes an element breathe between its size and <paramref name="peak"/> times it, also while paused.</summary>
    public static PermaPulsate Pulse(GameObject element, float peak = 1.07f, float rate = 4f)
    {
        var pulse = element.AddComponent<PermaPulsate>();
        pulse.maxScale = peak;
        pulse.maxPulsateRate = rate;
        return pulse;
    }
}
