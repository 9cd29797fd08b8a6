using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Physics;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Player;
using TowerRunner.Game.Presentation;

namespace TowerRunner.Game;

/// <summary>
/// Steers the way a new player does: no plan, just the next thing. It looks at the nearest row of things
/// ahead that it can still do something about (from <see cref="AttentionNear"/> to <see cref="AttentionFar"/>
/// metres), and heads for the nearest lane there that holds a block of the character's colour as it is now
/// (it does not read colour gates ahead); with none, it keeps its lane unless a wrong block or an obstacle
/// (where it stands now; it does not predict moving ones) is in it, then it takes the nearest free lane. In
/// fever it takes any block and ignores obstacles. What it decides is acted on <see cref="ReactionTime"/>
/// later; one decision in <see cref="LateOneIn"/> comes later still, by a draw from its own stream, so a run
/// repeats with the seed and the game's own draws are left alone.
/// </summary>
public sealed class CasualPilot : Autopilot
{
    /// <summary>Seconds from seeing something to the finger moving.</summary>
    public const float ReactionTime = 0.3f;
    /// <summary>About one decision in this many comes late.</summary>
    public const int LateOneIn = 5;
    /// <summary>Extra delay of a late decision, s.</summary>
    public const float LateMin = 0.1f, LateMax = 0.4f;
    /// <summary>Nearer than this (m from the runner) it is too late to change anything: attention moves on.</summary>
    public const float AttentionNear = 6f;
    /// <summary>Farther than this, nothing is taken in yet (m).</summary>
    public const float AttentionFar = 20f;
    /// <summary>Things within this of the nearest one (m along) are one row to the eye.</summary>
    private const float RowDepth = 1.5f;
    /// <summary>Input per metre off the target lane; within <see cref="Settled"/> the finger lifts.</summary>
    private const float Gain = 1.2f, Settled = 0.12f;
    private const float CollectorHalfWidth = 0.65f, BlockHalf = 0.45f;

    private enum Lane { Empty, Good, Bad }

    private readonly GameRandom _late;
    private readonly List<(double At, int Lane)> _pending = new();
    private readonly float[] _laneX = new float[3];
    private readonly Lane[] _row = new Lane[3];
    /// <summary>Lanes an obstacle holds near the runner, up to beside it: not to be steered into or across.</summary>
    private readonly bool[] _closed = new bool[3];
    private int _decided = -1, _target = -1;

    /// <summary>A new player's finger; <paramref name="late"/> decides which reactions come late.</summary>
    public CasualPilot(Runtime runtime, GameRandom late) : base(runtime) => _late = late;

    /// <summary>The lane (0 left, 1 middle, 2 right) the finger is taking the runner to; −1 before the first look.</summary>
    public int TargetLane => _target;
    /// <summary>Decisions so far, and how many of them came late.</summary>
    public int Decisions { get; private set; }
    public int LateDecisions { get; private set; }

    protected override void Steer(PlayerUnit p)
    {
        if (p.isTurning) { Release(); return; } // the corner owns the body
        var fwd = Mathx.Flatten(p.player.Forward);
        if (fwd.LengthSquared() < 1e-8f || !FindLanes(p, p.player.Position, Vector3.Normalize(fwd))) { Release(); return; }
        fwd = Vector3.Normalize(fwd);
        var right = new Vector3(fwd.Z, 0f, -fwd.X);

        if (_decided < 0) _decided = _target = NearestLane(0f);
        int want = Choose(p, p.player.Position, fwd, right);
        double now = Runtime.Time.GameTime;
        if (want != _decided)
        {
            _decided = want;
            Decisions++;
            float delay = ReactionTime;
            if (_late.Range(0, LateOneIn) == 0)
            {
                delay += _late.Range(LateMin, LateMax);
                LateDecisions++;
            }
            _pending.Add((now + delay, want));
        }
        // The newest decision whose time has come takes over; older ones are forgotten.
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            if (_pending[i].At > now) continue;
            _target = _pending[i].Lane;
            _pending.RemoveRange(0, i + 1);
            break;
        }

        float error = _laneX[_target];
        if (MathF.Abs(error) < Settled) { Release(); return; }
        float u = Mathx.Clamp(error * Gain, -p.maxStraif, p.maxStraif);
        float normalizer = Runtime.FindComponent<InputUnit>()?.deltaNormalizer ?? 0.03f;
        Drag(u * normalizer * Runtime.Screen.Width);
    }

    /// <summary>The three lane centres across from the runner, m along its right; false off the grid.</summary>
    private bool FindLanes(PlayerUnit p, Vector3 origin, Vector3 fwd)
    {
        var gen = LevelGeneratorUnit.instance;
        if (gen == null || !gen.Alive() || gen.Runtime != p.Runtime) return false;
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        float best = float.MaxValue;
        foreach (var row in gen.lr.rows)
        {
            if (row.points.Count < 3 || row.points[1].spawn == null) continue;
            var mid = row.points[1].spawn;
            if (Vector3.Dot(Mathx.Flatten(mid.Forward), fwd) < 0.9f) continue;
            var rel = mid.Position - origin;
            float d = MathF.Abs(Vector3.Dot(rel, fwd));
            if (d >= best || MathF.Abs(Vector3.Dot(rel, right)) > 6f) continue;
            best = d;
            for (int lane = 0; lane < 3; lane++) _laneX[lane] = Vector3.Dot(row.points[lane].spawn.Position - origin, right);
        }
        return best < 30f;
    }

    private int NearestLane(float x)
    {
        int best = 1;
        for (int lane = 0; lane < 3; lane++)
            if (MathF.Abs(_laneX[lane] - x) < MathF.Abs(_laneX[best] - x)) best = lane;
        return best;
    }

    /// <summary>Something on this stretch ahead: its near and far edges (m along), centre across (m), how far across it reaches a runner.</summary>
    private readonly record struct Thing(float Near, float Far, float X, float Reach, Lane Kind, bool Obstacle = false);

    private readonly List<Thing> _things = new();

    /// <summary>The lane wanted for the nearest row in view.</summary>
    private int Choose(PlayerUnit p, Vector3 origin, Vector3 fwd, Vector3 right)
    {
        See(p, origin, fwd, right);
        // The nearest thing in view sets the row; everything reaching into a row's depth from there belongs to
        // it. An obstacle nearer still, up to beside the runner, keeps its lane closed: nobody steers into one.
        float first = float.MaxValue;
        foreach (var t in _things)
            if (t.Far >= AttentionNear && t.Near <= AttentionFar) first = MathF.Min(first, MathF.Max(t.Near, AttentionNear));
        if (first == float.MaxValue) return _decided;

        Array.Clear(_row);
        Array.Clear(_closed);
        foreach (var t in _things)
        {
            if (t.Far < (t.Obstacle ? -1f : first) || t.Near > first + RowDepth) continue;
            for (int lane = 0; lane < 3; lane++)
            {
                if (MathF.Abs(_laneX[lane] - t.X) >= t.Reach) continue;
                if (t.Kind == Lane.Bad) _row[lane] = Lane.Bad;
                else if (_row[lane] == Lane.Empty) _row[lane] = Lane.Good;
                if (t.Obstacle && t.Near < AttentionNear) _closed[lane] = true;
            }
        }

        int here = _decided;
        if (_row[here] == Lane.Good) return here;
        int pick = Closest(here, Lane.Good);
        if (pick >= 0) return pick;
        if (_row[here] != Lane.Bad) return here;
        pick = Closest(here, Lane.Empty);
        return pick >= 0 ? pick : here;
    }

    /// <summary>
    /// The lane of <paramref name="kind"/> nearest to <paramref name="here"/> that can be reached without
    /// steering into or across a closed lane; ties go to the runner's side; −1 for none.
    /// </summary>
    private int Closest(int here, Lane kind)
    {
        int best = -1;
        for (int lane = 0; lane < 3; lane++)
        {
            if (_row[lane] != kind || !Reachable(here, lane)) continue;
            if (best < 0) { best = lane; continue; }
            int a = Math.Abs(lane - here), b = Math.Abs(best - here);
            if (a < b || a == b && MathF.Abs(_laneX[lane]) < MathF.Abs(_laneX[best])) best = lane;
        }
        return best;
    }

    private bool Reachable(int here, int lane)
    {
        for (int l = Math.Min(here, lane); l <= Math.Max(here, lane); l++)
            if (l != here && _closed[l]) return false;
        return true;
    }

    /// <summary>Loose blocks, fever pickups and obstacles on this stretch ahead, as they stand now.</summary>
    private void See(PlayerUnit p, Vector3 origin, Vector3 fwd, Vector3 right)
    {
        _things.Clear();
        // A block is on a lane when its centre is within a block's width of the lane's.
        const float blockReach = 2f * BlockHalf;
        foreach (var su in Runtime.FindComponents<StackUnit>())
        {
            if (su.added || !su.GameObject.ActiveInHierarchy) continue;
            if (Vector3.Dot(Mathx.Flatten(su.Node.Forward), fwd) < 0.7f) continue;
            var rel = su.Node.Position - origin;
            float x = Vector3.Dot(rel, right);
            if (MathF.Abs(x) > 5f) continue;
            float d = Vector3.Dot(rel, fwd);
            _things.Add(new Thing(d - BlockHalf, d + BlockHalf, x, blockReach, su.color == p.currentColor ? Lane.Good : Lane.Bad));
        }
        foreach (var spot in Runtime.FindComponents<PickupSpot>())
        {
            if (!spot.placed.Alive() || !spot.placed!.ActiveInHierarchy) continue;
            if (Vector3.Dot(Mathx.Flatten(spot.placed.Node.Forward), fwd) < 0.7f) continue;
            var rel = spot.placed.Node.Position - origin;
            float x = Vector3.Dot(rel, right);
            if (MathF.Abs(x) > 5f) continue;
            float d = Vector3.Dot(rel, fwd);
            _things.Add(new Thing(d - BlockHalf, d + BlockHalf, x, blockReach, Lane.Good));
        }
        if (p.superMode) return; // obstacles break harmlessly in fever
        foreach (var bu in Runtime.FindComponents<BlockerUnit>())
        {
            if (!bu.GameObject.ActiveInHierarchy) continue;
            var n = bu.Node;
            // A spinner's arm turns; its hub faces along the stretch it stands on.
            var facing = bu.GameObject.GetComponent<Rotator>() != null && n.Parent != null ? n.Parent.Forward : n.Forward;
            if (MathF.Abs(Vector3.Dot(Mathx.Flatten(facing), fwd)) < 0.7f) continue;
            Vector3 size = new(1.3f, 1f, 0.9f), centre = Vector3.Zero;
            if (bu.GameObject.GetComponent<Collider>() is BoxCollider box) { size = box.Size * n.LossyScale; centre = box.Center; }
            var c = n.TransformPoint(centre) - origin;
            float across = Vector3.Dot(c, right);
            if (MathF.Abs(across) > 6f) continue;
            // Its footprint as it stands now, in the runner's frame.
            float halfAcross = MathF.Abs(Vector3.Dot(n.Right, right)) * size.X / 2f + MathF.Abs(Vector3.Dot(n.Forward, right)) * size.Z / 2f;
            float halfAlong = MathF.Abs(Vector3.Dot(n.Right, fwd)) * size.X / 2f + MathF.Abs(Vector3.Dot(n.Forward, fwd)) * size.Z / 2f;
            float along = Vector3.Dot(c, fwd);
            _things.Add(new Thing(along - halfAlong, along + halfAlong, across, halfAcross + CollectorHalfWidth + 0.15f, Lane.Bad, Obstacle: true));
        }
    }
}
