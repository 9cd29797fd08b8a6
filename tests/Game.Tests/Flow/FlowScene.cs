using TowerRunner.Engine.Core;
using TowerRunner.Engine.Hosting;
using TowerRunner.Engine.Platform;
using TowerRunner.Engine.Rendering;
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
/// The whole game scene in a headless host, with fast local ad services and a fixed clock. The flow is
/// driven through its public operations and its buttons; the runner is held on the start pad once the
/// start screen is up, so that time passing in a test never runs it into the generated level's hazards.
/// </summary>
public sealed class FlowScene : IDisposable
{
    public static readonly DateTimeOffset FixedTime = new(2026, 3, 14, 9, 26, 53, TimeSpan.Zero);
    public static AdSettings FastAds => new() { LoadDelaySeconds = 0, VideoSeconds = 0, AutoWatch = true, FillRate = 1 };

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

    /// <summary>
    /// Runs the first frames until the start screen is up (the generator has built the level and filled the
    /// menu), then holds the runner in place: it still plays, steers and loses, but never moves forward.
    /// </summary>
    public FlowScene ReachStartScreen()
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

    public void Dispose()
    {
        Host.Dispose();
        if (DataFolder != null)
        {
            try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
        }
    }
}
