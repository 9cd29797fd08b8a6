// STUB (owner: run)
using System.Collections;
using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Player;

public class FinishTrackUnit : Behaviour
{
    public IEnumerator UpdateMaxBonusCor() { yield break; }
}
