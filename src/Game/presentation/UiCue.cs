namespace TowerRunner.Game.Presentation;

/// <summary>The kinds of answer the menus give, each with its own sound (<see cref="UiSoundUnit"/>).</summary>
public enum UiCue
{
    /// <summary>The control answers with a sound of its own (play, the tap bar).</summary>
    None,
    Press,
    Open,
    Close,
    Buy,
    Denied,
}
