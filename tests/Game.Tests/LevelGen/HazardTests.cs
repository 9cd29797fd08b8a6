/*
 * Exercises the two passes that run over a laid-out grid and add obstacles and ramps. A pass is
 * opened with StartObstaclePass or StartRampPass, which sets rowIndex to a candidate row, and then
 * advanced by ObstacleStep or RampStep until that returns false. The tests fix the distances by
 * making the exclusive maximum one more than the minimum, and steer the kind of obstacle through
 * its chance. Colours stored in gen.lc act as gates: they give the runner's colour at a row, block
 * ramps and bound the ramp pass.
 */
using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Player;

namespace TowerRunner.Game.Tests.LevelGen;

public class HazardTests
{
    private static (Runtime, LevelGeneratorUnit) Bare(int rows, DifficultyConfig dc, int seed = 1)
    {
        var rt = new Runtime(new RuntimeOptions { RethrowErrors = true, Seed = seed });
        return (rt, TrackFixture.BareGenerator(rt, rows, dc));
    }

    // drawn lane, colour on the next row's point of that lane, lane used (runner is Blue at row 20)
    [Theory]
    [InlineData(2, StackColor.Blue, 0)]
    [InlineData(2, StackColor.Green, 2)]
    [InlineData(1, StackColor.Blue, 2)]
    [InlineData(0, StackColor.Blue, 1)]
    [InlineData(0, StackColor.None, 0)]
    public void SingleObstacle_MovesAsideFromAGoodBlockOnTheNextRow(int drawn, StackColor nextRow, int expected)
    {
        // The gate stored at row 10 puts Blue in force at row 20. A drawn lane whose next point
        // holds that colour moves on by one and wraps, so 2 becomes 0, while Green or None leaves
        // the lane alone.
        var (_, gen) = Bare(40, new DifficultyConfig());
        gen.lc.StoreColor(10, StackColor.Blue);
        gen.Point(21, drawn).colorCache = nextRow;
        Assert.Equal(expected, gen.SingleObstacleLane(20, drawn));
        Assert.Equal(nextRow, gen.Point(21, drawn).colorCache); // only looked at
    }

    [Fact]
    public void SingleObstacle_InTheRedStretch_AlsoAvoidsPointsThatNeverGotABlock()
    {
        var (_, gen) = Bare(40, new DifficultyConfig());
        // Lane 0 has a Red point ahead as well, so the lane is moved on once and not searched
        // until a free one turns up.
        Assert.Equal(0, gen.SingleObstacleLane(5, 2)); // untouched points keep Red, the runner's colour there
    }

    [Fact]
    public void SingleObstacle_ReplacesTheBlockAndCoinsOnItsPoint()
    {
        // Distances fixed at 5: the first candidate is row 10.
        var (_, gen) = Bare(40, new DifficultyConfig { minObstacleDistance = 5, maxObstacleDistance = 6, singleObstacleChance = 1f, dynamicObstacleChance = 1f });
        // Two coins and one block per lane put nine objects in the row, of which the obstacle must
        // remove three.
        for (int lane = 0; lane < 3; lane++)
        {
            gen.CreateCoinStack(10, lane, 2);
            gen.PlaceObject(gen.CreateStack(10, lane), 10, lane, false, false, StackColor.Green);
        }
        var before = Enumerable.Range(0, 3).SelectMany(l => gen.Point(10, l).items).ToList();
        gen.StartObstaclePass();
        // Both chances are 1 and a Blocker is still expected: the single obstacle takes precedence
        // over the dynamic one.
        Assert.True(gen.ObstacleStep());
        Assert.Equal(10, gen.rowIndex);
        int hit = Enumerable.Range(0, 3).Single(l => gen.Point(10, l).items.Any(g => g.Alive() && g.Name == "Blocker"));
        var p = gen.Point(10, hit);
        Assert.Equal(StackColor.None, p.colorCache);
        // Destroyed objects stay in the point's list, so the count has to go through Alive().
        Assert.Single(p.Alive());
        Assert.Equal(3 * 3 - 3, before.Count(g => g.Alive())); // only the hit lane's block and coins went
    }

    [Fact]
    public void DynamicObstacle_ClearsItsWholeRow_AndOnlyTheMiddleRecordsIt()
    {
        // A single chance of -1 keeps that obstacle out, which leaves the row to the dynamic one.
        var (rt, gen) = Bare(40, new DifficultyConfig { minObstacleDistance = 5, maxObstacleDistance = 6, singleObstacleChance = -1f, dynamicObstacleChance = 1f });
        for (int lane = 0; lane < 3; lane++)
            gen.PlaceObject(rt.CreateObject("Block"), 10, lane, false, false, StackColor.Yellow);
        gen.StartObstaclePass();
        Assert.True(gen.ObstacleStep());
        Assert.Empty(gen.Point(10, 0).Alive());
        Assert.Empty(gen.Point(10, 2).Alive());
        Assert.Equal("Spinner", Assert.Single(gen.Point(10, 1).Alive()).Name);
        // The side lanes are emptied without a new record, the same result PlaceObject gives with
        // no object and replace set, so their colours stay Yellow.
        Assert.Equal(StackColor.Yellow, gen.Point(10, 0).colorCache);
        Assert.Equal(StackColor.None, gen.Point(10, 1).colorCache);
        Assert.Equal(StackColor.Yellow, gen.Point(10, 2).colorCache);
    }

    [Fact]
    public void ObstacleCandidates_StopBeforeTheLastRow_AndChancesOfZeroPlaceNothing()
    {
        var (rt, gen) = Bare(40, new DifficultyConfig { minObstacleDistance = 3, maxObstacleDistance = 6, singleObstacleChance = -1f, dynamicObstacleChance = -1f });
        gen.StartObstaclePass();
        int steps = 0;
        while (gen.ObstacleStep()) { steps++; Assert.True(gen.rowIndex < 39); }
        // Guards against a pass that ends at once and leaves the check inside the loop unused.
        Assert.True(steps > 3);
        Assert.Equal(0, TrackFixture.CountAlive(rt, "Blocker") + TrackFixture.CountAlive(rt, "Spinner"));
    }

    /// <summary>Rows 0–5 head along +Z, rows 6–11 along +X (a turn between them).</summary>
    private static (Runtime, LevelGeneratorUnit) AcrossATurn()
    {
        var (rt, gen) = Bare(0, new DifficultyConfig());
        gen.lr = TrackFixture.Grid(rt, 6, Vector3.UnitZ) + TrackFixture.Grid(rt, 6, Vector3.UnitX, new Vector3(3, 0, 30));
        return (rt, gen);
    }

    // first row of the candidate, accepted (rampLength 3, turn between rows 5 and 6, gate at row 8)
    [Theory]
    [InlineData(0, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]  // rows 5 and 6 lie on different pieces
    [InlineData(5, false)]
    [InlineData(6, false)]  // row 8 is a gate's row
    [InlineData(7, false)]
    [InlineData(8, true)]   // the gate on the first row itself is allowed
    [InlineData(10, true)]  // row 11 is the last row: the check stops there
    public void RampCandidates_AcrossATurnOrOverAGateRow_AreRejected(int p, bool accepted)
    {
        var (_, gen) = AcrossATurn();
        // A candidate at p covers p to p + 2. From 6 it covers 6, 7 and 8 and meets this gate,
        // while from 8 it passes because the gate lies on its first row, where the ramp starts.
        gen.lc.StoreColor(8, StackColor.Green);
        Assert.Equal(accepted, gen.RampFits(p));
    }

    [Fact]
    public void RampCandidate_OverAnotherRampsPoint_IsRejected()
    {
        var (_, gen) = Bare(40, new DifficultyConfig());
        gen.Point(12, 1).immovable = true;
        // Rows 10 to 12 and 11 to 13 reach the marked point after their first row. From 12 it is
        // the first row itself, which does not reject the candidate.
        Assert.False(gen.RampFits(10));
        Assert.False(gen.RampFits(11));
        Assert.True(gen.RampFits(12));
    }

    [Fact]
    public void AcceptedRamp_ClearsItsRows_TakesASideLane_AndColoursItsBlocks()
    {
        var (rt, gen) = Bare(40, new DifficultyConfig { minRampDistance = 10, maxRampDistance = 11 });
        gen.lc.StoreColor(5, StackColor.Yellow);
        // This last gate decides where the ramp pass ends, while the one at row 5 gives the ramp
        // at row 10 its Yellow.
        gen.lc.StoreColor(30, StackColor.Blue);
        for (int r = 10; r < 14; r++)
            for (int l = 0; l < 3; l++)
                gen.PlaceObject(rt.CreateObject("Block"), r, l, false, false, StackColor.Yellow);

        gen.StartRampPass();
        Assert.Equal(10, gen.rowIndex);
        Assert.True(gen.RampStep());      // next candidate 10 + 3 + 10 = 23, before the last gate (30)
        Assert.Equal(23, gen.rowIndex);

        for (int r = 10; r < 13; r++)
            for (int l = 0; l < 3; l++)
                Assert.DoesNotContain(gen.Point(r, l).items, g => g.Alive() && g.Name == "Block");
        Assert.Equal(3, gen.lr.rows[13].points.Sum(p => p.Alive().Count)); // beyond the ramp: untouched

        int lane = Enumerable.Range(0, 3).Single(l => gen.Point(10, l).items.Any(g => g.Alive() && g.Name == "Ramp"));
        Assert.NotEqual(1, lane);
        Assert.True(gen.Point(10, lane).immovable);
        Assert.Equal(StackColor.None, gen.Point(10, lane).colorCache);
        Assert.False(gen.Point(11, lane).immovable); // cleared rows are not marked
        var ramp = gen.Point(10, lane).items.Single(g => g.Name == "Ramp").GetComponent<RampUnit>()!;
        Assert.All(ramp.stackUnit, su => Assert.Equal(StackColor.Yellow, su.parentColor));

        Assert.False(gen.RampStep()); // 23 + 13 = 36 ≥ 30: the pass is over
    }

    [Fact]
    public void RampCandidate_AtTheLastRow_SpawnsNoRamp()
    {
        // A distance of 25 puts the first candidate outside the 20 rows, and the step has to cope
        // with that without spawning anything.
        var (rt, gen) = Bare(20, new DifficultyConfig { minRampDistance = 25, maxRampDistance = 26 });
        gen.StartRampPass();
        Assert.Equal(25, gen.rowIndex);
        Assert.False(gen.RampStep()); // no gate at all: exactly one candidate
        Assert.Equal(0, TrackFixture.CountAlive(rt, "Ramp"));
    }

    [Fact]
    public void RejectedRampCandidate_MovesOnOneRow()
    {
        var (_, gen) = AcrossATurn();
        // The gate at the end keeps the pass open: after the rejected row 4, row 5 still lies
        // before row 11.
        gen.lc.StoreColor(11, StackColor.Green);
        gen.rowIndex = 4;
        Assert.True(gen.RampStep());
        Assert.Equal(5, gen.rowIndex);
    }
}
