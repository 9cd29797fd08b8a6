// STUB (owner: ui)
using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Presentation;

public class JukeBoxUnit : Behaviour
{
    public static JukeBoxUnit instance = null!;

    public void GoNormalMusic() { }
    public void GoSuperMusic() { }
    public void IJustWannaVibrate() { }
}
