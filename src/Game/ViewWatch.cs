using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Rendering;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Player;
using TowerRunner.Game.Presentation;

namespace TowerRunner.Game;

/// <summary>
/// What the player sees while running, frame by frame, from the scene's camera and what the renderers draw:
/// whether anything opaque covers the runner, whether the lane 12 m ahead can be seen, and whether the
/// tower's top is in the frame while the camera is meant to hold it (up to the rig's
/// <c>maxStackify</c> blocks). Works headless: the view is the 9:16 portrait the window always shows.
/// Call <see cref="Observe"/> once a frame, before the frame runs, so it sees what was last drawn.
/// </summary>
public sealed class ViewWatch
{
    /// <summary>The game draws a 9:16 portrait view whatever the window's shape.</summary>
    public const float Aspect = 9f / 16f;
    /// <summary>How far ahead on the lane the player must be able to read the track, m.</summary>
    public const float LaneDistance = 12f;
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
    private int _nextCorner;
    private bool _cornersRead;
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
        if (Debug && Frames > 0) Console.Error.WriteLine(DiagLine);
        DRunnerOut = DLaneOut = DTopUnderHud = DTopFrames = DTurnFrames = DTurnRunnerOut = 0; DRunnerPx = DRunnerV = DTopPerBlock = DTopV = 0;
        Frames = RunnerHidden = LaneHidden = TowerFrames = TowerOut = 0;
        _corners.Clear();
        _cornersRead = false;
        _nextCorner = 0;
        _sinceGather = int.MaxValue;
    }

    /// <summary>Counts this frame if the runner is running (from play to the finish line, not lost, not paused).</summary>
    public void Observe(PlayerUnit? pu)
    {
        if (Debug && pu != null && pu.Alive() && pu.kickEngaged != _wasKick) { Console.Error.WriteLine($"DIAGKICK {pu.kickEngaged} frame {_runtime.Time.FrameCount} finish={pu.finishEngaged}"); _wasKick = pu.kickEngaged; }
        if (pu == null || !pu.Alive() || !pu.go || pu.finishEngaged || pu.kickEngaged) return;
        if (_runtime.Time.TimeScale <= 0f) return;
        var cam = RenderRegistry.For(_runtime).MainCamera;
        if (cam == null) return;
        if (!_cornersRead)
        {
            TrackAhead.Corners(LevelGeneratorUnit.instance, _corners);
            _cornersRead = true;
        }

        var eye = cam.Node.Position;
        var runner = pu.player.Position + Vector3.UnitY * RunnerCentre;
        var floor = LevelGeneratorUnit.instance.Alive() ? LevelGeneratorUnit.instance.trackOrigin.Position.Y : 0f;
        var lane = TrackAhead.Point(pu, _corners, ref _nextCorner, LaneDistance, floor);

        if (++_sinceGather > RegatherFrames || Moved(eye, _gatherCam) || Moved(runner, _gatherRunner) || Moved(lane, _gatherLane))
        {
            _occluders.Gather(eye, runner, lane, Margin, exclude: pu.player, keep: pu.stackRoot, flag: IsTrackContent);
            (_gatherCam, _gatherRunner, _gatherLane, _sinceGather) = (eye, runner, lane, 0);
        }

        Frames++;
        var rc = _occluders.Cover(eye, runner, skipExcluded: true, line: 1);
        if (rc != null) { RunnerHidden++; Diag("runner", rc, pu); }
        var lc = _occluders.Cover(eye, lane, OnThePoint, skipFlagged: true, line: 2);
        if (lc != null) { LaneHidden++; Diag("lane", lc, pu); }

        if (Debug) DiagFrame(cam, runner, lane, pu);
        int n = pu.stacks.Count;
        var rig = CameraUnit.instance;
        float most = rig.Alive() ? rig.maxStackify : float.MaxValue;
        if (n > 0 && n <= most)
        {
            TowerFrames++;
            if (!InView(cam, TopCentre(pu.stacks[0]))) TowerOut++;
        }
    }

    private static readonly bool Debug = Environment.GetEnvironmentVariable("VIEW_DIAG") == "1";
    private void Diag(string what, MeshRenderer r, PlayerUnit pu)
    {
        if (!Debug) return;
        var top = r.Node; while (top.Parent != null) top = top.Parent;
        Console.Error.WriteLine($"DIAG {what} {top.GameObject.Name}/{r.GameObject.Name} turning={pu.isTurning} super={pu.superMode} n={pu.stacks.Count} f={Frames}");
    }

    /// <summary>
    /// What the generator sets on the track (loose blocks, coins, gates, obstacles, ramps) is what the lane
    /// shows, not a cover over it; the runner with its tower, the track pieces and the buildings are covers.
    /// </summary>
    public static bool IsTrackContent(GameObject top) =>
        top.GetComponent<PlayerUnit>() == null && top.GetComponent<TrackUnit>() == null && top.GetComponent<BuildingUnit>() == null;

    private bool _wasTurning, _wasSuper, _wasKick; public long DRunnerOut, DLaneOut, DTopUnderHud, DTopFrames; public double DRunnerPx, DRunnerV, DTopPerBlock, DTopV; public long DTurnFrames, DTurnRunnerOut;
    private void DiagFrame(Camera cam, Vector3 runner, Vector3 lane, PlayerUnit pu)
    {
        bool ro = !InView(cam, runner);
        if (ro) DRunnerOut++;
        if (pu.isTurning) { DTurnFrames++; if (ro) DTurnRunnerOut++; if (!_wasTurning) Console.Error.WriteLine($"DIAGTURN frame {_runtime.Time.FrameCount} n={pu.stacks.Count}"); }
        if (pu.superMode && !_wasSuper) Console.Error.WriteLine($"DIAGFEVER frame {_runtime.Time.FrameCount} n={pu.stacks.Count}");
        _wasTurning = pu.isTurning; _wasSuper = pu.superMode;
        if (!InView(cam, lane)) DLaneOut++;
        if (Frames % 300 == 0) { var rig = CameraUnit.instance; var rel = Vector3.Transform(cam.Node.Position - pu.player.Position, Quaternion.Inverse(rig.Node.Rotation)); Console.Error.WriteLine($"DIAGCAM n={pu.stacks.Count} rel={rel} super={pu.superMode} dt={_runtime.Time.UnscaledDeltaTime}"); }
        var n = cam.Node;
        var loc = Vector3.Transform(runner - n.Position, Quaternion.Inverse(n.Rotation));
        float ty = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        if (loc.Z > 0.3f) { DRunnerPx += 960 * 1.8 / (2 * ty * loc.Z); DRunnerV += 0.5 - 0.5 * loc.Y / (loc.Z * ty); }
        if (pu.stacks.Count > 0 && pu.stacks.Count <= CameraUnit.instance.maxStackify)
        {
            DTopFrames++;
            var t = Vector3.Transform(TopCentre(pu.stacks[0]) - n.Position, Quaternion.Inverse(n.Rotation));
            if (t.Z > 0.3f && 0.5 - 0.5 * t.Y / (t.Z * ty) < 0.17) DTopUnderHud++;
            DTopPerBlock += (TopCentre(pu.stacks[0]).Y - pu.player.Position.Y) / pu.stacks.Count;
            if (t.Z > 0.3f) DTopV += 0.5 - 0.5 * t.Y / (t.Z * ty);
        }
    }
    public string DiagLine => Frames == 0 ? "" : $"DIAGSUM runnerOut {100.0*DRunnerOut/Frames:0.0}% (turn {100.0*DTurnRunnerOut/Math.Max(1,DTurnFrames):0}% of {DTurnFrames}) laneOut {100.0*DLaneOut/Frames:0.0}% runnerPx {DRunnerPx/Frames:0} runnerY {DRunnerV/Frames:0.00} topUnderHud {100.0*DTopUnderHud/Math.Max(1,DTopFrames):0.0}% perBlock {DTopPerBlock/Math.Max(1,DTopFrames):0.00} topV {DTopV/Math.Max(1,DTopFrames):0.00}";

    private static bool Moved(Vector3 now, Vector3 then) => Vector3.DistanceSquared(now, then) > Margin * Margin / 4f;

    private static Vector3 TopCentre(StackUnit top) =>
        top.meshes.Count > 0 && top.meshes[0] != null ? top.meshes[0].Node.Position : top.Node.Position + top.Node.Up * (top.height / 2f);

    /// <summary>Inside the view's frustum and in front of its near plane.</summary>
    public static bool InView(Camera cam, Vector3 point)
    {
        var n = cam.Node;
        var local = Vector3.Transform(point - n.Position, Quaternion.Inverse(n.Rotation));
        if (local.Z < cam.Near) return false;
        float ty = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        float tx = ty * Aspect;
        return MathF.Abs(local.Y) <= local.Z * ty && MathF.Abs(local.X) <= local.Z * tx;
    }

    /// <summary>"view: runner hidden X %, lane hidden Y %, tower out Z %".</summary>
    public string Segment => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"view: runner hidden {RunnerHiddenShare:0.0} %, lane hidden {LaneHiddenShare:0.0} %, tower out {TowerOutShare:0.0} %");
}
