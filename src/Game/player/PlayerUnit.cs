// STUB (owner: run)
using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Player;

public class PlayerUnit : Behaviour
{
    public static PlayerUnit instance = null!;
    public List<StackUnit> stacks = new();
    public bool superMode;
    public bool finishEngaged;
    public bool kickEngaged;
}
