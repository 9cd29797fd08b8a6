using TowerRunner.Engine.Core;
using TowerRunner.Engine.Physics;
using TowerRunner.Game.LevelGen;

namespace TowerRunner.Game.Player;

/// <summary>
/// The character's trigger volume. Every contact is tested, in this order, as a block, a colour gate,
/// the finish line, the kick point, a fever pickup, an obstacle and a corner; each test that matches acts.
/// </summary>
public sealed class StackCollectorUnit : Behaviour
{
    public PlayerUnit pu = null!;

    protected override void OnTriggerEnter(Collider other) => Dispatch(other.GameObject);

    /// <summary>The contact dispatch for the object <paramref name="g"/> whose collider entered the volume.</summary>
    public void Dispatch(GameObject g)
    {
        var su = g.GetComponent<StackUnit>();
        if (su != null && !su.added)
        {
            // A block carried by a patrol stops being carried once the character reaches it.
            var patrol = g.Node.Parent?.GameObject.GetComponent<PatrolUnit>();
            if (patrol != null) patrol.target = null;

            if (su.color == pu.currentColor) pu.AddStack(su);
            else
            {
                pu.RemoveStack();
                Destroy(g);
            }
        }

        var gate = g.GetComponent<SwitchColorUnit>();
        if (gate != null)
        {
            gate.bu?.PlayRandom();
            pu.SetColor(gate.color);
        }

        if (g.CompareTag("finish")) pu.StartFinishSequence();
        if (g.CompareTag("kick")) pu.StartKickSequence();
        if (g.CompareTag("super"))
        {
            pu.GoSuperStack();
            pu.SpawnPulse();
            Destroy(g);
        }

        g.GetComponent<BlockerUnit>()?.Boom();

        var turn = g.GetComponent<TurnUnit>();
        if (turn != null) pu.Turn(turn.corner.Forward, turn.GetFinalPos(pu.rb.Node.Position));
    }
}
