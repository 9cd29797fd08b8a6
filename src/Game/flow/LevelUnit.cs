// STUB (owner: flow)
using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Flow;

public class LevelUnit : Behaviour
{
    public static LevelUnit instance = null!;
    public GameObject playUI = null!;

    public void EndIt() { }
    public void AddCoin() { }
    public void BonusTriggered(float amount, Node target) { _ = amount; _ = target; }
    public void GoRestart() { }
    public void UpdateUI() { }
}
