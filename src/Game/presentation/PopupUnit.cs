using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// The message box with a heading and a body. Its own close button hides it. It shows its kind: a success
/// (the shop's "Success") has a green check and rings like a till, a failure ("Failed") a pink cross and a
/// refusal's buzz, anything else a plain star and the open cue.
/// </summary>
public sealed class PopupUnit : Behaviour
{
    public Label heading = null!;
    public Label content = null!;
    public GameObject window = null!;
    public static PopupUnit instance = null!;
    /// <summary>The round badge over the box and its icon; by kind, their colour and icon.</summary>
    public Image badge = null!;
    public Image badgeIcon = null!;
    public Color infoColor, successColor, failureColor;
    public Sprite infoIcon = null!, successIcon = null!, failureIcon = null!;

    /// <summary>The kind last shown.</summary>
    public PopupKind Kind { get; private set; }

    /// <summary>When created: publishes the box.</summary>
    protected override void Awake() => instance = this;

    /// <summary>Destroyed (its scene unloads): no longer published.</summary>
    protected override void OnDestroy() => Singleton.Clear(ref instance, this);

    /// <summary>Fills the box and shows it; an open box just gets the new texts. The shop's titles tell its kind.</summary>
    public void ShowPop(string title, string content) => ShowPop(title, content, KindOf(title));

    /// <summary>Fills the box in the look of <paramref name="kind"/> and shows it, with its sound.</summary>
    public void ShowPop(string title, string content, PopupKind kind)
    {
        heading.Text = title;
        this.content.Text = content;
        Kind = kind;
        var color = kind switch { PopupKind.Success => successColor, PopupKind.Failure => failureColor, _ => infoColor };
        if (badge != null)
        {
            badge.Color = color;
            badgeIcon.Sprite = kind switch { PopupKind.Success => successIcon, PopupKind.Failure => failureIcon, _ => infoIcon };
        }
        heading.Color = color;
        window.SetActive(true);
        if (UiSoundUnit.instance.Alive())
            UiSoundUnit.instance.Play(kind switch { PopupKind.Success => UiCue.Buy, PopupKind.Failure => UiCue.Denied, _ => UiCue.Open });
    }

    public static PopupKind KindOf(string title) => title switch
    {
        "Success" => PopupKind.Success,
        "Failed" => PopupKind.Failure,
        _ => PopupKind.Info,
    };
}
