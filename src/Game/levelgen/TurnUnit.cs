// STUB (owner: gen)
using System.Numerics;
using TowerRunner.Engine.Core;

namespace TowerRunner.Game.LevelGen;

public class TurnUnit : Behaviour
{
    public Node root = null!;
    public Node corner = null!;

    public Vector3 GetFinalPos(Vector3 initPos) => initPos;
}
