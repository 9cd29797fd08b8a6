/*
 * Covers the pass that lays blocks along the grid: zigzags, chains, coin columns, good blocks and
 * the colour gates between patterns. A pattern starts at gen.rowIndex, fills rows and leaves
 * rowIndex on the next row to use; PatternStep repeats this until it returns false at the end of
 * the grid. ColorGateCheck then compares the row's remainder with prevMod to see whether a quarter
 * was crossed, and a gate adds an entry to gen.lc that later blocks take their colour from. Most
 * tests set rowIndex by hand and call a single step.
 */
using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Player;

namespace TowerRunner.Game.Tests.LevelGen;

public class PatternTests
{
    private static (Runtime, LevelGeneratorUnit) Bare(int rows, DifficultyConfig dc, int seed = 1)
    {
        var rt = new Runtime(new RuntimeOptions { RethrowErrors = true, Seed = seed });
        return (rt, TrackFixture.BareGenerator(rt, rows, dc));
    }

    /// <summary>
    /// Looks for a StackUnit so that coins on a point do not count as a block. Single throws when
    /// no lane or more than one lane has a block, which makes the lookup a check in itself.
    /// </summary>
    private static int LaneOfBlock(LevelGeneratorUnit gen, int row) =>
        Enumerable.Range(0, 3).Single(l => gen.Point(row, l).items.Any(g => g.GetComponent<StackUnit>() != null));

    [Fact]
    public void ZigZagOfLengthEight_LaysLanes_0_1_2_2_1_0_0_1()
    {
        var (_, gen) = Bare(40, new DifficultyConfig());
        gen.rowIndex = 5;
        gen.ZigZag(8);
        Assert.Equal(13, gen.rowIndex);
        // Rows 5 to 12 are filled. The lane turns round at an edge by staying there for one more
        // row, hence 2, 2 and 0, 0, and the sequence repeats after six rows.
        Assert.Equal([0, 1, 2, 2, 1, 0, 0, 1], Enumerable.Range(5, 8).Select(r => LaneOfBlock(gen, r)));
        Assert.All(Enumerable.Range(5, 8), r => Assert.Single(gen.lr.rows[r].points.SelectMany(p => p.items)));
    }

    [Fact]
    public void APatternRunningIntoTheEnd_StopsAtTheRowBeforeTheLast()
    {
        var (_, gen) = Bare(10, new DifficultyConfig());
        gen.rowIndex = 6;
        gen.ZigZag(8);
        // Rows 6, 7 and 8 take blocks and the remaining five are dropped, because the last row of
        // the grid accepts no object.
        Assert.Equal(9, gen.rowIndex);
        Assert.Empty(gen.lr.rows[9].points.SelectMany(p => p.items));
    }

    // ezChainChance, lanes in the runner's colour per row
    [Theory]
    [InlineData(1f, 2)]
    [InlineData(0f, 1)]
    public void ChainRows_HoldTheSameLaneColours_WithOneOrTwoGoodLanes(float ez, int goodLanes)
    {
        // Lanes and wrong colours are drawn at random, so several seeds are tried to meet
        // different arrangements.
        for (int seed = 1; seed <= 12; seed++)
        {
            var (_, gen) = Bare(40, new DifficultyConfig { ezChainChance = ez, minChainLength = 4, maxChainLength = 5 }, seed);
            gen.lc.StoreColor(3, StackColor.Blue);
            gen.rowIndex = 10;
            Assert.True(gen.Chain());
            Assert.Equal(15, gen.rowIndex); // four rows and the empty row after them

            var first = Enumerable.Range(0, 3).Select(l => gen.Point(10, l).colorCache).ToArray();
            Assert.Equal(goodLanes, first.Count(c => c == StackColor.Blue));
            Assert.Equal(3 - goodLanes, first.Count(c => c != StackColor.Blue));
            Assert.True(first.Where(c => c != StackColor.Blue).Distinct().Count() == 3 - goodLanes, "wrong lanes differ from each other");
            for (int r = 10; r < 14; r++)
                for (int l = 0; l < 3; l++)
                {
                    var p = gen.Point(r, l);
                    Assert.Equal(first[l], p.colorCache);
                    var su = Assert.Single(p.items).GetComponent<StackUnit>()!;
                    // The block's parentColor is the runner's Blue in the wrong lanes too. The
                    // lane's own colour is found in the point's colorCache, so the two must not be
                    // mixed up.
                    Assert.Equal(StackColor.Blue, su.parentColor);
                    Assert.Equal("Block", su.GameObject.Name); // never fat, never with coins
                }
            Assert.Empty(gen.lr.rows[14].points.SelectMany(p => p.items));
        }
    }

    [Fact]
    public void AChainReachingTheEnd_EndsThePass()
    {
        var (_, gen) = Bare(12, new DifficultyConfig { minChainLength = 3, maxChainLength = 4 });
        gen.rowIndex = 8;
        // Three rows from 8 and the empty row after them lead to 12, which is the row count, so
        // nothing is left to fill.
        Assert.False(gen.Chain());
        Assert.Equal(12, gen.rowIndex);
    }

    [Fact]
    public void GatesComeAfterTheStepsThatCrossAQuarter()
    {
        var (rt, gen) = Bare(100, new DifficultyConfig());
        Assert.Equal(25, gen.colorSwitchThreshold);
        var placedAt = new List<int>();
        // Remainders by 25 run 23, 6, 23, 5. A remainder smaller than the one before means a
        // quarter was crossed, which happens at 31 and at 55. The step to 48 stays within its
        // quarter and gets no gate.
        foreach (int end in new[] { 23, 31, 48, 55 })
        {
            gen.rowIndex = end;
            int before = gen.lc.indexHistory.Count;
            Assert.True(gen.ColorGateCheck());
            if (gen.lc.indexHistory.Count > before) placedAt.Add(end);
        }
        Assert.Equal([31, 55], placedAt);
        Assert.Equal([0, 31, 55], gen.lc.indexHistory);
        // Three colours are available for gates, and the two gates have used up two of them.
        Assert.Single(gen.colorOrder);
        Assert.Equal(2, gen.lc.colorHistory.Skip(1).Distinct().Count());
        Assert.DoesNotContain(StackColor.Red, gen.lc.colorHistory.Skip(1));

        var gates = rt.Objects.Where(g => g.IsAlive && g.Name == "Gate").ToList();
        Assert.Equal(2, gates.Count);
        Assert.Equal(gen.Point(31, 1).spawn.Position, gates[0].Node.Position);
        Assert.Equal(gen.Point(55, 1).spawn.Position, gates[1].Node.Position);
        Assert.Equal(56, gen.rowIndex); // the gate has its row to itself
    }

    [Fact]
    public void AStepJumpingPastTheGrid_GetsNoGate_ButOneEndingOnTheLastRowDoes()
    {
        var (_, past) = Bare(100, new DifficultyConfig());
        past.prevMod = 20;
        past.rowIndex = 101; // remainder 1, but there is no row 101
        Assert.True(past.ColorGateCheck());
        Assert.Equal([0], past.lc.indexHistory);

        var (rt, last) = Bare(100, new DifficultyConfig());
        last.prevMod = 20;
        last.rowIndex = 99;  // the last row, remainder 24: no crossing
        Assert.True(last.ColorGateCheck());
        // A remainder by 25 cannot reach 30, so this value forces a crossing at row 99. The gate
        // then moves rowIndex to 100, past the grid.
        last.prevMod = 30;
        Assert.False(last.ColorGateCheck()); // 24 < 30: a gate on the last row, and the pass ends
        Assert.Equal([0, 99], last.lc.indexHistory);
        Assert.Equal(1, TrackFixture.CountAlive(rt, "Gate"));
    }

    [Fact]
    public void NoMoreThanThreeGates_EachColourOnce()
    {
        var (_, gen) = Bare(100, new DifficultyConfig());
        for (int end = 1; end < 400; end += 7)
        {
            // The remainder falls far more than three times in this loop, so the limit comes from
            // colorOrder running out of colours and not from a lack of crossings.
            gen.rowIndex = end % 99;
            gen.ColorGateCheck();
        }
        Assert.Equal(4, gen.lc.indexHistory.Count);
        // Order sorts by enum value, which makes the check independent of the order in which the
        // colours were drawn.
        Assert.Equal([StackColor.Green, StackColor.Blue, StackColor.Yellow], gen.lc.colorHistory.Skip(1).Order());
    }

    // row, coins with a base of 2 and coinScalar 0.5 (halves to even)
    [Theory]
    [InlineData(9, 6)]
    [InlineData(11, 8)]
    [InlineData(0, 2)]
    public void CoinColumns_GrowWithTheRow(int row, int coins)
    {
        var (_, gen) = Bare(40, new DifficultyConfig { coinChance = 1f, minCoinHeight = 2, maxCoinHeight = 3 });
        gen.coinScalar = 0.5f;
        // The coin count is the base plus the rounded product of row and scalar: row 9 gives 2 + 4
        // from 4.5, row 11 gives 2 + 6 from 5.5. Coins go onto the point at once, while the block
        // is returned for the caller to place.
        var block = gen.CreateStack(row, 1);
        var point = gen.Point(row, 1);
        Assert.Equal(coins, point.items.Count);
        Assert.DoesNotContain(block, point.items); // the block is not placed yet
        var p = point.spawn.Position;
        for (int k = 1; k <= coins; k++)
        {
            Assert.Equal("Coin", point.items[k - 1].Name);
            Assert.Equal(p + new Vector3(0, k * 0.8f, 0), point.items[k - 1].Node.Position);
        }
    }

    [Fact]
    public void GoodBlocks_TakeTheRunnersColourAtTheirRow_AndFatOnesComeByChance()
    {
        var (_, gen) = Bare(40, new DifficultyConfig { fatStackChance = 1f });
        // The new colour is in force on the gate's own row, so row 19 is still Red and row 20
        // already Yellow.
        gen.lc.StoreColor(20, StackColor.Yellow);
        gen.GoodBlock(19, 0);
        gen.GoodBlock(20, 2);
        var red = Assert.Single(gen.Point(19, 0).items);
        var yellow = Assert.Single(gen.Point(20, 2).items);
        Assert.Equal(StackColor.Red, gen.Point(19, 0).colorCache);
        Assert.Equal(StackColor.Yellow, gen.Point(20, 2).colorCache);
        Assert.Equal(StackColor.Yellow, yellow.GetComponent<StackUnit>()!.parentColor);
        Assert.Equal("FatBlock", red.Name);
    }

    [Fact]
    public void EveryStepIsAChain_WhenChainChanceIsOne()
    {
        var (_, gen) = Bare(60, new DifficultyConfig { chainChance = 1f, minChainLength = 2, maxChainLength = 3 });
        gen.rowIndex = 0;
        while (gen.PatternStep()) { }
        // Chains of two rows, each followed by at least one empty row (a gate may take one more).
        var full = Enumerable.Range(0, 59).Select(r => gen.lr.rows[r].points.Sum(p => p.items.Count)).ToList();
        Assert.All(full, c => Assert.True(c == 0 || c == 3));
        int run = 0, runs = 0;
        // The loop goes one index past the list so that a chain reaching its end is also closed
        // and counted.
        for (int r = 0; r <= full.Count; r++)
        {
            if (r < full.Count && full[r] == 3) { run++; continue; }
            // The grid's end may cut the last chain short.
            if (run > 0) { Assert.True(run == 2 || r == full.Count && run < 2, $"a chain of {run} rows ending at {r}"); runs++; }
            run = 0;
        }
        // A chain and its empty row take three rows, so 60 rows hold at most 20 chains. The lower
        // bound leaves room for the rows that gates take.
        Assert.True(runs >= 15, $"only {runs} chains");
    }
}
