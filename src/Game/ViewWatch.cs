using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Rendering;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Player;
using TowerRunner.Game.Presentation;

namespace TowerRunner.Game;

/// <summary>
/// What the player sees while running, frame by frame, from the scene's camera, what the renderers draw and
/// what the screens show over it: whether anything opaque (or, while a tutorial tip is up, a panel of the
/// screens: the tip's card) covers the runner, whether the lane <see cref="TrackAhead.LaneDistance"/> ahead can be
/// seen, and whether the tower's top is in the frame, clear of the screens, while the camera is meant to hold it
/// (up to the rig's <c>maxStackify</c> blocks while running; up to <see cref="FinishTowerMost"/> from the finish
/// line until the blocks fly). Frames with a tutorial tip up count, though the game stands still under it. Works
/// headless: the view has the screen's shape (the 9:16 portrait unless the run is told another).
/// Call <see cref="Observe"/> once a frame, before the frame runs, so it sees what was last drawn.
/// </summary>
public sealed class ViewWatch
{
    /// <summary>Height of the runner's centre above its feet, m.</summary>
    public const float RunnerCentre = 0.9f;
    /// <summary>Something standing on the lane point itself is what the lane shows there, not a cover, m.</summary>
    public const float OnThePoint = 1f;
    /// <summary>The tallest tower the finish framing is meant to hold whole, blocks.</summary>
    public const int FinishTowerMost = 60;

    // The gathered list covers everything within this much of the sight lines; it is gathered again once
    // an end of a line has moved half of it, or after RegatherFrames frames for things moving on their own.
    private const float Margin = 4f;
    private const int RegatherFrames = 30;

    private readonly Runtime _runtime;
    private readonly Occluders _occluders;
    private readonly ScreenCover _screens;
    private readonly List<TurnUnit> _corners = new();
    private int _nextCorner, _piecesSeen;
    private Vector3 _gatherCam, _gatherRunner, _gatherLane;
    private int _sinceGather = int.MaxValue;

    public ViewWatch(Runtime runtime)
    {
        _runtime = runtime;
        _occluders = new Occluders(runtime);
        _screens = new ScreenCover(runtime);
    }

    public long Frames { get; private set; }
    public long RunnerHidden { get; private set; }
    public long LaneHidden { get; private set; }
    /// <summary>Frames in which the tower was counted: 1 to maxStackify blocks.</summary>
    public long TowerFrames { get; private set; }
    public long TowerOut { get; private set; }

    public double RunnerHiddenShare => Frames == 0 ? 0 : 100.0 * RunnerHidden / Frames;
    public double LaneHiddenShare => Frames == 0 ? 0 : 100.0 * LaneHidden / Frames;
    public double TowerOutShare => TowerFrames == 0 ? 0 : 100.0 * TowerOut / TowerFrames;

    /// <summary>A new level: counts from zero.</summary>
    public void Reset()
    {
        Frames = RunnerHidden = LaneHidden = TowerFrames = TowerOut = 0;
        _corners.Clear();
        _piecesSeen = 0;
        _nextCorner = 0;
        _sinceGather = int.MaxValue;
    }

    /// <summary>
    /// Counts this frame if the runner is running (from play to the finish line, not lost, not paused; a tutorial
    /// tip up counts), and the tower's frame from the finish line until the kick sends the blocks flying.
    /// </summary>
    public void Observe(PlayerUnit? pu)
    {
        if (pu == null || !pu.Alive() || !pu.go) return;
        var cam = RenderRegistry.For(_runtime).MainCamera;
        if (cam == null) return;
        if (pu.finishEngaged)
        {
            ObserveFinish(pu, cam);
            return;
        }
        if (pu.kickEngaged) return;
        // While running the screens keep to the top bar and the edges; a tip's card is what may come over the picture.
        bool tip = TipShown(pu);
        if (_runtime.Time.TimeScale <= 0f && !tip) return;
        TrackAhead.Corners(LevelGeneratorUnit.instance, _corners, ref _piecesSeen);

        var eye = cam.Node.Position;
        var runner = pu.player.Position + Vector3.UnitY * RunnerCentre;
        var floor = LevelGeneratorUnit.instance.Alive() ? LevelGeneratorUnit.instance.trackOrigin.Position.Y : 0f;
        var lane = TrackAhead.Point(pu, _corners, ref _nextCorner, TrackAhead.LaneDistance, floor);

        if (++_sinceGather > RegatherFrames || Moved(eye, _gatherCam) || Moved(runner, _gatherRunner) || Moved(lane, _gatherLane))
        {
            _occluders.Gather(eye, runner, lane, Margin, exclude: pu.player, keep: pu.stackRoot, flag: IsTrackContent);
            (_gatherCam, _gatherRunner, _gatherLane, _sinceGather) = (eye, runner, lane, 0);
        }

        Frames++;
        if (_occluders.Covered(eye, runner, skipExcluded: true, line: 1) || tip && UnderScreens(cam, runner)) RunnerHidden++;
        if (_occluders.Covered(eye, lane, OnThePoint, skipFlagged: true, line: 2) || tip && UnderScreens(cam, lane)) LaneHidden++;

        int n = pu.stacks.Count;
        var rig = CameraUnit.instance;
        float most = rig.Alive() ? rig.maxStackify : float.MaxValue;
        if (n > 0 && n <= most)
        {
            TowerFrames++;
            if (!InView(cam, TopCentre(pu.stacks[0]))) TowerOut++;
        }
    }

    /// <summary>From the finish line to the kick's impulses: the whole tower in the picture, its top clear of the screens.</summary>
    private void ObserveFinish(PlayerUnit pu, Camera cam)
    {
        int n = pu.stacks.Count;
        if (n == 0 || n > FinishTowerMost) return;
        var top = pu.stacks[0];
        if (!top.Alive() || !top.rb.IsKinematic) return; // flying: no tower to frame any more
        TowerFrames++;
        var p = TopCentre(top) + Vector3.UnitY * (top.height / 2f);
        if (!InView(cam, p) || UnderScreens(cam, p)) TowerOut++;
    }

    private static bool TipShown(PlayerUnit pu)
    {
        var tuts = pu.tuts;
        for (int i = 0; i < tuts.Count; i++)
            if (tuts[i] != null && tuts[i].ActiveInHierarchy) return true;
        return false;
    }

    /// <summary>A point of the world under a panel or label of the screens (see <see cref="ScreenCover"/>).</summary>
    private bool UnderScreens(Camera cam, Vector3 point) =>
        Project(cam, point) is { } ndc && _screens.Covers(ndc, ViewAspect(cam));

    /// <summary>Where a point in front of the camera lands in the picture, -1..1 on each axis (y up), or none behind it.</summary>
    public static Vector2? Project(Camera cam, Vector3 point)
    {
        var n = cam.Node;
        var local = Vector3.Transform(point - n.Position, Quaternion.Inverse(n.Rotation));
        if (local.Z < cam.Near) return null;
        var (tx, ty) = Tangents(cam);
        return new Vector2(local.X / (local.Z * tx), local.Y / (local.Z * ty));
    }

    /// <summary>
    /// What the generator sets on the track (loose blocks, coins, gates, obstacles, ramps) is what the lane
    /// shows, not a cover over it; the runner with its tower, the track pieces and the buildings are covers.
    /// </summary>
    public static bool IsTrackContent(GameObject top) =>
        top.GetComponent<PlayerUnit>() == null && top.GetComponent<TrackUnit>() == null && top.GetComponent<BuildingUnit>() == null;

    private static bool Moved(Vector3 now, Vector3 then) => Vector3.DistanceSquared(now, then) > Margin * Margin / 4f;

    private static Vector3 TopCentre(StackUnit top) =>
        top.meshes.Count > 0 && top.meshes[0] != null ? top.meshes[0].Node.Position : top.Node.Position + top.Node.Up * (top.height / 2f);

    /// <summary>The tangents of the view's half angles across and up: the picture's edges at a distance of 1.</summary>
    public static (float Across, float Up) Tangents(Camera cam)
    {
        float ty = MathF.Tan(cam.VerticalFieldOfView * MathF.PI / 360f);
        return (ty * ViewAspect(cam), ty);
    }

    /// <summary>The picture's width for a height of 1: the screen's.</summary>
    public static float ViewAspect(Camera cam) => cam.Aspect;

    /// <summary>Inside the view's frustum and in front of its near plane.</summary>
    public static bool InView(Camera cam, Vector3 point)
    {
        var n = cam.Node;
        var local = Vector3.Transform(point - n.Position, Quaternion.Inverse(n.Rotation));
        if (local.Z < cam.Near) return false;
        var (tx, ty) = Tangents(cam);
        return MathF.Abs(local.Y) <= local.Z * ty && MathF.Abs(local.X) <= local.Z * tx;
    }

    // The picture is sampled on this grid (across, up) to tell how much of it a box covers.
    private const int ShareColumns = 9, ShareRows = 16;

    /// <summary>
    /// The share of the picture (0..1) that a box mesh on <paramref name="box"/> (the unit cube about its origin,
    /// scaled and turned by the node) covers, seen from <paramref name="cam"/>; what lies behind the camera covers nothing.
    /// </summary>
    public static float ViewShare(Camera cam, Node box)
    {
        if (!Matrix4x4.Invert(box.WorldMatrix, out var toBox)) return 0f;
        var n = cam.Node;
        var rot = n.Rotation;
        var eye = Vector3.Transform(n.Position, toBox);
        var (tx, ty) = Tangents(cam);
        int hits = 0;
        for (int j = 0; j < ShareRows; j++)
        {
            float y = ((j + 0.5f) / ShareRows * 2f - 1f) * ty;
            for (int i = 0; i < ShareColumns; i++)
            {
                float x = ((i + 0.5f) / ShareColumns * 2f - 1f) * tx;
                var dir = Vector3.TransformNormal(Vector3.Transform(new Vector3(x, y, 1f), rot), toBox);
                if (HitsUnitBox(eye, dir)) hits++;
            }
        }
        return hits / (float)(ShareColumns * ShareRows);
    }

    /// <summary>Whether the ray from <paramref name="o"/> along <paramref name="d"/> (forward only) meets the cube [-0.5, 0.5]³.</summary>
    private static bool HitsUnitBox(Vector3 o, Vector3 d)
    {
        float near = 0f, far = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < -0.5f || oa > 0.5f) return false;
                continue;
            }
            float t0 = (-0.5f - oa) / da, t1 = (0.5f - oa) / da;
            if (t0 > t1) (t0, t1) = (t1, t0);
            near = MathF.Max(near, t0);
            far = MathF.Min(far, t1);
            if (near > far) return false;
        }
        return true;
    }

    /// <summary>"view: runner hidden X %, lane hidden Y %, tower out Z %".</summary>
    public string Segment => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"view: runner hidden {RunnerHiddenShare:0.0} %, lane hidden {LaneHiddenShare:0.0} %, tower out {TowerOutShare:0.0} %");
}
