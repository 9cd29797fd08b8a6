using TowerRunner.Engine.Core;
using TowerRunner.Game.Player;

namespace TowerRunner.Game.LevelGen;

/// <summary>A ramp: colours the blocks that stand on it.</summary>
public class RampUnit : Behaviour
{
    /// <summary>The blocks on the ramp.</summary>
    public List<StackUnit> stackUnit = new();

    /// <summary>Gives every block on the ramp the runner's colour at the ramp's row, also for fever mode.</summary>
    public void SetRamp(StackColor sc)
    {
        foreach (var su in stackUnit)
        {
            su.SetColor(sc);
            su.parentColor = sc;
        }
    }
}
