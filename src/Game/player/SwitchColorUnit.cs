// STUB (owner: run)
using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Player;

public class SwitchColorUnit : Behaviour
{
    public void SetColor(StackColor sc) { _ = sc; }
}
