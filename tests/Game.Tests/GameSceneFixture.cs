using System.Numerics;
using TowerRunner.Autoplay;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Hosting;
using TowerRunner.Engine.Platform;
using TowerRunner.Engine.Rendering;
using TowerRunner.Engine.Storage;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Player;
using TowerRunner.Game.Presentation;
using TowerRunner.Game.Scene;
using TowerRunner.Game.Scene.Player;
using TowerRunner.Game.Services;

namespace TowerRunner.Game.Tests;

/// <summary>
/// The whole game scene in a headless host: the one fixture of this project for the real scene. Three ways in,
/// one per kind of test: <see cref="ForFlow"/> (the menus, the store and the adverts, on a fixed clock),
/// <see cref="ForPlay"/> (levels played through, by a bot or by hand) and <see cref="AtStartLine"/> (the
/// character standing on the start pad, for its rules one contact at a time). The helpers below serve them all.
/// </summary>
public sealed class GameSceneFixture : IDisposable
{
    private readonly Func<PlayerUnit> _player;

    private GameSceneFixture(HeadlessHost host, SettingsStore store, MemoryLog log, string? dataFolder, Func<PlayerUnit> player)
    {
        Host = host;
        Store = store;
        Log = log;
        DataFolder = dataFolder;
        _player = player;
    }

    public HeadlessHost Host { get; }
    public Runtime Rt => Host.Runtime;
    public SettingsStore Store { get; }
    /// <summary>The scene's log (not kept by <see cref="AtStartLine"/>, whose runtime logs to the console).</summary>
    public MemoryLog Log { get; }
    public string? DataFolder { get; }
    public LevelUnit Level => LevelUnit.instance;
    public PlayerUnit Player => _player();

    // ---- the menus, the store and the adverts ----

    public static readonly DateTimeOffset FixedTime = new(2026, 3, 14, 9, 26, 53, TimeSpan.Zero);
    /// <summary>Adverts for <see cref="ForFlow"/>: they load and play at once.</summary>
    public static AdSettings FlowAds => new() { LoadDelaySeconds = 0, VideoSeconds = 0, AutoWatch = true, FillRate = 1, InterstitialIntervalSeconds = 0, InterstitialDelaySeconds = 0 };

    /// <summary>
    /// The flow is driven through its public operations and its buttons, on a fixed clock; <see cref="ReachStartScreenHeld"/>
    /// holds the runner on the start pad, so that time passing in a test never runs it into the generated level's hazards.
    /// </summary>
    public static GameSceneFixture ForFlow(Action<ISettingsStore>? seed = null, AdSettings? ads = null, bool withDataFolder = false,
        DependencyStatus dependencies = DependencyStatus.Available, Func<DateTimeOffset>? clock = null)
    {
        var log = new MemoryLog();
        var store = SettingsStore.InMemory();
        seed?.Invoke(store);
        string? dataFolder = null;
        if (withDataFolder)
        {
            dataFolder = Path.Combine(Path.GetTempPath(), "tr-flow-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dataFolder);
        }
        var platform = new PlatformSettings
        {
            Clock = clock ?? (() => FixedTime),
            SessionId = "test-session",
            Ads = ads ?? FlowAds,
            AnalyticsDependencies = dependencies,
            DependencyCheckDelay = TimeSpan.Zero,
        };
        var host = new HeadlessHost(rt =>
        {
            PlatformServices.InstallDefaults(rt, dataFolder, platform);
            GameScene.Register(rt);
        }, new RuntimeOptions { RethrowErrors = true, Seed = 1, Log = log, Store = store });
        return new GameSceneFixture(host, store, log, dataFolder, () => LevelUnit.instance.pu);
    }

    public LocalAdService Ads => (LocalAdService)Rt.Services.Get<IAdService>();
    public LocalAnalyticsService Analytics => (LocalAnalyticsService)Rt.Services.Get<IAnalyticsService>();
    public LocalAttributionService Attribution => (LocalAttributionService)Rt.Services.Get<IAttributionService>();
    public AdsUnit AdsUnit => AdsUnit.instance;

    public IEnumerable<string> AnalyticsNames => Analytics.Events.Select(e => e.Name);

    /// <summary>
    /// Runs the first frames until the start screen is up (the generator has built the level and filled the
    /// menu), then holds the runner in place: it still plays, steers and loses, but never moves forward.
    /// </summary>
    public GameSceneFixture ReachStartScreenHeld()
    {
        Host.Step();
        Assert.True(Host.RunUntil(() => Level.playUI.ActiveInHierarchy, 60f), "the start screen never came up");
        Player.zInput = 0f;
        Settle();
        return this;
    }

    /// <summary>Lets every pending ad event arrive and be delivered.</summary>
    public void Settle()
    {
        for (int i = 0; i < 3; i++)
        {
            Assert.True(Ads.WaitForIdle(TimeSpan.FromSeconds(5)), "the ad service's workers did not finish");
            Host.Step();
        }
    }

    public GameObject Find(string name) => Rt.FindByName(name) ?? throw new InvalidOperationException("no object " + name);
    public Button Button(string name) => Find(name).GetComponent<Button>() ?? throw new InvalidOperationException(name + " is no button");
    public Label Label(string name) => Find(name).GetComponent<Label>() ?? throw new InvalidOperationException(name + " is no label");

    /// <summary>Clicks a button as the pointer would; fails the test if it is disabled or hidden.</summary>
    public void Press(string name) => Assert.True(Button(name).Click(), name + " did not take the click");

    public void Play()
    {
        Press("PlayButton");
        Host.Step();
    }

    /// <summary>
    /// Puts <paramref name="count"/> blocks into the tower (only the count matters to the flow): bare blocks
    /// without a body, under the tower's root, with the materials the real block's colour code indexes.
    /// </summary>
    public void GiveBlocks(int count)
    {
        var materials = new[] { StackColor.Red, StackColor.Green, StackColor.Blue, StackColor.Yellow }
            .Select(c => new Material("block-" + c, Color.White)).ToList();
        for (int i = 0; i < count; i++)
        {
            var su = Rt.CreateObject("Block" + i, Player.stackRoot).AddComponent<StackUnit>();
            su.materials = materials;
            su.color = su.parentColor = Player.currentColor;
            su.added = true;
            Player.stacks.Add(su);
        }
    }

    // ---- levels played through ----

    /// <summary>Adverts for <see cref="ForPlay"/>: they load and play at once (a wall-clock second is thousands of headless frames).</summary>
    public static AdSettings PlayAds => new() { LoadDelaySeconds = 0, VideoSeconds = 0.5, AutoWatch = true, FillRate = 1, InterstitialIntervalSeconds = 0, InterstitialDelaySeconds = 0 };

    /// <summary>
    /// Platform services installed as the desktop host does, over an in-memory store where the tutorial panels
    /// were seen on an earlier run.
    /// </summary>
    /// <param name="setUp">Runs on the runtime before the scene loads (a test that records the sound starts it here).</param>
    public static GameSceneFixture ForPlay(int seed = 1, Action<ISettingsStore>? store = null, AdSettings? ads = null, Action<Runtime>? setUp = null)
    {
        var st = SettingsStore.InMemory();
        st.SetInt(PC.tutorial, 10);
        store?.Invoke(st);
        var log = new MemoryLog();
        var host = new HeadlessHost(rt =>
        {
            PlatformServices.InstallDefaults(rt, null, new PlatformSettings { Ads = ads ?? PlayAds, DependencyCheckDelay = TimeSpan.Zero });
            GameScene.Register(rt);
            setUp?.Invoke(rt);
        }, new RuntimeOptions { RethrowErrors = true, Seed = seed, Store = st, Log = log });
        return new GameSceneFixture(host, st, log, null, () => PlayerUnit.instance);
    }

    /// <summary>Runs until the generator has built the level and the start screen is up; the runner stays free.</summary>
    public void ReachStartScreen()
    {
        Assert.True(Host.RunUntil(() => LevelUnit.instance is { } lu && lu.Alive() && lu.Runtime == Rt
            && lu.playUI != null && lu.playUI.ActiveInHierarchy, 60f), "the start screen never came up");
    }

    /// <summary>
    /// A director driving levels until <paramref name="levels"/> are summarised (or the frame cap);
    /// <paramref name="ledger"/> watches the store every frame and checks it against each summary as it is
    /// written, before the next level loads; <paramref name="everyFrame"/> runs after the director, before each frame.
    /// </summary>
    public AutoplayDirector Autoplay(int levels, long maxFrames = 200_000, bool shop = false, bool videos = false,
        Scene.StoreLedger? ledger = null, Action? everyFrame = null, AutoplayBot bot = AutoplayBot.Expert)
    {
        var d = new AutoplayDirector(Rt, shop, videos, bot);
        for (long f = 0; f < maxFrames && d.Completed.Count < levels; f++)
        {
            int before = d.Completed.Count;
            d.BeforeFrame();
            ledger?.Watch();
            for (int i = before; i < d.Completed.Count; i++) ledger?.Check(d.Completed[i]);
            everyFrame?.Invoke();
            Host.Step();
        }
        return d;
    }

    /// <summary>Gives the character a tower of <paramref name="n"/> blocks of its colour, each met by its collector.</summary>
    public void GiveTower(int n)
    {
        var m = new PlayerMaterials();
        var templates = PlayerTrackTemplates.Build(m, new PlayerSounds(Rt), PlayerFinish.BonusTile(m));
        var collector = Player.GameObject.GetComponentInChildren<StackCollectorUnit>()!;
        for (int i = 0; i < n; i++)
        {
            var g = Rt.Spawn(templates.NormalStack);
            g.Node.Position = Player.rb.Node.Position + new Vector3(0, -500, 0); // clear of every trigger
            var su = g.GetComponent<StackUnit>()!;
            su.SetColor(Player.currentColor);
            su.parentColor = Player.currentColor;
            Host.Step(0f);
            collector.Dispatch(g);
        }
    }

    /// <summary>Puts the running character a few metres before the finish line, facing along the finish.</summary>
    public void JumpToFinish(float before = 4f)
    {
        var finish = FinishTrackUnit.instance.Node;
        var fwd = Mathx.Flatten(finish.Forward);
        fwd = Vector3.Normalize(fwd);
        var body = Player.rb.Node;
        body.Position = finish.Position - fwd * before + new Vector3(0, 0.05f, 0);
        body.Forward = fwd;
        Player.rb.Velocity = Vector3.Zero;
    }

    // ---- the character at the start line ----

    /// <summary>
    /// The default store and log, the character standing at the start line after its first frame;
    /// <see cref="Templates"/> are fresh copies of the player part's templates, spawned by the tests.
    /// </summary>
    public static GameSceneFixture AtStartLine(Action<Runtime>? beforeFirstFrame = null)
    {
        var host = new HeadlessHost(GameScene.Register, new RuntimeOptions { RethrowErrors = true, Seed = 1 });
        var rt = host.Runtime;
        // The controllers the character calls into are this scene's own, not a previous test's.
        Assert.All(new (string, Behaviour?)[]
        {
            ("LevelUnit", LevelUnit.instance), ("FeedbackUnit", FeedbackUnit.instance), ("DMGFX", DMGFX.instance),
            ("JukeBoxUnit", JukeBoxUnit.instance), ("CameraShake", CameraShake._instance),
        }, c => Assert.True(c.Item2 != null && c.Item2.Alive() && c.Item2.Runtime == rt, c.Item1 + " is not this scene's"));

        var player = PlayerUnit.instance;
        Assert.Same(rt, player.Runtime);
        var fx = new GameSceneFixture(host, (SettingsStore)rt.Store, null!, null, () => player)
        {
            Bar = SuperBarUnit.instance,
        };
        var m = new PlayerMaterials();
        fx.Templates = PlayerTrackTemplates.Build(m, new PlayerSounds(rt), PlayerFinish.BonusTile(m));
        beforeFirstFrame?.Invoke(rt);
        host.Step(0.02f); // Start of everything built so far
        fx.StandStill();
        return fx;
    }

    public SuperBarUnit Bar { get; private init; } = null!;
    public PlayerTemplates Templates { get; private set; } = null!;

    /// <summary>
    /// Physics steps until the character stands on the start pad (it is placed a little above it), as it
    /// does long before play in the game: a body still falling would add gravity to every velocity checked.
    /// </summary>
    private void StandStill()
    {
        for (int i = 0; i < 50 && !(Player.rb.Velocity == Vector3.Zero && i > 0); i++) FixedStep();
        Assert.Equal(Vector3.Zero, Player.rb.Velocity);
    }

    /// <summary>
    /// Keeps a started runner on the start pad (no forward run), for tests of what happens while it runs
    /// that must not meet the generated track's blocks and obstacles.
    /// </summary>
    public void RunInPlace() => Player.zInput = 0f;

    /// <summary>One physics step (and one frame).</summary>
    public void FixedStep(int count = 1)
    {
        for (int i = 0; i < count; i++) Host.Step(Rt.Time.FixedDeltaTime);
    }

    /// <summary>A loose block of <paramref name="color"/>, whose row colour is <paramref name="parentColor"/>, after its first frame.</summary>
    public StackUnit Block(StackColor color, StackColor? parentColor = null, Vector3? at = null, bool fat = false)
    {
        var g = Rt.Spawn(fat ? Templates.FatStack : Templates.NormalStack);
        g.Node.Position = at ?? new Vector3(0, 0, 30);
        var su = g.GetComponent<StackUnit>()!;
        su.SetColor(color);
        su.parentColor = parentColor ?? color;
        Host.Step(0f); // its Start: colour applied, fever events subscribed
        return su;
    }

    /// <summary>High above the track: no volume of the scene reaches up there, so contacts arranged here are the test's own.</summary>
    public Vector3 Aside => Player.player.Position + new Vector3(0f, 100f, 0f);

    /// <summary>The collector meeting <paramref name="g"/>, as a trigger contact would deliver it.</summary>
    public void Touch(GameObject g) => Collector.Dispatch(g);

    public StackCollectorUnit Collector => Player.GameObject.GetComponentInChildren<StackCollectorUnit>()!;

    /// <summary>Gives the character a tower of <paramref name="n"/> blocks of its colour (spawned ahead, then touched).</summary>
    public List<StackUnit> Tower(int n)
    {
        var list = new List<StackUnit>();
        for (int i = 0; i < n; i++)
        {
            var su = Block(Player.currentColor);
            Touch(su.GameObject);
            list.Add(su);
        }
        return list;
    }

    public void Dispose()
    {
        Host.Dispose();
        if (DataFolder != null)
        {
            try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
        }
    }
}
