// STUB (owner: ui)
using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Presentation;

public class JukeBoxUnit : Behaviour
{
    public static JukeBoxUnit instance = null!;

    protected override void Awake() => instance = this;

    public void ToggleMute() { }
    public void ToggleVibrate() { }
}
