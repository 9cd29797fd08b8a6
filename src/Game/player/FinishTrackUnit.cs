// STUB (owner: run)
using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Player;

public class FinishTrackUnit : Behaviour
{
    public static FinishTrackUnit instance = null!;

    protected override void Awake() => instance = this;

    public void UpdateMaxBonus() { }
}
