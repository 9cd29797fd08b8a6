using TowerRunner.Game.Presentation;

namespace TowerRunner.Game.Scene.Presentation;

/// <summary>What the presentation part hands the parts built after it: the camera rig to follow the runner, the music controller to the sound and vibration buttons.</summary>
public sealed record PresentationLinks(CameraUnit Camera, SeeThroughUnit SeeThrough, JukeBoxUnit JukeBox);
