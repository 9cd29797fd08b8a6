using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;

namespace TowerRunner.Game.Presentation;

/// <summary>The look of an on/off switch: its pill's colour and its caption ("ON" / "OFF").</summary>
public sealed class ToggleView : Behaviour
{
    public Image pill = null!;
    public Label caption = null!;
    public Color onColor;
    public Color offColor;
    public string onText = "ON";
    public string offText = "OFF";

    public bool IsOn { get; private set; }

    public void Show(bool on)
    {
        IsOn = on;
        pill.Color = on ? onColor : offColor;
        var text = on ? onText : offText;
        if (caption.Text != text) caption.Text = text;
    }
}
