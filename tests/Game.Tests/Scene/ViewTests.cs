/*
 * The picture is judged in two ways: single points are projected with OnScreen and compared with
 * UI rectangles or bounds, and whole stretches of play are counted by a ViewWatch. A watch created
 * here counts only the frames in which Observe is called, so the loops call it beside every step,
 * while Autoplay returns figures of its own. Most bounds are upper limits, so several tests also
 * demand a minimum number of watched frames. The last two tests check the measuring and reporting
 * themselves against known answers.
 */
using System.Numerics;
using TowerRunner.Autoplay;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Rendering;
using TowerRunner.Engine.UI;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Player;
using TowerRunner.Game.Presentation;
using Xunit.Abstractions;

namespace TowerRunner.Game.Tests.Scene;

/// <summary>What the player sees in the real scene: the start screen, a revive, the tower over the lane, a whole level.</summary>
public class ViewTests(ITestOutputHelper output)
{
    private static Camera MainCamera(GameSceneFixture fx) => RenderRegistry.For(fx.Rt).MainCamera!;

    /// <summary>Where a world point lands in the 9:16 view, x right and y down, 0..1.</summary>
    private static Vector2 OnScreen(Camera cam, Vector3 world)
    {
        var n = cam.Node;
        // Undoing the camera's position and rotation leaves X to the right, Y up and Z as depth.
        // The point must lie in front of the camera, because the depth is divided by below.
        var local = Vector3.Transform(world - n.Position, Quaternion.Inverse(n.Rotation));
        // Dividing by 360 instead of 180 gives half the vertical field of view in radians: 60
        // degrees becomes tan 30° = 0.577. A point on the sight line lands at (0.5, 0.5), one at
        // the top edge at y = 0.
        float ty = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        return new Vector2(0.5f + 0.5f * local.X / (local.Z * ty * cam.Aspect), 0.5f - 0.5f * local.Y / (local.Z * ty));
    }

    [Fact]
    public void TheStartScreen_LeavesTheRunnerInSight_WithAndWithoutTheFeverOffer()
    {
        using var fx = GameSceneFixture.ForPlay(seed: 2);
        fx.ReachStartScreen();
        fx.Host.Steps(30);
        var cam = MainCamera(fx);
        // The points below are scaled to a canvas of 1080 by 1920 and flipped to y up, to match
        // CanvasRect: a view point of (0.5, 0.25) becomes (540, 1440).
        var feet = fx.Player.player.Position;
        // Head, chest, hips and knees, as the screen's canvas sees them (y up from the bottom).
        var points = new[] { 1.75f, 1.3f, 0.9f, 0.4f }
            .Select(h => OnScreen(cam, feet + Vector3.UnitY * h))
            .Select(p => new Vector2(p.X * 1080f, (1f - p.Y) * 1920f)).ToList();
        Assert.All(points, p => Assert.InRange(p.Y, 200f, 1900f)); // in the view at all

        foreach (bool offer in new[] { false, true })
        {
            fx.Rt.FindByName("AdFever")!.SetActive(offer);
            foreach (var img in fx.Level.playUI.GetComponentsInChildren<Image>())
            {
                // An image that is all but transparent hides nothing, even if its rectangle lies
                // over the runner.
                if (img.Color.A < 0.05f) continue;
                var rect = img.GameObject.GetComponent<UIElement>()!.CanvasRect;
                foreach (var p in points)
                    Assert.False(rect.Contains(p), $"'{img.GameObject.Name}' covers the runner at {p} (fever offer shown: {offer})");
            }
        }
    }

    [Fact]
    public void AfterARevive_TheCameraComesBackBehindTheRunner_LookingAlongTheRun()
    {
        using var fx = GameSceneFixture.ForPlay(seed: 3);
        fx.ReachStartScreen();
        var rig = CameraUnit.instance;
        // The follow view's rotation is taken before play starts, as the reference for the view
        // after the revive.
        var follow = rig.cam.LocalRotation;
        fx.Level.OnPlay();
        fx.Host.Advance(1f);
        fx.Level.EndIt(); // an obstacle met: the camera moves to the loss framing
        fx.Host.Advance(2f);
        // A camera that had never left the runner would pass the checks below, so it must first
        // have reached the loss framing.
        Assert.True(Vector3.Distance(rig.cam.Position, rig.kickPos.Position) < 0.5f, "the loss framing was never reached");
        fx.Level.StartIt();
        fx.Host.Advance(1.5f);

        // The angle between two rotations is twice the arc cosine of their dot product. The
        // absolute value is needed because q and -q are the same rotation, and the clamp keeps a
        // rounded 1.0000001 from giving NaN. A dot of 0.99999 is already about 0.51 degrees and
        // fails.
        float off = MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(rig.cam.LocalRotation, follow)), 0f, 1f)) * 2f * 180f / MathF.PI;
        Assert.True(off < 0.5f, $"the camera looks {off:0.0}° away from the follow view");
        // Straight behind the runner again, on the follow goals' line (the goal itself moves on as blocks come).
        var onRig = rig.Node.InverseTransformPoint(rig.cam.Position);
        var min = rig.minPos.LocalPosition;
        var span = rig.maxPos.LocalPosition - min;
        // Projects the camera onto the segment between the two goals, clamped to its ends. With
        // goals (0, 2, -4) and (0, 4, -8), a camera at (0, 3, -6) gives 10 / 20 = 0.5 and lies
        // exactly on the line.
        float along = Math.Clamp(Vector3.Dot(onRig - min, span) / span.LengthSquared(), 0f, 1f);
        Assert.True(MathF.Abs(onRig.X) < 0.1f && Vector3.Distance(onRig, min + span * along) < 0.3f,
            $"the camera is at {onRig} on the rig, off the follow goals' line");
        var p = OnScreen(MainCamera(fx), fx.Player.player.Position + Vector3.UnitY * ViewWatch.RunnerCentre);
        Assert.InRange(p.X, 0.45f, 0.55f);
    }

    [Fact]
    public void TheTowerOverTheLaneAhead_IsSeeThrough_WhileRunning_AndSolidAgainAtTheFinish()
    {
        using var fx = GameSceneFixture.ForPlay(seed: 4);
        fx.ReachStartScreen();
        fx.Level.OnPlay();
        fx.GiveTower(40);
        fx.Host.Advance(0.5f);
        var eye = MainCamera(fx).Node.Position;
        // A block counts as see-through only if its first mesh has a transparent material and an
        // alpha below the cover limit; the transparent flag alone is not enough.
        bool SeeThrough(StackUnit su) => su.meshes[0].Material is { Transparent: true } m && m.Color.A < Occluders.CoverAlpha;
        var tower = fx.Player.stacks;
        Assert.Contains(tower, SeeThrough);
        // Above the camera's eye a block cannot stand over the track ahead: it stays solid.
        Assert.All(tower.Where(su => su.meshes[0].Node.Position.Y - su.height / 2f > eye.Y), su => Assert.False(SeeThrough(su)));

        var watch = new ViewWatch(fx.Rt);
        for (int i = 0; i < 30; i++)
        {
            watch.Observe(fx.Player);
            fx.Host.Step();
        }
        Assert.Equal(0, watch.LaneHidden);

        fx.JumpToFinish();
        Assert.True(fx.Host.RunUntil(() => fx.Player.finishEngaged, 5f), "the finish line was never reached");
        // Half a second for the faded blocks to become solid again once the finish has taken over.
        fx.Host.Advance(0.5f);
        Assert.DoesNotContain(tower, SeeThrough);
    }

    [Fact]
    public void LevelOne_PlayedThrough_KeepsTheRunnerTheLaneAndTheTowerInView()
    {
        using var fx = GameSceneFixture.ForPlay(seed: 5);
        var d = fx.Autoplay(levels: 1);
        var l = Assert.Single(d.Completed);
        output.WriteLine(l.Details);
        Assert.True(l.RunnerHidden <= 0.5, $"runner hidden {l.RunnerHidden:0.0} %");
        Assert.True(l.LaneHidden <= 5, $"lane hidden {l.LaneHidden:0.0} %");
        Assert.True(l.TowerOut <= 2, $"tower out {l.TowerOut:0.0} %");
        // The percentages above would also be low if hardly a frame had been watched.
        Assert.True(d.View.Frames > 1000, "the watch saw too little of the run");
    }

    /// <summary>A tower of <paramref name="n"/> run over the finish line to the kick's impulses, watched; the watch.</summary>
    private static ViewWatch WatchTheFinish(int n, int seed = 3)
    {
        using var fx = GameSceneFixture.ForPlay(seed);
        fx.ReachStartScreen();
        fx.Level.OnPlay();
        fx.Host.Steps(5);
        fx.GiveTower(n);
        fx.Host.Advance(2f); // settled behind the runner as the follow camera holds it
        fx.JumpToFinish();
        // Created only after the jump, so the run-up is not in the figures.
        var watch = new ViewWatch(fx.Rt);
        var p = fx.Player;
        // The condition itself does the watching: each time it is evaluated it observes a frame,
        // until the kick is engaged and time has slowed down.
        Assert.True(fx.Host.RunUntil(() =>
        {
            watch.Observe(p);
            return p.kickEngaged && fx.Rt.Time.TimeScale < 1f;
        }, 10f), "no kick");
        return watch;
    }

    [Theory]
    [InlineData(20)]
    [InlineData(40)]
    [InlineData(60)]
    public void AtTheFinish_TheWholeTowerStandsInThePicture_ItsTopClearOfTheTapPrompt(int n)
    {
        var watch = WatchTheFinish(n);
        output.WriteLine($"{n} blocks: tower out {watch.TowerOut} of {watch.TowerFrames} frames");
        // The share below means little over a handful of frames, so more than 100 are required.
        Assert.True(watch.TowerFrames > 100, $"the finish was watched {watch.TowerFrames} frames only");
        Assert.True(watch.TowerOutShare <= 2.0, $"{n} blocks: tower out {watch.TowerOut} of {watch.TowerFrames} frames");
    }

    [Theory]
    [InlineData(4)]
    [InlineData(8)]
    public void FromTheFinishToTheResults_NoBuildingCoversAQuarterOfThePicture(int seed)
    {
        using var fx = GameSceneFixture.ForPlay(seed);
        var cam = MainCamera(fx);
        float worst = 0f;
        int frames = 0;
        var d = fx.Autoplay(levels: 1, everyFrame: () =>
        {
            var pu = PlayerUnit.instance;
            // The instance is static and may be missing, dead or from another scene's runtime;
            // such frames, and those before the finish, are left out.
            if (pu == null || !pu.Alive() || pu.Runtime != fx.Rt || !pu.finishEngaged) return;
            frames++;
            foreach (var b in fx.Rt.FindComponents<BuildingUnit>())
            {
                var body = b.GameObject.GetComponentsInChildren<MeshRenderer>().FirstOrDefault(r => r.IsActiveAndEnabled && r.Mesh.Shape == PrimitiveShape.Box);
                // And binds tighter than or: a building is skipped if it has no box with a
                // material, or if that material is transparent and nearly invisible. Opaque ones
                // are always measured.
                if (body?.Material is not { } m || m.Transparent && m.Color.A < 0.05f) continue; // faded away
                // Keeps the largest share of any single building in any frame; the shares of
                // several buildings are not added up.
                worst = MathF.Max(worst, ViewWatch.ViewShare(cam, body.Node));
            }
        });
        Assert.Single(d.Completed);
        output.WriteLine($"seed {seed}: {frames} frames from the finish, the most one building covered {worst:P0}");
        Assert.True(frames > 200, $"only {frames} frames from the finish line on");
        Assert.True(worst <= 0.25f, $"a building covered {worst:P0} of the picture");
    }

    [Fact]
    public void ABoxFillingThePicture_CoversAllOfIt_OneBehindTheCameraNone()
    {
        using var fx = GameSceneFixture.ForPlay(seed: 2);
        fx.ReachStartScreen();
        var cam = MainCamera(fx);
        var box = fx.Rt.CreateObject("Probe").Node;
        box.Rotation = cam.Node.Rotation;
        box.Position = cam.Node.Position + cam.Node.Forward * 6f;
        // At a distance of 6 m, a face 20 m on each side reaches past all the edges of the
        // picture. Half its width is the 10 m by which it is moved aside at the end, which leaves
        // about half the picture covered.
        box.LocalScale = new Vector3(20f, 20f, 1f);
        Assert.Equal(1f, ViewWatch.ViewShare(cam, box));
        box.Position = cam.Node.Position - cam.Node.Forward * 6f;
        Assert.Equal(0f, ViewWatch.ViewShare(cam, box));
        box.Position = cam.Node.Position + cam.Node.Forward * 6f + cam.Node.Right * 10f; // its left edge on the picture's centre line
        Assert.InRange(ViewWatch.ViewShare(cam, box), 0.4f, 0.6f);
    }

    // runner hidden, lane hidden, tower out (%) -> the summary's last segment
    [Theory]
    [InlineData(0.0, 0.0, 0.0, "view: runner hidden 0.0 %, lane hidden 0.0 %, tower out 0.0 %")]
    [InlineData(0.26, 4.96, 100.0, "view: runner hidden 0.3 %, lane hidden 5.0 %, tower out 100.0 %")]
    public void TheSummary_EndsWithTheViewFigures(double runner, double lane, double tower, string segment)
    {
        // The cases fix the rounding to one decimal: 0.26 is written as 0.3 and 4.96 as 5.0. Only
        // the end of the text is compared, so the level's other figures do not matter.
        var l = new LevelSummary(1, "completed", 10, 5, 3, 100, 0, 0, 0, "", "") { RunnerHidden = runner, LaneHidden = lane, TowerOut = tower };
        Assert.EndsWith("; " + segment, l.Details);
    }
}
