using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Physics;
using TowerRunner.Game.Player;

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
    /// Widest side offset from the entry frame kept across the turn, in metres (no limit unless the scene
    /// sets one). The corner's exit side has no rail, so a runner steering that way can be past the rails'
    /// line when it meets the volume; kept, that offset would put it on the previous straight, against the
    /// end of its rail. It comes out where the rails would have kept it instead.
    /// </summary>
    public float maxSideOffset = float.PositiveInfinity;
    /// <summary>
    /// A wall across the entry edge, inactive until the runner's collector meets this volume, or none. Turned,
    /// the runner has that edge on its inner side with the previous straight beyond it, open but for the wall:
    /// steering inward would take it back onto that straight, against the end of its rail.
    /// </summary>
    public GameObject? guard;

    /// <summary>A contact with this volume: the runner's collector closes the entry behind it (it is past the edge by then).</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (guard != null && other.GameObject.GetComponent<StackCollectorUnit>() != null) guard.SetActive(true);
    }

    /// <summary>
    /// Maps a world position at the entry to the matching one at the exit: the offset from the entry
    /// frame becomes the same offset from the exit frame, so a runner keeps its lane across the turn.
    /// </summary>
    public Vector3 GetFinalPos(Vector3 initPos)
    {
        var local = root.InverseTransformPoint(initPos);
        local.X = Math.Clamp(local.X, -maxSideOffset, maxSideOffset);
        return corner.TransformPoint(local);
    }
}
