using System.Numerics;
using TowerRunner.Autoplay;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Physics;
using TowerRunner.Engine.Rendering;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Ghosts;
using TowerRunner.Game.Presentation;

namespace TowerRunner.Game.Tests.Ghosts;

/// <summary>The ghosts in the real scene: a retry runs the earlier try beside the runner, and changes nothing else.</summary>
public class GhostSceneTests
{
    private static TraceUnit Recorder(GameSceneFixture fx) => fx.Rt.FindComponents<TraceUnit>().Single();

    /// <summary>From play, <paramref name="frames"/> frames with no input, then a loss to an obstacle; the runner's place each frame by seconds of play.</summary>
    private static List<(float Time, Vector3 Position)> PlayAndLose(GameSceneFixture fx, int frames)
    {
        var seen = new List<(float, Vector3)>();
        var rec = Recorder(fx);
        fx.Play();
        for (int i = 0; i < frames; i++)
        {
            fx.Host.Step();
            seen.Add((rec.PlayTime, fx.Player.player.Position));
        }
        fx.Level.EndIt();
        fx.Host.Steps(30);
        return seen;
    }

    private static void Retry(GameSceneFixture fx)
    {
        fx.Press("RetryButton");
        fx.Host.Step();
        fx.ReachStartScreen();
    }

    [Fact]
    public void ARetry_RunsThePreviousTryBesideTheRunner_AtItsSecondsOfPlay_AndMarksWhereItWasLost()
    {
        using var fx = GameSceneFixture.ForPlay(seed: 5);
        fx.ReachStartScreen();
        Assert.Null(Recorder(fx).bestGhost.Trace); // a layout not played before has no ghost
        var first = PlayAndLose(fx, 200);
        var lostAt = fx.Player.player.Position;

        Retry(fx);
        var rec = Recorder(fx);
        var ghost = rec.bestGhost;
        Assert.NotNull(ghost.Trace);
        Assert.Equal(TryEnd.LostToObstacle, ghost.Trace.End);
        Assert.Null(rec.previousGhost.Trace); // the one try is both the previous and the best: one ghost
        Assert.False(ghost.Showing); // not before the run
        fx.Host.Steps(10);
        Assert.False(ghost.Showing);

        // The same input makes the same run: the ghost runs inside the runner, frame by frame, up to the spot.
        fx.Play();
        float worst = 0;
        int frames = 0;
        for (; rec.PlayTime < ghost.Trace.EndTime; frames++)
        {
            fx.Host.Step();
            Assert.True(ghost.Showing);
            worst = MathF.Max(worst, Vector3.Distance(ghost.Node.Position, fx.Player.player.Position));
        }
        Assert.InRange(frames, first.Count - 2, first.Count + 2);
        Assert.InRange(worst, 0f, 0.05f); // between samples a bounce is a straight line
        Assert.True(ghost.marker.ActiveSelf);
        Assert.Equal(lostAt, ghost.marker.Node.Position);

        // This try runs on past the spot: the ghost stays there a moment, then fades and goes; the marker stays.
        fx.Host.Advance(GhostUnit.LingerSeconds / 2);
        Assert.True(ghost.Showing);
        Assert.Equal(lostAt.Z, ghost.Node.Position.Z, 2);
        fx.Host.Advance(GhostUnit.LingerSeconds / 2 + GhostUnit.FadeSeconds + 0.1f);
        Assert.False(ghost.Showing);
        Assert.True(ghost.marker.ActiveSelf);
        Assert.True(fx.Player.player.Position.Z > lostAt.Z + 5);
    }

    [Fact]
    public void AfterTwoTries_TheBestAndThePreviousRunAsTwoGhosts_EachLabelledWithItsTower()
    {
        using var fx = GameSceneFixture.ForPlay(seed: 5);
        fx.ReachStartScreen();
        PlayAndLose(fx, 300); // the further: the best
        Retry(fx);
        PlayAndLose(fx, 100); // the previous
        Retry(fx);

        var rec = Recorder(fx);
        var (best, previous) = (rec.bestGhost, rec.previousGhost);
        Assert.True(best.Trace!.Distance > previous.Trace!.Distance);
        Assert.NotSame(best.look, previous.look);
        Assert.NotEqual(best.color, previous.color);
        fx.Play();
        fx.Host.Steps(60);
        Assert.True(best.Showing && previous.Showing);
        Assert.Matches("^BEST [0-9]+$", best.label.Text);
        Assert.Matches("^LAST [0-9]+$", previous.label.Text);
        // Only the previous try's loss is marked.
        Assert.True(previous.marker.ActiveSelf);
        Assert.False(best.marker.ActiveSelf);
    }

    [Fact]
    public void ARevivedTry_IsNotLost_AndTheTowerAndFeverAreTraced()
    {
        using var fx = GameSceneFixture.ForPlay(seed: 5, store: s => s.SetInt(PC.lives, 1));
        fx.ReachStartScreen();
        var rec = Recorder(fx);
        fx.Play();
        fx.Host.Steps(60);
        fx.GiveTower(3);
        fx.Host.Steps(30);
        fx.Level.EndIt(LossKind.EmptyTower);
        fx.Host.Step();
        Assert.Equal(TryEnd.LostOnEmptyTower, rec.Trace!.End);
        fx.Press("LifeButton");
        fx.Host.Steps(30);
        Assert.Equal(TryEnd.Open, rec.Trace.End);
        Assert.Equal(3, rec.Trace.MaxTower);
        Assert.Equal(3, rec.Trace.Samples[^1].Tower);
    }

    [Fact]
    public void TheGhosts_HaveNoBodyNoVolumeNoShadow_AndCoverNothingForTheView()
    {
        using var fx = GameSceneFixture.ForPlay(seed: 5);
        fx.ReachStartScreen();
        PlayAndLose(fx, 200);
        Retry(fx);
        fx.Play();
        fx.Host.Steps(20);
        var rec = Recorder(fx);
        var root = rec.GameObject;
        Assert.Empty(root.GetComponentsInChildren<Collider>(includeInactive: true));
        Assert.Empty(root.GetComponentsInChildren<RigidBody>(includeInactive: true));
        var parts = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        Assert.NotEmpty(parts);
        Assert.All(parts, r => Assert.False(r.CastShadow));

        // The figure put right between the camera and the runner: the view's measure sees the runner through it.
        var cam = RenderRegistry.For(fx.Rt).MainCamera!;
        var eye = cam.Node.Position;
        var runner = fx.Player.player.Position + Vector3.UnitY * ViewWatch.RunnerCentre;
        var ghost = rec.bestGhost;
        ghost.Node.Position = Vector3.Lerp(eye, runner, 0.5f) - Vector3.UnitY * 1.1f;
        Assert.True(ghost.Showing);
        var view = new Occluders(fx.Rt);
        view.Gather(eye, runner, runner, 4f, exclude: fx.Player.player);
        Assert.True(view.Count > 0);
        Assert.False(view.Covered(eye, runner, skipExcluded: true));
        // The same figure in a solid look would hide the runner: the measure does see it.
        var solid = ghost.look.Color;
        ghost.look.Color = solid.WithAlpha(1f);
        ghost.look.Transparent = false;
        Assert.True(view.Covered(eye, runner, skipExcluded: true));
    }

    [Fact]
    public void TheSettingsRow_SwitchesTheGhostsOffAndOn_AtOnce_UnderAKeyOfItsOwn()
    {
        using var fx = GameSceneFixture.ForPlay(seed: 5);
        fx.ReachStartScreen();
        PlayAndLose(fx, 200);
        Retry(fx);
        var ghost = Recorder(fx).bestGhost;
        fx.Play();
        fx.Host.Steps(100);
        Assert.True(ghost.Showing && ghost.marker.ActiveSelf);

        // The settings panel over the pause screen: its GHOSTS row, pressed as a finger would.
        fx.Level.Pause();
        fx.Press("PauseSettingsButton");
        fx.Host.Advance(1.5f);
        var row = fx.Find("GhostsRow").Node.Children.Select(c => c.GameObject.GetComponent<Button>()).Single(b => b != null)!;
        Assert.Equal("ON", row.GameObject.GetComponentInChildren<Label>()!.Text);
        Assert.True(row.Click());
        fx.Host.Step();
        Assert.Equal("OFF", row.GameObject.GetComponentInChildren<Label>()!.Text);
        Assert.False(ghost.Showing || ghost.marker.ActiveSelf); // at once, the game still paused
        Assert.Equal(0, fx.Store.GetInt("opt.ghosts", 1));
        Assert.DoesNotContain(Prefs.ghosts, typeof(PC).GetFields().Select(f => f.GetValue(null) as string));
        Assert.True(row.Click());
        fx.Host.Step();
        Assert.True(ghost.Showing && ghost.marker.ActiveSelf);
        Assert.Equal(1, fx.Store.GetInt("opt.ghosts", 0));
    }

    /// <summary>The casual bot's tries of a level it loses: three, with the tries' ghosts on the track.</summary>
    private static LevelSummary[] CasualTries(bool ghosts = true, string? dataFolder = null)
    {
        using var fx = GameSceneFixture.ForPlay(seed: 4, store: s =>
        {
            s.SetInt(PC.currentLevel, 25);
            Prefs.SetGhosts(s, ghosts);
        }, setUp: rt =>
        {
            if (dataFolder != null) rt.Services.Set(new GhostBook(dataFolder, rt.Log));
        });
        var d = fx.Autoplay(levels: 3, bot: AutoplayBot.Casual);
        return d.Completed.ToArray();
    }

    [Fact]
    public void Ghosts_OnOrOff_WithOrWithoutTheirFiles_LeaveEveryFigureOfEveryTryAsItWas()
    {
        var on = CasualTries();
        Assert.Equal(3, on.Length);
        Assert.Contains(on, l => l.Result == "lost"); // retries, so ghosts ran beside the later tries
        var off = CasualTries(ghosts: false);
        using var folder = new TempDir();
        var filed = CasualTries(dataFolder: folder.Path);
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(folder.Path, GhostBook.FolderName)));
        var fromFiles = CasualTries(dataFolder: folder.Path); // the first try now has the last session's best beside it

        Assert.Equal(on, off);
        Assert.Equal(on, filed);
        Assert.Equal(on, fromFiles);
    }

    private sealed class TempDir : IDisposable
    {
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tr-ghosts-" + Guid.NewGuid().ToString("N"));
        public TempDir() => Directory.CreateDirectory(Path);
        public void Dispose()
        {
            try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
        }
    }
}
