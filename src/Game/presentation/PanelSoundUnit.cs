using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Presentation;

/// <summary>A panel the game opens by itself (a tutorial tip, the pause on a lost focus) says so with the open cue.</summary>
public sealed class PanelSoundUnit : Behaviour
{
    protected override void OnEnable()
    {
        if (UiSoundUnit.instance.Alive()) UiSoundUnit.instance.Play(UiCue.Open);
    }
}
