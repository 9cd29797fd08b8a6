using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Rendering;
using TowerRunner.Game.Presentation;

namespace TowerRunner.Game.Tests.Scene;

/// <summary>
/// The view watch's figures can rise: a wall set between the camera and the runner, a wall over the lane ahead,
/// the camera turned away from the tower. A watch that counted nothing would pass every bound from above.
/// </summary>
public class ViewWatchCountsTests
{
    // Columns: what is put in the way of the view, each frame before the watch looks.
    [Theory]
    [InlineData("wall before the runner")]
    [InlineData("wall over the lane ahead")]
    [InlineData("camera turned from the tower")]
    public void WhatThePlayerCannotSee_IsCountedFrameByFrame(string blocked)
    {
        using var fx = GameSceneFixture.ForPlay(seed: 42);
        fx.ReachStartScreen();
        fx.Level.OnPlay();
        fx.Host.Steps(5);
        fx.GiveTower(4);
        fx.Host.Advance(0.5f); // settled behind the runner as the follow camera holds it
        var cam = RenderRegistry.For(fx.Rt).MainCamera!;
        // The game fades what comes in the way; the watch is asked about the picture as it would be without.
        foreach (var fade in fx.Rt.FindComponents<SeeThroughUnit>()) fade.Enabled = false;
        // On a track piece the wall is scenery, as a building is, not something set on the lane.
        var piece = fx.Rt.FindComponents<TowerRunner.Game.LevelGen.TrackUnit>()[0].Node;
        var wall = fx.Rt.CreateObject("Wall", piece);
        var look = wall.AddComponent<MeshRenderer>();
        look.Mesh = Mesh.Box;
        look.Material = new Material("WallStone", new Color(0.4f, 0.4f, 0.45f));
        wall.SetActive(false);

        var watch = new ViewWatch(fx.Rt);
        var p = fx.Player;
        const int Frames = 60;
        for (int i = 0; i < Frames; i++)
        {
            var eye = cam.Node.Position;
            var runner = p.player.Position + Vector3.UnitY * ViewWatch.RunnerCentre;
            var ahead = Vector3.Normalize(Mathx.Flatten(p.player.Forward));
            switch (blocked)
            {
                case "wall before the runner":
                    // Halfway along the sight line, a slab a metre across facing the camera.
                    Place(wall, Vector3.Lerp(eye, runner, 0.5f), runner - eye, new Vector3(1f, 1f, 0.1f));
                    break;
                case "wall over the lane ahead":
                    // Standing across the track, halfway to the lane point the watch looks at.
                    Place(wall, runner + ahead * (TrackAhead.LaneDistance / 2f), ahead, new Vector3(20f, 8f, 0.3f));
                    break;
                default:
                    // Looking straight up: the tower's top is out of the picture.
                    cam.Node.Rotation = Mathx.LookRotation(Vector3.UnitY, -ahead);
                    break;
            }
            watch.Observe(p);
            fx.Host.Step();
        }

        Assert.Equal(Frames, watch.Frames);
        var counted = new Dictionary<string, long>
        {
            ["wall before the runner"] = watch.RunnerHidden,
            ["wall over the lane ahead"] = watch.LaneHidden,
            ["camera turned from the tower"] = watch.TowerOut,
        };
        // Nearly every frame counts: the first may still look from where the camera stood.
        Assert.True(counted[blocked] >= Frames - 2, $"{blocked}: {counted[blocked]} of {Frames} Frames counted");
        Assert.Equal(Frames, watch.TowerFrames);
    }

    private static void Place(GameObject wall, Vector3 at, Vector3 facing, Vector3 size)
    {
        wall.SetActive(true);
        wall.Node.Position = at;
        wall.Node.Rotation = Mathx.LookRotation(Vector3.Normalize(facing), Vector3.UnitY);
        wall.Node.LocalScale = size;
    }
}
