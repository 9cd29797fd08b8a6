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
/// A bot that plays the way a player's finger would. Call <see cref="Tick"/> once per frame, before the
/// runtime's frame. While the character runs it looks at what lies ahead on this stretch (loose blocks, colour
/// gates, obstacles where they will be when the character gets there), plans a sideways path through time
/// that takes the most blocks of the colour the character will have at each block and keeps clear of wrong
/// blocks and obstacles, then picks the steering input whose predicted sideways motion (the runner's own
/// smoothing, sideways speed and input cap) follows that path best. The input is sent as the pixel movement
/// that gives it. In <see cref="AutopilotMode.Pointer"/> mode the drags go through the runtime's pointer
/// input (window pixels); in <see cref="AutopilotMode.Direct"/> mode the same pixel deltas go straight to the
/// <see cref="InputUnit"/>. The virtual steps are the places later play grows into (pressing play, tapping
/// the kick bar, reviving, pressing next level).
/// </summary>
public class Autopilot
{
    // ---- the character's reach, m (its collector volume and a block's size) ----
    private const float CollectorHalfWidth = PlayerTuning.CollectorHalfWidth;
    private const float CollectorBack = PlayerTuning.CollectorBack, CollectorFront = PlayerTuning.CollectorFront;
    private const float BlockHalf = PlayerTuning.BlockWidth / 2f;
    /// <summary>A fever pickup is worth this many blocks to the plan.</summary>
    private const float PickupWorth = 6f;

    // ---- the plan ----
    /// <summary>Time between two planning stations, s.</summary>
    private const float StationTime = 0.05f;
    /// <summary>Sideways grid step, m; one step per station at most (6 m/s, two thirds of full sideways speed).</summary>
    private const float GridStep = 0.3f;
    private const int GridHalf = 18;
    /// <summary>How far from the track's middle the runner's centre may go, m: this much short of the edge.</summary>
    private const float EdgeRoom = 0.75f;
    private const float TrackHalf = TrackLayout.TrackWidth / 2f - EdgeRoom;
    /// <summary>Off this far across a block, a line through it still counts as taking it, m.</summary>
    private const float TakeTolerance = 1.0f;
    /// <summary>Extra room kept around wrong blocks and obstacles, m.</summary>
    private const float WrongMargin = 0.25f, ObstacleMargin = 0.35f, ObstacleMarginAlong = 0.5f;

    private bool _pressed;
    private Vector2 _pointer;
    // The plan's buffers live as long as the bot and only grow: planning every frame allocates nothing.
    private float[] _path = new float[64];
    private int _pathLength;
    private int _firstTake = -1;
    private readonly Dictionary<BlockerUnit, (Vector2 Axis, double Time, float Rate)> _spin = new(32);
    private float[] _value = new float[64 * (2 * GridHalf + 1)];
    private int[] _from = new int[64 * (2 * GridHalf + 1)];
    private readonly float[] _gain = new float[2 * GridHalf + 1];
    // Per call: each grid point's offset and its gain before the things ahead (the same at every station).
    private readonly float[] _gridX = new float[2 * GridHalf + 1];
    private readonly float[] _baseGain = new float[2 * GridHalf + 1];
    private readonly List<(float D, StackColor Color)> _gates = new(16);
    private static readonly Comparison<(float D, StackColor Color)> ByDistance = (a, b) => a.D.CompareTo(b.D);

    public Autopilot(Runtime runtime, AutopilotMode mode = AutopilotMode.Pointer)
    {
        Runtime = runtime;
        Mode = mode;
    }

    public Runtime Runtime { get; }
    public AutopilotMode Mode { get; set; }

    /// <summary>How far ahead things are looked at, m.</summary>
    public float LookAhead { get; set; } = 24f;
    /// <summary>Below this input the finger lifts (a held finger would keep the last input).</summary>
    public float DeadZone { get; set; } = 0.04f;
    /// <summary>How far ahead in time the input is matched against the plan, s.</summary>
    public float MatchHorizon { get; set; } = 0.3f;

    /// <summary>The lateral target of the last frame, m along the character's right axis (0 = straight on):
    /// where the plan crosses the next block it takes, else where the plan ends.</summary>
    public float LastTarget { get; private set; }
    /// <summary>The steering input asked for in the last frame.</summary>
    public float LastCommand { get; private set; }
    /// <summary>The planned sideways offsets of the last frame, m, one per <c>0.05 s</c> from now.</summary>
    public IReadOnlyList<float> LastPath => new ArraySegment<float>(_path, 0, _pathLength);

    /// <summary>One frame of play: call before <c>Runtime.Frame</c>.</summary>
    public void Tick()
    {
        var p = PlayerUnit.instance;
        if (p == null || !p.Alive() || p.Runtime != Runtime) return;
        if (!p.go) { WhileWaiting(p); return; }
        if (p.kickEngaged) { Release(); WhileStopped(p); return; }
        if (p.finishEngaged) { Release(); AtFinish(p); return; }
        Steer(p);
    }

    /// <summary>Before the run starts (the start screen). Later: press play.</summary>
    protected virtual void WhileWaiting(PlayerUnit p) { }

    /// <summary>Between the finish line and the kick. Later: tap the kick bar.</summary>
    protected virtual void AtFinish(PlayerUnit p) { }

    /// <summary>Stopped: lost (later: revive) or kicked (later: wait for the results, press next level).</summary>
    protected virtual void WhileStopped(PlayerUnit p) { }

    /// <summary>Steers for this frame.</summary>
    protected virtual void Steer(PlayerUnit p)
    {
        if (p.isTurning) { Release(); return; } // the corner owns the body; input is ignored
        LastTarget = ChooseTarget(p);
        float u = FollowPath(p);
        LastCommand = u;
        if (MathF.Abs(u) < DeadZone) { Release(); return; }
        var input = InputOf();
        // Steering reads a drag's speed: the finger moves this frame's share of it.
        Drag(input != null ? input.PixelsFor(u) : u * PlayerTuning.DeltaNormalizer * InputUnit.SteerWidth);
    }

    // ---------------------------------------------------------------- seeing

    private enum Kind { Good, Wrong, Obstacle }

    /// <summary>Something on the track ahead, in the runner's frame at the time it is met: x across, d along (m).</summary>
    private struct Thing
    {
        public Kind Kind;
        public float X, D;
        public float HalfX, HalfD;
        /// <summary>What taking it is worth, in blocks.</summary>
        public float Worth;
        // An obstacle: its footprint at a given time comes from Pose; its centre never leaves this band along the run.
        public ObstaclePose Pose;
        public float MinD, MaxD;
    }

    private readonly List<Thing> _things = new(256);

    /// <summary>Distance run after a time and time to run a distance: the hit slow-down first, then full speed.</summary>
    private readonly struct RunTiming(float full, float slow, float dmg)
    {
        public float DistAt(float t) => t <= dmg ? slow * t : slow * dmg + full * (t - dmg);
        public float TimeAt(float d) => d <= slow * dmg ? d / slow : dmg + (d - slow * dmg) / full;
    }

    private void Look(PlayerUnit p, Vector3 origin, Vector3 fwd, Vector3 right, in RunTiming timing)
    {
        _things.Clear();
        float feverLeft = FeverLeft(p);
        int tower = p.stacks.Count;

        // Gates ahead on this stretch: a block past one is judged by the gate's colour.
        var gates = _gates;
        gates.Clear();
        foreach (var sw in Runtime.Components<SwitchColorUnit>())
        {
            if (!sw.GameObject.ActiveInHierarchy) continue;
            if (Vector3.Dot(Mathx.Flatten(sw.Node.Forward), fwd) < 0.7f) continue;
            var rel = sw.Node.Position - origin;
            float d = Vector3.Dot(rel, fwd);
            if (d < CollectorFront + 0.1f || d > LookAhead + 4f || MathF.Abs(Vector3.Dot(rel, right)) > 6f) continue;
            gates.Add((d, sw.color));
        }
        gates.Sort(ByDistance);

        foreach (var su in Runtime.Components<StackUnit>())
        {
            if (su.added || !su.GameObject.ActiveInHierarchy) continue;
            // Near first (most blocks are not), then: things past the next corner face another way, they are
            // not on this stretch.
            if (!Ahead(su.Node.Position, origin, fwd, right, out float x, out float d)) continue;
            if (Vector3.Dot(Mathx.Flatten(su.Node.Forward), fwd) < 0.7f) continue;
            // A fever paints loose blocks in their row's colour; the paint goes when the fever does.
            float t = timing.TimeAt(d - 1f);
            var colour = p.superMode && t > feverLeft - 0.1f ? su.colorCache : su.color;
            bool good = colour == ColourAt(p, d);
            _things.Add(new Thing { Kind = good ? Kind.Good : Kind.Wrong, X = x, D = d, HalfX = BlockHalf, HalfD = BlockHalf, Worth = 1f });
        }
        // A fever pickup: fever to the finish line, worth a good handful of blocks.
        foreach (var spot in Runtime.Components<PickupSpot>())
        {
            if (!spot.placed.Alive() || !spot.placed!.ActiveInHierarchy) continue;
            if (Vector3.Dot(Mathx.Flatten(spot.placed.Node.Forward), fwd) < 0.7f) continue;
            if (!Ahead(spot.placed.Node.Position, origin, fwd, right, out float x, out float d)) continue;
            _things.Add(new Thing { Kind = Kind.Good, X = x, D = d, HalfX = BlockHalf, HalfD = BlockHalf, Worth = PickupWorth });
        }
        foreach (var bu in Runtime.Components<BlockerUnit>())
        {
            if (!bu.GameObject.ActiveInHierarchy) continue;
            if (Vector3.Dot(Mathx.Flatten(bu.Node.Forward), fwd) < 0.7f && bu.GameObject.GetComponent<Rotator>() == null) continue;
            var pose = Predictor(bu, origin, fwd, right);
            var now = pose.At(0f);
            if (now.Centre.Y < -3f || now.Centre.Y > LookAhead + 3f || MathF.Abs(now.Centre.X) > 8f) continue;
            pose.Along(out float minD, out float maxD);
            _things.Add(new Thing { Kind = Kind.Obstacle, X = now.Centre.X, D = now.Centre.Y, Pose = pose, MinD = minD, MaxD = maxD });
        }
        _tower = tower;
        _feverLeft = feverLeft;
    }

    /// <summary>The colour the character will have at <paramref name="d"/> m ahead, after the gates before it.</summary>
    private StackColor ColourAt(PlayerUnit p, float d)
    {
        var c = p.currentColor;
        foreach (var g in _gates) if (g.D < d) c = g.Color;
        return c;
    }

    private int _tower;
    private double _pathTime;
    private float[] _pathOnTrack = new float[64];
    private int _pathOnTrackLength;
    private float _feverLeft;

    private bool Ahead(Vector3 pos, Vector3 origin, Vector3 fwd, Vector3 right, out float x, out float d)
    {
        var rel = pos - origin;
        d = Vector3.Dot(rel, fwd);
        x = Vector3.Dot(rel, right);
        return d > CollectorBack - BlockHalf && d < LookAhead && MathF.Abs(x) < 8f;
    }

    private static float FeverLeft(PlayerUnit p)
    {
        if (!p.superMode) return 0f;
        var bar = SuperBarUnit.instance;
        if (bar == null || !bar.Alive() || bar.disChargeBar == null) return 6f;
        return bar.disChargeBar.FillAmount * bar.superStackDuration;
    }

    /// <summary>
    /// The footprint of an obstacle (centre x across and d along, one axis with its half length, the other
    /// half length) at a time from now: a patrol follows its legs, a spinner turns at the rate it was seen
    /// turning, anything else stays put.
    /// </summary>
    private ObstaclePose Predictor(BlockerUnit bu, Vector3 origin, Vector3 fwd, Vector3 right)
    {
        var n = bu.Node;
        Vector3 size = new(1.3f, 1f, 0.9f), center = Vector3.Zero;
        if (bu.GameObject.GetComponent<Collider>() is BoxCollider box) { size = box.Size * n.LossyScale; center = box.Center; }
        var c = n.TransformPoint(center);
        var pose = new ObstaclePose { Origin = origin, Right = right, Fwd = fwd };
        Vector2 Dir2(Vector3 v) { var q = new Vector2(Vector3.Dot(v, right), Vector3.Dot(v, fwd)); return q.LengthSquared() < 1e-8f ? Vector2.UnitX : Vector2.Normalize(q); }
        float ha = size.X / 2f, hb = size.Z / 2f;
        var axis = Dir2(n.Right);
        pose.Axis = axis;
        pose.HalfA = ha;
        pose.HalfB = hb;

        var patrol = n.Parent?.GameObject.GetComponent<PatrolUnit>() ?? bu.GameObject.GetComponent<PatrolUnit>();
        if (patrol != null && patrol.target.Alive() && patrol.p1.Alive() && patrol.p2.Alive())
        {
            var offset = c - patrol.target!.Position;
            pose.Kind = ObstacleMotion.Patrol;
            pose.A = patrol.p1.Position + offset;
            pose.B = patrol.p2.Position + offset;
            pose.Temp = patrol.temp;
            pose.Speed = patrol.moveSpeed;
            pose.Toggler = patrol.toggler;
            return pose;
        }

        if (bu.GameObject.GetComponent<Rotator>() is { } rot)
        {
            // Turning rate as seen since the last frame, in the runner's own frame (x across, d along).
            float rate = 0f;
            double now = Runtime.Time.GameTime;
            if (_spin.TryGetValue(bu, out var last))
            {
                rate = last.Rate;
                if (now > last.Time + 1e-4)
                {
                    float cross = last.Axis.X * axis.Y - last.Axis.Y * axis.X;
                    float seen = MathF.Atan2(cross, Vector2.Dot(last.Axis, axis)) / (float)(now - last.Time);
                    if (MathF.Abs(seen) > 1e-3f) rate = seen;
                }
            }
            else rate = rot.speed * MathF.PI / 180f; // direction unknown until seen turning
            _spin[bu] = (axis, now, rate);
            var hub = pose.To2(n.Position);
            pose.Kind = ObstacleMotion.Spin;
            pose.Rate = rate;
            pose.Hub = hub;
            pose.CentreOffset = pose.To2(c) - hub;
            return pose;
        }

        pose.Kind = ObstacleMotion.Fixed;
        pose.Centre = pose.To2(c);
        return pose;
    }

    private enum ObstacleMotion : byte { Fixed, Patrol, Spin }

    /// <summary>An obstacle's footprint through time, in the runner's frame (x across, d along): fixed, on patrol legs, or spinning.</summary>
    private struct ObstaclePose
    {
        public ObstacleMotion Kind;
        public Vector3 Origin, Right, Fwd;
        public Vector2 Axis;
        public float HalfA, HalfB;
        public Vector2 Centre;                  // fixed
        public Vector3 A, B;                    // patrol: its legs' ends
        public float Temp, Speed;
        public bool Toggler;
        public float Rate;                      // spin: turning rate, about the hub
        public Vector2 Hub, CentreOffset;

        public readonly Vector2 To2(Vector3 v) { var r = v - Origin; return new Vector2(Vector3.Dot(r, Right), Vector3.Dot(r, Fwd)); }

        /// <summary>A band along the run (d) that holds the footprint's centre at any time, with room for rounding.</summary>
        public readonly void Along(out float min, out float max)
        {
            const float Room = 0.01f;
            switch (Kind)
            {
                case ObstacleMotion.Patrol:
                {
                    float a = To2(A).Y, b = To2(B).Y;
                    min = MathF.Min(a, b) - Room;
                    max = MathF.Max(a, b) + Room;
                    return;
                }
                case ObstacleMotion.Spin:
                {
                    float r = CentreOffset.Length();
                    min = Hub.Y - r - Room;
                    max = Hub.Y + r + Room;
                    return;
                }
                default:
                    min = max = Centre.Y;
                    return;
            }
        }

        public readonly (Vector2 Centre, Vector2 Axis, float HalfA, float HalfB) At(float t)
        {
            switch (Kind)
            {
                case ObstacleMotion.Patrol:
                {
                    float tau = Temp + t * Speed;
                    int legs = (int)MathF.Floor(tau);
                    float frac = tau - legs;
                    bool dir = (legs % 2 == 0) ? Toggler : !Toggler;
                    var pos = dir ? Vector3.Lerp(A, B, frac) : Vector3.Lerp(B, A, frac);
                    return (To2(pos), Axis, HalfA, HalfB);
                }
                case ObstacleMotion.Spin:
                {
                    float ang = Rate * t;
                    float cs = MathF.Cos(ang), sn = MathF.Sin(ang);
                    var ax = new Vector2(Axis.X * cs - Axis.Y * sn, Axis.X * sn + Axis.Y * cs);
                    var co = new Vector2(CentreOffset.X * cs - CentreOffset.Y * sn, CentreOffset.X * sn + CentreOffset.Y * cs);
                    return (Hub + co, ax, HalfA, HalfB);
                }
                default:
                    return (Centre, Axis, HalfA, HalfB);
            }
        }
    }

    // ---------------------------------------------------------------- planning

    /// <summary>The grid of one plan across the track: where its lines lie and which of them are on the track.</summary>
    private struct PlanGrid
    {
        public float Centre;   // the track's centre line, m along the character's right
        public float Origin;   // the grid's line nearest the character
        public int Start;      // the line the runner stands on
        public int Lo, Hi;     // the first and last lines on the track
        public int Stations;

        public readonly float X(int j) => Origin + (j - GridHalf) * GridStep;
    }

    private const int GridWidth = 2 * GridHalf + 1;

    /// <summary>The lateral offset (m, along the character's right) to head for; plans the path as well.</summary>
    public virtual float ChooseTarget(PlayerUnit p)
    {
        var origin = p.player.Position;
        var fwd = Mathx.Flatten(p.player.Forward);
        if (fwd.LengthSquared() < 1e-8f) { _pathLength = 0; return 0f; }
        fwd = Vector3.Normalize(fwd);
        var right = Vector3.Normalize(new Vector3(fwd.Z, 0f, -fwd.X));

        // Distance run after t seconds: the hit slow-down first, then full speed.
        float full = MathF.Max(1f, p.moveSpeed * MathF.Max(p.zInput, 0.1f));
        float slow = MathF.Max(1f, p.dmgSpeed * MathF.Max(p.zInput, 0.1f));
        float dmg = MathF.Max(0f, p.dmgOn);
        var timing = new RunTiming(full, slow, dmg);

        Look(p, origin, fwd, right, timing);
        var grid = LayGrid(TrackCentre(p, origin, fwd, right), timing);
        // Keeping to the last frame's plan, shifted by the time since, stops flip-flopping between equal lines.
        double nowT = Runtime.Time.GameTime;
        float shift = (float)(nowT - _pathTime) / StationTime;
        float halfStation = timing.DistAt(StationTime) / 2f;
        BucketByStation(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_things), grid.Stations, timing, halfStation);
        for (int k = 0; k < grid.Stations; k++)
        {
            StationGains(p, grid, k, shift, timing.DistAt(k * StationTime), halfStation);
            Relax(grid, k);
        }
        TraceBack(grid, nowT);
        return FirstTake(grid, timing);
    }

    /// <summary>
    /// The grid laid on the track, lanes and the lines between two lanes on grid points; the runner starts on
    /// the one nearest to it. Off the track a line is never taken, so nothing is added up there.
    /// </summary>
    private PlanGrid LayGrid(float centre, RunTiming timing)
    {
        var grid = new PlanGrid { Centre = centre, Origin = centre - MathF.Round(centre / GridStep) * GridStep };
        grid.Start = Math.Clamp(GridHalf + (int)MathF.Round(-grid.Origin / GridStep), 0, 2 * GridHalf);
        grid.Stations = Math.Max(2, (int)MathF.Ceiling(timing.TimeAt(LookAhead) / StationTime));
        if (_value.Length < grid.Stations * GridWidth)
        {
            _value = new float[grid.Stations * GridWidth];
            _from = new int[grid.Stations * GridWidth];
        }
        var xs = _gridX;
        var baseGain = _baseGain;
        for (int j = 0; j < GridWidth; j++) xs[j] = grid.X(j);
        grid.Lo = GridWidth;
        grid.Hi = -1;
        for (int j = 0; j < GridWidth; j++)
        {
            float off = MathF.Abs(xs[j] - centre);
            if (off > TrackHalf + 0.5f) { baseGain[j] = float.NegativeInfinity; continue; }
            baseGain[j] = off > TrackHalf ? -4f : -0.001f * off;
            if (j < grid.Lo) grid.Lo = j;
            grid.Hi = j;
        }
        return grid;
    }

    /// <summary>What each line gains at station <paramref name="k"/>, <paramref name="dr"/> metres ahead: blocks to take, wrong blocks and obstacles to miss.</summary>
    private void StationGains(PlayerUnit p, in PlanGrid grid, int k, float shift, float dr, float halfStation)
    {
        float t = k * StationTime;
        var gain = _gain;
        var xs = _gridX;
        var baseGain = _baseGain;
        var previous = _pathOnTrack;
        int previousLength = _pathOnTrackLength;
        var (lo, hi) = (grid.Lo, grid.Hi);
        int ik = previousLength > 1 ? Math.Clamp((int)MathF.Round(k + shift), 0, previousLength - 1) : 0;
        for (int j = 0; j < GridWidth; j++)
        {
            if (j >= lo && j <= hi) continue;
            gain[j] = float.NegativeInfinity;
        }
        for (int j = lo; j <= hi; j++)
        {
            float g = baseGain[j];
            if (float.IsNegativeInfinity(g)) { gain[j] = g; continue; }
            if (previousLength > 1 && MathF.Abs(xs[j] - grid.Centre - previous[ik]) < GridStep * 0.6f) g += 0.0003f;
            gain[j] = g;
        }
        var things = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_things);
        // Only the things this station may count, in their order (the sums come out the same).
        for (int b = _bucketStart[k], bEnd = _bucketStart[k + 1]; b < bEnd; b++)
        {
            ref readonly var th = ref things[_bucketed[b]];
            switch (th.Kind)
            {
                case Kind.Good:
                {
                    // Taken once: counted where the tower's front meets it.
                    float meet = th.D - 1.0f;
                    if (meet < dr - halfStation || meet >= dr + halfStation) break;
                    float worth = th.Worth / (1f + 0.02f * k);
                    for (int j = lo; j <= hi; j++)
                    {
                        float o = MathF.Abs(xs[j] - th.X);
                        if (o < TakeTolerance) gain[j] += worth * (1f - 0.3f * o / TakeTolerance);
                    }
                    break;
                }
                case Kind.Wrong:
                {
                    if (th.D + th.HalfD < dr + CollectorBack || th.D - th.HalfD > dr + CollectorFront) break;
                    // An empty tower loses the run on a wrong block.
                    float cost = _tower == 0 ? 40f : 0.8f;
                    float reach = CollectorHalfWidth + th.HalfX + WrongMargin;
                    for (int j = lo; j <= hi; j++)
                        if (MathF.Abs(xs[j] - th.X) < reach) gain[j] -= cost;
                    break;
                }
                case Kind.Obstacle:
                {
                    if (p.superMode && t < _feverLeft - 0.2f) break; // smashed harmlessly in fever
                    // Out of this station's reach wherever it may be: the same answer as below, without working out where.
                    float reach = th.Pose.HalfA + th.Pose.HalfB;
                    if (th.MaxD + reach < dr + CollectorBack - 1f || th.MinD - reach > dr + CollectorFront + 1f) break;
                    var (c, axis, ha, hb) = th.Pose.At(t);
                    if (c.Y + ha + hb < dr + CollectorBack - 1f || c.Y - ha - hb > dr + CollectorFront + 1f) break;
                    for (int j = lo; j <= hi; j++)
                    {
                        float x = xs[j];
                        var box = new Vector2(x, dr + (CollectorBack + CollectorFront) / 2f);
                        var half = new Vector2(CollectorHalfWidth + ObstacleMargin, (CollectorFront - CollectorBack) / 2f + ObstacleMarginAlong);
                        if (Overlap(box, half, c, axis, ha, hb)) gain[j] -= 60f;
                    }
                    break;
                }
            }
        }
    }

    /// <summary>The best value of each line at station <paramref name="k"/>, reached from a line beside or the same one before it.</summary>
    private void Relax(in PlanGrid grid, int k)
    {
        var value = _value;
        var gain = _gain;
        float moveCost = 0.004f + 0.001f * k;
        if (k == 0)
        {
            for (int j = 0; j < GridWidth; j++) value[j] = j == grid.Start ? gain[j] : float.NegativeInfinity;
            return;
        }
        var row = value.AsSpan(k * GridWidth, GridWidth);
        var rowFrom = _from.AsSpan(k * GridWidth, GridWidth);
        var before = value.AsSpan((k - 1) * GridWidth, GridWidth);
        for (int j = 0; j < GridWidth; j++)
        {
            // Off the track every value is -inf: beside it a line comes from nowhere.
            if (j < grid.Lo - 1 || j > grid.Hi + 1)
            {
                row[j] = float.NegativeInfinity;
                rowFrom[j] = -1;
                continue;
            }
            // From the left, straight on, from the right, in that order: a tie keeps the first.
            // A move costs more the later it comes: lines are taken early, as a player would.
            float best = float.NegativeInfinity; int arg = -1;
            if (j > 0) { float v = before[j - 1] - moveCost; if (v > best) { best = v; arg = j - 1; } }
            { float v = before[j] - 0f; if (v > best) { best = v; arg = j; } }
            if (j + 1 < GridWidth) { float v = before[j + 1] - moveCost; if (v > best) { best = v; arg = j + 1; } }
            row[j] = best + gain[j];
            rowFrom[j] = arg;
        }
    }

    /// <summary>The best end (nearest the start among equals), then back along the path to the start.</summary>
    private void TraceBack(in PlanGrid grid, double nowT)
    {
        var value = _value;
        var from = _from;
        int stations = grid.Stations;
        int end = grid.Start; float top = float.NegativeInfinity;
        int last = (stations - 1) * GridWidth;
        for (int j = 0; j < GridWidth; j++)
            if (value[last + j] > top + 1e-6f || (MathF.Abs(value[last + j] - top) <= 1e-6f && MathF.Abs(j - grid.Start) < MathF.Abs(end - grid.Start)))
            { top = value[last + j]; end = j; }
        if (_path.Length < stations) _path = new float[stations];
        _pathLength = stations;
        for (int k = stations - 1, j = end; k >= 0; k--)
        {
            _path[k] = grid.X(j);
            if (k > 0) j = from[k * GridWidth + j] < 0 ? grid.Start : from[k * GridWidth + j];
        }
        _pathTime = nowT;
        if (_pathOnTrack.Length < stations) _pathOnTrack = new float[stations];
        _pathOnTrackLength = stations;
        for (int k = 0; k < stations; k++) _pathOnTrack[k] = _path[k] - grid.Centre;
    }

    /// <summary>Where the plan crosses the next block it takes, or its end when it takes none.</summary>
    private float FirstTake(in PlanGrid grid, RunTiming timing)
    {
        _firstTake = -1;
        float nearest = float.MaxValue;
        foreach (ref readonly var th in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_things))
        {
            if (th.Kind != Kind.Good) continue;
            int k = (int)MathF.Round(timing.TimeAt(MathF.Max(0f, th.D - 1f)) / StationTime);
            if (k < 0 || k >= grid.Stations || MathF.Abs(_path[k] - th.X) >= TakeTolerance) continue;
            if (th.D < nearest) { nearest = th.D; _firstTake = k; }
        }
        return _firstTake >= 0 ? _path[_firstTake] : _path[grid.Stations - 1];
    }

    // Per station, the things it may count (indices into the things seen, in their order).
    private int[] _bucketStart = new int[65];
    private int[] _bucketed = new int[256];
    private int[] _firstStation = new int[64], _lastStation = new int[64];

    /// <summary>
    /// Sorts the things into the stations whose stretch of the run could count them: each thing's stations are
    /// worked out from the time the run takes to reach it, two stations wider on each side than the tests in
    /// the plan, which alone decide. A thing no station can count is seen by none.
    /// </summary>
    private void BucketByStation(ReadOnlySpan<Thing> things, int stations, in RunTiming timing, float halfStation)
    {
        int n = things.Length;
        if (_firstStation.Length < n) { _firstStation = new int[Math.Max(n, _firstStation.Length * 2)]; _lastStation = new int[_firstStation.Length]; }
        if (_bucketStart.Length < stations + 1) _bucketStart = new int[stations + 1];
        Array.Clear(_bucketStart, 0, stations + 1);
        int total = 0;
        for (int i = 0; i < n; i++)
        {
            ref readonly var th = ref things[i];
            // The run's distance from the character (dr) at which the thing may count.
            float near, far;
            switch (th.Kind)
            {
                case Kind.Good: near = th.D - 1.0f - halfStation; far = th.D - 1.0f + halfStation; break;
                case Kind.Wrong: near = th.D - th.HalfD - CollectorFront; far = th.D + th.HalfD - CollectorBack; break;
                default:
                {
                    float reach = th.Pose.HalfA + th.Pose.HalfB;
                    near = th.MinD - reach - CollectorFront - 1f;
                    far = th.MaxD + reach - CollectorBack + 1f;
                    break;
                }
            }
            int from = far < 0f ? -1 : Math.Max(0, (int)MathF.Floor(timing.TimeAt(MathF.Max(0f, near)) / StationTime) - 2);
            int to = far < 0f ? -2 : Math.Min(stations - 1, (int)MathF.Ceiling(timing.TimeAt(far) / StationTime) + 2);
            _firstStation[i] = from;
            _lastStation[i] = to;
            for (int k = from; k <= to; k++) { _bucketStart[k + 1]++; total++; }
        }
        for (int k = 0; k < stations; k++) _bucketStart[k + 1] += _bucketStart[k];
        if (_bucketed.Length < total) _bucketed = new int[Math.Max(total, _bucketed.Length * 2)];
        // Filled in the things' order: each station's list keeps it.
        var fill = _bucketFill.Length < stations ? _bucketFill = new int[Math.Max(stations, _bucketFill.Length * 2)] : _bucketFill;
        Array.Copy(_bucketStart, fill, stations);
        for (int i = 0; i < n; i++)
            for (int k = _firstStation[i]; k <= _lastStation[i]; k++) _bucketed[fill[k]++] = i;
    }

    private int[] _bucketFill = new int[64];

    /// <summary>Separating-axis test of an upright box (centre, half sizes) against a turned one.</summary>
    private static bool Overlap(Vector2 c1, Vector2 h1, Vector2 c2, Vector2 axis, float ha, float hb)
    {
        var perp = new Vector2(-axis.Y, axis.X);
        var dlt = c2 - c1;
        // Axes of the upright box.
        float ex = MathF.Abs(axis.X) * ha + MathF.Abs(perp.X) * hb;
        float ey = MathF.Abs(axis.Y) * ha + MathF.Abs(perp.Y) * hb;
        if (MathF.Abs(dlt.X) > h1.X + ex || MathF.Abs(dlt.Y) > h1.Y + ey) return false;
        // Axes of the turned box.
        float ra = MathF.Abs(axis.X) * h1.X + MathF.Abs(axis.Y) * h1.Y;
        float rb = MathF.Abs(perp.X) * h1.X + MathF.Abs(perp.Y) * h1.Y;
        if (MathF.Abs(Vector2.Dot(dlt, axis)) > ra + ha) return false;
        if (MathF.Abs(Vector2.Dot(dlt, perp)) > rb + hb) return false;
        return true;
    }

    /// <summary>The middle of the track across from the runner (m along its right), from the lane grid; 0 without one.</summary>
    private float TrackCentre(PlayerUnit p, Vector3 origin, Vector3 fwd, Vector3 right)
    {
        var gen = LevelGeneratorUnit.instance;
        if (gen == null || !gen.Alive() || gen.Runtime != p.Runtime || gen.lr.rows.Count == 0) return 0f;
        var rows = gen.lr.rows;
        if (_rowMids.Length < rows.Count) { _rowMids = new RowMid[Math.Max(rows.Count, _rowMids.Length * 2)]; _rowsOf = null; }
        if (_rowsOf != gen) { _rowsOf = gen; Array.Clear(_rowMids); }
        float best = float.MaxValue, x = 0f;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row.points.Count < 2 || row.points[1].spawn == null) continue;
            var mid = row.points[1].spawn;
            // The grid's points stay where the build put them: their placement is read again only if they move.
            ref var m = ref _rowMids[i];
            if (m.Node != mid || m.Version != mid.Version)
                m = new RowMid { Node = mid, Version = mid.Version, Position = mid.Position, Forward = Mathx.Flatten(mid.Forward) };
            if (Vector3.Dot(m.Forward, fwd) < 0.9f) continue;
            var rel = m.Position - origin;
            float d = Vector3.Dot(rel, fwd);
            if (MathF.Abs(d) < best && MathF.Abs(Vector3.Dot(rel, right)) < 6f) { best = MathF.Abs(d); x = Vector3.Dot(rel, right); }
        }
        return best < 30f ? x : 0f;
    }

    private struct RowMid
    {
        public Node? Node;
        public int Version;
        public Vector3 Position, Forward;
    }

    private RowMid[] _rowMids = new RowMid[256];
    private LevelGeneratorUnit? _rowsOf;

    // ---------------------------------------------------------------- following

    /// <summary>
    /// The input whose predicted sideways motion follows the planned path best over the next moments: the
    /// runner's smoothed input chases the input at its lerp rate, and moves it sideways at its sideways speed.
    /// </summary>
    private float FollowPath(PlayerUnit p)
    {
        if (_pathLength < 2) return 0f;
        float h = Runtime.Time.FixedDeltaTime > 0f ? Runtime.Time.FixedDeltaTime : 0.02f;
        int steps = Math.Max(2, (int)MathF.Round(MatchHorizon / h));
        float max = p.maxStraif;
        float bestU = 0f, bestCost = float.MaxValue;
        // Where the path is at each step, and its weight there: the same for every input tried.
        if (_pathAtStep.Length < steps + 1) { _pathAtStep = new float[steps + 1]; _stepWeight = new float[steps + 1]; }
        for (int n = 1; n <= steps; n++)
        {
            float t = n * h;
            _pathAtStep[n] = PathAt(t);
            _stepWeight[n] = 0.5f + t / MatchHorizon;
        }
        // Arrive moving as the path does.
        float tEnd = steps * h;
        float vPath = (PathAt(tEnd + 0.05f) - PathAt(tEnd - 0.05f)) / 0.1f;
        for (int i = -20; i <= 20; i++)
        {
            float u = max * i / 20f;
            float x = 0f, s = p.smoothIX, cost = 0f;
            for (int n = 1; n <= steps; n++)
            {
                s = Mathx.Lerp(s, u, h * p.lerpSpeed);
                x += s * p.straifSpeed * h;
                float e = x - _pathAtStep[n];
                cost += e * e * _stepWeight[n];
            }
            float ev = s * p.straifSpeed - vPath;
            cost += 0.004f * ev * ev + 0.002f * u * u;
            if (cost < bestCost) { bestCost = cost; bestU = u; }
        }
        return bestU;
    }

    private float[] _pathAtStep = new float[32], _stepWeight = new float[32];

    private float PathAt(float t)
    {
        float f = t / StationTime;
        if (f <= 0f) return _path[0];
        int k = (int)f;
        if (k >= _pathLength - 1) return _path[_pathLength - 1];
        return _path[k] + (_path[k + 1] - _path[k]) * (f - k);
    }

    private InputUnit? InputOf()
    {
        foreach (var input in Runtime.Components<InputUnit>()) return input;
        return null;
    }

    /// <summary>Moves the finger <paramref name="dx"/> pixels to the right this frame (pressing first if needed).</summary>
    protected void Drag(float dx)
    {
        if (Mode == AutopilotMode.Direct)
        {
            InputOf()?.OnDrag(new Vector2(dx, 0f));
            _pressed = true;
            return;
        }
        // The finger keeps to a portrait's width in the middle of the screen, whatever its shape, so a run in a
        // wide view lifts and lands it at the same moments as in the portrait.
        float w = InputUnit.SteerWidth, left = MathF.Floor((Runtime.Screen.Width - w) / 2f), h = Runtime.Screen.Height;
        if (!_pressed || _pointer.X + dx < left + 2f || _pointer.X + dx > left + w - 2f)
        {
            // Out of room (or not down yet): the finger lifts and lands again on the side it moves away from,
            // and moves on in the same frame, so the steering does not lapse.
            if (_pressed) Runtime.Input.PointerUp(_pointer);
            _pointer = new Vector2(left + (dx > 0f ? w * 0.06f : w * 0.94f), h * 0.7f);
            Runtime.Input.PointerDown(_pointer);
            _pressed = true;
        }
        _pointer.X += dx;
        Runtime.Input.PointerMove(_pointer);
    }

    /// <summary>Lifts the finger: the steering input returns to 0.</summary>
    public void Release()
    {
        if (!_pressed) return;
        _pressed = false;
        if (Mode == AutopilotMode.Direct) InputOf()?.OnRelease();
        else Runtime.Input.PointerUp(_pointer);
    }
}
