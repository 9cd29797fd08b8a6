using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Hosting;
using TowerRunner.Engine.Physics;
using TowerRunner.Engine.Rendering;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Player;
using TowerRunner.Game.Presentation;
using TowerRunner.Game.Scene;
using TowerRunner.Game.Tests.LevelGen;
using TowerRunner.Game.Scene.Track;
using TowerRunner.Game.Scene.Player;
using TowerRunner.Game.Scene.Presentation;

namespace TowerRunner.Game.Tests.Presentation;

/// <summary>
/// One corner of the real track (two straight pieces, the turn, two more), the real camera rig with its
/// goal nodes and see-through helper, the pooled buildings lent by the vision zone at their tallest, and a
/// runner run through the corner by the real turn routine. Every frame the line from the camera to the
/// runner's centre is checked against every building.
/// </summary>
public class CornerViewTests
{
    private const float Speed = 10f;

    private sealed class Corner : IDisposable
    {
        public HeadlessHost Host = null!;
        public PlayerUnit Pu = null!;
        public TrackUnit TurnPiece = null!;
        public TurnUnit Turn = null!;
        public Camera Cam = null!;
        public SeeThroughUnit See = null!;
        public List<BuildingUnit> Buildings = null!;

        public void Dispose() => Host.Dispose();
    }

    private static Corner Build(bool right, float lane)
    {
        TrackFixture.ResetSingletons();
        var c = new Corner();
        c.Host = new HeadlessHost(rt => rt.RegisterScene(0, r =>
        {
            var track = TrackPart.Build(r, TrackFixture.Templates(), TrackFixture.Screens(r));
            var gen = track.Generator;
            gen.Enabled = false; // the test lays its own piece of track

            var runner = r.CreateObject("Player");
            runner.Tag = "Player";
            var body = runner.AddComponent<RigidBody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            c.Pu = runner.AddComponent<PlayerUnit>();
            c.Pu.player = runner.Node;
            c.Pu.rb = body;
            c.Pu.turnRate = PlayerTuning.TurnRate;
            c.Pu.stackRoot = r.CreateObject("StackRoot", runner.Node).Node;
            var (camera, seeThrough) = PresentationPart.BuildCameraRig(r);
            PresentationPart.FollowRunner(camera, seeThrough, c.Pu, gen, level: null);
            TrackPart.FollowRunner(track, runner.Node);

            // As the generator lays them: straight, straight, the turn to the chosen side, straight, straight.
            gen.dc.turnThreshold = 99;
            gen.lc.trackMode = right ? -1 : 1;
            gen.LayStraightPiece();
            gen.LayStraightPiece();
            gen.AddTurn();
            c.TurnPiece = gen.LaidPieces[^1];
            gen.LayStraightPiece();
            gen.LayStraightPiece();
            c.Turn = c.TurnPiece.GameObject.GetComponentInChildren<TurnUnit>()!;
            // 40 m before the corner, in the chosen lane.
            var entry = c.Turn.root;
            runner.Node.Position = entry.Position - entry.Forward * 40f + entry.Right * lane;
            runner.Node.Forward = entry.Forward;
        }), new RuntimeOptions { RethrowErrors = true, Seed = 7 });
        c.Host.Step();
        c.Cam = RenderRegistry.For(c.Host.Runtime).MainCamera!;
        c.See = c.Host.Runtime.FindComponents<SeeThroughUnit>().Single();
        // Every building at its tallest, whatever floor count it drew.
        c.Buildings = c.Host.Runtime.FindComponents<BuildingUnit>();
        foreach (var b in c.Buildings)
        {
            b.root.LocalScale = new Vector3(1f, 1f + (b.bassSize - 1f) + b.floorSize * (b.maxFloors - 1), 1f);
            for (int i = 0; i < b.maxFloors - 1; i++) b.lights[i].SetActive(true);
        }
        return c;
    }

    private static void Framing(PlayerUnit pu, string framing)
    {
        // The rig reads only the count of the tower and the fever flag.
        int blocks = framing switch { "empty" => 0, "half" => 20, _ => 40 };
        for (int i = 0; i < blocks; i++) pu.stacks.Add(new StackUnit());
        pu.superMode = framing == "fever";
    }

    /// <summary>Runs up to the corner, through the turn and 40 m on; <paramref name="check"/> sees every frame.</summary>
    private static void RunThrough(Corner c, Action<int, Vector3, Vector3> check)
    {
        var node = c.Pu.player;
        bool turned = false;
        for (int frame = 0; frame < 60 * 10; frame++)
        {
            if (!c.Pu.isTurning)
            {
                node.Position += Mathx.Flatten(node.Forward) * (Speed / 60f);
                // Where the collector meets the corner volume, the player hands the runner its new heading.
                if (!turned && Vector3.Dot(c.Turn.Node.Position - node.Position, node.Forward) < 2f)
                {
                    turned = true;
                    c.Pu.Turn(c.Turn.corner.Forward, c.Turn.GetFinalPos(node.Position));
                }
                else if (turned && Vector3.Dot(node.Position - c.Turn.Node.Position, node.Forward) > 40f) break;
            }
            c.Host.Step();
            var eye = c.Cam.Node.Position;
            var runner = node.Position + Vector3.UnitY * ViewWatch.RunnerCentre;
            check(frame, eye, runner);
        }
        Assert.True(turned && !c.Pu.isTurning, "the runner never went through the corner");
        Assert.True(Vector3.Dot(node.Forward, c.Turn.corner.Forward) > 0.99f);
    }

    private static IEnumerable<MeshRenderer> Shown(GameObject? building) =>
        building.Alive() ? building!.GetComponentsInChildren<MeshRenderer>() : [];

    // turn side, framing of the camera (tower height or fever), runner's lane offset (m)
    public static TheoryData<bool, string, float> Runs()
    {
        var d = new TheoryData<bool, string, float>();
        foreach (bool right in new[] { false, true })
            foreach (var framing in new[] { "empty", "half", "full", "fever" })
                foreach (float lane in new[] { -TrackLayout.LanePitch, TrackLayout.LanePitch })
                    d.Add(right, framing, lane);
        return d;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void TheCornersOwnBuildings_StandClearOfTheLineFromTheCameraToTheRunner(bool right, string framing, float lane)
    {
        using var c = Build(right, lane);
        Framing(c.Pu, framing);
        c.See.Enabled = false; // placement alone, nothing faded
        var occ = new Occluders(c.Host.Runtime);
        bool lent = false;
        RunThrough(c, (frame, eye, runner) =>
        {
            foreach (var slot in new[] { c.TurnPiece.Bu1, c.TurnPiece.Bu2 })
                foreach (var r in Shown(slot))
                {
                    lent = true;
                    Assert.False(occ.Meets(r, eye, runner),
                        $"frame {frame}: the corner's building at {slot!.Node.Position} stands between the camera at {eye} and the runner at {runner}");
                }
        });
        Assert.True(lent, "the corner never got its buildings");
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void NoBuilding_HidesTheRunner_WhileTheCameraSwingsThroughTheCorner(bool right, string framing, float lane)
    {
        using var c = Build(right, lane);
        Framing(c.Pu, framing);
        var occ = new Occluders(c.Host.Runtime);
        RunThrough(c, (frame, eye, runner) =>
        {
            foreach (var b in c.Buildings)
                foreach (var r in Shown(b.GameObject))
                {
                    var m = r.Material!;
                    if (m.Transparent && m.Color.A < Occluders.CoverAlpha) continue; // faded while in the way
                    Assert.False(occ.Meets(r, eye, runner),
                        $"frame {frame}: a solid building at {b.Node.Position} hides the runner at {runner} from the camera at {eye}");
                }
        });
    }

    // turn side, runner's lane offset (m), metres before the corner's centre -> the lane point 12 m on
    [Theory]
    [InlineData(true, 1.8f, 20f)]
    [InlineData(true, 1.8f, 5f)]
    [InlineData(false, -1.8f, 5f)]
    [InlineData(false, 0f, 0.5f)]
    public void TheLanePointAhead_FollowsTheTrackRoundTheCorner_InTheRunnersLane(bool right, float lane, float before)
    {
        using var c = Build(right, lane);
        var entry = c.Turn.root;
        var node = c.Pu.player;
        node.Position = c.Turn.Node.Position - entry.Forward * before + entry.Right * lane;
        var corners = new List<TurnUnit>();
        int seen = 0, next = 0;
        TrackAhead.Corners(LevelGeneratorUnit.instance, corners, ref seen);
        Assert.Equal([c.Turn], corners);

        var p = TrackAhead.Point(c.Pu, corners, ref next, 12f, 0f);
        var exit = c.Turn.corner;
        var expected = before >= 12f
            ? node.Position + entry.Forward * 12f
            : exit.Position + exit.Forward * (12f - before) + exit.Right * lane; // same offset from the exit's centre line
        Assert.True(Vector3.Distance(expected with { Y = 0f }, p) < 0.01f, $"lane point {p}, expected {expected}");
    }
}
