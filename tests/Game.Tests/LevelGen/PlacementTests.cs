/*
 * Specifies PlaceObject, through which blocks, obstacles and ramps reach a point, and
 * PositionObject, which just moves an object there. PlaceObject takes the object, row, lane, an
 * immovable flag, a replace flag and the colour to record. It slides forward along the lane past
 * immovable points, gives up at the last row, and otherwise updates position, items, colour and
 * flag together. The tests check that a refused call leaves all of these as they were.
 */
using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Game.LevelGen;

namespace TowerRunner.Game.Tests.LevelGen;

public class PlacementTests
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test case, so no objects
    /// carry over between them.
    /// </summary>
    private readonly Runtime _rt = new(new RuntimeOptions { RethrowErrors = true });

    [Fact]
    public void PlaceObject_PutsTheObjectOnThePointAndRecordsIt()
    {
        var gen = TrackFixture.BareGenerator(_rt, 10);
        var g = _rt.CreateObject("thing");
        gen.PlaceObject(g, 3, 2, false, false, StackColor.Yellow);
        var p = gen.Point(3, 2);
        Assert.Equal(p.spawn.Position, g.Node.Position);
        Assert.True(Vector3.Distance(p.spawn.Forward, g.Node.Forward) < 1e-5f);
        Assert.Equal([g], p.items);
        Assert.Equal(StackColor.Yellow, p.colorCache);
        Assert.False(p.immovable);
    }

    // row aimed at in a grid of 10 rows: the last row (9) and beyond change nothing
    [Theory]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(50)]
    public void PlaceObject_OnTheLastRowOrBeyond_ChangesNothing(int row)
    {
        var gen = TrackFixture.BareGenerator(_rt, 10);
        var g = _rt.CreateObject("thing");
        g.Node.Position = new Vector3(5, 5, 5);
        // Both flags are set and the colour differs from the Red default, so that a partial update
        // would leave a trace.
        gen.PlaceObject(g, row, 1, true, true, StackColor.None);
        Assert.Equal(new Vector3(5, 5, 5), g.Node.Position);
        Assert.All(gen.lr.rows.SelectMany(r => r.points), p =>
        {
            Assert.Empty(p.items);
            Assert.Equal(StackColor.Red, p.colorCache);
            Assert.False(p.immovable);
        });
    }

    [Fact]
    public void PlaceObject_OnAnImmovablePoint_SlidesAlongTheLane_AndGivesUpAtTheLastRow()
    {
        var gen = TrackFixture.BareGenerator(_rt, 10);
        gen.Point(4, 0).immovable = true;
        var slid = _rt.CreateObject("slid");
        gen.PlaceObject(slid, 4, 0, false, false, StackColor.Green);
        Assert.Empty(gen.Point(4, 0).items);
        Assert.Equal([slid], gen.Point(5, 0).items);
        Assert.Equal(StackColor.Green, gen.Point(5, 0).colorCache);

        // Second-to-last row taken: the slide reaches the last row and the object stays where it was.
        gen.Point(8, 1).immovable = true;
        var lost = _rt.CreateObject("lost");
        // Replace does not override an immovable point: the object slides on to row 9, the last
        // one, and is refused there.
        gen.PlaceObject(lost, 8, 1, false, true, StackColor.Blue);
        Assert.Equal(Vector3.Zero, lost.Node.Position);
        Assert.Empty(gen.Point(8, 1).items);
        Assert.Empty(gen.Point(9, 1).items);
        Assert.Equal(StackColor.Red, gen.Point(8, 1).colorCache);
    }

    [Fact]
    public void PlaceObject_WithNoObjectAndReplace_OnlyClearsThePoint()
    {
        var gen = TrackFixture.BareGenerator(_rt, 10);
        var old = _rt.CreateObject("old");
        gen.PlaceObject(old, 2, 1, false, false, StackColor.Blue);
        // Without an object the immovable flag and the colour passed here are ignored. This is how
        // a row can be emptied while its points keep their recorded colours.
        gen.PlaceObject(null, 2, 1, true, true, StackColor.None);
        Assert.False(old.Alive());
        Assert.Equal(StackColor.Blue, gen.Point(2, 1).colorCache);
        Assert.False(gen.Point(2, 1).immovable);
    }

    [Fact]
    public void PlaceObject_WithReplace_DestroysTheEarlierContents()
    {
        var gen = TrackFixture.BareGenerator(_rt, 10);
        var coin = _rt.CreateObject("coin");
        var block = _rt.CreateObject("block");
        gen.Point(2, 1).items.AddRange([coin, block]);
        var obstacle = _rt.CreateObject("obstacle");
        // Clearing has to come before the new object is added to the list, or the obstacle would
        // be destroyed with the rest.
        gen.PlaceObject(obstacle, 2, 1, false, true, StackColor.None);
        Assert.False(coin.Alive());
        Assert.False(block.Alive());
        Assert.True(obstacle.Alive());
        Assert.Equal(StackColor.None, gen.Point(2, 1).colorCache);
    }

    [Fact]
    public void PositionObject_MovesWithoutRecording_EvenOnTheLastRow()
    {
        var gen = TrackFixture.BareGenerator(_rt, 10);
        var gate = _rt.CreateObject("gate");
        gen.PositionObject(gate, 9, 1);
        // Row 9 is refused by PlaceObject but accepted here, so an object such as a gate can stand
        // on the last row.
        Assert.Equal(gen.Point(9, 1).spawn.Position, gate.Node.Position);
        Assert.Empty(gen.Point(9, 1).items);
    }
}
