using System.Numerics;
using TowerRunner.Autoplay;
using TowerRunner.Engine.Core;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Player;
using TowerRunner.Game.Scene;
using TowerRunner.Game.Scene.Player;

namespace TowerRunner.Game.Tests.Scene;

/// <summary>The casual bot: a new player's try, its end at a loss, the retry, and the balance it reports.</summary>
public class CasualBotTests
{
    /// <summary>Plays with a casual director, calling <paramref name="meddle"/> after every frame, until <paramref name="tries"/> are summarised.</summary>
    private static AutoplayDirector PlayCasual(GameSceneFixture fx, int tries, Action<AutoplayDirector>? meddle = null)
    {
        var d = new AutoplayDirector(fx.Rt, shop: false, watchVideos: false, bot: AutoplayBot.Casual);
        for (int f = 0; f < 60_000 && d.Completed.Count < tries; f++)
        {
            d.BeforeFrame();
            fx.Host.Step();
            meddle?.Invoke(d);
        }
        return d;
    }

    [Fact]
    public void ALoss_EndsTheTry_WithoutARevive_AndTheRetryPlaysTheSameLevelAgain()
    {
        // Lives in stock and videos that always load: the casual bot uses neither.
        using var fx = GameSceneFixture.ForPlay(seed: 1, store: s => s.SetInt(PC.lives, 2));
        LevelUnit? first = null;
        double played = 0, ended = 0;
        var d = PlayCasual(fx, 2, _ =>
        {
            var lu = LevelUnit.instance;
            if (played == 0 && lu.pu.go) played = fx.Rt.Time.GameTime;
            if (first == null && played > 0 && fx.Rt.Time.GameTime > played + 2)
            {
                first = lu;
                ended = fx.Rt.Time.GameTime;
                lu.EndIt(); // an obstacle met
            }
        });

        Assert.Equal(2, d.Completed.Count);
        var lost = d.Completed[0];
        Assert.Equal(("lost", 1, 1, 0, 0.0), (lost.Result, lost.Level, lost.Losses, lost.Revives, lost.Score));
        Assert.Empty(lost.Rewards);
        Assert.Equal(2, fx.Store.GetInt(PC.lives, 0));
        Assert.Equal(0, d.Retries); // retried by the loss screen's button, not by the stuck safety
        Assert.Equal(ended - played, lost.RunSeconds, 0.05); // the run ended at the loss

        // The next try is level 1 again, built the same.
        var again = d.Completed[1];
        Assert.Equal(1, again.Level);
        Assert.Equal(lost.Layout, again.Layout);
        Assert.NotSame(first, LevelUnit.instance);
        Assert.Equal("completed", again.Result);
        Assert.Equal(2, fx.Store.GetInt(PC.currentLevel, 1));
    }

    [Fact]
    public void ATry_RepeatsWithTheSeed_AndIsRunTheSameWhetherTheLevelsBeforeItWerePlayedOrNot()
    {
        // Level 2 started directly, twice, and level 2 reached by playing level 1 first.
        using var direct = GameSceneFixture.ForPlay(seed: 6, store: s => s.SetInt(PC.currentLevel, 2));
        var alone = PlayCasual(direct, 1).Completed.Single();
        using var repeat = GameSceneFixture.ForPlay(seed: 6, store: s => s.SetInt(PC.currentLevel, 2));
        Assert.Equal(alone, PlayCasual(repeat, 1).Completed.Single());

        using var after = GameSceneFixture.ForPlay(seed: 6);
        var both = PlayCasual(after, 2).Completed;
        Assert.Equal(("completed", 1), (both[0].Result, both[0].Level));
        // The run itself, steering and all: the same lateness draws meet the same track. (The clock has run
        // longer in the second game, so the kick's tumbling blocks may land a little differently.)
        static object Run(LevelSummary l) => (l.Level, l.Result, l.Layout, l.RunFrames, l.GoodPassed, l.GoodCollected, l.WrongTouched, l.Losses, l.Fevers, l.Coins, l.Blocks);
        Assert.Equal(Run(alone), Run(both[1]));
    }

    [Fact]
    public void TheBalanceSegment_CountsFeverTime_WrongBlocksRunInto_AndTheLoss()
    {
        using var fx = GameSceneFixture.ForPlay(seed: 2);
        fx.ReachStartScreen();
        fx.Player.startFever = true; // as the fever video gives: a fever from play
        var m = new PlayerMaterials();
        var templates = PlayerTrackTemplates.Build(m, new PlayerSounds(fx.Rt), PlayerFinish.BonusTile(m));
        int sent = 0, tower = -1;
        double feverEnded = 0;
        var d = PlayCasual(fx, 1, _ =>
        {
            var p = PlayerUnit.instance;
            if (!p.go || p.kickEngaged) return;
            if (feverEnded == 0 && !p.superMode) { feverEnded = fx.Rt.Time.GameTime; fx.GiveTower(3); }
            // A second after the fever: a wrong block a frame until the tower is gone and one more ends the run.
            if (feverEnded == 0 || fx.Rt.Time.GameTime < feverEnded + 1) return;
            if (tower < 0) tower = p.stacks.Count;
            var g = fx.Rt.Spawn(templates.NormalStack);
            g.Node.Position = p.rb.Node.Position + new Vector3(0, -500, 0); // clear of every trigger
            g.GetComponent<StackUnit>()!.SetColor(p.currentColor == StackColor.Blue ? StackColor.Green : StackColor.Blue);
            p.GameObject.GetComponentInChildren<StackCollectorUnit>()!.Dispatch(g);
            sent++;
        });

        var l = d.Completed.Single();
        Assert.True(tower >= 3, $"a tower of {tower}");
        Assert.Equal(("lost", tower, tower + 1, 1), (l.Result, l.WrongHits, l.WrongTouched, l.Losses));
        Assert.Equal(tower + 1, sent);
        Assert.Equal(PlayerTuning.SuperStackDuration, l.FeverSeconds, 0.05);
        Assert.Equal(100 * l.FeverSeconds / l.RunSeconds, l.FeverShare, 6);
        Assert.Contains(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"; balance: fever {l.FeverShare:0.0} %, wrong {tower + 1}, losses 1; view: "), l.Details);
    }

    [Fact]
    public void TheBalanceSegment_StandsAfterTheTrackAndBeforeTheView()
    {
        var l = new LevelSummary(4, "completed", 120, 30, 12, 3000, 2, 1, 2, "", "")
        {
            RunSeconds = 40, FeverSeconds = 5, WrongTouched = 3, Track = new TrackTally(Turns: 2),
        };
        Assert.Equal(12.5, l.FeverShare, 6);
        var text = l.Details;
        int track = text.IndexOf("; track: turns 2", StringComparison.Ordinal);
        int balance = text.IndexOf("; balance: fever 12.5 %, wrong 3, losses 2; view: ", StringComparison.Ordinal);
        Assert.True(track > 0 && balance > track, text);
        Assert.Equal(0, new LevelSummary(1, "lost", 0, 0, 0, 10, 1, 0, 0, "", "").FeverShare); // no run: no share
    }
}
