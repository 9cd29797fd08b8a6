using TowerRunner.Engine.Core;
using TowerRunner.Engine.Hosting;
using TowerRunner.Engine.Platform;
using TowerRunner.Engine.Storage;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Player;
using TowerRunner.Game.Presentation;
using TowerRunner.Game.Scene;
using TowerRunner.Game.Services;

namespace TowerRunner.Game.Tests.Flow;

/// <summary>
/// The game scene in a headless host, with fast local ad services and a fixed clock. Where another part of
/// the scene is not built yet, a stand-in takes its place (runner, generator, popup, camera…), so that the
/// flow can be driven through its public operations and its buttons.
/// </summary>
public sealed class FlowScene : IDisposable
{
    public static readonly DateTimeOffset FixedTime = new(2026, 3, 14, 9, 26, 53, TimeSpan.Zero);
    public const int StagesPerWorld = 10;

    public static AdSettings FastAds => new() { LoadDelaySeconds = 0, VideoSeconds = 0, AutoWatch = true, FillRate = 1 };

    private bool _emulateGenerator;

    public FlowScene(Action<ISettingsStore>? seed = null, AdSettings? ads = null, bool withDataFolder = false,
        DependencyStatus dependencies = DependencyStatus.Available, Func<DateTimeOffset>? clock = null)
    {
        Log = new MemoryLog();
        Store = SettingsStore.InMemory();
        seed?.Invoke(Store);
        if (withDataFolder)
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "tr-flow-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(DataFolder);
        }
        var platform = new PlatformSettings
        {
            Clock = clock ?? (() => FixedTime),
            SessionId = "test-session",
            Ads = ads ?? FastAds,
            AnalyticsDependencies = dependencies,
            DependencyCheckDelay = TimeSpan.Zero,
        };
        Host = new HeadlessHost(rt =>
        {
            PlatformServices.InstallDefaults(rt, DataFolder, platform);
            GameScene.Register(rt);
            rt.SceneLoaded += index => { if (index == GameScene.GameSceneIndex) AddStandIns(rt); };
        }, new RuntimeOptions { RethrowErrors = true, Seed = 1, Log = Log, Store = Store });
    }

    public HeadlessHost Host { get; }
    public Runtime Rt => Host.Runtime;
    public MemoryLog Log { get; }
    public SettingsStore Store { get; }
    public string? DataFolder { get; }

    public LocalAdService Ads => (LocalAdService)Rt.Services.Get<IAdService>();
    public LocalAnalyticsService Analytics => (LocalAnalyticsService)Rt.Services.Get<IAnalyticsService>();
    public LocalAttributionService Attribution => (LocalAttributionService)Rt.Services.Get<IAttributionService>();
    public LevelUnit Level => LevelUnit.instance;
    public PlayerUnit Player => Level.pu;
    public AdsUnit AdsUnit => AdsUnit.instance;

    public IEnumerable<string> AnalyticsNames => Analytics.Events.Select(e => e.Name);

    /// <summary>Runs the first frames until the start screen is up (the generator has filled the menu).</summary>
    public FlowScene ReachStartScreen()
    {
        Host.Step();
        if (_emulateGenerator)
        {
            var gen = LevelGeneratorUnit.instance;
            int level = Store.GetInt(PC.currentLevel, 1);
            int w = (level - 1) / StagesPerWorld;
            gen.stageLevelCache = level - w * StagesPerWorld;
            gen.worldLevelCache = w + 1;
            Level.UpdateUI();
            Find("LoadingScreen").SetActive(false);
            Level.playUI.SetActive(true);
        }
        else Assert.True(Host.RunUntil(() => Level.playUI.ActiveInHierarchy, 60f), "the start screen never came up");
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

    /// <summary>Puts <paramref name="count"/> blocks into the tower (only the count matters to the flow).</summary>
    public void GiveBlocks(int count)
    {
        for (int i = 0; i < count; i++)
            Player.stacks.Add(Rt.CreateObject("Block" + i).AddComponent<StackUnit>());
    }

    public void Dispose()
    {
        Host.Dispose();
        if (DataFolder != null)
        {
            try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
        }
    }

    // ---- stand-ins for parts not in this scene ----

    private void AddStandIns(Runtime rt)
    {
        var level = LevelUnit.instance;
        if (rt.FindComponent<PlayerUnit>() == null)
        {
            var p = rt.CreateObject("Player").AddComponent<PlayerUnit>();
            p.player = p.Node;
            for (int i = 0; i < 5; i++) p.tuts.Add(rt.FindByName("TutorialPanel" + i)!);
            level.pu = p;
        }
        if (level.tutTrigger == null) level.tutTrigger = rt.CreateObject("TutTrigger");
        if (level.start == null) level.start = rt.CreateObject("TrackStart").Node;
        if (level.end == null)
        {
            level.end = rt.CreateObject("TrackEnd").Node;
            level.end.Position = new System.Numerics.Vector3(0, 0, 100);
        }
        if (rt.FindComponent<CameraUnit>() == null) rt.CreateObject("Camera").AddComponent<CameraUnit>();
        if (rt.FindComponent<SuperBarUnit>() == null) rt.CreateObject("SuperBar").AddComponent<SuperBarUnit>();
        if (rt.FindComponent<FinishTrackUnit>() == null) rt.CreateObject("FinishTrack").AddComponent<FinishTrackUnit>();
        if (rt.FindComponent<JukeBoxUnit>() == null) rt.CreateObject("JukeBox").AddComponent<JukeBoxUnit>();
        if (rt.FindComponent<PopupUnit>() == null)
        {
            var w = rt.CreateObject("PopupWindow");
            var pop = w.AddComponent<PopupUnit>();
            pop.window = w;
            pop.heading = rt.CreateObject("PopupHeading", w.Node).AddComponent<Label>();
            pop.content = rt.CreateObject("PopupContent", w.Node).AddComponent<Label>();
            w.SetActive(false);
        }
        _emulateGenerator = rt.FindComponent<LevelGeneratorUnit>() == null;
        if (_emulateGenerator)
        {
            var gen = rt.CreateObject("Generator").AddComponent<LevelGeneratorUnit>();
            gen.levelsInWorld = StagesPerWorld;
            gen.currentLevelTxt = rt.FindByName("StageText")!.GetComponent<Label>()!;
            gen.currentLevelTxt2 = rt.FindByName("StageNumber")!.GetComponent<Label>()!;
            gen.adFever = rt.FindByName("AdFever")!;
            gen.adDoubleScore = rt.FindByName("AdDoubleScore")!;
            gen.x2Vier = rt.FindByName("X2Score")!;
            gen.x2Vier2 = rt.FindByName("X2Coins")!;
        }
    }
}
