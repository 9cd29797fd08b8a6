/*
 * Lets the bot play whole levels of the real scene and checks the results it reports against the
 * scene and the store. The first test drives an Autopilot frame by frame, while the longer runs go
 * through an AutoplayDirector that also handles losses, rewards and moving on. A StoreLedger
 * follows the store beside them and counts the levels it has checked. Losses are forced by calling
 * EndIt on the running level, so the tests don't depend on the bot steering badly.
 */
using System.Globalization;
using TowerRunner.Autoplay;
using TowerRunner.Engine.Core;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Player;
using Xunit.Abstractions;

namespace TowerRunner.Game.Tests.Scene;

/// <summary>The bot plays the real scene: steering, reviving, kicking and moving on, level after level.</summary>
public class AutoplayTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheAutopilot_RunsLevelOneToTheFinish_TakingMostGoodBlocksItPasses(int seed)
    {
        using var fx = GameSceneFixture.ForPlay(seed);
        fx.ReachStartScreen();
        var pilot = new Autopilot(fx.Rt);
        var tally = new GoodBlockTally(fx.Rt);
        var p = fx.Player;
        fx.Level.OnPlay();
        // The bound is 7200 frames, or two minutes at 60 frames a second, so a bot that gets stuck
        // fails the test instead of hanging it.
        for (int f = 0; f < 60 * 120 && !p.finishEngaged; f++)
        {
            if (fx.Level.lost.ActiveInHierarchy) fx.Level.StartIt(); // a revive, so that the whole track is seen
            // The pilot steers and the tally looks before the step, so both work from the same
            // state of the frame about to run.
            pilot.Tick();
            tally.Observe(p);
            fx.Host.Step();
        }
        output.WriteLine($"seed {seed}: good blocks taken {tally.Taken} of {tally.Passed} passed ({tally.Share:P0}), tower {p.stacks.Count}");
        Assert.True(p.finishEngaged, "the finish line was never reached");
        // The share means little over a handful of blocks, so enough must have been passed before
        // it is judged.
        Assert.True(tally.Passed >= 20, $"only {tally.Passed} good blocks passed: the tally saw no track");
        Assert.True(tally.Share >= 0.6, $"took {tally.Taken} of {tally.Passed} good blocks");
    }

    [Fact]
    public void LevelsOneToFive_AreEachPlayedToTheResults_RevivingByLifeOrByVideo()
    {
        using var fx = GameSceneFixture.ForPlay(seed: 4, store: s => s.SetInt(PC.lives, 2));
        var ledger = new StoreLedger(fx.Store);
        // An obstacle met two seconds into every level, however well the bot steers: each level has a loss.
        LevelUnit? struck = null;
        long running = 0;
        void Strike()
        {
            // The level is replaced between levels, so it is tested for being alive before
            // anything on it or the player is used. Comparing it with struck allows one strike per
            // level, because a revive keeps the same object.
            var lu = LevelUnit.instance;
            var pu = PlayerUnit.instance;
            if (!lu.Alive() || lu == struck || !pu.go || pu.finishEngaged) return;
            // Only frames in which the player is running get counted. If the 120th falls while the
            // player is invulnerable, the count goes on and the strike lands on the first
            // vulnerable frame.
            if (++running < 120 || pu.isInvulnerable) return;
            struck = lu;
            running = 0;
            lu.EndIt();
        }
        var d = fx.Autoplay(levels: 5, ledger: ledger, everyFrame: Strike);
        Report(d);
        Assert.Equal(5, ledger.Checked);

        Assert.Equal(5, d.Completed.Count);
        Assert.Equal([1, 2, 3, 4, 5], d.Completed.Select(l => l.Level));
        Assert.All(d.Completed, l =>
        {
            Assert.Equal("completed", l.Result);
            Assert.True(l.Losses >= 1, $"level {l.Level} had no loss");
            Assert.Equal(l.Losses, l.Revives); // every loss was revived
            Assert.True(l.RunFrames > 0);
        });
        // The two stored lives went first, the videos revived the rest.
        int videoRevives = d.Completed.Sum(l => l.Rewards.Split('+').Count(r => r == "revive-video"));
        Assert.Equal(0, fx.Store.GetInt(PC.lives, 0));
        // With one loss in each of the five levels there are five revives: two by stored lives and
        // three by video.
        Assert.Equal(d.Completed.Sum(l => l.Revives), videoRevives + 2);
        Assert.Equal(0, d.Retries);
    }

    [Fact]
    public void TenLevels_AllComplete_WithAScore_AndTheStoredLevelMovesOnToEleven()
    {
        using var fx = GameSceneFixture.ForPlay(seed: 3);
        var ledger = new StoreLedger(fx.Store);
        var d = fx.Autoplay(levels: 10, shop: true, videos: true, ledger: ledger);
        Report(d);
        Assert.Equal(10, ledger.Checked);

        Assert.Equal(10, d.Completed.Count);
        Assert.All(d.Completed, l => Assert.Equal("completed", l.Result));
        Assert.All(d.Completed, l => Assert.True(l.Score > 0, $"level {l.Level} scored {l.Score}"));
        // The store holds the level to play next, and the fallback of 1 would fail if nothing had
        // been written.
        Assert.Equal(11, fx.Store.GetInt(PC.currentLevel, 1));
    }

    [Fact]
    public void ALossWithNoLifeAndNoVideo_IsGivenUpAfterTheStuckLimit_RetriedAndRecordedAsLost()
    {
        // Only the fill rate changes, to 0: no video can be served, so a loss leaves nothing to
        // revive with.
        var noFill = GameSceneFixture.PlayAds with { FillRate = 0 };
        using var fx = GameSceneFixture.ForPlay(seed: 1, ads: noFill);
        // The director is stepped by hand here, so that the loss can be forced between frames.
        // Giving up after 600 stuck frames fits well inside the 5000-frame bound.
        using var d = new AutoplayDirector(fx.Rt) { StuckFrames = 600 };
        var ledger = new StoreLedger(fx.Store);
        LevelUnit? first = null;
        bool ended = false;
        for (int f = 0; f < 5000 && d.Completed.Count == 0; f++)
        {
            d.BeforeFrame();
            ledger.Watch();
            if (d.Completed.Count > 0) ledger.Check(d.Completed[0]); // a lost level: nothing credited, the level stays
            fx.Host.Step();
            var lu = LevelUnit.instance;
            // The strike waits until the player is running and vulnerable, and ended limits it to
            // one, so the retry is not struck as well.
            if (!ended && lu != null && lu.pu != null && lu.pu.go && !lu.pu.isInvulnerable)
            {
                first = lu;
                lu.EndIt(); // an obstacle met: the loss screen, with nothing to revive by
                ended = true;
            }
        }
        Assert.True(ended);
        var l = Assert.Single(d.Completed);
        Assert.Equal("lost", l.Result);
        Assert.Equal((1, 1, 0, 0.0), (l.Level, l.Losses, l.Revives, l.Score));
        Assert.Equal(1, d.Retries);
        Assert.Empty(l.Rewards);

        // The retry reloads the same level.
        fx.Host.Steps(3);
        // A different LevelUnit object shows that the scene was really reloaded, while the stored
        // level stays at 1.
        Assert.NotSame(first, LevelUnit.instance);
        Assert.Equal(1, fx.Store.GetInt(PC.currentLevel, 1));
    }

    private void Report(AutoplayDirector d)
    {
        // The invariant culture keeps the decimal point the same on machines with other regional
        // settings.
        foreach (var l in d.Completed)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {l.Level}: {l.Result}, blocks {l.Blocks}, losses {l.Losses}, fevers {l.Fevers}, revives {l.Revives}, score {l.Score}, purchases {(l.Purchases.Length > 0 ? l.Purchases : "none")}, rewards {(l.Rewards.Length > 0 ? l.Rewards : "none")}; {l.Details}"));
    }
}
