/*
 * Builds the track scene headless from a seed plus SceneTweaks and checks what LevelGeneratorUnit
 * lays: pieces, the grid of rows and lanes, colours, gates and the finish line. A single
 * host.Step() is enough for values set at start-up, while tests of the laid track go through
 * TrackFixture.RunBuild, which hands back the generator to inspect. LevelGeneratorUnit.instance is
 * static, so it is read only after a host has been built and stepped. The last two tests need no
 * scene: they feed the easy and hard tunings to DifficultyConfig.SetDC and check the resulting
 * numbers.
 */
using System.Numerics;
using System.Text;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Hosting;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Scene;
using TowerRunner.Game.Scene.Track;

namespace TowerRunner.Game.Tests.LevelGen;

/// <summary>The real track part, built headless with stand-ins for the other parts' templates.</summary>
public class TrackSceneTests
{
    /// <summary>
    /// Starts from the easy tuning and overrides two values, so everything else stays as Easy()
    /// sets it. The turn count is trackLength / turnThreshold in whole numbers: Level(6, 2) gives
    /// three turns, Level(6, 7) none and Level(1, 1) one.
    /// </summary>
    private static DifficultyConfig Level(int trackLength, int turnThreshold)
    {
        var d = TrackDifficulty.Easy();
        d.trackLength = trackLength;
        d.turnThreshold = turnThreshold;
        return d;
    }

    /// <summary>
    /// Tells pieces apart by object name, so renaming a track template breaks these tests. An
    /// unknown name comes back as it is and shows up in the failure message.
    /// </summary>
    private static string Kind(TrackUnit tu) => tu.GameObject.Name switch
    {
        "TrackStraight" => "S",
        "TrackTurnLeft" => "L",
        "TrackTurnRight" => "R",
        var other => other,
    };

    // stored level, world, stage, difficulty (10 stages per world)
    [Theory]
    [InlineData(1, 1, 1, 1)]
    [InlineData(10, 1, 10, 10)]
    [InlineData(11, 2, 1, 2)]
    [InlineData(20, 2, 10, 11)]
    [InlineData(25, 3, 5, 7)]
    public void StoredLevel_GivesWorldStageAndDifficulty(int level, int world, int stage, int difficulty)
    {
        using var host = TrackFixture.BuildTrackScene(1, new TrackFixture.SceneTweaks { StoredLevel = level });
        host.Step();
        var gen = LevelGeneratorUnit.instance;
        // The rows follow difficulty = world + stage - 1. Level 25 is world 3, stage 5, so 3 + 5 -
        // 1 = 7. Level 11 opens world 2 and falls back to 2 after the 10 of level 10.
        Assert.Equal((level, world, stage, difficulty), (gen.currentLevel, gen.worldLevelCache, gen.stageLevelCache, gen.difficultyCache));
        // The expected config is computed from the generator's own low and high tunings and its
        // normalizer, so this checks which difficulty went into SetDC and survives a change of the
        // tuning figures.
        var expected = new DifficultyConfig();
        expected.SetDC(gen.ldc, gen.hdc, difficulty, gen.normalizer);
        Assert.Equal(expected.trackLength, gen.dc.trackLength);
        Assert.Equal(expected.chainChance, gen.dc.chainChance);
        Assert.Equal(300, host.Runtime.Time.TargetFrameRate);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void FeverOffer_FollowsItsChance(float chance, bool shown)
    {
        // The chances 0 and 1 must decide the offer whatever the random draw, hence several seeds.
        // The object must be found even when the offer is hidden, because a null would throw here.
        for (int seed = 1; seed <= 5; seed++)
        {
            using var host = TrackFixture.BuildTrackScene(seed, new TrackFixture.SceneTweaks { AdFeverChance = chance });
            host.Step();
            Assert.Equal(shown, host.Runtime.FindByName("FeverOffer")!.ActiveSelf);
        }
    }

    [Fact]
    public void TurnsAlternate_EveryTwoStraightPieces_ForALengthOfSix()
    {
        // Gathers the side of the first turn over ten seeds. Within one level the second turn must
        // be opposite to the first, but which side comes first depends on the seed.
        var firstTurns = new HashSet<string>();
        for (int seed = 1; seed <= 10; seed++)
        {
            using var host = TrackFixture.BuildTrackScene(seed, new TrackFixture.SceneTweaks { Difficulty = Level(6, 2) });
            var gen = TrackFixture.RunBuild(host);
            var kinds = gen.LaidPieces.Select(Kind).ToList();
            // Six straights plus 6 / 2 = 3 turns make nine pieces, laid as S S turn S S turn S S
            // turn. The turns therefore sit at indices 2, 5 and 8, and the last one comes after
            // the final straight.
            Assert.Equal(9, kinds.Count);
            Assert.Equal(["S", "S"], kinds[0..2]);
            Assert.Equal(["S", "S"], kinds[3..5]);
            Assert.Equal(["S", "S"], kinds[6..8]);
            Assert.Contains(kinds[2], new[] { "L", "R" });
            Assert.NotEqual(kinds[2], kinds[5]);
            Assert.Contains(kinds[8], new[] { "L", "R" });
            firstTurns.Add(kinds[2]);
        }
        Assert.Equal(2, firstTurns.Count); // both sides come up
    }

    [Fact]
    public void NoTurns_WhenTheThresholdExceedsTheLength()
    {
        using var host = TrackFixture.BuildTrackScene(3, new TrackFixture.SceneTweaks { Difficulty = Level(6, 7) });
        var gen = TrackFixture.RunBuild(host);
        // 6 / 7 is 0 in whole numbers, so the list holds the six straights alone.
        Assert.Equal(Enumerable.Repeat("S", 6), gen.LaidPieces.Select(Kind));
        Assert.Equal(0, gen.lc.trackMode);
    }

    [Fact]
    public void OnePieceAndATurn_PutTheFinishAtTheTurnsFarEnd()
    {
        using var host = TrackFixture.BuildTrackScene(4, new TrackFixture.SceneTweaks { Difficulty = Level(1, 1) });
        var gen = TrackFixture.RunBuild(host);
        Assert.Equal(2, gen.LaidPieces.Count);
        // Two pieces are laid but the grid has the rows of one: a turn adds no rows of its own.
        Assert.Equal(TrackLayout.RowsPerPiece, gen.lr.rows.Count);
        // A piece's spawn is where the next one would attach. The finish must match it in heading
        // as well as position, since a turn as last piece changes the direction of travel.
        var turnEnd = gen.LaidPieces[1].spawn;
        Assert.True(Vector3.Distance(turnEnd.Position, gen.finishLine.Node.Position) < 1e-4f);
        Assert.True(Vector3.Distance(turnEnd.Forward, gen.finishLine.Node.Forward) < 1e-4f);
    }

    [Fact]
    public void ALevelOfTheRealTrack_EndsAtTheFinish_WithAGridOfSixRowsAPiece()
    {
        using var host = TrackFixture.BuildTrackScene(11);
        var loading = host.Runtime.FindByName("Loading")!;
        // The loading object has to be checked after one step and before RunBuild, because it is
        // hidden again by the time the build is done.
        host.Step();
        Assert.True(loading.ActiveSelf);
        var gen = TrackFixture.RunBuild(host);
        Assert.False(loading.ActiveSelf);

        Assert.Equal(12, gen.dc.trackLength);
        Assert.Equal(12 * TrackLayout.RowsPerPiece, gen.lr.rows.Count);
        // LaidPieces holds the turns too, so only the straights are counted against trackLength.
        Assert.Equal(12, gen.LaidPieces.Count(p => Kind(p) == "S"));
        var last = gen.LaidPieces[^1].spawn;
        Assert.True(Vector3.Distance(last.Position, gen.finishLine.Node.Position) < 1e-4f);
        Assert.True(Vector3.Distance(last.Forward, gen.finishLine.Node.Forward) < 1e-4f);

        // Rows follow each other one row pitch apart along each straight stretch, three lanes across.
        for (int r = 1; r < gen.lr.rows.Count; r++)
        {
            // Lane 1 is the middle of lanes 0 to 2, and its points stand for the whole row when
            // the pitch is measured.
            var a = gen.Point(r - 1, 1).spawn;
            var b = gen.Point(r, 1).spawn;
            // Skips the first row of each piece, because a corner may lie between it and the row
            // before. With six rows a piece, r = 6 would compare the last row of one piece with
            // the first of the next.
            if (Vector3.Distance(a.Forward, b.Forward) < 1e-4f && r % TrackLayout.RowsPerPiece != 0)
                Assert.Equal(TrackLayout.RowPitch, Vector3.Distance(a.Position, b.Position), 3);
            Assert.Equal(TrackLayout.LanePitch, Vector3.Distance(gen.Point(r, 0).spawn.Position, gen.Point(r, 1).spawn.Position), 3);
        }

        // Something of every kind got laid, and the colour history holds up to three gates.
        Assert.True(TrackFixture.CountAlive(host.Runtime, "Block") > 20);
        // The history has one entry before any gate, so 2 to 4 entries mean one to three gates.
        // The next line ties that number to the gates alive in the scene.
        Assert.InRange(gen.lc.indexHistory.Count, 2, 4);
        Assert.Equal(gen.lc.indexHistory.Count - 1, TrackFixture.CountAlive(host.Runtime, "Gate"));
        // Leaves out the starting colour. The rest must contain as many different colours as there
        // are gates.
        Assert.Equal(gen.lc.indexHistory.Count - 1, gen.lc.colorHistory.Skip(1).Distinct().Count());
    }

    [Fact]
    public void TheSameSeed_GeneratesTheSameLevel()
    {
        // Seed 21 is built twice, each time in a host of its own. Seed 22 proves that the
        // signature reacts to the seed at all, since a constant string would pass the equality
        // alone.
        string a = Signature(21), b = Signature(21), c = Signature(22);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    /// <summary>
    /// Writes a finished level as text: the piece letters, then for each grid point its colour, a
    /// "!" if immovable and its items with their positions, and last the index and colour
    /// histories. Positions are rounded to two decimals, so smaller differences do not show.
    /// Anything new that the seed should decide must be added here to be covered.
    /// </summary>
    private static string Signature(int seed)
    {
        using var host = TrackFixture.BuildTrackScene(seed, new TrackFixture.SceneTweaks { StoredLevel = 7 });
        var gen = TrackFixture.RunBuild(host);
        var sb = new StringBuilder();
        foreach (var tu in gen.LaidPieces) sb.Append(Kind(tu));
        sb.AppendLine();
        for (int r = 0; r < gen.lr.rows.Count; r++)
        {
            for (int l = 0; l < 3; l++)
            {
                var p = gen.Point(r, l);
                sb.Append($"{r}.{l}:{p.colorCache}{(p.immovable ? "!" : "")}");
                // Items that are no longer alive are passed over, so the text describes only what
                // is left in the level.
                foreach (var g in p.items.Where(g => g.Alive()))
                    sb.Append($" {g.Name}@{g.Node.Position.X:F2},{g.Node.Position.Y:F2},{g.Node.Position.Z:F2}");
                sb.Append('|');
            }
            sb.AppendLine();
        }
        sb.AppendJoin(',', gen.lc.indexHistory).Append(';').AppendJoin(',', gen.lc.colorHistory);
        return sb.ToString();
    }

    // right turn, lane
    // right turn, side offset entering (m, + right), side offset coming out
    [Theory]
    [InlineData(true, -1.8f, -1.8f)]  // the three lanes
    [InlineData(true, 0f, 0f)]
    [InlineData(true, 1.8f, 1.8f)]
    [InlineData(false, -1.8f, -1.8f)]
    [InlineData(false, 1.8f, 1.8f)]
    [InlineData(false, -2.65f, -2.65f)] // against a rail
    [InlineData(false, -3.32f, -2.65f)] // past the rails' line, on the railless exit side: back where a rail would have kept it
    [InlineData(true, 3.32f, 2.65f)]
    public void Corners_KeepTheRunnersLane_AndHandOnTheNewHeading(bool right, float offset, float comesOut)
    {
        using var host = TrackFixture.BuildTrackScene(1);
        host.Step();
        var rt = host.Runtime;
        var gen = LevelGeneratorUnit.instance;

        // The track templates are ordered straight, left, right at indices 0, 1 and 2.
        var turn = rt.Spawn(gen.tracks[right ? 2 : 1]);
        // A place away from the origin and a heading other than +Z make a mix-up of world and
        // local coordinates show in the result.
        turn.Node.Position = new Vector3(5, 0, 40);
        turn.Node.Forward = Vector3.UnitX; // entering along +X
        var tu = turn.GetComponent<TrackUnit>()!;
        var corner = turn.GetComponentInChildren<TurnUnit>()!;

        // With +Z forward, +X is to the right, so a runner heading along +X faces -Z after a right
        // turn and +Z after a left one.
        var heading = right ? -Vector3.UnitZ : Vector3.UnitZ;
        Assert.True(Vector3.Distance(heading, corner.corner.Forward) < 1e-4f);
        Assert.True(Vector3.Distance(heading, tu.spawn.Forward) < 1e-4f);

        // A straight piece is attached to the turn's end to serve as the measuring frame: in its
        // local space X is the lane offset on the new heading, and Z = 0 is where the corner ends.
        var next = rt.Spawn(gen.tracks[0]);
        next.Node.Position = tu.spawn.Position;
        next.Node.Forward = tu.spawn.Forward;

        // A runner at the corner volume's near face, in the lane's lateral place, comes out in the same lane.
        var entering = corner.root.TransformPoint(new Vector3(offset, 0.5f, -TrackLayout.CornerTriggerDepth / 2f));
        var after = corner.GetFinalPos(entering);
        var local = next.Node.InverseTransformPoint(after);
        // Lane offsets come out unchanged, while anything beyond 2.65 is held there with its sign
        // kept: 3.32 becomes 2.65. The height passes through untouched.
        Assert.Equal(comesOut, local.X, 3);
        Assert.Equal(0.5f, local.Y, 3);
        Assert.True(local.Z < 0f && local.Z > -TrackLayout.CornerSize, $"lands inside the corner, at {local.Z}");
    }

    [Fact]
    public void Tuning_KeepsMinsBelowMaxesAndChancesInRange_AlongTheWholeCurve()
    {
        var low = TrackDifficulty.Easy();
        var high = TrackDifficulty.Hard();
        // Steps through every whole difficulty from 0 to 200, as a tuning can hold at both ends
        // and still cross over in between. The messages carry the difficulty that failed.
        for (int d = 0; d <= 200; d++)
        {
            var c = new DifficultyConfig();
            c.SetDC(low, high, d, TrackDifficulty.Normalizer);
            Assert.True(c.minChainLength < c.maxChainLength, $"chain at {d}");
            Assert.True(c.minZigZagLength < c.maxZigZagLength, $"zig-zag at {d}");
            Assert.True(c.minChaosLength < c.maxChaosLength, $"chaos at {d}");
            Assert.True(c.minEmptyLength < c.maxEmptyLength, $"empty at {d}");
            Assert.True(c.minStr8Length < c.maxStr8Length, $"straight at {d}");
            Assert.True(c.minObstacleDistance < c.maxObstacleDistance && c.minObstacleDistance >= 1, $"obstacles at {d}");
            Assert.True(c.minCoinHeight < c.maxCoinHeight, $"coins at {d}");
            Assert.True(c.minRampDistance < c.maxRampDistance && c.minRampDistance >= 0, $"ramps at {d}");
            float[] chances = [c.fatStackChance, c.chainChance, c.ezChainChance, c.zigZagChance, c.str8ChainChance, c.chaosChance,
                c.singleObstacleChance, c.dynamicObstacleChance, c.coinChance];
            Assert.All(chances, x => Assert.InRange(x, 0f, 1f));
            // The four pattern chances must rise strictly in this order at each difficulty, so
            // raising one of them may mean raising those after it.
            Assert.True(c.chainChance < c.zigZagChance && c.zigZagChance < c.str8ChainChance && c.str8ChainChance < c.chaosChance, $"patterns at {d}");
            // Moving obstacles only come once the player has met the still ones.
            Assert.True(d <= 5 ? c.dynamicObstacleChance <= c.singleObstacleChance : c.singleObstacleChance < c.dynamicObstacleChance, $"obstacle kinds at {d}");
            // With n rows the last index is n - 1, so initialMute has to stay below the last row
            // even on the shortest track.
            Assert.True(c.turnThreshold >= 1 && c.trackLength >= 1 && c.initialMute < c.trackLength * TrackLayout.RowsPerPiece - 1);
        }
        Assert.InRange(TrackDifficulty.AdFeverChance, 0f, 1f);
    }

    // difficulty, shortest and longest run time in seconds at the assumed speed
    [Theory]
    [InlineData(1, 27f, 34f)]
    [InlineData(10, 40f, 56f)]
    [InlineData(1000, 55f, 66f)]
    public void LevelLengths_GrowFromAboutThirtyTowardSixtySeconds(int difficulty, float min, float max)
    {
        var c = new DifficultyConfig();
        c.SetDC(TrackDifficulty.Easy(), TrackDifficulty.Hard(), difficulty, TrackDifficulty.Normalizer);
        // Whole-number division as in the laid track: straights left over after the last full
        // group bring no turn. Each turn then adds one corner's length to the distance.
        int turns = c.trackLength / c.turnThreshold;
        float metres = c.trackLength * TrackLayout.PieceLength + turns * TrackLayout.CornerSize;
        Assert.InRange(metres / TrackLayout.AssumedRunSpeed, min, max);
    }
}
