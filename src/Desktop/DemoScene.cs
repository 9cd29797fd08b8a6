/*
 * Registers a builder as scene 0; when the runtime runs it, Build creates the camera, light,
 * materials and world objects in that runtime, then BuildCanvas adds a menu. Small helpers wrap
 * the repeated steps of creating an object, placing it and adding its component. The parts that
 * move are handed to a single DemoMotion while they are built, and its Update animates them from
 * then on. The layout numbers share one frame: the track's surface is y = 0, the middle lane is x
 * = 0 and the track runs forward along +Z.
 */
using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Rendering;
using TowerRunner.Engine.UI;
using EImage = TowerRunner.Engine.UI.Image;

namespace TowerRunner.Desktop;

/// <summary>
/// The renderer's own test scene (hidden option --demo): a short stretch of track with blocks, a runner,
/// coins, a gate, buildings, water, sparks and a menu canvas. A red marker stands at +X and a blue one at
/// −X: with the camera looking along +Z the red one must show on the right.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// Only stores the builder under index 0; the objects come into being when the runtime calls
    /// Build.
    /// </summary>
    public static void Register(Runtime runtime) => runtime.RegisterScene(0, Build);

    /// <summary>
    /// Each call makes a new Material, so Build keeps the results in locals and shares them between
    /// objects. Changing one later changes everything that uses it.
    /// </summary>
    private static Material Mat(string name, Color c, float gloss = 0.3f, float emissive = 0f, bool transparent = false) =>
        new(name, c) { Gloss = gloss, Emissive = emissive, Transparent = transparent };

    public static void Build(Runtime rt)
    {
        rt.Time.TargetFrameRate = 300;

        var camGo = rt.CreateObject("Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FogStart = 35f;
        cam.FogEnd = 110f;
        camGo.Node.Position = new Vector3(0, 7.5f, -8f);
        // The direction is target minus position: from (0, 7.5, -8) towards (0, 1, 10) gives (0,
        // -6.5, 18), forward and slightly down. Moving the camera therefore keeps it aimed at the
        // same point on the track.
        camGo.Node.LookAlong(new Vector3(0, 1, 10) - camGo.Node.Position, Vector3.UnitY);

        var sun = rt.CreateObject("Sun");
        sun.AddComponent<Light>();
        // The light travels down, towards -X and +Z, so shadows fall to the left and away from the
        // camera.
        sun.Node.LookAlong(Vector3.Normalize(new Vector3(-0.45f, -1f, 0.55f)), Vector3.UnitY);

        var track = Mat("track", new Color(0.94f, 0.93f, 0.9f), gloss: 0.1f);
        var lane = Mat("lane", new Color(0.82f, 0.84f, 0.9f), gloss: 0.05f);
        var rail = Mat("rail", new Color(1f, 0.55f, 0.35f));
        var water = Mat("water", new Color(0.35f, 0.7f, 0.95f), gloss: 0.8f);
        var building = Mat("building", new Color(0.72f, 0.78f, 0.9f), gloss: 0.1f);
        var building2 = Mat("building2", new Color(0.95f, 0.8f, 0.7f), gloss: 0.1f);
        var window = Mat("window", new Color(1f, 0.93f, 0.6f), emissive: 0.85f);
        Material[] blocks =
        [
            Mat("red", new Color(0.95f, 0.25f, 0.3f), gloss: 0.9f),
            Mat("green", new Color(0.3f, 0.85f, 0.4f), gloss: 0.9f),
            Mat("blue", new Color(0.25f, 0.5f, 0.98f), gloss: 0.9f),
            Mat("yellow", new Color(1f, 0.82f, 0.2f), gloss: 0.9f),
        ];
        var gold = Mat("gold", new Color(1f, 0.78f, 0.15f), gloss: 1f, emissive: 0.15f);
        // The fourth colour value, 0.45, is the alpha; it goes together with the transparent flag,
        // which Mat leaves off by default.
        var gate = Mat("gate", new Color(0.3f, 0.85f, 0.4f, 0.45f), gloss: 0.6f, transparent: true);
        var skin = Mat("skin", new Color(1f, 0.8f, 0.65f));
        var shirt = Mat("shirt", new Color(0.95f, 0.25f, 0.3f), gloss: 0.5f);

        // For scenery that stays where it is put. Anything DemoMotion moves is built without this
        // helper, because IsStatic is set here for every object.
        void Static(string name, Mesh mesh, Material m, Vector3 pos, Vector3 scale)
        {
            var g = rt.CreateObject(name);
            g.Node.Position = pos;
            g.Node.LocalScale = scale;
            var r = g.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = m;
            r.IsStatic = true;
        }

        // Water far below, the track, its lane marks and rails.
        Static("Water", Mesh.Plane, water, new Vector3(0, -3f, 80), new Vector3(400, 1, 400));
        // The box is centred on its position, so a height of 0.5 at y = -0.25 puts the top at 0.
        // Along z it covers 60 ± 70, from -10 to 130.
        Static("Track", Mesh.Box, track, new Vector3(0, -0.25f, 60), new Vector3(6f, 0.5f, 140f));
        // Marks 2 long every 4 units leave gaps of the same length. The lines at x = ±1 divide the
        // 6-wide track into three lanes centred on -2, 0 and 2, which the loose blocks use. At y =
        // 0.005 and 0.01 high, a mark rests on the track and its top stands just clear of the
        // surface.
        for (int z = 0; z < 130; z += 4)
            foreach (float x in (ReadOnlySpan<float>)[-1f, 1f])
                Static("Lane", Mesh.Box, lane, new Vector3(x, 0.005f, z), new Vector3(0.08f, 0.01f, 2f));
        // Half the rail's width is 0.1, so centres at ±3.1 bring the inner faces flush with the
        // track's edges at ±3.
        foreach (float x in (ReadOnlySpan<float>)[-3.1f, 3.1f])
            Static("Rail", Mesh.Box, rail, new Vector3(x, 0.15f, 60), new Vector3(0.2f, 0.3f, 140f));

        // City blocks with lit windows on both sides.
        for (int i = 0; i < 14; i++)
        {
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // The remainder varies the heights in a repeatable way, from 6 to 18 in steps of
                // 3. For i = 1 the left side gets 7 % 5 = 2, so 12, and the right side gets 10 % 5
                // = 0, so 6.
                float h = 6f + ((i * 7 + (side > 0 ? 3 : 0)) % 5) * 3f;
                float x = side * (11f + (i % 3) * 2f);
                float z = i * 10f;
                // Lifting the centre to h / 2 - 3 stands each base at y = -3, the water's level,
                // whatever the height. Adding 1 on the right side gives facing buildings different
                // colours, and each side alternates along the track.
                Static("Building", Mesh.Box, (i + (side > 0 ? 1 : 0)) % 2 == 0 ? building : building2, new Vector3(x, h / 2 - 3f, z), new Vector3(6, h, 6));
                // One row for each 3 units of height: h = 12 gives four rows, at y = -1, 2, 5 and
                // 8, below the roof at 9. The offset of 3.01 is just over half the building's
                // width, so the panels stand out from the wall facing the track instead of lying
                // hidden in it.
                for (int row = 0; row < (int)(h / 3); row++)
                    Static("Windows", Mesh.Box, window, new Vector3(x - side * 3.01f, row * 3f - 1f, z), new Vector3(0.05f, 1.2f, 4.5f));
            }
        }

        // Markers for handedness: red on +X (right), blue on −X (left).
        Static("MarkerRight", Mesh.Sphere, blocks[0], new Vector3(4.5f, 1f, 8f), new Vector3(1.4f));
        Static("MarkerLeft", Mesh.Sphere, blocks[2], new Vector3(-4.5f, 1f, 8f), new Vector3(1.4f));

        // Loose blocks in the lanes.
        var motion = rt.CreateObject("Motion").AddComponent<DemoMotion>();
        // Lanes repeat every 3 blocks and colours every 4, so a pairing returns only after 12.
        // Each fifth block is taller; the centre height is half the scale in both cases, which
        // keeps the undersides on the track.
        for (int i = 0; i < 24; i++)
        {
            var g = rt.CreateObject("Block");
            bool fat = i % 5 == 0;
            g.Node.Position = new Vector3((i % 3 - 1) * 2f, fat ? 0.45f : 0.3f, 6f + i * 2.2f);
            g.Node.LocalScale = new Vector3(0.9f, fat ? 0.9f : 0.6f, 0.9f);
            var r = g.AddComponent<MeshRenderer>();
            r.Material = blocks[i % 4];
            r.CastShadow = true;
        }

        // Coins.
        for (int i = 0; i < 6; i++)
        {
            var g = rt.CreateObject("Coin");
            g.Node.Position = new Vector3(2f, 0.9f, 12f + i * 2.5f);
            // The cylinder is flattened along its own Y axis into a disc. The 90 degree tilt in
            // DemoMotion stands it on edge, so the coin lies flat until the first update.
            g.Node.LocalScale = new Vector3(0.8f, 0.12f, 0.8f);
            var r = g.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Cylinder;
            r.Material = gold;
            r.CastShadow = true;
            motion.spinners.Add(g.Node);
        }

        // A colour gate across the track.
        var gateGo = rt.CreateObject("Gate");
        gateGo.Node.Position = new Vector3(0, 1.4f, 30f);
        // Half of 2.8 equals the centre height of 1.4, so the gate stands on the track, and its
        // width of 6 spans all three lanes.
        gateGo.Node.LocalScale = new Vector3(6f, 2.8f, 0.15f);
        var gr = gateGo.AddComponent<MeshRenderer>();
        gr.Material = gate;

        // The runner: a little figure of capsules and a sphere carrying a tower.
        var runner = rt.CreateObject("Runner");
        runner.Node.Position = new Vector3(0, 0, 2.5f);
        // DemoMotion sways this root node alone, and the parts follow because they are its
        // children.
        motion.runner = runner.Node;
        // Positions are local to the runner, with y = 0 at its feet. A shadow has to be asked for;
        // just the torso and the lowest carried block do so.
        void Part(Mesh mesh, Material m, Vector3 pos, Vector3 scale, bool shadow = false)
        {
            var g = rt.CreateObject("Part", runner.Node);
            g.Node.LocalPosition = pos;
            g.Node.LocalScale = scale;
            var r = g.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = m;
            r.CastShadow = shadow;
        }
        Part(Mesh.Capsule, shirt, new Vector3(0, 0.9f, 0), new Vector3(0.5f, 0.35f, 0.4f), shadow: true);
        Part(Mesh.Sphere, skin, new Vector3(0, 1.45f, 0), new Vector3(0.4f));
        Part(Mesh.Capsule, skin, new Vector3(-0.15f, 0.3f, 0), new Vector3(0.16f, 0.2f, 0.16f));
        Part(Mesh.Capsule, skin, new Vector3(0.15f, 0.3f, 0), new Vector3(0.16f, 0.2f, 0.16f));
        // A step of 0.62 for blocks 0.6 high leaves a gap of 0.02 between them. The first centre,
        // 0.3, rests the stack at foot level, and z = -0.7 puts it behind the body.
        for (int i = 0; i < 4; i++) Part(Mesh.Box, blocks[0], new Vector3(0, 0.3f + i * 0.62f, -0.7f), new Vector3(0.8f, 0.6f, 0.8f), shadow: i == 0);

        // Sparks.
        var fx = rt.CreateObject("Sparks");
        fx.Node.Position = new Vector3(-2f, 0.5f, 10f);
        var pe = fx.AddComponent<ParticleEffect>();
        pe.Color = new Color(1f, 0.85f, 0.3f);
        pe.Count = 24;
        // The effect is configured here but not started; DemoMotion calls Play on it.
        motion.sparks = pe;

        BuildCanvas(rt);
    }

    private static UIElement Ui(Runtime rt, string name, Node parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var g = rt.CreateObject(name, parent);
        var e = g.AddComponent<UIElement>();
        // Equal minimum and maximum anchors pin the element to one point of its parent, so Size is
        // its real size and does not stretch with the parent. Anchors are fractions, with (0, 0)
        // at the bottom left, and pos is the offset from that point: (0.5, 1) with y = -110 lies
        // below the top edge.
        e.AnchorMin = e.AnchorMax = anchor;
        e.AnchoredPosition = pos;
        e.Size = size;
        return e;
    }

    private static void BuildCanvas(Runtime rt)
    {
        var canvasGo = rt.CreateObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        var root = canvasGo.Node;

        // Top bar: level, progress, coins.
        var bar = Ui(rt, "TopBar", root, new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(1000, 150));
        bar.GameObject.AddComponent<EImage>().Sprite = Sprite.Rounded;
        bar.GameObject.GetComponent<EImage>()!.Color = new Color(1, 1, 1, 0.85f);
        var lvl = Ui(rt, "Level", bar.Node, new Vector2(0f, 0.5f), new Vector2(150, 0), new Vector2(260, 80)).GameObject.AddComponent<Label>();
        lvl.Text = "LEVEL 12";
        lvl.Color = new Color(0.2f, 0.25f, 0.4f);
        lvl.FontSize = 46;
        var track = Ui(rt, "Progress", bar.Node, new Vector2(0.5f, 0.5f), new Vector2(20, 0), new Vector2(360, 36));
        var trackImg = track.GameObject.AddComponent<EImage>();
        trackImg.Sprite = Sprite.Rounded;
        trackImg.Color = new Color(0.8f, 0.83f, 0.9f);
        // The fill is as large as the track beneath it; the progress shown comes from FillAmount,
        // so 0.62 covers about 223 of the 360 units.
        var fill = Ui(rt, "Fill", track.Node, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360, 36));
        var fillImg = fill.GameObject.AddComponent<EImage>();
        fillImg.Sprite = Sprite.Rounded;
        fillImg.Color = new Color(0.3f, 0.8f, 0.45f);
        fillImg.FillAmount = 0.62f;
        var coin = Ui(rt, "CoinIcon", bar.Node, new Vector2(1f, 0.5f), new Vector2(-210, 0), new Vector2(70, 70));
        coin.GameObject.AddComponent<EImage>().Sprite = new Sprite("coin", SpriteKind.Coin);
        var coins = Ui(rt, "Coins", bar.Node, new Vector2(1f, 0.5f), new Vector2(-100, 0), new Vector2(150, 80)).GameObject.AddComponent<Label>();
        coins.Text = "1 250";
        coins.Color = new Color(0.2f, 0.25f, 0.4f);
        coins.FontSize = 46;
        // Left alignment starts the number next to the coin icon, however many digits it has.
        coins.Align = TextAlign.Left;

        // Title over the 3D view.
        var title = Ui(rt, "Title", root, new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(1000, 200)).GameObject.AddComponent<Label>();
        title.Text = "TOWER RUNNER";
        title.FontSize = 120;
        title.Outline = true;
        var sub = Ui(rt, "Subtitle", root, new Vector2(0.5f, 0.65f), Vector2.Zero, new Vector2(900, 80)).GameObject.AddComponent<Label>();
        sub.Text = "Drag to steer, stack your colour!";
        sub.FontSize = 52;
        sub.Outline = true;

        // Bottom panel with a play button, a disabled shop button and a row of icons.
        var panel = Ui(rt, "Panel", root, new Vector2(0.5f, 0f), new Vector2(0, 330), new Vector2(940, 520));
        var panelImg = panel.GameObject.AddComponent<EImage>();
        panelImg.Sprite = Sprite.Rounded;
        panelImg.Color = new Color(1f, 1f, 1f, 0.92f);
        var play = Ui(rt, "Play", panel.Node, new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(560, 150));
        var playImg = play.GameObject.AddComponent<EImage>();
        playImg.Sprite = new Sprite("pill", SpriteKind.RoundedRect, 0.5f);
        playImg.Color = new Color(0.25f, 0.78f, 0.4f);
        play.GameObject.AddComponent<Button>();
        // Image, button and label share one object here, so the caption needs no element of its
        // own and takes the button's rectangle.
        var playText = play.GameObject.AddComponent<Label>();
        playText.Text = "PLAY";
        playText.FontSize = 80;
        playText.Outline = true;
        var shop = Ui(rt, "Shop", panel.Node, new Vector2(0.5f, 1f), new Vector2(0, -290), new Vector2(420, 110));
        var shopImg = shop.GameObject.AddComponent<EImage>();
        shopImg.Sprite = Sprite.Rounded;
        shopImg.Color = new Color(1f, 0.6f, 0.2f);
        shop.GameObject.AddComponent<Button>().Interactable = false;
        var shopText = shop.GameObject.AddComponent<Label>();
        shopText.Text = "SHOP";
        shopText.FontSize = 60;

        SpriteKind[] icons =
        [
            SpriteKind.SoundOn, SpriteKind.SoundOff, SpriteKind.VibrateOn, SpriteKind.VibrateOff, SpriteKind.Star, SpriteKind.Arrow,
            SpriteKind.Pause, SpriteKind.Play, SpriteKind.Heart, SpriteKind.Lightning, SpriteKind.Shield, SpriteKind.Check,
            SpriteKind.Close, SpriteKind.Chart, SpriteKind.Trophy, SpriteKind.Coin,
        ];
        // Sixteen icons fill two rows of eight. The first column is at -385, half of 7 × 110,
        // which centres the row. Icon 10 gets column 2 and row 1, so x = -165 and y = 45. A
        // seventeenth would start a third row at y = -60, below the panel's bottom edge.
        for (int i = 0; i < icons.Length; i++)
        {
            int col = i % 8, row = i / 8;
            var e = Ui(rt, "Icon", panel.Node, new Vector2(0.5f, 0f), new Vector2(-385 + col * 110, 150 - row * 105), new Vector2(80, 80));
            var backing = e.GameObject.AddComponent<EImage>();
            backing.Sprite = Sprite.Circle;
            backing.Color = new Color(0.35f, 0.45f, 0.75f);
            // The glyph is a child centred on its backing circle, and at 52 against 80 it leaves a
            // margin all round.
            var icon = Ui(rt, "Glyph", e.Node, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(52, 52));
            var img = icon.GameObject.AddComponent<EImage>();
            img.Sprite = new Sprite(icons[i].ToString(), icons[i]);
            img.Color = Color.White;
        }
    }
}
