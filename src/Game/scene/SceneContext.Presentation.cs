using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Player;
using TowerRunner.Game.Presentation;

namespace TowerRunner.Game.Scene;

public sealed partial class SceneContext
{
    // ---- filled by the screens part, hooked to the sound controller by the presentation part ----

    /// <summary>The start screen's mute button; its click toggles mute.</summary>
    public Button? MuteButton;
    /// <summary>The image that shows the mute state; the mute button's own image when left empty.</summary>
    public Image? MuteIcon;
    /// <summary>The start screen's vibration button; its click toggles vibration.</summary>
    public Button? VibrateButton;
    /// <summary>The image that shows the vibration state; the vibration button's own image when left empty.</summary>
    public Image? VibrateIcon;

    // ---- made by the presentation part ----

    public CameraUnit? CameraRig;
    public CameraShake? Shaker;
    public JukeBoxUnit? JukeBox;
    public FeedbackUnit? Feedback;
    public PopupUnit? Popup;
    public DMGFX? DamageFlash;
}
