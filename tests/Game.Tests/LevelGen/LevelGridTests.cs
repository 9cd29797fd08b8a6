/*
 * Pins down the data the level build stands on: the colour history in LevelCache, the joining of
 * LevelRefs and the state of a PointRefs. StoreColor appends a row and a colour in ascending row
 * order, and GetColor looks up the last entry at or before the row asked. Placement and hazard
 * code read these colours, so a changed default or boundary here shifts their results too.
 */
using TowerRunner.Engine.Core;
using TowerRunner.Game.LevelGen;

namespace TowerRunner.Game.Tests.LevelGen;

public class LevelGridTests
{
    // row asked, expected colour, with history (0 Red), (40 Blue), (80 Green)
    [Theory]
    [InlineData(0, StackColor.Red)]
    [InlineData(39, StackColor.Red)]
    [InlineData(40, StackColor.Blue)]
    [InlineData(41, StackColor.Blue)]
    [InlineData(79, StackColor.Blue)]
    [InlineData(80, StackColor.Green)]
    [InlineData(5000, StackColor.Green)]
    public void GetColor_AnswersTheColourInForceAtTheRow(int row, StackColor expected)
    {
        var lc = new LevelCache();
        lc.StoreColor(0, StackColor.Red);
        lc.StoreColor(40, StackColor.Blue);
        lc.StoreColor(80, StackColor.Green);
        // An entry counts from its own row on: row 79 still falls under the entry at 40 and gives
        // Blue, row 80 gives Green.
        Assert.Equal(expected, lc.GetColor(row));
    }

    [Fact]
    public void GetColor_WithTheStartEntryOnly_IsRedEverywhere_AndRedBeforeALateFirstEntry()
    {
        var lc = new LevelCache();
        lc.StoreColor(0, StackColor.Red);
        Assert.All(new[] { 0, 1, 99, 100000 }, r => Assert.Equal(StackColor.Red, lc.GetColor(r)));

        var late = new LevelCache();
        late.StoreColor(10, StackColor.Yellow);
        // A row before the first entry falls back to Red and does not borrow the first entry's
        // Yellow.
        Assert.Equal(StackColor.Red, late.GetColor(9));
        Assert.Equal(StackColor.Yellow, late.GetColor(10));
        // The Red fallback needs at least one entry; a lookup in an empty history throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => new LevelCache().GetColor(0));
    }

    [Fact]
    public void Joining_AppendsTheRowObjectsThemselves_InOrder_LeavingTheOperandsAlone()
    {
        var rt = new Runtime();
        var empty = new LevelRefs();
        var first = TrackFixture.Grid(rt, 6, System.Numerics.Vector3.UnitZ);
        var second = TrackFixture.Grid(rt, 6, System.Numerics.Vector3.UnitX);

        var once = empty + first;
        Assert.Equal(6, once.rows.Count);
        Assert.Equal(first.rows, once.rows); // same RowRefs objects, same order
        Assert.NotSame(first.rows, once.rows);

        var twice = once + second;
        Assert.Equal(12, twice.rows.Count);
        Assert.Equal(first.rows.Concat(second.rows), twice.rows);
        // The second join must build a new list, since appending to the left operand's list would
        // make this 12.
        Assert.Equal(6, once.rows.Count);
        Assert.Empty(empty.rows);
        Assert.Equal(6, second.rows.Count);
    }

    [Fact]
    public void DestroyIt_Twice_DestroysNothingNew_AndKeepsTheListColourAndFlag()
    {
        var rt = new Runtime();
        var point = new PointRefs { spawn = rt.CreateObject("spawn").Node, colorCache = StackColor.Blue, immovable = true };
        var a = rt.CreateObject("a");
        var b = rt.CreateObject("b");
        point.items.AddRange([a, b]);

        point.DestroyIt();
        Assert.False(a.Alive());
        Assert.False(b.Alive());
        rt.Frame(0.016f);

        // The list still holds both dead objects after a frame, so the second call has to pass
        // over them without harm.
        point.DestroyIt();
        rt.Frame(0.016f);
        Assert.Equal(2, point.items.Count);
        Assert.Equal(StackColor.Blue, point.colorCache);
        Assert.True(point.immovable);
    }

    [Fact]
    public void NewPoint_StartsRedEmptyAndMovable()
    {
        var p = new PointRefs();
        Assert.Equal(StackColor.Red, p.colorCache);
        Assert.Empty(p.items);
        Assert.False(p.immovable);
    }
}
