using System.Numerics;
using TowerRunner.Engine.Core;

namespace TowerRunner.Game.LevelGen;

/// <summary>
/// The corner of a turn piece, on the volume that the runner's collector touches. <see cref="root"/> is the
/// entry frame, <see cref="corner"/> the exit frame whose forward direction is the heading after the turn.
/// </summary>
public class TurnUnit : Behaviour
{
    public Node root = null!;
    public Node corner = null!;

    /// <summary>
    /// Maps a world position at the entry to the matching one at the exit: the offset from the entry
    /// frame becomes the same offset from the exit frame, so a runner keeps its lane across the turn.
    /// </summary>
    public Vector3 GetFinalPos(Vector3 initPos) => corner.TransformPoint(root.InverseTransformPoint(initPos));
}
