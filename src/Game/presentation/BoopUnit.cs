// STUB (owner: ui)
using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Presentation;

public class BoopUnit : Behaviour
{
    public void PlayRandom() { }
}
