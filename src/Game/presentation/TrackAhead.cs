using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Player;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// Points on the runner's lane ahead of it, along the track: past a corner the lane goes on along the
/// corner's exit at the same offset, as the runner will.
/// </summary>
public static class TrackAhead
{
    /// <summary>How far ahead on the lane the player must be able to read the track, m.</summary>
    public const float LaneDistance = 12f;

    /// <summary>
    /// Keeps <paramref name="corners"/> to the level's corners, in the order the track lays them: read again
    /// whenever the generator has laid pieces since (<paramref name="seen"/> counts them between calls).
    /// </summary>
    public static void Corners(LevelGeneratorUnit? gen, List<TurnUnit> corners, ref int seen)
    {
        if (gen == null || !gen.Alive())
        {
            corners.Clear();
            seen = 0;
            return;
        }
        if (gen.LaidPieces.Count == seen) return;
        seen = gen.LaidPieces.Count;
        corners.Clear();
        foreach (var piece in gen.LaidPieces)
        {
            if (!piece.Alive()) continue;
            var tu = piece.GameObject.GetComponentInChildren<TurnUnit>();
            if (tu != null) corners.Add(tu);
        }
    }

    /// <summary>
    /// The point <paramref name="distance"/> metres ahead on the runner's lane, at height
    /// <paramref name="floorY"/>. <paramref name="next"/> is the index of the first corner not yet passed;
    /// it only moves on, so keep it between calls of one run.
    /// </summary>
    public static Vector3 Point(PlayerUnit pu, List<TurnUnit> corners, ref int next, float distance, float floorY)
    {
        var node = pu.player;
        var p = node.Position;
        var f = Mathx.Flatten(node.Forward);
        f = f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.UnitZ;
        var right = new Vector3(f.Z, 0f, -f.X);
        while (next < corners.Count)
        {
            var c = corners[next];
            if (!c.Alive()) { next++; continue; }
            var rel = c.Node.Position - p;
            // Behind the runner (or left beside it by the turn): passed.
            if (!pu.isTurning && (Vector3.Dot(rel, f) < -1f || MathF.Abs(Vector3.Dot(rel, right)) > 6f)) { next++; continue; }
            break;
        }
        var ahead = p + f * distance;
        if (next < corners.Count)
        {
            var c = corners[next];
            var exit = Mathx.Flatten(c.corner.Forward);
            exit = exit.LengthSquared() > 1e-8f ? Vector3.Normalize(exit) : f;
            float d = Vector3.Dot(c.Node.Position - p, f);
            // In the turn the runner is on the corner: its lane already goes on along the exit.
            if (pu.isTurning) ahead = p + exit * distance;
            else if (d >= 0f && d < distance) ahead = c.GetFinalPos(p + f * d) + exit * (distance - d);
        }
        ahead.Y = floorY;
        return ahead;
    }
}
