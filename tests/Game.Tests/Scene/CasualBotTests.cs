using System.Numerics;
using TowerRunner.Autoplay;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Rendering;
using TowerRunner.Game.Flow;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Player;
using TowerRunner.Game.Presentation;
using TowerRunner.Game.Scene;
using TowerRunner.Game.Scene.Player;

namespace TowerRunner.Game.Tests.Scene;

/// <summary>The casual bot: a new player's try, its end at a loss, the retry, what it sees, what it learns, and the balance it reports.</summary>
public class CasualBotTests
{
    /// <summary>A level with six corners and a spinner that ends its first casual try (seed 41, level 20).</summary>
    private static GameSceneFixture SpinnerLevel() => GameSceneFixture.ForPlay(seed: 41, store: s => s.SetInt(PC.currentLevel, 20));

    /// <summary>
    /// Plays with a casual director until <paramref name="tries"/> are summarised, calling <paramref name="looked"/>
    /// after the bot's look and before the frame, and <paramref name="meddle"/> after every frame.
    /// </summary>
    private static AutoplayDirector PlayCasual(GameSceneFixture fx, int tries, Action<AutoplayDirector>? meddle = null,
        Action<AutoplayDirector>? looked = null)
    {
        var d = new AutoplayDirector(fx.Rt, shop: false, watchVideos: false, bot: AutoplayBot.Casual);
        for (int f = 0; f < 60_000 * tries && d.Completed.Count < tries; f++)
        {
            d.BeforeFrame();
            looked?.Invoke(d);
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

    /// <summary>
    /// Whether the frame last drawn showed <paramref name="point"/>, worked out apart from the bot's own sight:
    /// through the camera's projection into the portrait view, then the gathered renderers of the buildings
    /// (everything else flagged and passed over).
    /// </summary>
    private static bool OnScreen(Camera cam, Occluders buildings, Vector3 point)
    {
        var n = cam.Node;
        var view = Matrix4x4.CreateLookAt(n.Position, n.Position + n.Forward, n.Up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(cam.VerticalFieldOfView * MathF.PI / 180f, cam.Aspect, cam.Near, cam.Far);
        var clip = Vector4.Transform(new Vector4(point, 1f), view * projection);
        if (clip.W <= 0f) return false;
        const float Edge = 1.0001f;
        if (MathF.Abs(clip.X / clip.W) > Edge || MathF.Abs(clip.Y / clip.W) > Edge) return false;
        buildings.Gather(n.Position, point, point, 1f, flag: top => top.GetComponent<BuildingUnit>() == null);
        return !buildings.Covered(n.Position, point, skipFlagged: true);
    }

    [Fact]
    public void TheCasualBot_PerceivesOnlyWhatTheScreenShows_AndPassesOverWhatItHides()
    {
        // Six corners: things round them are off the screen or behind the buildings on the corner's inside.
        using var fx = SpinnerLevel();
        var check = new Occluders(fx.Rt);
        int looks = 0, seen = 0, offScreen = 0, unseen = 0;
        var first = "";
        var d = PlayCasual(fx, 1, looked: d =>
        {
            if (d.Pilot is not CasualPilot pilot || pilot.LookedAt != fx.Rt.Time.FrameCount || ++looks % 4 != 0) return;
            // A look taken before this frame (none in a corner): it saw the frame drawn last, with the camera as it stands.
            var cam = RenderRegistry.For(fx.Rt).MainCamera!;
            unseen += pilot.Unseen;
            foreach (var (thing, at) in pilot.Seen)
            {
                seen++;
                if (OnScreen(cam, check, at)) continue;
                offScreen++;
                if (first.Length == 0) first = $"{thing.GameObject.Name} at {at} (look {looks})";
            }
        });

        Assert.Single(d.Completed);
        Assert.True(seen > 1000, $"only {seen} things seen");
        Assert.True(offScreen == 0, $"{offScreen} of {seen} things seen were not on the screen; the first: {first}");
        Assert.True(unseen > 50, $"only {unseen} things passed over: the screen hid next to nothing");
    }

    [Fact]
    public void ALossToASpinner_IsRemembered_TheNextTryTakesItsRailSide_AndTheMemoryGoesWithTheWin()
    {
        static (List<LevelSummary> Tries, List<(int Row, int Way, float Lead)> Plans, LevelMemory? Kept, LevelMemory? After) Play()
        {
            using var fx = SpinnerLevel();
            LevelMemory? kept = null;
            var plans = new List<(int, int, float)>();
            var d = PlayCasual(fx, 2, d =>
            {
                if (d.Completed.Count == 1 && kept == null) kept = d.MemoryOf(20);
                if (d.Completed.Count == 1 && plans.Count == 0 && d.Pilot is CasualPilot p) plans.AddRange(p.Plans);
            });
            return (d.Completed.ToList(), plans, kept, d.MemoryOf(20));
        }

        var (tries, plans, kept, after) = Play();
        Assert.Equal(("lost", 20), (tries[0].Result, tries[0].Level));
        var place = Assert.Single(kept!.Places);
        Assert.Equal((LossCause.Spinner, 1), (place.Cause, place.Losses));
        Assert.DoesNotContain(place.Failed, w => w is CasualPilot.RailLeft or CasualPilot.RailRight); // it ran a lane's centre
        // The second try goes past the same row along a rail, and wins; the level won, its memory is gone.
        var plan = Assert.Single(plans);
        Assert.Equal(place.Row, plan.Row);
        Assert.Contains(plan.Way, new[] { CasualPilot.RailLeft, CasualPilot.RailRight });
        Assert.Equal(("completed", 20), (tries[1].Result, tries[1].Level));
        Assert.Null(after);

        // Learning included, the same seed plays the same tries.
        var again = Play();
        Assert.Equal(tries.Select(Run), again.Tries.Select(Run));
        Assert.Equal(plans, again.Plans);
    }

    private static object Run(LevelSummary l) => (l.Level, l.Result, l.Layout, l.RunFrames, l.GoodPassed, l.GoodCollected, l.WrongTouched, l.Losses, l.Fevers, l.Blocks);

    public static TheoryData<LossCause, int[], int, int[], float> WaysPast => new()
    {
        // cause, ways failed there (in order), losses there, ways the next try may take, its lead (m)
        { LossCause.Spinner, [1], 1, [CasualPilot.RailLeft, CasualPilot.RailRight], 0f },
        { LossCause.Spinner, [1, CasualPilot.RailLeft], 2, [CasualPilot.RailRight], 0f },
        { LossCause.Spinner, [CasualPilot.RailLeft, CasualPilot.RailRight], 2, [0, 2], 0f },
        // Every way failed: a new round from further off, not with the way that failed last.
        { LossCause.Spinner, [CasualPilot.RailLeft, CasualPilot.RailRight, 0, 2], 4, [CasualPilot.RailLeft, CasualPilot.RailRight], CasualPilot.LeadPerRound },
        { LossCause.MovingBlock, [1], 1, [0, 2, CasualPilot.Watch], 0f },
        { LossCause.Obstacle, [2], 1, [0, 1], 0f },
        { LossCause.WrongBlock, [0, 1, 2], 3, [0, 1], CasualPilot.LeadPerRound },
    };

    [Theory]
    [MemberData(nameof(WaysPast))]
    public void TheNextTry_TakesAWayPastThePlaceNotYetFailedThere(LossCause cause, int[] failed, int losses, int[] next, float lead)
    {
        using var fx = GameSceneFixture.ForPlay();
        var memory = new LevelMemory();
        foreach (int way in failed) memory.Lost(40, cause, way);
        Assert.Equal(losses, memory.Places.Single().Losses);
        var taken = new HashSet<int>();
        for (int attempt = 0; attempt < 40; attempt++)
        {
            // Each try draws from its own stream; the memory is copied so every draw starts from the same losses.
            var copy = new LevelMemory();
            foreach (int way in failed) copy.Lost(40, cause, way);
            var plan = new CasualPilot(fx.Rt, GameRandom.Stream(attempt, RandomStream.Bot, 1), copy).Plans.Single();
            Assert.Equal((40, lead), (plan.Row, plan.Lead));
            taken.Add(plan.Way);
        }
        Assert.Equal(next.OrderBy(w => w), taken.OrderBy(w => w)); // every way left is drawn, nothing else
    }

    [Fact]
    public void LossesCountAsOnePlace_WithinARowOfEachOther_ForTheSameCause()
    {
        var memory = new LevelMemory();
        memory.Lost(30, LossCause.Spinner, 0);
        memory.Lost(31, LossCause.Spinner, 2);       // the same spinner, its bar a row on
        memory.Lost(31, LossCause.WrongBlock, 2);    // something else there
        memory.Lost(33, LossCause.Spinner, 0);       // another spinner
        memory.Lost(30, LossCause.Spinner, 0);
        Assert.Equal(5, memory.Losses);
        Assert.Equal(new[] { (30, LossCause.Spinner, 3), (31, LossCause.WrongBlock, 1), (33, LossCause.Spinner, 1) },
            memory.Places.Select(p => (p.Row, p.Cause, p.Losses)));
        Assert.Equal(new[] { 0, 2 }, memory.Places[0].Failed);
    }

    [Fact]
    public void AtTheFinish_TheCasualBotTapsFiveTimesASecond_EachGapALittleOff_AndFillsMostOfTheBar()
    {
        using var fx = GameSceneFixture.ForPlay(seed: 3);
        var taps = new List<double>();
        float last = float.NaN, atKick = float.NaN;
        var d = PlayCasual(fx, 1, _ =>
        {
            var p = PlayerUnit.instance;
            if (p.finishEngaged && p.kickEngaged && float.IsNaN(atKick)) atKick = p.clickFiller.FillAmount;
            if (!p.finishEngaged || p.kickEngaged) { last = float.NaN; return; }
            // A tap lifts the bar by one tap; the drain takes a fraction of one a frame.
            if (!float.IsNaN(last) && p.clicks > last + 0.5f) taps.Add(fx.Rt.Time.UnscaledTime);
            last = p.clicks;
        });
        Assert.Equal("completed", d.Completed.Single().Result);
        var gaps = taps.Zip(taps.Skip(1), (a, b) => b - a).ToList();
        Assert.True(gaps.Count >= 8, $"{taps.Count} taps");
        Assert.InRange(gaps.Average(), 0.18, 0.22);
        Assert.All(gaps, g => Assert.InRange(g, 0.15, 0.26));
        Assert.True(gaps.Select(g => Math.Round(g * 60)).Distinct().Count() >= 3, "every gap the same: " + string.Join(", ", gaps.Select(g => g.ToString("0.000"))));
        // A person's pace is what the bar is tuned for: well past half at the kick, short of what a quick finger gets.
        Assert.InRange(atKick, 0.55f, 0.9f);
    }
}
