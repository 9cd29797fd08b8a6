using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Rendering;
using TowerRunner.Game.Flow;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Player;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// Keeps the runner and the track ahead in sight: whatever comes between the camera and the runner, and
/// any building between the camera and the lane ahead, fades to a see-through copy of its material while
/// it is in the way; the part of the tower that stands over the lane ahead (as the camera sees it) does
/// too while the runner runs. Runs after the camera has moved (it is created after the rig's camera unit).
/// Things that never move (merged into the renderer's batches) are left alone.
/// </summary>
public sealed class SeeThroughUnit : Behaviour
{
    public PlayerUnit pu = null!;
    /// <summary>The generator whose track lies ahead (its corners and its floor), or none in a rig without one.</summary>
    public LevelGeneratorUnit? generator;
    /// <summary>The level controller, whose start screen says the level is built; or none.</summary>
    public LevelUnit? level;
    /// <summary>The view whose lines of sight are kept clear.</summary>
    public Camera view = null!;
    /// <summary>Opacity of a faded surface; glowing ones (lit windows) fade to half of it.</summary>
    public float ghostAlpha = 0.2f;
    /// <summary>Opacity of a tower block over the lane: the tower should still read as a tower.</summary>
    public float towerAlpha = 0.4f;
    /// <summary>
    /// From the finish line on (the kick, the flight, the results) a building that fills more than this share of
    /// the picture fades away altogether, in the way or not: even see-through, so much of it is a wall.
    /// </summary>
    public float finishMostShare = 0.2f;
    /// <summary>Opacity of a building faded away.</summary>
    public float goneAlpha = 0f;
    /// <summary>Seconds to fade out fully (and back in).</summary>
    public float fadeSeconds = 0.12f;
    /// <summary>Seconds a faded surface stays faded once out of the way, so it does not flicker.</summary>
    public float holdSeconds = 0.25f;
    /// <summary>Things fade this far (m) before they reach a line of sight, so they are see-through when they cover it.</summary>
    public float lookAhead = 0.6f;
    /// <summary>Buildings are big and move fast across the view at corners: they fade from further off, m.</summary>
    public float buildingLookAhead = 2.5f;
    /// <summary>The stretch of the runner's lane kept readable through the tower, m ahead of the runner.</summary>
    public float laneNear = 4f, laneFar = 30f;
    /// <summary>Half the width of the lane kept readable, m (the scene sets half the lane pitch).</summary>
    public float laneHalfWidth;

    private const int Steps = 4;           // opacity levels between solid and ghostAlpha
    private const float Margin = 4f;       // gathered around the line to the runner; gathered again after moving half of it
    private const int SwingSamples = 4;    // points on the rest of the camera's swing in a turn

    private struct Ghost
    {
        public MeshRenderer Renderer;
        public Material Original;
        public Material? Applied;
        public float Alpha;                // opacity when fully faded
        public float Level;                // 0 solid .. 1 fully faded
        public float Hold;
        public bool Wanted;
    }

    // Room for several buildings' worth of faded parts at once: growing them mid-run is garbage.
    private const int GhostRoom = 512;
    private readonly List<Ghost> _ghosts = new(GhostRoom);
    private readonly Dictionary<MeshRenderer, int> _index = new(GhostRoom);
    private bool _prepared;
    private readonly List<List<MeshRenderer>> _buildings = new();
    private readonly List<TurnUnit> _corners = new();
    private readonly Vector3[] _swing = new Vector3[SwingSamples];
    private Occluders _near = null!;
    private Vector3 _gatheredEye, _gatheredRunner;
    private bool _gathered;
    private int _nextCorner, _piecesSeen;

    /// <summary>Before the first frame: the pool's buildings (made when the provider was created).</summary>
    protected override void Start()
    {
        _near = new Occluders(Runtime);
        foreach (var b in Runtime.FindComponents<BuildingUnit>())
            _buildings.Add(b.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
        lock (Ghosts) _ = Ghosts.Count; // the table is made now, while the level builds, not at the first fade
    }

    /// <summary>Every frame, after the camera; in the first one after the build, the copies are made.</summary>
    protected override void LateUpdate()
    {
        if (!_prepared && level.Alive() && level!.playUI != null && level.playUI.ActiveInHierarchy) Prepare();
        KeepClear(Time.UnscaledDeltaTime);
    }

    /// <summary>
    /// Makes the see-through copies of every look the level may fade (whatever is drawn, and every colour a
    /// tower block or its shape may take), before the run, so that fading makes no garbage while it plays.
    /// </summary>
    internal void Prepare()
    {
        _prepared = true;
        _near.Learn();
        var looks = new HashSet<Material>();
        foreach (var r in RenderRegistry.For(Runtime).Renderers)
            if (r.Material is { } m) looks.Add(m);
        foreach (var su in Runtime.FindComponents<StackUnit>())
        {
            foreach (var m in su.materials) looks.Add(m);
            if (su.shape != null) foreach (var m in su.shape.inks) looks.Add(m);
        }
        foreach (var m in looks)
            for (int step = 1; step <= Steps; step++)
            {
                GhostOf(m, step, ghostAlpha);
                GhostOf(m, step, towerAlpha);
                GhostOf(m, step, goneAlpha);
            }
    }

    /// <summary>One pass: marks what is in the way now and moves every fade on by <paramref name="dt"/> seconds.</summary>
    public void KeepClear(float dt)
    {
        if (pu == null || !pu.Alive() || view == null || !view.Alive()) return;
        for (int i = 0; i < _ghosts.Count; i++) { var g = _ghosts[i]; g.Wanted = false; _ghosts[i] = g; }

        var eye = view.Node.Position;
        var runner = pu.player.Position + Vector3.UnitY * ViewWatch.RunnerCentre;
        float floor = pu.player.Position.Y;
        var gen = generator;
        if (gen.Alive() && gen!.trackOrigin != null) floor = gen.trackOrigin.Position.Y;
        bool running = pu.go && !pu.finishEngaged && !pu.kickEngaged;
        TrackAhead.Corners(gen, _corners, ref _piecesSeen);
        var lane = TrackAhead.Point(pu, _corners, ref _nextCorner, TrackAhead.LaneDistance, floor);

        // Nothing needs fading for a runner out of the picture (the camera following the kicked tower).
        bool seen = ViewWatch.InView(view, runner);
        MarkBuildings(eye, seen, runner, running, lane);
        if (seen) MarkNear(eye, runner);
        if (running) MarkTower(eye, floor);
        Animate(dt);
    }

    /// <summary>Switched off (or destroyed): everything faded is solid again.</summary>
    protected override void OnDisable()
    {
        for (int i = 0; i < _ghosts.Count; i++) Restore(_ghosts[i]);
        _ghosts.Clear();
        _index.Clear();
    }

    // ---- what is in the way ----

    private void MarkBuildings(Vector3 eye, bool seen, Vector3 runner, bool running, Vector3 lane)
    {
        if (pu.finishEngaged) MarkBigBuildings();
        if (!seen && !running) return;
        // In a turn the camera swings round the runner faster than a building can fade: the buildings on the
        // rest of its swing fade now. The rig turns with the runner; the camera keeps its place on the rig.
        int lines = 0;
        if (seen && pu.isTurning && _nextCorner < _corners.Count && _corners[_nextCorner].Alive())
        {
            var rig = Node;
            var onRig = Vector3.Transform(eye - rig.Position, Quaternion.Inverse(rig.Rotation));
            var from = Mathx.Flatten(rig.Forward);
            var to = Mathx.Flatten(_corners[_nextCorner].corner.Forward);
            for (int k = 1; k <= SwingSamples; k++)
            {
                var heading = Vector3.Lerp(from, to, k / (float)SwingSamples);
                if (heading.LengthSquared() < 1e-6f) continue;
                _swing[lines++] = runner - Vector3.UnitY * ViewWatch.RunnerCentre + Vector3.Transform(onRig, Mathx.LookRotation(heading));
            }
        }
        for (int i = 0; i < _buildings.Count; i++)
        {
            var all = _buildings[i];
            // The shown look is the building's body; its lit windows sit on its faces.
            bool inWay = false;
            for (int k = 0; k < all.Count; k++)
            {
                var r = all[k];
                if (r.Mesh.Shape != PrimitiveShape.Box || !r.IsActiveAndEnabled) continue;
                inWay = seen && _near.Meets(r, eye, Short(runner, eye, buildingLookAhead), buildingLookAhead)
                    || running && _near.Meets(r, eye, Short(lane, eye, buildingLookAhead), buildingLookAhead);
                for (int j = 0; j < lines && !inWay; j++) inWay = _near.Meets(r, _swing[j], Short(runner, _swing[j], buildingLookAhead), buildingLookAhead);
                break;
            }
            if (!inWay) continue;
            for (int k = 0; k < all.Count; k++)
                if (all[k].IsActiveAndEnabled) Want(all[k]);
        }
    }

    /// <summary>
    /// The buildings that fill too much of the picture fade away (the finish framing stands far back, among them).
    /// A building's share is counted again every few frames, a quarter of them in turn; a big one is kept faded
    /// between (the hold outlasts the round).
    /// </summary>
    private void MarkBigBuildings()
    {
        if (_big.Length != _buildings.Count) _big = new bool[_buildings.Count];
        var eye = view.Node.Position;
        var (tx, ty) = ViewWatch.Tangents(view);
        // A box seen under a smaller angle than this cannot fill the share: a ball round it would not.
        float least = MathF.Sqrt(finishMostShare * 4f * tx * ty / MathF.PI);
        _bigTurn = (_bigTurn + 1) % BigRounds;
        for (int i = 0; i < _buildings.Count; i++)
        {
            var all = _buildings[i];
            if (i % BigRounds == _bigTurn)
            {
                _big[i] = false;
                for (int k = 0; k < all.Count; k++)
                {
                    var r = all[k];
                    if (r.Mesh.Shape != PrimitiveShape.Box || !r.IsActiveAndEnabled) continue;
                    float radius = r.Node.LossyScale.Length() / 2f;
                    float d = Vector3.Distance(eye, r.Node.Position);
                    bool mayFill = d <= radius || radius / MathF.Sqrt(d * d - radius * radius) >= least;
                    _big[i] = mayFill && ViewWatch.ViewShare(view, r.Node) > finishMostShare;
                    break;
                }
            }
            if (!_big[i]) continue;
            for (int j = 0; j < all.Count; j++)
                if (all[j].IsActiveAndEnabled) Want(all[j], goneAlpha);
        }
    }

    private const int BigRounds = 4;
    private bool[] _big = [];
    private int _bigTurn;

    private void MarkNear(Vector3 eye, Vector3 runner)
    {
        if (!_gathered || Vector3.DistanceSquared(eye, _gatheredEye) > Margin * Margin / 4f
            || Vector3.DistanceSquared(runner, _gatheredRunner) > Margin * Margin / 4f)
        {
            // What never moves is merged into the renderer's batches and cannot be faded; buildings are handled apart.
            _near.Gather(eye, runner, runner, Margin, exclude: pu.player, keep: pu.stackRoot, flag: IsBuilding, skipStatic: true);
            (_gatheredEye, _gatheredRunner, _gathered) = (eye, runner, true);
        }
        var toRunner = Short(runner, eye, lookAhead);
        for (int i = 0; i < _near.Count; i++)
        {
            if (_near.IsExcluded(i) || _near.IsFlagged(i)) continue;
            var r = _near[i];
            if (r.IsStatic || !r.IsActiveAndEnabled) continue;
            var mat = r.Material;
            if (mat == null || mat.Transparent && !_index.ContainsKey(r)) continue;
            if (_near.Meets(i, eye, toRunner, lookAhead)) Want(r);
        }
    }

    /// <summary>
    /// The line of sight ends this much short of what it looks at: grown by the look-ahead, whatever stands
    /// just beyond the runner (its own tower) would otherwise count as in front of it.
    /// </summary>
    private static Vector3 Short(Vector3 target, Vector3 eye, float by)
    {
        var back = eye - target;
        float len = back.Length();
        return len > by * 2f ? target + back * (by / len) : target;
    }

    private static bool IsBuilding(GameObject top) => top.GetComponent<BuildingUnit>() != null;

    /// <summary>
    /// A tower block is over the lane ahead when its outline, cast from the camera onto the floor, lands on
    /// the runner's lane between <see cref="laneNear"/> and <see cref="laneFar"/>.
    /// </summary>
    private void MarkTower(Vector3 eye, float floor)
    {
        float height = eye.Y - floor;
        if (height <= 0.1f) return;
        var origin = pu.player.Position;
        var f = Mathx.Flatten(pu.player.Forward);
        if (f.LengthSquared() < 1e-8f) return;
        f = Vector3.Normalize(f);
        var right = new Vector3(f.Z, 0f, -f.X);
        var stacks = pu.stacks;
        // From the bottom block up: above the camera's eye nothing can land on the floor ahead.
        for (int i = stacks.Count - 1; i >= 0; i--)
        {
            var su = stacks[i];
            if (!su.Alive() || su.meshes.Count == 0) continue;
            var mr = su.meshes[0];
            if (!mr.IsActiveAndEnabled) continue;
            var c = mr.Node.Position;
            float half = su.height / 2f;
            if (c.Y - half >= eye.Y) break;
            float near = Along(eye, c - Vector3.UnitY * half, floor, origin, f, right, out float lateral, out float spread);
            float far = Along(eye, c + Vector3.UnitY * half, floor, origin, f, right, out _, out _);
            if (far < near) (near, far) = (far, near);
            if (far < laneNear || near > laneFar) continue;
            if (MathF.Abs(lateral) > laneHalfWidth + spread) continue;
            Want(mr, towerAlpha);
            // The colour's shape on the block fades with it: alone it would still hide the lane.
            if (su.shape != null && su.shape.mr != null && su.shape.mr.IsActiveAndEnabled) Want(su.shape.mr, towerAlpha);
        }
    }

    /// <summary>Where the line from the eye through <paramref name="p"/> meets the floor, along the run from the runner (infinite when it never does).</summary>
    private static float Along(Vector3 eye, Vector3 p, float floor, Vector3 origin, Vector3 f, Vector3 right, out float lateral, out float spread)
    {
        float drop = eye.Y - p.Y;
        if (drop <= 1e-4f) { lateral = 0f; spread = 0f; return float.PositiveInfinity; }
        float s = (eye.Y - floor) / drop;
        var q = eye + (p - eye) * s;
        var rel = q - origin;
        lateral = Vector3.Dot(rel, right);
        spread = 0.5f * s; // a block is about a metre across: its half width, magnified from block to floor
        return Vector3.Dot(rel, f);
    }

    private void Want(MeshRenderer r) => Want(r, ghostAlpha);

    private void Want(MeshRenderer r, float alpha)
    {
        if (_index.TryGetValue(r, out int i))
        {
            var g = _ghosts[i];
            g.Alpha = g.Wanted ? MathF.Min(g.Alpha, alpha) : alpha;
            g.Wanted = true;
            _ghosts[i] = g;
            return;
        }
        var mat = r.Material;
        if (mat == null) return;
        _index[r] = _ghosts.Count;
        _ghosts.Add(new Ghost { Renderer = r, Original = mat, Alpha = alpha, Wanted = true });
    }

    // ---- fading ----

    private void Animate(float dt)
    {
        float rate = fadeSeconds > 0f ? dt / fadeSeconds : 1f;
        for (int i = _ghosts.Count - 1; i >= 0; i--)
        {
            var g = _ghosts[i];
            if (!g.Renderer.Alive()) { RemoveAt(i); continue; }
            // Someone else repainted it (a colour gate on a tower block): that is the colour to fade now.
            var current = g.Renderer.Material;
            if (current != null && current != g.Applied && current != g.Original) g.Original = current;
            if (g.Wanted)
            {
                g.Hold = holdSeconds;
                g.Level = MathF.Min(1f, g.Level + rate);
            }
            else if (g.Hold > 0f) g.Hold -= dt;
            else g.Level -= rate;

            if (g.Level <= 0f)
            {
                Restore(g);
                RemoveAt(i);
                continue;
            }
            int step = Math.Clamp((int)MathF.Ceiling(g.Level * Steps), 1, Steps);
            var m = GhostOf(g.Original, step, g.Alpha);
            if (g.Renderer.Material != m) g.Renderer.Material = m;
            g.Applied = m;
            _ghosts[i] = g;
        }
    }

    private void RemoveAt(int i)
    {
        _index.Remove(_ghosts[i].Renderer);
        int last = _ghosts.Count - 1;
        if (i != last)
        {
            _ghosts[i] = _ghosts[last];
            _index[_ghosts[i].Renderer] = i;
        }
        _ghosts.RemoveAt(last);
    }

    private static void Restore(Ghost g)
    {
        if (g.Renderer.Alive() && g.Applied != null && g.Renderer.Material == g.Applied) g.Renderer.Material = g.Original;
    }

    /// <summary>The see-through copy of <paramref name="m"/> at opacity step <paramref name="step"/> (at Steps: <paramref name="alpha"/>).</summary>
    private static Material GhostOf(Material m, int step, float alpha)
    {
        // Every level builds its materials anew, alike: the copies are kept by what they look like, for all
        // levels, so a run makes each once.
        var key = new GhostKey(m.Name, m.Color, m.Transparent, m.Emissive, m.Gloss, m.Unlit, step, alpha);
        lock (Ghosts)
        {
            if (Ghosts.TryGetValue(key, out var g)) return g;
            float baseAlpha = m.Transparent ? m.Color.A : 1f;
            float least = m.Emissive > 0.5f ? alpha * 0.5f : alpha; // a faint glow still reads as solid
            float a = Mathx.Lerp(baseAlpha, MathF.Min(baseAlpha, least), step / (float)Steps);
            g = new Material(m.Name + "-seethrough", m.Color.WithAlpha(a))
            {
                Transparent = true,
                Emissive = m.Emissive,
                Gloss = m.Gloss,
                Unlit = m.Unlit,
            };
            if (Ghosts.Count >= MaxGhosts) Ghosts.Clear(); // a bound for runs through many worlds' palettes
            Ghosts[key] = g;
            return g;
        }
    }

    private readonly record struct GhostKey(string Name, Color Color, bool Transparent, float Emissive, float Gloss, bool Unlit, int Step, float Alpha);

    private const int MaxGhosts = 4096;
    // Room for the bound from the start: growing it mid-run copied the whole table in one frame.
    private static readonly Dictionary<GhostKey, Material> Ghosts = new(MaxGhosts);
}
