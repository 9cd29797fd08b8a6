// STUB (owner: gen)
using TowerRunner.Engine.Core;
using TowerRunner.Game.Player;

namespace TowerRunner.Game.LevelGen;

/// <summary>
/// Keeps a ramp's StackUnit references in a list that starts empty, not null.
/// </summary>
public class RampUnit : Behaviour
{
    public List<StackUnit> stackUnit = new();
}
