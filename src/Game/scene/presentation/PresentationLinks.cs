using TowerRunner.Game.Presentation;

namespace TowerRunner.Game.Scene.Presentation;

/// <summary>
/// What the presentation part hands the parts built after it: the camera rig and the fever's sounds to follow the
/// runner, the music controller to the sound and vibration buttons, the message box to the remove-ads button.
/// </summary>
public sealed record PresentationLinks(CameraUnit Camera, SeeThroughUnit SeeThrough, JukeBoxUnit JukeBox, FeverSoundUnit FeverSound, PopupUnit Popup);
