// STUB (owner: flow)
using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Flow;

public class LoaderUnit : Behaviour
{
}
