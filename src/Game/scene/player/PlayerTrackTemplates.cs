using System.Numerics;
using TowerRunner.Engine.Audio;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Physics;
using TowerRunner.Engine.Rendering;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Player;
using TowerRunner.Game.Presentation;
using TowerRunner.Game.Scene.Assets;
using TowerRunner.Game.Scene.Track;
using static TowerRunner.Game.Scene.Player.PlayerKit;
using T = TowerRunner.Game.Scene.Player.PlayerTuning;

namespace TowerRunner.Game.Scene.Player;

/// <summary>
/// The track objects the generator spawns: blocks (normal and fat), coin, colour gate with its bubble pool,
/// fever pickup, the five obstacles and the ramp, with their effects. Every template's origin sits on the
/// track surface at its lane point, facing along the run.
/// </summary>
internal static class PlayerTrackTemplates
{
    /// <summary>
    /// Two templates feed others and so come first: the normal block, which the ramp spawns along
    /// its slope, and the break effect, handed to the five obstacles.
    /// </summary>
    public static PlayerTemplates Build(PlayerMaterials m, PlayerSounds sounds, ObjectTemplate bonusTile)
    {
        var normal = Block("NormalStack", T.NormalBlockHeight, m, sounds);
        var fat = Block("FatStack", T.FatBlockHeight, m, sounds);
        var destruction = DestructionFx(m);
        var obstacles = new Dictionary<ObstacleType, ObjectTemplate>
        {
            [ObstacleType.Block] = SolidBlock(m, destruction),
            [ObstacleType.Cylinder] = Pillar(m, destruction),
            [ObstacleType.Spinner] = Spinner(m, destruction),
            [ObstacleType.DynaBlock] = PatrolBlock(m, destruction),
            [ObstacleType.LongBlock] = LongBlock(m, destruction),
        };
        // The first list holds the obstacles that stand still, the second the two with a moving
        // part, a Rotator or a PatrolUnit. The lists are written out by hand, so a kind added to
        // the dictionary alone reaches neither of them.
        return new PlayerTemplates(
            normal, fat, Gate(m, sounds), Coin(m), Ramp(m, normal),
            [obstacles[ObstacleType.Block], obstacles[ObstacleType.Cylinder], obstacles[ObstacleType.LongBlock]],
            [obstacles[ObstacleType.Spinner], obstacles[ObstacleType.DynaBlock]],
            FeverPickup(m))
        {
            Obstacles = obstacles,
            BonusTile = bonusTile,
        };
    }

    /// <summary>The pulse of a fever pickup: a burst around the character.</summary>
    public static ObjectTemplate PulseFx() => new("PowerPulse", rt =>
    {
        var g = rt.CreateObject("PowerPulse");
        var ps = g.AddComponent<ParticleEffect>();
        ps.Color = new Color(1f, 0.75f, 0.25f);
        ps.Count = 36; ps.Speed = 6f; ps.Lifetime = 0.7f; ps.Size = 0.14f; ps.Gravity = 2f;
        // The burst starts as the object is enabled, so a spawner has no Play call to make.
        ps.PlayOnEnable = true;
        return g;
    });

    // ---- blocks ----

    private static ObjectTemplate Block(string name, float height, PlayerMaterials m, PlayerSounds sounds) => new(name, rt =>
    {
        var g = rt.CreateObject(name);
        g.Tag = "stack";
        g.Layer = Layers.Block;
        float w = T.BlockWidth;
        // The trigger is lifted by half its height, which puts the block's foot at the origin: a
        // block 0.5 high spans 0 to 0.5. Blocks can therefore be stacked by adding up heights.
        var (rb, box) = KinematicTrigger(g, new Vector3(w, height, w), new Vector3(0, height / 2, 0));
        // No effect while kinematic; once the kick frees the block it must fall onto the strip, not fly on for ever.
        rb.UseGravity = true;
        var su = g.AddComponent<StackUnit>();

        var real = rt.CreateObject("Real", g.Node);
        // Slightly smaller than the trigger, so neighbours in a tower show a seam: blocks stacked
        // exactly one height apart leave a gap of 6% of that height, 3% from each.
        var cubeSize = new Vector3(w * 0.96f, height * 0.94f, w * 0.96f);
        var cube = Shape(rt, "Cube", real.Node, Mesh.Box, m.Blocks[0], new Vector3(0, height / 2, 0), cubeSize, shadow: true);
        // Measured from the visible cube, not the trigger; with the trigger's size the shapes
        // would float off the faces.
        var shape = ColorShape(rt, real.Node, m, ShapeDecals.OnBox(cubeSize, new Vector3(0, height / 2, 0), ShapeDecals.Faces.All));

        // Join: a thin halo that swells round the block's foot and a few sparkles; a see-through box over the
        // block would tint the tower and read as a flash of damage. Loss: a flash and a burst where the block was.
        var join = rt.CreateObject("JoinFX", g.Node);
        // Starts wider than the cube, 1.05 against 0.96 of the block's width, so the halo already
        // shows past the middle of each side before it swells.
        var joinMr = Shape(rt, "Halo", join.Node, Mesh.Cylinder, m.Flash, new Vector3(0, 0.02f, 0), new Vector3(w * 1.05f, 0.03f, w * 1.05f));
        var sparkle = join.AddComponent<ParticleEffect>();
        sparkle.Color = Color.White;
        sparkle.Count = 6; sparkle.Speed = 2.5f; sparkle.Lifetime = 0.3f; sparkle.Size = 0.08f; sparkle.Gravity = 2f;
        sparkle.PlayOnEnable = true;
        var sua = join.AddComponent<StackFX>();
        sua.mr = joinMr; sua.pulseSpeed = 5f; sua.maxScale = 1.6f;
        // Kept inactive because its sparkles play on enable: switching the object on is what
        // starts them, and the same holds for LoseFX below.
        join.SetActive(false);

        var lose = rt.CreateObject("LoseFX", g.Node);
        // Takes the full block size, so the flash encloses the smaller cube instead of sharing its
        // faces.
        var loseMr = Shape(rt, "Flash", lose.Node, Mesh.Box, m.Flash, new Vector3(0, height / 2, 0), new Vector3(w, height, w));
        var burst = lose.AddComponent<ParticleEffect>();
        burst.Color = new Color(1f, 0.95f, 0.9f);
        burst.Count = 14; burst.Speed = 4.5f; burst.Lifetime = 0.5f; burst.Size = 0.16f;
        burst.PlayOnEnable = true;
        var sur = lose.AddComponent<StackFX>();
        sur.mr = loseMr; sur.pulseSpeed = 4f; sur.maxScale = 1.8f;
        lose.SetActive(false);

        su.rb = rb;
        su.col = box;
        // Only the cube is listed beside the block materials; the halo and the flash are handed
        // over separately, through sua and sur, and wear the flash material.
        su.meshes = [cube];
        su.materials = m.Blocks;
        su.shape = shape;
        su.sua = sua;
        su.sur = sur;
        su.real = real;
        su.bu = sounds.BlockJoin;
        su.nbu = sounds.BlockLose;
        su.height = height;
        // Both colours start equal, and the cube and its shape start on the first entry of their
        // lists. A spawner that wants another colour has to change it after the spawn.
        su.color = StackColor.Red;
        su.parentColor = StackColor.Red;
        return g;
    });

    // ---- pickups ----

    private static ObjectTemplate Coin(PlayerMaterials m) => new("Coin", rt =>
    {
        // Centred on its origin, unlike the blocks: the disc reaches 0.3 above and 0.3 below, so
        // whoever places a coin must give the height of its middle, not of the floor.
        var g = rt.CreateObject("Coin");
        g.Layer = Layers.Pickup;
        var box = g.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.8f, 0.6f, 0.6f); // as tall as the disc: clear of the block below its column
        var coin = g.AddComponent<CoinUnit>();

        var spin = rt.CreateObject("Spin", g.Node);
        // The rotation sits on a child, so the trigger on the root keeps its orientation while the
        // disc turns.
        spin.AddComponent<PermaRotate>().speed = T.CoinSpinDegreesPerSecond;
        // A flattened cylinder stood on its edge: the disc faces along the run.
        var disc = Shape(rt, "Disc", spin.Node, Mesh.Cylinder, m.Gold, Vector3.Zero, new Vector3(0.6f, 0.08f, 0.6f), shadow: true,
            rotation: Mathx.Euler(new Vector3(90f, 0f, 0f)));

        // A sibling of Spin, so the burst neither turns with the disc nor depends on the disc
        // being visible.
        var fx = rt.CreateObject("CoinFX", g.Node);
        var ps = fx.AddComponent<ParticleEffect>();
        ps.Color = new Color(1f, 0.85f, 0.3f);
        ps.Count = 10; ps.Speed = 3f; ps.Lifetime = 0.45f; ps.Size = 0.1f;
        fx.SetActive(false);

        coin.mesh = disc;
        coin.coll = box;
        coin.vfx = ps;
        return g;
    });

    /// <summary>
    /// Carries no unit that reacts to a touch, only the spinning look, so the "super" tag is what
    /// marks it as a fever pickup to whatever meets its trigger.
    /// </summary>
    private static ObjectTemplate FeverPickup(PlayerMaterials m) => new("FeverPickup", rt =>
    {
        var g = rt.CreateObject("FeverPickup");
        g.Tag = "super";
        g.Layer = Layers.Pickup;
        var sphere = g.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.7f;
        // At radius 0.7 the trigger spans heights 0.3 to 1.7 and encloses the ring, which spans
        // 0.5 to 1.5.
        sphere.Center = new Vector3(0, 1f, 0);
        var spin = rt.CreateObject("Spin", g.Node);
        spin.Node.LocalPosition = new Vector3(0, 1f, 0);
        spin.AddComponent<PermaRotate>().speed = T.PickupSpinDegreesPerSecond;
        Shape(rt, "Orb", spin.Node, Mesh.Sphere, m.Fever, Vector3.Zero, new Vector3(0.6f, 0.6f, 0.6f), shadow: true);
        // Stood on edge like the coin's disc; the orb, 0.6 across, bulges out of both sides of
        // this thin plate, which leaves a rim 0.2 wide around it.
        Shape(rt, "Ring", spin.Node, Mesh.Cylinder, m.Gold, Vector3.Zero, new Vector3(1.0f, 0.05f, 1.0f), rotation: Mathx.Euler(new Vector3(90f, 0f, 0f)));
        return g;
    });

    // ---- colour gate ----

    private static ObjectTemplate Gate(PlayerMaterials m, PlayerSounds sounds) => new("ColorGate", rt =>
    {
        var g = rt.CreateObject("ColorGate");
        g.Layer = Layers.Pickup;
        float w = TrackLayout.TrackWidth;
        var box = g.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // As wide as the track, so no lane leads round the gate.
        box.Size = new Vector3(w, 3.2f, 0.6f);
        box.Center = new Vector3(0, 1.6f, 0);
        var gate = g.AddComponent<SwitchColorUnit>();

        // Ends 0.15 short of the track's edge on each side, and the posts reach 0.1 inward, so a
        // gap of 0.05 remains and the panel never cuts into a post.
        var panel = Shape(rt, "Panel", g.Node, Mesh.Box, m.Gates[0], new Vector3(0, 1.4f, 0), new Vector3(w - 0.3f, 2.8f, 0.06f));
        Shape(rt, "PostL", g.Node, Mesh.Box, m.Post, new Vector3(-w / 2, 1.6f, 0), new Vector3(0.2f, 3.2f, 0.2f), shadow: true);
        Shape(rt, "PostR", g.Node, Mesh.Box, m.Post, new Vector3(w / 2, 1.6f, 0), new Vector3(0.2f, 3.2f, 0.2f), shadow: true);
        // The extra 0.2 is half a post's width at each end, which brings the beam flush with the
        // posts' outer sides.
        Shape(rt, "Top", g.Node, Mesh.Box, m.Post, new Vector3(0, 3.2f, 0), new Vector3(w + 0.2f, 0.2f, 0.2f));

        var p1 = Pivot(rt, "BubbleStartL", g.Node, new Vector3(-w / 2 + 0.4f, 0.15f, 0));
        var p2 = Pivot(rt, "BubbleStartR", g.Node, new Vector3(w / 2 - 0.4f, 0.15f, 0));
        // The whole pool is made with the gate. Bubbles and start pivots share the gate as parent,
        // so p1's local position can be used as it is; each bubble also gets a link back to its
        // gate.
        for (int i = 0; i < T.BubblePool; i++)
        {
            var mr = Shape(rt, "Bubble", g.Node, Mesh.Sphere, m.Bubble, p1.LocalPosition, new Vector3(0.22f, 0.22f, 0.22f));
            var b = mr.GameObject.AddComponent<BubbleUnit>();
            b.scu = gate;
            b.dissolveDistance = T.DissolveDistance;
            b.dissolveRate = T.DissolveRate;
            gate.bubbles.Add(b);
        }

        gate.color = StackColor.Red;
        gate.bu = sounds.Gate;
        gate.bubbleDelay = T.BubbleDelay;
        gate.p1 = p1;
        gate.p2 = p2;
        gate.switchMaterials = m.Gates;
        gate.switchMesh = panel;
        gate.shape = ColorShape(rt, g.Node, m, GateShapes());
        return g;
    });

    /// <summary>A colour's shape over each lane of the gate's panel, on both faces, big enough to read from afar.</summary>
    private static IReadOnlyList<Mesh> GateShapes()
    {
        // Six spots: three lanes on each of two faces. The 0.03 is half the panel's thickness of
        // 0.06, and the lift brings the shape just clear of the surface, so a thicker panel needs
        // a larger value here or it would swallow the shapes.
        var spots = new List<ShapeDecals.Spot>();
        foreach (float z in new[] { 1f, -1f })
            for (int lane = -1; lane <= 1; lane++)
                spots.Add(new ShapeDecals.Spot(new Vector3(lane * TrackLayout.LanePitch, GateShapeHeight, z * (0.03f + ShapeDecals.Lift)),
                    new Vector3(0, 0, z), Vector3.UnitY, GateShapeRadius));
        return ShapeDecals.AtSpots("gate", spots);
    }

    /// <summary>
    /// Centre height and radius put the shapes between 1.05 and 2.05, inside the panel's 0 to 2.8.
    /// </summary>
    private const float GateShapeHeight = 1.55f, GateShapeRadius = 0.5f;

    /// <summary>The object that draws a colour's shape: its meshes (one per colour), in the colour's ink.</summary>
    internal static ColorShapeUnit ColorShape(Runtime rt, Node parent, PlayerMaterials m, IReadOnlyList<Mesh> shapes)
    {
        // Stays at the parent's origin, so the meshes must already be laid out in the parent's
        // space. Both lists need at least one entry, since the first of each is the starting look.
        var g = rt.CreateObject("ColorShape", parent);
        var mr = g.AddComponent<MeshRenderer>();
        mr.Mesh = shapes[0];
        mr.Material = m.Inks[0];
        var unit = g.AddComponent<ColorShapeUnit>();
        unit.mr = mr;
        unit.shapes = shapes;
        unit.inks = m.Inks;
        return unit;
    }

    // ---- obstacles: dark, with warning stripes; one of two stripe patterns is shown ----

    private static ObjectTemplate DestructionFx(PlayerMaterials m) => new("ObstacleBreak", rt =>
    {
        var g = rt.CreateObject("ObstacleBreak");
        var ps = g.AddComponent<ParticleEffect>();
        ps.Color = m.Stripe.Color;
        ps.Count = 28; ps.Speed = 6.5f; ps.Lifetime = 0.8f; ps.Size = 0.2f;
        ps.PlayOnEnable = true;
        var src = g.AddComponent<AudioSource>();
        src.Clip = GameClips.Get("explode");
        src.Volume = 0.9f;
        src.PlayOnAwake = true;
        return g;
    });

    /// <summary>The blocker's object: a kinematic trigger the collector meets, and its looks.</summary>
    private static BlockerUnit Blocker(Runtime rt, GameObject g, Vector3 size, ObjectTemplate fx)
    {
        // Works on whichever object it is given, root or child: if that object moves, trigger and
        // looks move along. The trigger stands on the object's origin, as the bodies do.
        g.Layer = Layers.Pickup;
        KinematicTrigger(g, size, new Vector3(0, size.Y / 2, 0));
        var bu = g.AddComponent<BlockerUnit>();
        bu.destructionFX = fx;
        return bu;
    }

    /// <summary>
    /// Makes one stripe pattern, registers it in the blocker's visuals and leaves it inactive, so
    /// shapes added under the returned object stay unseen until an entry is switched on.
    /// </summary>
    private static GameObject Look(Runtime rt, BlockerUnit bu, string name)
    {
        var look = rt.CreateObject(name, bu.Node);
        look.SetActive(false);
        bu.visuals.Add(look);
        return look;
    }

    private static ObjectTemplate SolidBlock(PlayerMaterials m, ObjectTemplate fx) => new("ObstacleBlock", rt =>
    {
        var g = rt.CreateObject("ObstacleBlock");
        var size = new Vector3(1.3f, 1.1f, 0.9f);
        var bu = Blocker(rt, g, size, fx);
        Shape(rt, "Body", g.Node, Mesh.Box, m.Obstacle, new Vector3(0, size.Y / 2, 0), size, shadow: true);
        var bands = Look(rt, bu, "Bands");
        // Bands are 0.02 larger than the body in width and depth, so they stand out 0.01 on each
        // side; faces at the same depth would flicker.
        foreach (float y in new[] { 0.35f, 0.75f })
            Shape(rt, "Band", bands.Node, Mesh.Box, m.Stripe, new Vector3(0, y, 0), new Vector3(1.32f, 0.12f, 0.92f));
        var bars = Look(rt, bu, "Bars");
        // A lean of 25 degrees cuts the bars' vertical reach from 1.12 to about 1.07, so they end
        // below the body's top at 1.1.
        foreach (float x in new[] { -0.42f, 0f, 0.42f })
            Shape(rt, "Bar", bars.Node, Mesh.Box, m.Stripe, new Vector3(x, 0.55f, 0), new Vector3(0.13f, 1.12f, 0.92f), rotation: Mathx.Euler(new Vector3(0, 0, 25f)));
        return g;
    });

    private static ObjectTemplate Pillar(PlayerMaterials m, ObjectTemplate fx) => new("ObstaclePillar", rt =>
    {
        var g = rt.CreateObject("ObstaclePillar");
        // The trigger is a box round a cylinder, so its corners reach past the visible body.
        var bu = Blocker(rt, g, new Vector3(0.9f, 1.5f, 0.9f), fx);
        Shape(rt, "Body", g.Node, Mesh.Cylinder, m.Obstacle, new Vector3(0, 0.75f, 0), new Vector3(0.9f, 1.5f, 0.9f), shadow: true);
        var rings = Look(rt, bu, "Rings");
        foreach (float y in new[] { 0.45f, 1.05f })
            Shape(rt, "Ring", rings.Node, Mesh.Cylinder, m.Stripe, new Vector3(0, y, 0), new Vector3(0.93f, 0.12f, 0.93f));
        var cap = Look(rt, bu, "Cap");
        Shape(rt, "Ring", cap.Node, Mesh.Cylinder, m.Stripe, new Vector3(0, 0.75f, 0), new Vector3(0.93f, 0.2f, 0.93f));
        // Centred on the pillar's top at 1.5, so half its thickness, 0.02, shows above.
        Shape(rt, "Top", cap.Node, Mesh.Cylinder, m.Stripe, new Vector3(0, 1.5f, 0), new Vector3(0.7f, 0.04f, 0.7f));
        return g;
    });

    private static ObjectTemplate LongBlock(PlayerMaterials m, ObjectTemplate fx) => new("ObstacleLong", rt =>
    {
        var g = rt.CreateObject("ObstacleLong");
        // The 4 m length is centred on the origin, so the obstacle reaches 2 m before and 2 m past
        // its spawn point.
        var size = new Vector3(1.3f, 0.9f, 4f);
        var bu = Blocker(rt, g, size, fx);
        Shape(rt, "Body", g.Node, Mesh.Box, m.Obstacle, new Vector3(0, size.Y / 2, 0), size, shadow: true);
        var chevrons = Look(rt, bu, "Chevrons");
        // Laid at z = -1.5, -0.5, 0.5 and 1.5, straddling the top face at 0.9 so that a thin layer
        // shows.
        for (int i = 0; i < 4; i++)
            Shape(rt, "Chevron", chevrons.Node, Mesh.Box, m.Stripe, new Vector3(0, 0.91f, -1.5f + i), new Vector3(1.1f, 0.03f, 0.2f));
        var rails = Look(rt, bu, "Rails");
        foreach (float x in new[] { -0.66f, 0.66f })
            Shape(rt, "Rail", rails.Node, Mesh.Box, m.Stripe, new Vector3(x, 0.6f, 0), new Vector3(0.02f, 0.14f, 4.02f));
        return g;
    });

    /// <summary>A bar sweeping round from a hub on the middle lane, its tips into the side lanes.</summary>
    private static ObjectTemplate Spinner(PlayerMaterials m, ObjectTemplate fx) => new("ObstacleSpinner", rt =>
    {
        var g = rt.CreateObject("ObstacleSpinner");
        Shape(rt, "Hub", g.Node, Mesh.Cylinder, m.Obstacle, new Vector3(0, 0.5f, 0), new Vector3(0.45f, 1f, 0.45f), shadow: true);
        var arm = rt.CreateObject("Arm", g.Node);
        arm.Node.LocalPosition = new Vector3(0, 0.45f, 0);
        var rot = arm.AddComponent<Rotator>();
        rot.direction = Vector3.UnitY;
        rot.speed = T.SpinnerDegreesPerSecond;
        var size = new Vector3(T.SpinnerArmLength, 0.5f, 0.4f);
        // The blocker goes on the arm, not the root, so the trigger sweeps round with the bar. The
        // hub is only a shape and gets no trigger here.
        var bu = Blocker(rt, arm, size, fx);
        Shape(rt, "Bar", arm.Node, Mesh.Box, m.Obstacle, new Vector3(0, size.Y / 2, 0), size, shadow: true);
        var ends = Look(rt, bu, "Ends");
        // Set in by 0.3, half an end piece's length, so the stripes finish flush with the bar's
        // tips.
        foreach (float x in new[] { -size.X / 2 + 0.3f, size.X / 2 - 0.3f })
            Shape(rt, "End", ends.Node, Mesh.Box, m.Stripe, new Vector3(x, size.Y / 2, 0), new Vector3(0.6f, 0.52f, 0.42f));
        var bands = Look(rt, bu, "Bands");
        for (int i = -1; i <= 1; i++)
            Shape(rt, "Band", bands.Node, Mesh.Box, m.Stripe, new Vector3(i * 0.7f, size.Y / 2, 0), new Vector3(0.2f, 0.52f, 0.42f));
        return g;
    });

    /// <summary>A block that patrols across the three lanes; it moves its carrier, which holds the blocker.</summary>
    private static ObjectTemplate PatrolBlock(PlayerMaterials m, ObjectTemplate fx) => new("ObstaclePatrol", rt =>
    {
        var g = rt.CreateObject("ObstaclePatrol");
        // The end points hang on the root, not on the carrier; as the carrier's children they
        // would travel with the block and mark no fixed path.
        var p1 = Pivot(rt, "LegEndL", g.Node, new Vector3(-TrackLayout.LanePitch, 0, 0));
        var p2 = Pivot(rt, "LegEndR", g.Node, new Vector3(TrackLayout.LanePitch, 0, 0));
        var carrier = rt.CreateObject("Carrier", g.Node);
        var patrol = carrier.AddComponent<PatrolUnit>();
        patrol.p1 = p1;
        patrol.p2 = p2;
        patrol.target = carrier.Node;
        patrol.moveSpeed = T.PatrolLegsPerSecond;

        var blocker = rt.CreateObject("Blocker", carrier.Node);
        var size = new Vector3(1.3f, 1.1f, 0.9f);
        var bu = Blocker(rt, blocker, size, fx);
        Shape(rt, "Body", blocker.Node, Mesh.Box, m.Obstacle, new Vector3(0, size.Y / 2, 0), size, shadow: true);
        var arrows = Look(rt, bu, "Arrows");
        // The two bars lean towards each other at the top: the right one, at x = 0.4, is turned by
        // +30 degrees, which tips its upper end to the left.
        foreach (float x in new[] { -0.4f, 0.4f })
            Shape(rt, "Arrow", arrows.Node, Mesh.Box, m.Stripe, new Vector3(x, 0.55f, 0), new Vector3(0.14f, 1.12f, 0.92f), rotation: Mathx.Euler(new Vector3(0, 0, x > 0 ? 30f : -30f)));
        var bands = Look(rt, bu, "Bands");
        Shape(rt, "Band", bands.Node, Mesh.Box, m.Stripe, new Vector3(0, 0.55f, 0), new Vector3(1.32f, 0.2f, 0.92f));
        return g;
    });

    // ---- ramp ----

    /// <summary>
    /// The ramp's shapes, rise and run (m): the first as ramps always were; a long gentle one and a short steep
    /// kicker that throws the runner higher. Each lands inside the rows a ramp clears (RampRows × RowPitch).
    /// </summary>
    internal static readonly Vector2[] RampSlopes = [new(1.6f, 7f), new(1.2f, 10f), new(2f, 5.5f)];

    /// <summary>A slope up a side lane with a line of blocks on it, in one of <see cref="RampSlopes"/>.</summary>
    private static ObjectTemplate Ramp(PlayerMaterials m, ObjectTemplate block) => new("Ramp", rt =>
    {
        float width = TrackLayout.LanePitch * 0.95f;
        var g = rt.CreateObject("Ramp");
        var ramp = g.AddComponent<RampUnit>();
        var shape = g.AddComponent<RampShapeUnit>();
        shape.ramp = ramp;
        for (int k = 0; k < RampSlopes.Length; k++)
        {
            var look = RampShape(rt, m, g.Node, k, width, RampSlopes[k].Y, RampSlopes[k].X);
            look.SetActive(false);
            shape.shapes.Add(look);
            shape.slopes.Add(RampSlopes[k]);
        }

        for (int i = 0; i < 5; i++)
        {
            var b = rt.Spawn(block, g.Node);
            ramp.stackUnit.Add(b.GetComponent<StackUnit>()!);
        }
        // Laid up the first slope until the ramp picks its shape where it stands.
        shape.Choose(0);
        shape.shapes[0].SetActive(false);
        return g;
    });

    private static GameObject RampShape(Runtime rt, PlayerMaterials m, Node parent, int k, float width, float length, float height)
    {
        var look = rt.CreateObject("Shape" + k, parent);
        var wedge = Wedge("ramp-slope-" + k, width, length, height);
        var slope = rt.CreateObject("Slope", look.Node);
        // Ground, so the runner's slope probes see it and its model tilts up the ramp.
        slope.Layer = Layers.Ground;
        var mr = slope.AddComponent<MeshRenderer>();
        mr.Mesh = wedge;
        mr.Material = m.Ramp;
        mr.CastShadow = true;
        var col = slope.AddComponent<MeshCollider>();
        col.Mesh = wedge;
        float pitch = MathF.Atan2(height, length) * 180f / MathF.PI;

        // Past the top the slope probes follow an unseen slope down to about where a runner lands, so the
        // model dips a little off the edge instead of pitching down at the floor far below for a few steps.
        // A trigger on the ground layer: rays see it, bodies pass through it.
        float landing = 9f * height / 1.6f;
        var guide = rt.CreateObject("LandingGuide", look.Node);
        guide.Layer = Layers.Ground;
        guide.Node.LocalPosition = new Vector3(0, height / 2, length + landing / 2);
        guide.Node.LocalRotation = Mathx.Euler(new Vector3(MathF.Atan2(height, landing) * 180f / MathF.PI, 0, 0));
        var guideBox = guide.AddComponent<BoxCollider>();
        guideBox.IsTrigger = true;
        guideBox.Size = new Vector3(width, 0.05f, MathF.Sqrt(landing * landing + height * height));
        foreach (float x in new[] { -width / 2, width / 2 })
            Shape(rt, "Edge", look.Node, Mesh.Box, m.RampEdge, new Vector3(x, height / 2, length / 2),
                new Vector3(0.08f, 0.08f, MathF.Sqrt(length * length + height * height)), rotation: Mathx.Euler(new Vector3(-pitch, 0, 0)));
        return look;
    }
}
