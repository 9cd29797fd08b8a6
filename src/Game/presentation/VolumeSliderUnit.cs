using System.Globalization;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// A volume control: a bar whose fill shows the level in percent, a minus and a plus button of one step, and
/// the bar itself, where a press or a drag sets the level under the pointer (rounded to the step).
/// <see cref="Changed"/> is raised for every change the player makes, not for <see cref="Show"/>.
/// </summary>
public sealed class VolumeSliderUnit : Behaviour
{
    public Image fill = null!;
    /// <summary>The bar the pointer is read against (it carries the drag area).</summary>
    public UIElement track = null!;
    public Label valueText = null!;
    public int step = 10;
    public Color fillColor = Color.White;
    /// <summary>The fill while the sound is muted: the level stays, greyed out.</summary>
    public Color dimColor = Color.White;

    private string? _shown;

    public int Percent { get; private set; }

    public event Action<int>? Changed;

    /// <summary>Shows a level without raising <see cref="Changed"/> (the panel opening).</summary>
    public void Show(int percent)
    {
        Percent = Math.Clamp(percent, 0, 100);
        fill.FillAmount = Percent / 100f;
        var text = Percent.ToString(CultureInfo.InvariantCulture) + "%";
        if (text != _shown) valueText.Text = _shown = text;
    }

    public void SetDimmed(bool dimmed) => fill.Color = dimmed ? dimColor : fillColor;

    public void StepDown() => Set(Percent - step);

    public void StepUp() => Set(Percent + step);

    /// <summary>Sets the level under the pointer (a press or drag on the bar).</summary>
    public void FollowPointer()
    {
        var input = Runtime.Input;
        if (track.Canvas is not { } canvas) return;
        var p = input.PixelToCanvas(canvas, input.PointerPosition);
        var r = track.CanvasRect;
        if (r.Width <= 0f) return;
        float share = Math.Clamp((p.X - r.X) / r.Width, 0f, 1f);
        Set((int)MathF.Round(share * 100f / step) * step);
    }

    private void Set(int percent)
    {
        int v = Math.Clamp(percent, 0, 100);
        if (v == Percent) return;
        Show(v);
        Changed?.Invoke(v);
    }
}
