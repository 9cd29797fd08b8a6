/*
 * Tests the parts of the scene around the track: the building pool, the look of a building, the
 * water that follows the player and the colour of a ramp's blocks. Track pieces borrow two
 * buildings from the pool's queue when they enter the vision zone and give them back when they
 * leave it, so the pool size limits how many pieces are dressed at once. Buildings and water do
 * their work as frames run, which is why those tests call Frame before checking.
 */
using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Physics;
using TowerRunner.Game.LevelGen;

namespace TowerRunner.Game.Tests.LevelGen;

public class SceneryTests
{
    private readonly Runtime _rt = new(new RuntimeOptions { RethrowErrors = true });

    private BuildingProviderUnit Pool(int size)
    {
        // Cleared before the new provider is built, so that a singleton left by another test does
        // not get in the way.
        TrackFixture.ResetSingletons();
        var parking = _rt.CreateObject("parking").Node;
        parking.Position = new Vector3(0, -100, 0);
        // Template, size and parking node are set inside Build because the queue is already full,
        // with its buildings parked, when Build returns.
        return _rt.Build(() =>
        {
            var p = _rt.CreateObject("city").AddComponent<BuildingProviderUnit>();
            p.buildingTemplate = new ObjectTemplate("Building", rt => rt.CreateObject("Building"));
            p.buildingMag = size;
            p.spawn = parking;
            return p;
        });
    }

    private TrackUnit Piece(float z)
    {
        var root = _rt.CreateObject("piece");
        root.Node.Position = new Vector3(0, 0, z);
        var tu = root.AddComponent<TrackUnit>();
        tu.b1 = _rt.CreateObject("b1", root.Node).Node;
        tu.b1.LocalPosition = new Vector3(-10, -3, 7);
        // A scale other than 1 shows whether a borrowed building takes over the anchor's scale as
        // well as its position.
        tu.b1.LocalScale = new Vector3(1, 1, 1.25f);
        tu.b2 = _rt.CreateObject("b2", root.Node).Node;
        tu.b2.LocalPosition = new Vector3(10, -3, 17);
        return tu;
    }

    private Collider Zone(string tag = "visionZone")
    {
        var g = _rt.CreateObject("zone");
        g.Tag = tag;
        return g.AddComponent<BoxCollider>();
    }

    [Fact]
    public void PoolOfFour_ThreePiecesInView_TheThirdStaysBareUntilItEntersAgain()
    {
        var pool = Pool(4);
        Assert.Equal(4, pool.buildingQ.Count);
        Assert.All(pool.buildingQ, b => Assert.Equal(new Vector3(0, -100, 0), b.Node.Position));
        var zone = Zone();
        var pieces = new[] { Piece(0), Piece(24), Piece(48) };
        // Three pieces want six buildings and the pool has four. The first two pieces empty it,
        // and the third is still marked as triggered although it got nothing.
        foreach (var p in pieces) p.VisionEnter(zone);

        Assert.True(pieces[0].Bu1.Alive() && pieces[0].Bu2.Alive());
        Assert.True(pieces[1].Bu1.Alive() && pieces[1].Bu2.Alive());
        Assert.Null(pieces[2].Bu1);
        Assert.Null(pieces[2].Bu2);
        Assert.True(pieces[2].Triggered);
        Assert.Equal(pieces[1].b1.Position, pieces[1].Bu1!.Node.Position);
        Assert.Equal(new Vector3(1, 1, 1.25f), pieces[1].Bu1!.Node.LocalScale);

        // Leaving sends the two buildings back to the parking node and into the queue, but the
        // piece keeps its references to them, as the position check relies on.
        pieces[0].VisionExit(zone);
        Assert.Equal(2, pool.buildingQ.Count);
        Assert.Equal(new Vector3(0, -100, 0), pieces[0].Bu1!.Node.Position);
        pieces[2].VisionEnter(zone); // still in view: nothing new
        Assert.Null(pieces[2].Bu1);

        // Leaving clears the triggered mark, without which the next entry would be ignored. The
        // piece has nothing to return, so the queue still holds two for it to take.
        pieces[2].VisionExit(zone);
        pieces[2].VisionEnter(zone);
        Assert.True(pieces[2].Bu1.Alive() && pieces[2].Bu2.Alive());
        Assert.Empty(pool.buildingQ);
    }

    [Fact]
    public void OnlyTheVisionZone_LendsBuildings_AndLeavingUnenteredReturnsNothing()
    {
        var pool = Pool(4);
        var piece = Piece(0);
        piece.VisionEnter(Zone("Player"));
        Assert.False(piece.Triggered);
        // This piece was never marked as triggered, so its exit must not add anything to the
        // queue.
        piece.VisionExit(Zone());
        Assert.Equal(4, pool.buildingQ.Count);
    }

    // floors drawn (min = n, max = n + 1), base size, floor size
    [Theory]
    [InlineData(3, 2f, 1f)]
    [InlineData(0, 2f, 1f)]
    [InlineData(8, 1.5f, 0.5f)]
    public void Building_LightsExactlyItsFloors_AndStretchesToItsHeight(int n, float bass, float floor)
    {
        var bu = _rt.Build(() =>
        {
            var g = _rt.CreateObject("b");
            var u = g.AddComponent<BuildingUnit>();
            u.root = _rt.CreateObject("stretch", g.Node).Node;
            for (int i = 0; i < 8; i++)
            {
                var l = _rt.CreateObject($"light{i}", g.Node);
                // Lights start switched off, so those found on after the frame were lit by the
                // building itself.
                l.SetActive(false);
                u.lights.Add(l);
            }
            (u.minFloors, u.maxFloors, u.bassSize, u.floorSize) = (n, n + 1, bass, floor);
            return u;
        });
        _rt.Frame(0.016f);
        // Height is the base plus the floors: 2 + 1 * 3 = 5, or 1.5 + 0.5 * 8 = 5.5 with all eight
        // lights on. No floors leaves just the base.
        Assert.Equal(bass + floor * n, bu.root.LocalScale.Y, 5);
        Assert.Equal(1f, bu.root.LocalScale.X);
        Assert.Equal(Enumerable.Range(0, 8).Select(i => i < n), bu.lights.Select(l => l.ActiveSelf));
    }

    [Fact]
    public void BuildingWithLooks_ShowsExactlyOne()
    {
        var x = _rt.Build(() =>
        {
            var g = _rt.CreateObject("b");
            var u = g.AddComponent<BuildingUnitX>();
            for (int i = 0; i < 3; i++)
            {
                var look = _rt.CreateObject($"look{i}", g.Node);
                // Hidden beforehand, so the one look found active was chosen by the unit.
                look.SetActive(false);
                u.buildings.Add(look);
            }
            return u;
        });
        _rt.Frame(0.016f);
        Assert.Single(x.buildings, b => b.ActiveSelf);
    }

    private (WaterCycleUnit, Node, Node[]) Water(float s)
    {
        var player = _rt.CreateObject("player").Node;
        // Tiles 0 and 1 form the back row and tiles 2 and 3 the front row; 0 and 2 are the left
        // column.
        var tiles = new[] { (-s, -s), (s, -s), (-s, s), (s, s) }.Select((p, i) =>
        {
            var n = _rt.CreateObject($"tile{i}").Node;
            n.Position = new Vector3(p.Item1, -3, p.Item2);
            return n;
        }).ToArray();
        var wcu = _rt.CreateObject("water").AddComponent<WaterCycleUnit>();
        wcu.waters = tiles.ToList();
        wcu.snapDistance = s;
        wcu.player = player;
        return (wcu, player, tiles);
    }

    [Fact]
    public void Water_MovesTheBackRowAheadOnlyPastTheSnapDistance()
    {
        var (wcu, player, tiles) = Water(10);
        // A distance equal to snapDistance is not enough: at 10 nothing moves, at 10.5 the back
        // row does.
        player.Position = new Vector3(0, 0, 10);
        _rt.Frame(0.016f);
        Assert.Equal(Vector3.Zero, wcu.snapOrigin);
        Assert.Equal(-10f, tiles[0].Position.Z);

        player.Position = new Vector3(0, 0, 10.5f);
        _rt.Frame(0.016f);
        // The origin advances by two snap distances, and the back row jumps four, from -10 to 30,
        // landing beyond the row at 10.
        Assert.Equal(new Vector3(0, 0, 20), wcu.snapOrigin);
        Assert.Equal(30f, tiles[0].Position.Z);
        Assert.Equal(30f, tiles[1].Position.Z);
        Assert.Equal(10f, tiles[2].Position.Z);
        Assert.Equal(-3f, tiles[0].Position.Y);
        // The first index runs along x and the second along z. After a jump the grid is reordered,
        // so the tile now nearest the back comes first and the next step moves the right row.
        Assert.Same(tiles[2], wcu.waterGrid[0, 0]);
        Assert.Same(tiles[0], wcu.waterGrid[0, 1]);
    }

    [Fact]
    public void Water_FarAheadAndToTheSide_TakesTwoFrames_ZFirst()
    {
        var (wcu, player, tiles) = Water(10);
        _rt.Frame(0.016f);
        // Both axes are beyond 10, but a frame handles one of them, and z goes first.
        player.Position = new Vector3(15, 0, 15);
        _rt.Frame(0.016f);
        Assert.Equal(new Vector3(0, 0, 20), wcu.snapOrigin);
        Assert.Equal(-10f, tiles[0].Position.X);
        _rt.Frame(0.016f);
        Assert.Equal(new Vector3(20, 0, 20), wcu.snapOrigin);
        // The left column (tiles 0 and 2, now at z 30 and 10) jumped 40 to the right.
        Assert.Equal(new Vector3(30, -3, 30), tiles[0].Position);
        Assert.Equal(new Vector3(30, -3, 10), tiles[2].Position);
        _rt.Frame(0.016f);
        Assert.Equal(new Vector3(20, 0, 20), wcu.snapOrigin);

        // Along z the origin goes 20, 0, -20: from 0 the player is still 15 away, from -20 just 5.
        // The same then happens along x.
        player.Position = new Vector3(-15, 0, -15);
        // Two steps back along z, then two along x: the node ends within s of the centre again.
        for (int i = 0; i < 4; i++) _rt.Frame(0.016f);
        Assert.Equal(new Vector3(-20, 0, -20), wcu.snapOrigin);
    }

    [Fact]
    public void Ramp_GivesEachOfItsBlocksTheColour()
    {
        var ramp = _rt.Spawn(TrackFixture.Ramp).GetComponent<RampUnit>()!;
        // SetRamp passes one colour to the blocks listed in stackUnit, which is how a ramp takes
        // the runner's colour at its row.
        ramp.SetRamp(StackColor.Green);
        Assert.All(ramp.stackUnit, su => Assert.Equal(StackColor.Green, su.parentColor));
    }
}
