using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Game.Flow;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Player;
using Xunit.Abstractions;

namespace TowerRunner.Game.Tests.Scene;

/// <summary>The tutorial's tips as a new player meets them: read while the runner and the lane ahead stay in sight, and in time to act.</summary>
public class TipTests(ITestOutputHelper output)
{
    /// <summary>Holds tip <paramref name="index"/> up for a reading's worth of frames, watched; then closes it.</summary>
    private static void Read(GameSceneFixture fx, ViewWatch watch, int index)
    {
        var tip = fx.Player.tuts[index];
        Assert.True(tip.ActiveInHierarchy, $"tip {index} is not up");
        for (int i = 0; i < 90; i++)
        {
            watch.Observe(fx.Player);
            fx.Host.Step();
        }
        fx.Player.CompleteTut(index);
    }

    [Fact]
    public void EveryTip_LeavesTheRunnerAndTheLaneAheadInSight_AsTheViewMeasureCountsIt()
    {
        using var fx = GameSceneFixture.ForPlay(seed: 7, store: s => s.SetInt(PC.tutorial, 0));
        fx.ReachStartScreen();
        var watch = new ViewWatch(fx.Rt);
        fx.Level.OnPlay();                    // tip 1 opens with the run
        fx.Host.Step();
        Read(fx, watch, 0);
        for (int index = 1; index <= 3; index++)
        {
            fx.Host.Advance(0.5f);
            StoredProgress.Tutorial.Write(fx.Rt.Store, index);
            fx.Player.OpenTut(index);
            fx.Host.Step();
            Read(fx, watch, index);
        }
        fx.GiveBlocks(12);
        StoredProgress.Tutorial.Write(fx.Rt.Store, 4);
        SuperBarUnit.instance.StartSuper();   // the fever tip, with the camera pulled back for fever
        fx.Host.Step();
        Read(fx, watch, 4);
        output.WriteLine($"tip frames watched {watch.Frames}: runner hidden {watch.RunnerHidden}, lane hidden {watch.LaneHidden}");
        Assert.True(watch.Frames >= 5 * 90, $"only {watch.Frames} frames watched");
        Assert.Equal(0, watch.RunnerHidden);
        Assert.Equal(0, watch.LaneHidden);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    [InlineData(29)]
    public void AWarningTip_ComesAtLeastOneAndAHalfSecondsOfRunningBeforeWhatItWarnsOf(int seed)
    {
        using var fx = GameSceneFixture.ForPlay(seed, store: s => s.SetInt(PC.tutorial, 1));
        fx.ReachStartScreen();
        var trigger = fx.Rt.FindComponent<TuttriggerUnit>()!;
        var warnings = new List<(int Tip, string What, double Seconds)>();
        (int Tip, GameObject What)? pending = null;
        double ran = 0;
        trigger.Opened += (tip, what) => { pending = (tip, what); ran = 0; };
        var d = fx.Autoplay(levels: 1, everyFrame: () =>
        {
            var pu = fx.Player;
            if (pending is not { } p || pu.finishEngaged) return;
            // Met once it is level with the front of the runner's reach (it may be swept away by then: met too).
            var rel = p.What.Alive() ? p.What.Node.Position - pu.player.Position : Vector3.Zero;
            if (!p.What.Alive() || Vector3.Dot(rel, Mathx.Flatten(pu.player.Forward)) <= TowerRunner.Game.Scene.Player.PlayerTuning.CollectorFront)
            {
                warnings.Add((p.Tip, p.What.Name, ran));
                pending = null;
                return;
            }
            if (pu.go && !pu.kickEngaged) ran += fx.Rt.Time.TimeScale / 60.0;
        });
        Assert.Single(d.Completed);
        output.WriteLine(string.Join("; ", warnings.Select(w => $"tip {w.Tip + 1} ({w.What}): {w.Seconds:0.00} s")));
        Assert.NotEmpty(warnings);
        Assert.All(warnings, w => Assert.True(w.Seconds >= 1.5, $"tip {w.Tip + 1} came {w.Seconds:0.00} s of running before its {w.What}"));
    }
}
