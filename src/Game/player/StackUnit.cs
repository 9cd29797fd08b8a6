// STUB (owner: run)
using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Player;

public class StackUnit : Behaviour
{
    public StackColor parentColor;

    public void SetColor(StackColor sc) { _ = sc; }
}
