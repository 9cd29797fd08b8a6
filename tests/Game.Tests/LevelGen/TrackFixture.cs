using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Hosting;
using TowerRunner.Engine.Rendering;
using TowerRunner.Game.Flow;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Player;
using TowerRunner.Game.Scene;
using TowerRunner.Game.Scene.Player;
using TowerRunner.Game.Scene.Screens;
using TowerRunner.Game.Scene.Track;
using TowerRunner.Engine.UI;

namespace TowerRunner.Game.Tests.LevelGen;

/// <summary>
/// Stand-ins for the other parts' templates and a few ways to get a generator: the real track part
/// built headless, or a bare generator over a hand-made grid whose steps the test calls itself.
/// </summary>
internal static class TrackFixture
{
    public static void ResetSingletons()
    {
        LevelUnit.instance = null!;
        PlayerUnit.instance = null!;
        LevelGeneratorUnit.instance = null!;
        BuildingProviderUnit.instance = null!;
    }

    public static readonly ObjectTemplate Block = StackTemplate("Block");
    public static readonly ObjectTemplate FatBlock = StackTemplate("FatBlock");
    public static readonly ObjectTemplate Gate = new("Gate", rt =>
    {
        var g = rt.CreateObject("Gate");
        var gate = g.AddComponent<SwitchColorUnit>();
        // What the real gate's colour and bubble launcher need: a panel, one material per colour, two ends.
        gate.switchMesh = rt.CreateObject("Panel", g.Node).AddComponent<MeshRenderer>();
        gate.switchMaterials = ColorMaterials("gate");
        gate.p1 = rt.CreateObject("BubbleStartL", g.Node).Node;
        gate.p2 = rt.CreateObject("BubbleStartR", g.Node).Node;
        gate.p1.LocalPosition = new Vector3(-1f, 0, 0);
        gate.p2.LocalPosition = new Vector3(1f, 0, 0);
        gate.bubbleDelay = 1f;
        return g;
    });
    public static readonly ObjectTemplate Coin = new("Coin", rt => rt.CreateObject("Coin"));
    public static readonly ObjectTemplate Blocker = new("Blocker", rt => rt.CreateObject("Blocker"));
    public static readonly ObjectTemplate Spinner = new("Spinner", rt => rt.CreateObject("Spinner"));
    public static readonly ObjectTemplate FeverPickup = new("FeverPickup", rt => rt.CreateObject("FeverPickup"));
    public static readonly ObjectTemplate BonusTile = new("BonusTile", rt => rt.CreateObject("BonusTile"));
    public static readonly ObjectTemplate Ramp = new("Ramp", rt =>
    {
        var g = rt.CreateObject("Ramp");
        var ru = g.AddComponent<RampUnit>();
        for (int i = 0; i < 2; i++)
        {
            var b = rt.CreateObject("RampBlock", g.Node);
            ru.stackUnit.Add(Paintable(b));
        }
        return g;
    });

    private static ObjectTemplate StackTemplate(string name) => new(name, rt =>
    {
        var g = rt.CreateObject(name);
        Paintable(g);
        return g;
    });

    /// <summary>A block the real colour code can paint: one visible part and a material per colour.</summary>
    private static StackUnit Paintable(GameObject g)
    {
        var su = g.AddComponent<StackUnit>();
        su.meshes.Add(g.AddComponent<MeshRenderer>());
        su.materials = ColorMaterials("block");
        return su;
    }

    // Like the real material lists: the four playable colours, none for StackColor.None.
    private static List<Material> ColorMaterials(string prefix) =>
        new[] { StackColor.Red, StackColor.Green, StackColor.Blue, StackColor.Yellow }
            .Select(c => new Material($"{prefix}-{c}", Color.White)).ToList();

    /// <summary>The player part's templates as the track part takes them, made of the stand-ins above.</summary>
    public static PlayerTemplates Templates() =>
        new(Block, FatBlock, Gate, Coin, Ramp, [Blocker], [Spinner], FeverPickup) { BonusTile = BonusTile };

    /// <summary>Hidden stand-ins for the screens the generator fills and shows.</summary>
    public static TrackScreens Screens(Runtime r)
    {
        var loader = r.CreateObject("Loading").AddComponent<LoaderUnit>();
        loader.GameObject.SetActive(false);
        var offer = r.CreateObject("FeverOffer");
        var texts = r.CreateObject("StageTexts");
        texts.SetActive(false);
        return new TrackScreens(loader, texts.AddComponent<Label>(), texts.AddComponent<Label>(), offer,
            r.CreateObject("DoubleScoreOffer"), r.CreateObject("DoubledScore"), r.CreateObject("DoubledCoins"));
    }

    /// <summary>What a test may change before Awake runs.</summary>
    public sealed class SceneTweaks
    {
        public DifficultyConfig? Difficulty;
        public int? StoredLevel;
        public float? AdFeverChance;
    }

    /// <summary>The real track part, built headless with stand-in templates for the other parts.</summary>
    public static HeadlessHost BuildTrackScene(int seed, SceneTweaks? tweaks = null)
    {
        ResetSingletons();
        tweaks ??= new SceneTweaks();
        return new HeadlessHost(rt => rt.RegisterScene(0, r =>
        {
            if (tweaks.StoredLevel is int level) r.Store.SetInt(PC.currentLevel, level);
            var gen = TrackPart.Build(r, Templates(), Screens(r)).Generator;
            if (tweaks.Difficulty is { } d)
            {
                gen.ldc = d.Clone();
                gen.hdc = d.Clone();
            }
            if (tweaks.AdFeverChance is float f) gen.adFeverChance = f;
        }), new RuntimeOptions { RethrowErrors = true, Seed = seed });
    }

    /// <summary>Runs frames until the generator's build routine has ended.</summary>
    public static LevelGeneratorUnit RunBuild(HeadlessHost host, float maxSeconds = 60f)
    {
        var gen = LevelGeneratorUnit.instance;
        Assert.True(host.RunUntil(() => gen.BuildRoutine is { IsRunning: false }, maxSeconds), "the build did not finish");
        return gen;
    }

    /// <summary>
    /// A bare generator (not started, so no build runs) over a grid of <paramref name="rows"/> rows, one
    /// every 4 m along +Z, lanes 1.8 m apart. The colour history holds (row 0, Red).
    /// </summary>
    public static LevelGeneratorUnit BareGenerator(Runtime rt, int rows, DifficultyConfig? dc = null)
    {
        ResetSingletons();
        var gen = rt.CreateObject("Generator").AddComponent<LevelGeneratorUnit>();
        gen.normalStack = Block;
        gen.fatStack = FatBlock;
        gen.colorSwitcher = Gate;
        gen.coin = Coin;
        gen.ramp = Ramp;
        gen.singleObstacles = [Blocker];
        gen.dynamicObstacles = [Spinner];
        gen.rampLength = 3;
        gen.coinDistance = 0.8f;
        gen.dc = dc ?? new DifficultyConfig();
        gen.lr = Grid(rt, rows, Vector3.UnitZ);
        gen.lc = new LevelCache();
        gen.lc.StoreColor(0, StackColor.Red);
        gen.colorOrder = [StackColor.Green, StackColor.Blue, StackColor.Yellow];
        gen.colorSwitchThreshold = rows / 4;
        return gen;
    }

    /// <summary>Rows of three lane points along <paramref name="heading"/>, starting at <paramref name="start"/>.</summary>
    public static LevelRefs Grid(Runtime rt, int rows, Vector3 heading, Vector3 start = default)
    {
        var refs = new LevelRefs();
        var right = Vector3.Cross(Vector3.UnitY, heading);
        for (int r = 0; r < rows; r++)
        {
            var row = new RowRefs();
            for (int lane = 0; lane < 3; lane++)
            {
                var n = rt.CreateObject($"P{r}_{lane}").Node;
                n.Position = start + heading * (4f * r) + right * (1.8f * (lane - 1));
                n.Forward = heading;
                row.points.Add(new PointRefs { spawn = n });
            }
            refs.rows.Add(row);
        }
        return refs;
    }

    public static int CountAlive(Runtime rt, string name) => rt.Objects.Count(g => g.IsAlive && g.Name == name);

    public static List<GameObject> Alive(this PointRefs p) => p.items.Where(g => g.Alive()).ToList();
}
