using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Physics;
using TowerRunner.Game;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Player;
using TowerRunner.Game.Presentation;
using TowerRunner.Game.Scene.Player;
using TowerRunner.Game.Scene.Track;

namespace TowerRunner.Autoplay;

/// <summary>
/// Steers the way a new player does: no plan, just the next thing. Along the track ahead (round the next
/// corner too, as the screen shows it) it looks at the nearest row of things it can still do something about
/// (<see cref="AttentionNear"/> to <see cref="AttentionFar"/> metres) and heads for the nearest lane there
/// that holds a block of the character's colour (the colour of a gate in view before the row, as the
/// tutorial teaches); with none, it keeps its lane unless a wrong block or an obstacle (where it stands now;
/// it does not predict moving ones) is in it, then it takes the nearest free lane. It never steers into or
/// across an obstacle beside it. In fever it takes any block and ignores obstacles. What it decides is
/// acted on <see cref="ReactionTime"/> later; one decision in <see cref="LateOneIn"/> comes later still, by a
/// draw from its own stream, so a run repeats with the seed and the game's own draws are left alone.
/// </summary>
public sealed class CasualPilot : Autopilot
{
    /// <summary>Seconds from seeing something to the finger moving.</summary>
    public const float ReactionTime = 0.3f;
    /// <summary>About one decision in this many comes late.</summary>
    public const int LateOneIn = 5;
    /// <summary>Extra delay of a late decision, s.</summary>
    public const float LateMin = 0.1f, LateMax = 0.4f;
    /// <summary>Nearer than this (m along the track) it is too late to change anything: attention moves on.</summary>
    public const float AttentionNear = 6f;
    /// <summary>Farther than this, nothing is taken in yet (m along the track).</summary>
    public const float AttentionFar = 20f;
    /// <summary>Things within this of the nearest one (m along) are one row to the eye.</summary>
    private const float RowDepth = 1.5f;
    /// <summary>Input per metre off the target lane; within <see cref="Settled"/> the finger lifts.</summary>
    private const float Gain = 1.2f, Settled = 0.12f;
    private const float CollectorHalfWidth = PlayerTuning.CollectorHalfWidth, BlockHalf = PlayerTuning.BlockWidth / 2f;
    /// <summary>Half the distance between two rows of a piece and a little: a thing belongs to the row this near it (m).</summary>
    private const float RowHalf = TrackLayout.RowPitch / 2f + 0.05f;

    private enum Lane { Empty, Good, Bad }

    private readonly GameRandom _late;
    private readonly List<(double At, int Lane)> _pending = new();
    /// <summary>Lane centres across from the runner, m along its right.</summary>
    private readonly float[] _laneX = new float[TrackLayout.LanesPerRow];
    private readonly Lane[] _row = new Lane[TrackLayout.LanesPerRow];
    /// <summary>Lanes an obstacle holds near the runner, up to beside it: not to be steered into or across.</summary>
    private readonly bool[] _closed = new bool[TrackLayout.LanesPerRow];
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
        if (!FindPath(p)) { Release(); return; }

        if (_decided < 0) _decided = _target = NearestLane();
        int want = Choose(p);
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
        float normalizer = Runtime.FindComponent<InputUnit>()?.deltaNormalizer ?? PlayerTuning.DeltaNormalizer;
        Drag(u * normalizer * InputUnit.SteerWidth);
    }

    private int NearestLane()
    {
        int best = 1;
        for (int lane = 0; lane < TrackLayout.LanesPerRow; lane++)
            if (MathF.Abs(_laneX[lane]) < MathF.Abs(_laneX[best])) best = lane;
        return best;
    }

    // ---------------------------------------------------------------- the track ahead

    /// <summary>A row of the grid ahead: its middle point, its frame, and how far along the track it is (m).</summary>
    private readonly record struct RowAhead(Vector3 Mid, Vector3 Fwd, Vector3 Right, float D);

    private readonly List<RowAhead> _ahead = new();

    /// <summary>
    /// The runner's row and the rows after it, up to a little past <see cref="AttentionFar"/> along the track
    /// (round corners: lanes keep their order through a turn), and the lane centres across from the runner.
    /// False off the grid.
    /// </summary>
    private bool FindPath(PlayerUnit p)
    {
        _ahead.Clear();
        var gen = LevelGeneratorUnit.instance;
        if (gen == null || !gen.Alive() || gen.Runtime != p.Runtime) return false;
        var fwd = Mathx.Flatten(p.player.Forward);
        if (fwd.LengthSquared() < 1e-8f) return false;
        fwd = Vector3.Normalize(fwd);
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        var origin = p.player.Position;

        var rows = gen.lr.rows;
        int here = -1;
        float best = float.MaxValue;
        for (int i = 0; i < rows.Count; i++)
        {
            var mid = Mid(rows[i]);
            if (mid == null || Vector3.Dot(Mathx.Flatten(mid.Forward), fwd) < 0.9f) continue;
            var rel = mid.Position - origin;
            float d = MathF.Abs(Vector3.Dot(rel, fwd));
            if (d >= best || MathF.Abs(Vector3.Dot(rel, right)) > 4f) continue;
            best = d;
            here = i;
        }
        if (here < 0 || best > 30f) return false;
        for (int lane = 0; lane < TrackLayout.LanesPerRow; lane++) _laneX[lane] = Vector3.Dot(rows[here].points[lane].spawn.Position - origin, right);

        float along = Vector3.Dot(Mid(rows[here])!.Position - origin, fwd);
        Vector3 last = Vector3.Zero;
        for (int i = here; i < rows.Count && along < AttentionFar + 2f * RowHalf; i++)
        {
            var mid = Mid(rows[i]);
            if (mid == null) break;
            if (i > here) along += Mathx.Flatten(mid.Position - last).Length();
            last = mid.Position;
            var f = Vector3.Normalize(Mathx.Flatten(mid.Forward));
            _ahead.Add(new RowAhead(mid.Position, f, new Vector3(f.Z, 0f, -f.X), along));
        }
        return true;
    }

    private static Node? Mid(RowRefs row) => row.points.Count >= TrackLayout.LanesPerRow ? row.points[1].spawn : null;

    /// <summary>
    /// Where <paramref name="pos"/> is on the track ahead: how far along (m from the runner) and across (m
    /// from the runner's lane line, to its right), and the frame of the row it is on. False when it is on no
    /// row ahead (behind, past the view, or off the track).
    /// </summary>
    private bool Locate(Vector3 pos, out float d, out float x, out RowAhead row)
    {
        foreach (var r in _ahead)
        {
            var rel = pos - r.Mid;
            float along = Vector3.Dot(rel, r.Fwd);
            if (MathF.Abs(along) > RowHalf) continue;
            float across = Vector3.Dot(rel, r.Right);
            if (MathF.Abs(across) > 5f) continue;
            d = r.D + along;
            x = across + _laneX[1];
            row = r;
            return true;
        }
        d = x = 0f;
        row = default;
        return false;
    }

    // ---------------------------------------------------------------- choosing

    /// <summary>Something on the track ahead: its near and far edges (m along), centre across (m), how far across it reaches a runner.</summary>
    private readonly record struct Thing(float Near, float Far, float X, float Reach, Lane Kind, bool Obstacle = false);

    private readonly List<Thing> _things = new();

    /// <summary>The lane wanted for the nearest row in view.</summary>
    private int Choose(PlayerUnit p)
    {
        See(p);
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
            for (int lane = 0; lane < TrackLayout.LanesPerRow; lane++)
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
        for (int lane = 0; lane < TrackLayout.LanesPerRow; lane++)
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

    /// <summary>Loose blocks, fever pickups and obstacles on the track ahead, as they stand now.</summary>
    private void See(PlayerUnit p)
    {
        _things.Clear();
        // The nearest gate in view: blocks past it are judged by the colour it gives.
        float gateAt = float.MaxValue;
        var gateColor = p.currentColor;
        foreach (var sw in Runtime.FindComponents<SwitchColorUnit>())
        {
            if (!sw.GameObject.ActiveInHierarchy || !Locate(sw.Node.Position, out float d, out _, out _)) continue;
            if (d < 0f || d > AttentionFar || d >= gateAt) continue;
            gateAt = d;
            gateColor = sw.color;
        }
        // A block is on a lane when its centre is within a block's width of the lane's.
        const float blockReach = 2f * BlockHalf;
        foreach (var su in Runtime.FindComponents<StackUnit>())
        {
            if (su.added || !su.GameObject.ActiveInHierarchy || !Locate(su.Node.Position, out float d, out float x, out _)) continue;
            var mine = d > gateAt ? gateColor : p.currentColor;
            _things.Add(new Thing(d - BlockHalf, d + BlockHalf, x, blockReach, su.color == mine ? Lane.Good : Lane.Bad));
        }
        foreach (var spot in Runtime.FindComponents<PickupSpot>())
        {
            if (!spot.placed.Alive() || !spot.placed!.ActiveInHierarchy || !Locate(spot.placed.Node.Position, out float d, out float x, out _)) continue;
            _things.Add(new Thing(d - BlockHalf, d + BlockHalf, x, blockReach, Lane.Good));
        }
        if (p.superMode) return; // obstacles break harmlessly in fever
        foreach (var bu in Runtime.FindComponents<BlockerUnit>())
        {
            if (!bu.GameObject.ActiveInHierarchy) continue;
            var n = bu.Node;
            Vector3 size = new(1.3f, 1f, 0.9f), centre = Vector3.Zero;
            if (bu.GameObject.GetComponent<Collider>() is BoxCollider box) { size = box.Size * n.LossyScale; centre = box.Center; }
            if (!Locate(n.TransformPoint(centre), out float d, out float x, out var row)) continue;
            // Its footprint as it stands now, in its row's frame.
            float halfAcross = MathF.Abs(Vector3.Dot(n.Right, row.Right)) * size.X / 2f + MathF.Abs(Vector3.Dot(n.Forward, row.Right)) * size.Z / 2f;
            float halfAlong = MathF.Abs(Vector3.Dot(n.Right, row.Fwd)) * size.X / 2f + MathF.Abs(Vector3.Dot(n.Forward, row.Fwd)) * size.Z / 2f;
            _things.Add(new Thing(d - halfAlong, d + halfAlong, x, halfAcross + CollectorHalfWidth + 0.15f, Lane.Bad, Obstacle: true));
        }
    }
}
