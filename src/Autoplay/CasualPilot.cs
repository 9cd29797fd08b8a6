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
/// Steers the way a new player does: no plan, just the next thing, and only what the screen shows
/// (<see cref="ScreenSight"/>: in the camera's view, not behind a solid building). Along the track ahead it
/// looks at the nearest row of things it can still do something about (<see cref="AttentionNear"/> to
/// <see cref="AttentionFar"/> metres) and heads for the nearest lane there that holds a block of the
/// character's colour (the colour of a gate in view before the row, as the tutorial teaches); with none, it
/// keeps its lane unless a wrong block or an obstacle (where it stands now) is in it, then it takes the nearest
/// free lane. It never steers into or across an obstacle beside it. In fever it takes any block and ignores
/// obstacles. What it decides is acted on <see cref="ReactionTime"/> later; one decision in
/// <see cref="LateOneIn"/> comes later still.
///
/// A player who lost remembers where and to what (<see cref="LevelMemory"/>) and tries another way past there
/// next time: another lane, the rail side of a spinner, watching a moving block to pass where it will not be,
/// and once every way has failed, the same ways moved to from further off. Each way comes in view of the place
/// (<see cref="AttentionFar"/>, more for an earlier move) and is held until the runner is past it. Which way,
/// among those not yet tried, and every late reaction and tap gap are drawn from its own stream (of the seed,
/// the level and the try), so a run repeats with the seed and the game's own draws are left alone. A moving
/// block is judged by what was seen of it moving, never by its state.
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
    /// <summary>Each round of ways past a place after the first is moved to this much earlier (m), up to <see cref="MaxLead"/>.</summary>
    public const float LeadPerRound = 6f, MaxLead = 12f;
    /// <summary>Taps on the kick bar: a person's pace, each gap off by up to this share either way.</summary>
    public const float TapsPerSecond = 5f, TapJitter = 0.2f;
    /// <summary>Along the rail, this far out from the side lane's centre (m): the spinner's bar ends short of it.</summary>
    public const float RailShift = 0.65f;
    /// <summary>Seconds a moving block is watched before its motion is judged.</summary>
    public const float WatchTime = 0.25f;

    /// <summary>Ways past a place: 0–2 a lane's centre, <see cref="RailLeft"/> and <see cref="RailRight"/> along a rail, <see cref="Watch"/> where a moving block will not be.</summary>
    public const int RailLeft = 3, RailRight = 4, Watch = 5;

    /// <summary>Things within this of the nearest one (m along) are one row to the eye.</summary>
    private const float RowDepth = 1.5f;
    /// <summary>Input per metre off the target lane; within <see cref="Settled"/> the finger lifts.</summary>
    private const float Gain = 1.2f, Settled = 0.12f;
    private const float CollectorHalfWidth = PlayerTuning.CollectorHalfWidth, BlockHalf = PlayerTuning.BlockWidth / 2f;
    /// <summary>Half the distance between two rows of a piece and a little: a thing belongs to the row this near it (m).</summary>
    private const float RowHalf = TrackLayout.RowPitch / 2f + 0.05f;
    /// <summary>Heights above its node at which each kind of thing is looked at (its middle), m.</summary>
    private const float GateSight = 1.6f, PickupSight = 1f;

    private enum Lane { Empty, Good, Bad }

    private readonly GameRandom _own;
    private readonly LevelMemory _memory;
    private readonly ScreenSight _sight;
    private readonly List<(double At, int Lane, float Shift)> _pending = new();
    /// <summary>Lane centres across from the runner, m along its right.</summary>
    private readonly float[] _laneX = new float[TrackLayout.LanesPerRow];
    private readonly Lane[] _row = new Lane[TrackLayout.LanesPerRow];
    /// <summary>Lanes an obstacle holds near the runner, up to beside it: not to be steered into or across.</summary>
    private readonly bool[] _closed = new bool[TrackLayout.LanesPerRow];
    private int _decided = -1, _target = -1;
    private float _decidedShift, _targetShift;

    /// <summary>A way past a remembered place, chosen for this try.</summary>
    private readonly record struct Plan(int Row, int Way, float Lead, LossCause Cause);

    private readonly List<Plan> _plans = new();
    /// <summary>A moving block as it was seen: where across (m from the track's middle), when, and its speed across then.</summary>
    private readonly Dictionary<BlockerUnit, (float X, double Time, double Since, float Speed)> _watched = new();

    /// <summary>
    /// A new player's finger. <paramref name="own"/> draws its ways past, its late reactions and its tap gaps;
    /// <paramref name="memory"/> holds the losses of the tries before this one on this level.
    /// </summary>
    public CasualPilot(Runtime runtime, GameRandom own, LevelMemory? memory = null) : base(runtime)
    {
        _own = own;
        _memory = memory ?? new LevelMemory();
        _sight = new ScreenSight(runtime);
        foreach (var place in _memory.Places) _plans.Add(PlanFor(place));
    }

    /// <summary>The lane (0 left, 1 middle, 2 right) the finger is taking the runner to; −1 before the first look.</summary>
    public int TargetLane => _target;
    /// <summary>Decisions so far, and how many of them came late.</summary>
    public int Decisions { get; private set; }
    public int LateDecisions { get; private set; }
    /// <summary>The ways past chosen for this try, one per remembered place: (row, way, lead in m).</summary>
    public IEnumerable<(int Row, int Way, float Lead)> Plans => _plans.Select(p => (p.Row, p.Way, p.Lead));
    /// <summary>What the last look took in: each thing and the point of it that was seen.</summary>
    public IReadOnlyList<(Component Thing, Vector3 At)> Seen => _seen;
    /// <summary>Things passed over in the last look because the screen did not show them.</summary>
    public int Unseen { get; private set; }
    /// <summary>The frame before which the last look was taken (it looks only while it steers: not in a corner).</summary>
    public long LookedAt { get; private set; } = -1;

    private readonly List<(Component Thing, Vector3 At)> _seen = new();

    /// <summary>Seconds to the next tap on the kick bar.</summary>
    public float NextTapGap() => 1f / TapsPerSecond * (1f + _own.Range(-TapJitter, TapJitter));

    /// <summary>The way past a remembered place for this try: one not yet tried there, drawn; a new round once all were.</summary>
    private Plan PlanFor(LevelMemory.Place place)
    {
        // At a spinner the rails first: what its bar teaches.
        int[][] groups = place.Cause switch
        {
            LossCause.Spinner => [[RailLeft, RailRight], [0, 2]],
            LossCause.MovingBlock => [[0, 1, 2, Watch]],
            _ => [[0, 1, 2]],
        };
        var open = Untried(groups, place);
        if (open.Count == 0)
        {
            LevelMemory.NextRound(place, place.Failed[^1]);
            open = Untried(groups, place);
        }
        int way = open[_own.Range(0, open.Count)];
        return new Plan(place.Row, way, MathF.Min(MaxLead, place.Rounds * LeadPerRound), place.Cause);
    }

    /// <summary>The ways of the first group that still has ways not failed at <paramref name="place"/>.</summary>
    private static List<int> Untried(int[][] groups, LevelMemory.Place place)
    {
        var open = new List<int>();
        foreach (var group in groups)
        {
            foreach (int way in group)
                if (!place.Failed.Contains(way)) open.Add(way);
            if (open.Count > 0) break;
        }
        return open;
    }

    /// <summary>
    /// The way past a loss at <paramref name="row"/> as it is remembered: the way planned for that place if there
    /// was one, else the lane the runner is in, or the rail it hugs.
    /// </summary>
    public int WayAt(int row, PlayerUnit p)
    {
        foreach (var plan in _plans)
            if (Math.Abs(plan.Row - row) <= LevelMemory.SameRows) return plan.Way;
        return WayNow(p);
    }

    /// <summary>The lane the runner is in now, or the rail it hugs.</summary>
    private int WayNow(PlayerUnit p)
    {
        if (!FindPath(p)) return 1;
        int lane = NearestLane();
        // Within a third of a lane of the rail side of an outer lane: along the rail.
        float off = -_laneX[lane];
        if (lane == 0 && off < -RailShift / 2f) return RailLeft;
        if (lane == TrackLayout.LanesPerRow - 1 && off > RailShift / 2f) return RailRight;
        return lane;
    }

    protected override void Steer(PlayerUnit p)
    {
        if (p.isTurning) { Release(); return; } // the corner owns the body
        if (!FindPath(p)) { Release(); return; }

        if (_decided < 0) { _decided = _target = NearestLane(); _decidedShift = _targetShift = 0f; }
        var (want, shift) = Choose(p);
        double now = Runtime.Time.GameTime;
        if (want != _decided || MathF.Abs(shift - _decidedShift) > 1e-4f)
        {
            _decided = want;
            _decidedShift = shift;
            Decisions++;
            float delay = ReactionTime;
            if (_own.Range(0, LateOneIn) == 0)
            {
                delay += _own.Range(LateMin, LateMax);
                LateDecisions++;
            }
            _pending.Add((now + delay, want, shift));
        }
        // The newest decision whose time has come takes over; older ones are forgotten.
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            if (_pending[i].At > now) continue;
            _target = _pending[i].Lane;
            _targetShift = _pending[i].Shift;
            _pending.RemoveRange(0, i + 1);
            break;
        }

        float error = _laneX[_target] + _targetShift;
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

    /// <summary>A row of the grid ahead: its index, its middle point, its frame, and how far along the track it is (m).</summary>
    private readonly record struct RowAhead(int Index, Vector3 Mid, Vector3 Fwd, Vector3 Right, float D);

    private readonly List<RowAhead> _ahead = new();

    /// <summary>
    /// The runner's row and the rows after it, up to a little past <see cref="AttentionFar"/> (and the longest
    /// lead) along the track (round corners: lanes keep their order through a turn), and the lane centres
    /// across from the runner. False off the grid.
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
        float reach = AttentionFar + (_plans.Count > 0 ? MaxLead : 0f) + 2f * RowHalf;
        Vector3 last = Vector3.Zero;
        for (int i = here; i < rows.Count && along < reach; i++)
        {
            var mid = Mid(rows[i]);
            if (mid == null) break;
            if (i > here) along += Mathx.Flatten(mid.Position - last).Length();
            last = mid.Position;
            var f = Vector3.Normalize(Mathx.Flatten(mid.Forward));
            _ahead.Add(new RowAhead(i, mid.Position, f, new Vector3(f.Z, 0f, -f.X), along));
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
    private readonly record struct Thing(float Near, float Far, float X, float Reach, Lane Kind, bool Obstacle = false, BlockerUnit? Blocker = null);

    private readonly List<Thing> _things = new();

    /// <summary>The lane wanted, and how far out from its centre: a way past a remembered place, else for the nearest row in view.</summary>
    private (int Lane, float Shift) Choose(PlayerUnit p)
    {
        See(p);
        MarkClosed();
        // A remembered place is passed the way planned, in fever too: a fever may end before it.
        if (PlanNow() is { } plan)
        {
            var (lane, shift) = WayTarget(plan);
            if (lane == _decided || Reachable(_decided, lane)) return (lane, shift);
        }

        // The nearest thing in view sets the row; everything reaching into a row's depth from there belongs to it.
        float first = float.MaxValue;
        foreach (var t in _things)
            if (t.Far >= AttentionNear && t.Near <= AttentionFar) first = MathF.Min(first, MathF.Max(t.Near, AttentionNear));
        if (first == float.MaxValue) return (_decided, _decidedShift);

        MarkRow(first);
        int here = _decided;
        if (_row[here] == Lane.Good) return (here, 0f);
        int pick = Closest(here, Lane.Good);
        if (pick >= 0) return (pick, 0f);
        if (_row[here] != Lane.Bad) return (here, 0f);
        pick = Closest(here, Lane.Empty);
        return (pick >= 0 ? pick : here, 0f);
    }

    /// <summary>An obstacle near the runner, up to beside it, keeps its lane closed: nobody steers into one.</summary>
    private void MarkClosed()
    {
        Array.Clear(_closed);
        foreach (var t in _things)
        {
            if (!t.Obstacle || t.Far < -1f || t.Near >= AttentionNear) continue;
            for (int lane = 0; lane < TrackLayout.LanesPerRow; lane++)
                if (MathF.Abs(_laneX[lane] - t.X) < t.Reach) _closed[lane] = true;
        }
    }

    /// <summary>Fills the lanes of the row from <paramref name="first"/> m on (obstacles reaching back to beside the runner count in it).</summary>
    private void MarkRow(float first)
    {
        Array.Clear(_row);
        foreach (var t in _things)
        {
            if (t.Far < (t.Obstacle ? -1f : first) || t.Near > first + RowDepth) continue;
            for (int lane = 0; lane < TrackLayout.LanesPerRow; lane++)
            {
                if (MathF.Abs(_laneX[lane] - t.X) >= t.Reach) continue;
                if (t.Kind == Lane.Bad) _row[lane] = Lane.Bad;
                else if (_row[lane] == Lane.Empty) _row[lane] = Lane.Good;
            }
        }
    }

    /// <summary>The way past a remembered place that is near enough to act on now (the nearest), or none.</summary>
    private Plan? PlanNow()
    {
        Plan? now = null;
        float nearest = float.MaxValue;
        foreach (var plan in _plans)
            foreach (var r in _ahead)
            {
                if (r.Index != plan.Row) continue;
                // From the moment the place comes within reach until the runner is past it.
                if (r.D < -RowHalf || r.D > AttentionFar + plan.Lead || r.D >= nearest) break;
                nearest = r.D;
                now = plan;
                break;
            }
        return now;
    }

    /// <summary>Lane and shift for a way past: a lane's centre, the rail side of an outer lane, or the lane a watched block leaves free.</summary>
    private (int Lane, float Shift) WayTarget(Plan plan)
    {
        switch (plan.Way)
        {
            case RailLeft: return (0, -RailShift);
            case RailRight: return (TrackLayout.LanesPerRow - 1, RailShift);
            case Watch: return (WatchedFree(plan), 0f);
            default: return (plan.Way, 0f);
        }
    }

    /// <summary>
    /// The lane that stays clearest of a moving block at the place while the runner passes it, judged from its
    /// motion as watched (carried on at the speed seen, back and forth between the outer lanes as it is seen to
    /// go); until it has been watched for <see cref="WatchTime"/>, and once it is too near to change lanes, the
    /// lane held.
    /// </summary>
    private int WatchedFree(Plan plan)
    {
        foreach (var t in _things)
        {
            if (t.Blocker == null || !_watched.TryGetValue(t.Blocker, out var w) || w.Time - w.Since < WatchTime) continue;
            if (!Locate(t.Blocker.Node.Position, out float d, out _, out var row) || Math.Abs(row.Index - plan.Row) > LevelMemory.SameRows) continue;
            if (d < AttentionNear) return _decided;
            // From the tower's front reaching it until the runner is past, with room for a slower run (a hit slows it).
            float arrive = MathF.Max(0f, d - PlayerTuning.CollectorFront) / PlayerTuning.MoveSpeed;
            float span = TrackLayout.LanePitch, period = 4f * span;
            int best = _decided;
            float clearest = float.MinValue;
            for (int lane = 0; lane < TrackLayout.LanesPerRow; lane++)
            {
                float gap = float.MaxValue;
                for (float s = arrive - PassBefore; s <= arrive + PassAfter; s += 0.05f)
                {
                    // Back and forth between the outer lanes: the straight run folded into that span.
                    float u = ((w.X + w.Speed * s + span) % period + period) % period;
                    float x = u <= 2f * span ? u - span : 3f * span - u;
                    gap = MathF.Min(gap, MathF.Abs((lane - 1) * span - x));
                }
                if (gap > clearest + 1e-3f || MathF.Abs(gap - clearest) <= 1e-3f && lane == _decided) { clearest = gap; best = lane; }
            }
            return best;
        }
        return _decided;
    }

    /// <summary>Seconds before and after the predicted meeting that a watched block must leave a lane clear.</summary>
    private const float PassBefore = 0.1f, PassAfter = 0.5f;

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

    /// <summary>Loose blocks, fever pickups, gates and obstacles on the track ahead as the screen shows them now.</summary>
    private void See(PlayerUnit p)
    {
        _things.Clear();
        _seen.Clear();
        Unseen = 0;
        LookedAt = Runtime.Time.FrameCount;
        if (!_sight.Look()) return;
        // The nearest gate in view: blocks past it are judged by the colour it gives.
        float gateAt = float.MaxValue;
        var gateColor = p.currentColor;
        foreach (var sw in Runtime.Components<SwitchColorUnit>())
        {
            if (!sw.GameObject.ActiveInHierarchy || !Locate(sw.Node.Position, out float d, out _, out _)) continue;
            if (d < 0f || d > AttentionFar || d >= gateAt || !Shown(sw, sw.Node.Position + sw.Node.Up * GateSight)) continue;
            gateAt = d;
            gateColor = sw.color;
        }
        // A block is on a lane when its centre is within a block's width of the lane's.
        const float BlockReach = 2f * BlockHalf;
        foreach (var su in Runtime.Components<StackUnit>())
        {
            if (su.added || !su.GameObject.ActiveInHierarchy || !Locate(su.Node.Position, out float d, out float x, out _)) continue;
            if (!Shown(su, su.Node.Position + su.Node.Up * (su.height / 2f))) continue;
            var mine = d > gateAt ? gateColor : p.currentColor;
            _things.Add(new Thing(d - BlockHalf, d + BlockHalf, x, BlockReach, su.color == mine ? Lane.Good : Lane.Bad));
        }
        foreach (var spot in Runtime.Components<PickupSpot>())
        {
            if (!spot.placed.Alive() || !spot.placed!.ActiveInHierarchy || !Locate(spot.placed.Node.Position, out float d, out float x, out _)) continue;
            if (!Shown(spot, spot.placed.Node.Position + spot.placed.Node.Up * PickupSight)) continue;
            _things.Add(new Thing(d - BlockHalf, d + BlockHalf, x, BlockReach, Lane.Good));
        }
        if (p.superMode) return; // obstacles break harmlessly in fever
        double now = Runtime.Time.GameTime;
        foreach (var bu in Runtime.Components<BlockerUnit>())
        {
            if (!bu.GameObject.ActiveInHierarchy) continue;
            var n = bu.Node;
            Vector3 size = new(1.3f, 1f, 0.9f), centre = Vector3.Zero;
            if (bu.GameObject.GetComponent<Collider>() is BoxCollider box) { size = box.Size * n.LossyScale; centre = box.Center; }
            var at = n.TransformPoint(centre);
            if (!Locate(at, out float d, out float x, out var row) || !Shown(bu, at)) continue;
            // Its footprint as it stands now, in its row's frame.
            float halfAcross = MathF.Abs(Vector3.Dot(n.Right, row.Right)) * size.X / 2f + MathF.Abs(Vector3.Dot(n.Forward, row.Right)) * size.Z / 2f;
            float halfAlong = MathF.Abs(Vector3.Dot(n.Right, row.Fwd)) * size.X / 2f + MathF.Abs(Vector3.Dot(n.Forward, row.Fwd)) * size.Z / 2f;
            _things.Add(new Thing(d - halfAlong, d + halfAlong, x, halfAcross + CollectorHalfWidth + 0.15f, Lane.Bad, Obstacle: true, Blocker: bu));
            WatchMotion(bu, x - _laneX[1], now);
        }
    }

    /// <summary>Notes where a thing across the lanes was seen and how fast it moved across since it was last seen.</summary>
    private void WatchMotion(BlockerUnit bu, float x, double now)
    {
        if (_watched.TryGetValue(bu, out var w) && now - w.Time < 0.5 && now > w.Time + 1e-4)
        {
            float speed = (float)((x - w.X) / (now - w.Time));
            // A turn at the end of its run: the speed seen changes sign; the watch goes on.
            _watched[bu] = (x, now, w.Since, speed);
        }
        else _watched[bu] = (x, now, now, 0f);
    }

    /// <summary>Whether the screen showed <paramref name="point"/> of <paramref name="thing"/>; what was seen is noted.</summary>
    private bool Shown(Component thing, Vector3 point)
    {
        if (!_sight.Shows(point)) { Unseen++; return false; }
        _seen.Add((thing, point));
        return true;
    }
}
