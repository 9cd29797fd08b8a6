using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Rendering;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Player;
using TowerRunner.Game.Presentation;

namespace TowerRunner.Game;

/// <summary>
/// What the player sees while running, frame by frame, from the scene's camera and what the renderers draw:
/// whether anything opaque covers the runner, whether the lane <see cref="TrackAhead.LaneDistance"/> ahead can
/// be seen, and whether the tower's top is in the frame while the camera is meant to hold it (up to the
/// rig's <c>maxStackify</c> blocks). Works headless: the view has the screen's shape (the 9:16 portrait unless
/// the run is told another).
/// Call <see cref="Observe"/> once a frame, before the frame runs, so it sees what was last drawn.
/// </summary>
public sealed class ViewWatch
{
    /// <summary>Height of the runner's centre above its feet, m.</summary>
    public const float RunnerCentre = 0.9f;
    /// <summary>Something standing on the lane point itself is what the lane shows there, not a cover, m.</summary>
    public const float OnThePoint = 1f;

    // The gathered list covers everything within this much of the sight lines; it is gathered again once
    // an end of a line has moved half of it, or after RegatherFrames frames for things moving on their own.
    private const float Margin = 4f;
    private const int RegatherFrames = 30;

    private readonly Runtime _runtime;
    private readonly Occluders _occluders;
    private readonly List<TurnUnit> _corners = new();
    private int _nextCorner, _piecesSeen;
    private Vector3 _gatherCam, _gatherRunner, _gatherLane;
    private int _sinceGather = int.MaxValue;

    public ViewWatch(Runtime runtime)
    {
        _runtime = runtime;
        _occluders = new Occluders(runtime);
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

    /// <summary>Counts this frame if the runner is running (from play to the finish line, not lost, not paused).</summary>
    public void Observe(PlayerUnit? pu)
    {
        if (pu == null || !pu.Alive() || !pu.go || pu.finishEngaged || pu.kickEngaged) return;
        if (_runtime.Time.TimeScale <= 0f) return;
        var cam = RenderRegistry.For(_runtime).MainCamera;
        if (cam == null) return;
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
        if (_occluders.Covered(eye, runner, skipExcluded: true, line: 1)) RunnerHidden++;
        if (_occluders.Covered(eye, lane, OnThePoint, skipFlagged: true, line: 2)) LaneHidden++;

        int n = pu.stacks.Count;
        var rig = CameraUnit.instance;
        float most = rig.Alive() ? rig.maxStackify : float.MaxValue;
        if (n > 0 && n <= most)
        {
            TowerFrames++;
            if (!InView(cam, TopCentre(pu.stacks[0]))) TowerOut++;
        }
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

    /// <summary>Inside the view's frustum and in front of its near plane.</summary>
    public static bool InView(Camera cam, Vector3 point)
    {
        var n = cam.Node;
        var local = Vector3.Transform(point - n.Position, Quaternion.Inverse(n.Rotation));
        if (local.Z < cam.Near) return false;
        float ty = MathF.Tan(cam.VerticalFieldOfView * MathF.PI / 360f);
        float tx = ty * cam.Aspect;
        return MathF.Abs(local.Y) <= local.Z * ty && MathF.Abs(local.X) <= local.Z * tx;
    }

    /// <summary>"view: runner hidden X %, lane hidden Y %, tower out Z %".</summary>
    public string Segment => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"view: runner hidden {RunnerHiddenShare:0.0} %, lane hidden {LaneHiddenShare:0.0} %, tower out {TowerOutShare:0.0} %");
}
