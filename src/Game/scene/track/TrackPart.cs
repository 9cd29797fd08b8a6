using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Physics;
using TowerRunner.Engine.Rendering;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Scene.Player;
using TowerRunner.Game.Scene.Screens;
using static TowerRunner.Game.Scene.Track.TrackLayout;

namespace TowerRunner.Game.Scene.Track;

/// <summary>
/// The track part of the game scene: the level generator and its tuning, the piece templates, the finish
/// line, the city pool, the water and the vision zone. Sizes are in TrackLayout, difficulty values in
/// TrackDifficulty.
/// </summary>
public static class TrackPart
{
    /// <summary>
    /// Builds the track part after the screens and the player part's templates, which the generator spawns.
    /// Tests use it alone, with stand-ins for the templates and the screens; the build benchmark with the
    /// player part's real templates and stand-in screens.
    /// </summary>
    public static TrackLinks Build(Runtime rt, PlayerTemplates templates, TrackScreens screens)
    {
        SceneLinks.Checked(templates);
        SceneLinks.Checked(screens);
        // Each world of ten levels has its own colours.
        var look = TrackLook.ForWorld(WorldPalette.StoredWorld(rt));

        var origin = rt.CreateObject("TrackOrigin");

        var finish = BuildFinishLine(rt, look);
        BuildCity(rt, look);
        var water = BuildWater(rt, look);
        var visionZone = BuildVisionZone(rt);

        var gen = rt.CreateObject("LevelGenerator").AddComponent<LevelGeneratorUnit>();
        gen.ldc = TrackDifficulty.Easy();
        gen.hdc = TrackDifficulty.Hard();
        gen.normalizer = TrackDifficulty.Normalizer;
        gen.levelsInWorld = TrackDifficulty.LevelsInWorld;
        gen.adFeverChance = TrackDifficulty.AdFeverChance;
        gen.rampLength = RampRows;
        gen.coinScalar = TrackDifficulty.CoinScalar;
        gen.coinDistance = TrackDifficulty.CoinDistance;
        gen.trackOrigin = origin.Node;
        gen.finishLine = finish;
        gen.tracks = [StraightPiece(look, templates.FeverPickup), TurnPiece(look, right: false), TurnPiece(look, right: true)];

        gen.normalStack = templates.NormalStack;
        gen.fatStack = templates.FatStack;
        gen.colorSwitcher = templates.ColorSwitcher;
        gen.coin = templates.Coin;
        gen.ramp = templates.Ramp;
        gen.singleObstacles = new List<ObjectTemplate>(templates.SingleObstacles);
        gen.dynamicObstacles = new List<ObjectTemplate>(templates.DynamicObstacles);
        gen.lu = screens.Loader;
        gen.currentLevelTxt = screens.StageText;
        gen.currentLevelTxt2 = screens.StageNumber;
        gen.adFever = screens.FeverOffer;
        gen.adDoubleScore = screens.DoubleScoreOffer;
        gen.x2Vier = screens.DoubledScore;
        gen.x2Vier2 = screens.DoubledCoins;
        return new TrackLinks(gen, origin.Node, finish, water, visionZone);
    }

    /// <summary>The water and the vision zone follow the runner; riding on it, the zone turns with it at corners and always looks ahead.</summary>
    public static void FollowRunner(TrackLinks links, Node runner)
    {
        links.Water.player = runner;
        var zone = links.VisionZone.Node;
        zone.SetParent(runner, keepWorld: false);
        zone.LocalPosition = Vector3.Zero;
        zone.LocalRotation = Quaternion.Identity;
    }

    // ---- track pieces ----

    private const float SlabWidth = TrackWidth + 2 * RailWidth;

    /// <summary>
    /// A straight piece: slab, rails, lane marks, six rows of three lane points, two building slots, and a
    /// variant drawn per piece: plain, or a spot where a fever pickup may stand.
    /// </summary>
    private static ObjectTemplate StraightPiece(TrackLook look, ObjectTemplate feverPickup) => new("TrackStraight", rt =>
    {
        var root = PieceRoot(rt, "TrackStraight", PieceLength);
        var n = root.Node;
        Slab(rt, n, PieceLength, look.Track);
        Rail(rt, n, -1, 0f, PieceLength, look);
        Rail(rt, n, 1, 0f, PieceLength, look);
        Static(rt, "LaneMarks", n, Vector3.Zero, Vector3.One, look.LaneMarks, look.LaneMark);
        Pillar(rt, n, new Vector3(0f, 0f, PieceLength / 2f), look);

        var tu = root.GetComponent<TrackUnit>()!;
        tu.spawn = Marker(rt, "Spawn", n, new Vector3(0f, 0f, PieceLength));
        tu.b1 = Marker(rt, "B1", n, new Vector3(-BuildingOffset - 0.5f, WaterLevel, 7f), new Vector3(1f, 1f, 1.25f));
        tu.b2 = Marker(rt, "B2", n, new Vector3(BuildingOffset + 0.5f, WaterLevel, 17f), new Vector3(1f, 1f, 1.25f));
        for (int r = 0; r < RowsPerPiece; r++)
        {
            var row = new RowRefs();
            for (int lane = 0; lane < LanesPerRow; lane++)
                row.points.Add(new PointRefs { spawn = Marker(rt, $"Point{r}_{lane}", n, new Vector3(LaneX(lane), 0f, RowZ(r))) });
            tu.points.rows.Add(row);
        }
        PieceVariants(rt, n, tu, feverPickup);
        return root;
    });

    /// <summary>Where a straight piece may carry a fever pickup: row and lane of each spot variant.</summary>
    private static readonly (int Row, int Lane)[] PickupSpots = [(1, 0), (3, 1), (4, 2)];

    /// <summary>One look of the piece shown by chance: a pickup spot, or (more often) the plain piece.</summary>
    private static void PieceVariants(Runtime rt, Node piece, TrackUnit tu, ObjectTemplate pickup)
    {
        var variants = rt.CreateObject("Variants", piece);
        var chooser = variants.AddComponent<TowerRunner.Game.Player.RandomEnabler>();
        var plain = rt.CreateObject("Plain", variants.Node);
        plain.SetActive(false);
        for (int k = 0; k < TrackDifficulty.PlainPieceWeight; k++) chooser.randos.Add(plain);
        foreach (var (row, lane) in PickupSpots)
        {
            var spotGo = rt.CreateObject($"PickupSpot{row}_{lane}", variants.Node);
            var spot = spotGo.AddComponent<PickupSpot>();
            spot.pickup = pickup;
            spot.row = tu.points.rows[row];
            spot.lane = lane;
            spot.fromShare = TrackDifficulty.PickupFromShare;
            spot.fromShareInFever = TrackDifficulty.PickupFromShareInFever;
            spotGo.SetActive(false);
            chooser.randos.Add(spotGo);
        }
    }

    /// <summary>
    /// A right-angled corner: a square slab, rails on the outer sides, and the corner volume whose entry
    /// and exit frames share the square's centre, so a runner turns about it and keeps its lane.
    /// </summary>
    private static ObjectTemplate TurnPiece(TrackLook look, bool right) => new(right ? "TrackTurnRight" : "TrackTurnLeft", rt =>
    {
        float side = right ? 1f : -1f;
        var root = PieceRoot(rt, right ? "TrackTurnRight" : "TrackTurnLeft", SlabWidth);
        var n = root.Node;
        Slab(rt, n, SlabWidth, look.Track);
        // Outer rails: the side opposite the exit, and across the far edge.
        Rail(rt, n, -side, 0f, SlabWidth, look);
        StaticBox(rt, "RailFar", n, new Vector3(0f, RailHeight / 2f, SlabWidth - RailWidth / 2f), new Vector3(SlabWidth, RailHeight, RailWidth),
            look.Rail, Layers.Rail, collider: true);
        Pillar(rt, n, new Vector3(0f, 0f, SlabWidth / 2f), look);

        var centre = new Vector3(0f, 0f, SlabWidth / 2f);
        var turn = rt.CreateObject("Corner", n);
        turn.Layer = Layers.TrackTrigger;
        turn.Node.LocalPosition = centre;
        AddTrigger(turn, new Vector3(0f, 1.5f, 0f), new Vector3(SlabWidth, 3f, CornerTriggerDepth));
        var tu = turn.AddComponent<TurnUnit>();
        tu.root = Marker(rt, "Entry", n, centre);
        tu.corner = Marker(rt, "Exit", n, centre);
        tu.corner.LocalRotation = Mathx.LookRotation(new Vector3(side, 0f, 0f));
        tu.maxSideOffset = RunnerSideReach;
        // Closes the entry edge once the runner is round (invisible, as high as the rails stop it), in line
        // with the next straight's inner rail.
        var guard = rt.CreateObject("EntryGuard", n);
        guard.Layer = Layers.Rail;
        guard.Node.LocalPosition = new Vector3(0f, RailWallHeight / 2f, RailWidth / 2f);
        guard.AddComponent<BoxCollider>().Size = new Vector3(SlabWidth, RailWallHeight, RailWidth);
        guard.SetActive(false);
        tu.guard = guard;

        var track = root.GetComponent<TrackUnit>()!;
        track.spawn = Marker(rt, "Spawn", n, new Vector3(side * SlabWidth / 2f, 0f, SlabWidth / 2f));
        track.spawn.LocalRotation = Mathx.LookRotation(new Vector3(side, 0f, 0f));
        track.b1 = Marker(rt, "B1", n, new Vector3(-side * (BuildingOffset + 0.5f), WaterLevel, 12f));
        track.b2 = Marker(rt, "B2", n, new Vector3(0f, WaterLevel, 12.5f));
        return root;
    });

    /// <summary>A piece's root: its TrackUnit and the static volume that the vision zone overlaps.</summary>
    private static GameObject PieceRoot(Runtime rt, string name, float length)
    {
        var root = rt.CreateObject(name);
        root.Layer = Layers.TrackTrigger;
        AddTrigger(root, new Vector3(0f, 2f, length / 2f), new Vector3(SlabWidth, 4f, length));
        root.AddComponent<TrackUnit>();
        return root;
    }

    /// <summary>The floor: a pale slab with its top at y = 0, thick enough that nothing tunnels through.</summary>
    private static void Slab(Runtime rt, Node parent, float length, Material mat, float from = 0f, bool moving = false) =>
        StaticBox(rt, "Floor", parent, new Vector3(0f, -FloorThickness / 2f, from + length / 2f), new Vector3(SlabWidth, FloorThickness, length),
            mat, Layers.Ground, collider: true, moving);

    /// <summary>A low side rail on the left (−1) or right (+1) edge.</summary>
    private static void Rail(Runtime rt, Node parent, float side, float from, float length, TrackLook look, bool moving = false)
    {
        var rail = StaticBox(rt, side < 0 ? "RailLeft" : "RailRight", parent,
            new Vector3(side * (SlabWidth / 2f - RailWidth / 2f), RailHeight / 2f, from + length / 2f), new Vector3(RailWidth, RailHeight, length),
            look.Rail, Layers.Rail, collider: true, moving);
        // The rail looks low but stops the runner up to a wall's height: jumping off a ramp must not leave the track.
        var wall = rail.GetComponent<BoxCollider>()!;
        float k = RailWallHeight / RailHeight;
        wall.Size = new Vector3(1f, k, 1f);
        wall.Center = new Vector3(0f, -0.5f + k / 2f, 0f);
    }

    /// <summary>A pier from the water up to the slab.</summary>
    private static void Pillar(Runtime rt, Node parent, Vector3 at, TrackLook look)
    {
        float bottom = WaterLevel - 1f, top = -FloorThickness;
        StaticBox(rt, "Pillar", parent, at + new Vector3(0f, (bottom + top) / 2f, 0f), new Vector3(2.2f, top - bottom, 2.2f),
            look.Pillar, Layers.Default, collider: false);
    }

    // ---- the finish ----

    /// <summary>
    /// The finish piece, moved by the generator to the end of the last piece: the run-up floor, then the
    /// floor of the bonus strip. The player part's finish line, kick point and tiles ride on it.
    /// </summary>
    private static GameObject BuildFinishLine(Runtime rt, TrackLook look)
    {
        var root = PieceRoot(rt, "FinishLine", BonusStripStart);
        // Parked out of the way until the track is laid.
        root.Node.Position = new Vector3(0f, 0f, -600f);
        var n = root.Node;
        float total = BonusStripStart + BonusStripLength;
        Slab(rt, n, BonusStripStart, look.Track, moving: true);
        Slab(rt, n, BonusStripLength, look.Strip, from: BonusStripStart, moving: true);
        Rail(rt, n, -1, 0f, total, look, moving: true);
        Rail(rt, n, 1, 0f, total, look, moving: true);
        Box(rt, "LaneMarks", n, Vector3.Zero, Vector3.One, look.LaneMarks, look.LaneMark, isStatic: false);

        var tu = root.GetComponent<TrackUnit>()!;
        tu.spawn = Marker(rt, "Spawn", n, new Vector3(0f, 0f, total));
        tu.b1 = Marker(rt, "B1", n, new Vector3(-BuildingOffset - 0.5f, WaterLevel, 7f), new Vector3(1f, 1f, 1.25f));
        tu.b2 = Marker(rt, "B2", n, new Vector3(BuildingOffset + 0.5f, WaterLevel, 17f), new Vector3(1f, 1f, 1.25f));
        return root;
    }

    // ---- scenery ----

    /// <summary>The city: a fixed pool of buildings parked far away until a piece in view borrows them.</summary>
    private static void BuildCity(Runtime rt, TrackLook look)
    {
        var city = rt.CreateObject("City");
        city.AddComponent<CityUnit>();
        var parking = rt.CreateObject("BuildingParking", city.Node);
        parking.Node.Position = BuildingParking;
        var provider = city.AddComponent<BuildingProviderUnit>();
        provider.buildingTemplate = BuildingTemplate(look);
        provider.buildingMag = BuildingPoolSize;
        provider.spawn = parking.Node;
    }

    /// <summary>A building: a base and the world's range of floors (its skyline), each floor with its own lit windows, in one of three looks.</summary>
    private static ObjectTemplate BuildingTemplate(TrackLook look) => new("Building", rt =>
    {
        int minFloors = look.Palette.MinFloors, maxFloors = look.Palette.MaxFloors;
        var root = rt.CreateObject("Building");
        root.Layer = Layers.Buildings;
        var stretch = rt.CreateObject("Stretch", root.Node);
        var looks = new List<GameObject>();
        for (int k = 0; k < look.Walls.Length; k++)
        {
            var body = Box(rt, $"Look{k}", stretch.Node, new Vector3(0f, BuildingUnitHeight / 2f, 0f),
                new Vector3(BuildingFootprint, BuildingUnitHeight, BuildingFootprint), Mesh.Box, look.Walls[k], isStatic: false);
            body.Layer = Layers.Buildings;
            body.SetActive(false);
            looks.Add(body);
        }
        var bu = root.AddComponent<BuildingUnit>();
        bu.root = stretch.Node;
        bu.bassSize = 2f;
        bu.floorSize = 1f;
        bu.minFloors = minFloors;
        bu.maxFloors = maxFloors;
        // Lights are not under the stretched node: floor k sits at a fixed height above the base.
        for (int k = 0; k < maxFloors - 1; k++)
        {
            var lit = Box(rt, $"Floor{k}", root.Node, new Vector3(0f, BuildingUnitHeight * (bu.bassSize + k), 0f), Vector3.One,
                look.FloorWindows, look.Windows, isStatic: false);
            lit.Layer = Layers.Buildings;
            lit.SetActive(false);
            bu.lights.Add(lit);
        }
        root.AddComponent<BuildingUnitX>().buildings = looks;
        return root;
    });

    /// <summary>Four water tiles at a pitch of twice the snap distance, centred on the start.</summary>
    private static WaterCycleUnit BuildWater(Runtime rt, TrackLook look)
    {
        var water = rt.CreateObject("Water");
        water.Layer = Layers.Water;
        var wcu = water.AddComponent<WaterCycleUnit>();
        wcu.snapDistance = WaterSnapDistance;
        wcu.snapOrigin = Vector3.Zero;
        float s = WaterSnapDistance;
        foreach (var (x, z) in new[] { (-s, -s), (s, -s), (-s, s), (s, s) })
        {
            var tile = Box(rt, "WaterTile", water.Node, new Vector3(x, WaterLevel, z), new Vector3(2 * s, 1f, 2 * s), Mesh.Plane, look.Water, isStatic: false);
            tile.Layer = Layers.Water;
            wcu.waters.Add(tile.Node);
        }
        // No volume for it: its rule notices a stack collector and does nothing further, and the one collector
        // (the runner's) never reaches the water, the rails keep it on the track; a collider would only cost work.
        water.AddComponent<WaterTrigger>().wcu = wcu;
        return wcu;
    }

    /// <summary>
    /// The kinematic trigger that lends buildings to the pieces it overlaps: from a little behind the
    /// runner to about the fog distance ahead. It rides on the runner's node (FollowRunner).
    /// </summary>
    private static GameObject BuildVisionZone(Runtime rt)
    {
        var zone = rt.CreateObject("VisionZone");
        zone.Tag = TrackUnit.VisionZoneTag;
        zone.Layer = Layers.VisionZone;
        var body = zone.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        AddTrigger(zone, new Vector3(0f, 2f, (VisionAhead - VisionBehind) / 2f), new Vector3(VisionWidth, 6f, VisionAhead + VisionBehind));
        return zone;
    }

    // ---- small builders ----

    private static Node Marker(Runtime rt, string name, Node parent, Vector3 at, Vector3? scale = null)
    {
        var g = rt.CreateObject(name, parent);
        g.Node.LocalPosition = at;
        if (scale is { } s) g.Node.LocalScale = s;
        return g.Node;
    }

    private static GameObject StaticBox(Runtime rt, string name, Node parent, Vector3 center, Vector3 size, Material mat, int layer, bool collider, bool moving = false)
    {
        var g = Box(rt, name, parent, center, size, Mesh.Box, mat, isStatic: !moving);
        g.Layer = layer;
        if (collider) g.AddComponent<BoxCollider>();
        return g;
    }

    private static GameObject Static(Runtime rt, string name, Node parent, Vector3 at, Vector3 scale, Mesh mesh, Material mat) =>
        Box(rt, name, parent, at, scale, mesh, mat, isStatic: true);

    private static GameObject Box(Runtime rt, string name, Node parent, Vector3 at, Vector3 scale, Mesh mesh, Material mat, bool isStatic)
    {
        var g = rt.CreateObject(name, parent);
        g.Node.LocalPosition = at;
        g.Node.LocalScale = scale;
        var mr = g.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = mat;
        mr.IsStatic = isStatic;
        return g;
    }

    /// <summary>A static or body-borne trigger box on <paramref name="g"/> itself, so its behaviours get the contacts.</summary>
    private static BoxCollider AddTrigger(GameObject g, Vector3 center, Vector3 size)
    {
        var c = g.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Center = center;
        c.Size = size;
        return c;
    }
}
