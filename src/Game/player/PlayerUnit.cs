// STUB (owner: run)
using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Player;

public class PlayerUnit : Behaviour
{
    public static PlayerUnit instance = null!;

    public void SetColor(StackColor sc) { _ = sc; }
}
