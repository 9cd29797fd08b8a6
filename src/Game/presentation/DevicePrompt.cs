using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// A text that speaks of the device in the player's hand: the mouse's words, the keyboard's or the pad's,
/// following the device used last (and turning as soon as another is used). In the pad's words a button's
/// name in braces ({South}, {East}, {Start} …) becomes its label on the pad in hand, or its place when the
/// pad's layout is not known. With <see cref="fitWidth"/> set, the size shrinks until the text fits on one line.
/// </summary>
public sealed class DevicePrompt : Behaviour
{
    public Label label = null!;
    public string pointer = "";
    public string keys = "";
    public string pad = "";
    /// <summary>Canvas units the text must fit in on one line; 0 leaves its size alone.</summary>
    public float fitWidth;

    /// <summary>Average advance of a bold capital, in font heights (as the UI kit fits its captions).</summary>
    private const float CaptionEm = 0.8f;

    private float _size;
    private InputDevice? _device;
    private PadLayout _layout;

    /// <summary>Created: the label's own size is the largest it gets.</summary>
    protected override void Awake() => _size = label.FontSize;

    /// <summary>Shown: the words for the device in hand at once, before its first frame is drawn.</summary>
    protected override void OnEnable() => Show();

    /// <summary>Every frame: turns when the player takes up another device (or plugs in another pad).</summary>
    protected override void Update() => Show();

    private void Show()
    {
        var focus = Runtime.Input.Focus;
        if (_device == focus.LastDevice && _layout == focus.PadLayout) return;
        _device = focus.LastDevice;
        _layout = focus.PadLayout;
        var text = TextFor(_device.Value, _layout);
        label.Text = text;
        if (fitWidth > 0f)
        {
            int longest = text.Split('\n').Max(l => l.Length);
            label.FontSize = longest == 0 ? _size : MathF.Min(_size, fitWidth / (CaptionEm * longest));
        }
    }

    /// <summary>The words for <paramref name="device"/>, the pad's buttons named as a pad of <paramref name="layout"/> prints them.</summary>
    public string TextFor(InputDevice device, PadLayout layout) => device switch
    {
        InputDevice.Keyboard => keys,
        InputDevice.Pad => WithPadNames(pad, layout),
        _ => pointer,
    };

    /// <summary>Every {Button} in <paramref name="text"/> replaced by that button's label on a pad of <paramref name="layout"/>.</summary>
    public static string WithPadNames(string text, PadLayout layout)
    {
        if (!text.Contains('{')) return text;
        foreach (var b in Enum.GetValues<PadButton>()) text = text.Replace("{" + b + "}", PadGlyphs.Name(b, layout));
        return text;
    }
}
