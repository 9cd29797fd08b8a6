using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Flow;

/// <summary>Marks the loading screen; the level generator shows its object while it builds and hides it after.</summary>
public class LoaderUnit : Behaviour
{
}
