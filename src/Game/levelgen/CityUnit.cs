using TowerRunner.Engine.Core;

namespace TowerRunner.Game.LevelGen;

/// <summary>Marks the scenery root. It has no behaviour of its own (and so costs nothing per frame).</summary>
public class CityUnit : Behaviour
{
}
