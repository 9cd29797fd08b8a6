using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Hosting;
using TowerRunner.Engine.Platform;
using TowerRunner.Engine.Storage;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Player;
using TowerRunner.Game.Scene;

namespace TowerRunner.Game.Tests.Scene;

/// <summary>
/// The whole game scene headless, with its platform services installed as the desktop host does, over an
/// in-memory store. Adverts load and play at once (a wall-clock second is thousands of headless frames).
/// </summary>
public sealed class SceneFixture : IDisposable
{
    public static AdSettings FastAds => new() { LoadDelaySeconds = 0, VideoSeconds = 0.5, AutoWatch = true, FillRate = 1 };

    /// <param name="setUp">Runs on the runtime before the scene loads (a test that records the sound starts it here).</param>
    public SceneFixture(int seed = 1, Action<ISettingsStore>? store = null, AdSettings? ads = null, Action<Runtime>? setUp = null)
    {
        Store = SettingsStore.InMemory();
        Store.SetInt(PC.tutorial, 10); // the tutorial panels were seen on an earlier run
        store?.Invoke(Store);
        Log = new MemoryLog();
        Host = new HeadlessHost(rt =>
        {
            PlatformServices.InstallDefaults(rt, null, new PlatformSettings { Ads = ads ?? FastAds, DependencyCheckDelay = TimeSpan.Zero });
            GameScene.Register(rt);
            setUp?.Invoke(rt);
        }, new RuntimeOptions { RethrowErrors = true, Seed = seed, Store = Store, Log = Log });
    }

    public HeadlessHost Host { get; }
    public Runtime Rt => Host.Runtime;
    public SettingsStore Store { get; }
    public MemoryLog Log { get; }
    public LevelUnit Level => LevelUnit.instance;
    public PlayerUnit Player => PlayerUnit.instance;

    /// <summary>Runs until the generator has built the level and the start screen is up.</summary>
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
    public AutoplayDirector Play(int levels, long maxFrames = 200_000, bool shop = false, bool videos = false,
        StoreLedger? ledger = null, Action? everyFrame = null, AutoplayBot bot = AutoplayBot.Expert)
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

    /// <summary>Gives the character a tower of <paramref name="n"/> blocks of its colour.</summary>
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

    public void Dispose() => Host.Dispose();
}
