using TowerRunner.Engine.Audio;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Platform;
using TowerRunner.Engine.Storage;
using TowerRunner.Game.Scene;

namespace TowerRunner.Desktop;

/// <summary>
/// One run of the game, shared by the window and headless hosts: the settings store, the runtime with
/// the chosen scene, the frame statistics, and the stop conditions (--frames, or a driver such as the
/// autopilot calling <see cref="RequestStop"/>).
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly SettingsStore _store;

    public GameSession(DesktopOptions options, IAudioBackend? audio, bool headless)
    {
        Options = options;
        Log = ConsoleLog.Instance;
        DataPath = DataFolder.Resolve(options.DataDir);
        _store = SettingsStore.Open(DataPath, Log);
        ClipLibrary.Preload();
        Runtime = new Runtime(new RuntimeOptions
        {
            Log = Log,
            Seed = options.Seed,
            Store = _store,
            AudioBackend = audio,
            Headless = headless,
        });
        if (options.Demo) DemoScene.Register(Runtime);
        else GameScene.Register(Runtime);
        var ads = AdSettings.Load(DataPath, Log);
        // Nobody is there to close an advert when the bot plays.
        if (options.Autoplay || headless) ads = ads with { AutoWatch = true };
        PlatformServices.InstallDefaults(Runtime, DataPath, new PlatformSettings { Clock = () => DateTimeOffset.UtcNow, Ads = ads });
    }

    public DesktopOptions Options { get; }
    public string DataPath { get; }
    public ILog Log { get; }
    public Runtime Runtime { get; }
    public FrameStats Stats { get; } = new();
    public bool StopRequested { get; private set; }

    /// <summary>Raised after every frame (drivers such as the autopilot hook in here).</summary>
    public event Action<GameSession>? FrameDone;

    /// <summary>Hook for the game side to attach a driver (the autopilot) once the session exists.</summary>
    public static Action<GameSession>? Attach { get; set; }

    public void Start()
    {
        Runtime.LoadSceneNow(0);
        Attach?.Invoke(this);
        if (Options.Autoplay && !Options.Demo) AutoplayDriver.Attach(this);
        ShotDirector.Attach(this);
    }

    public void RequestStop() => StopRequested = true;

    /// <summary>True when the run should end after the frame just counted.</summary>
    public bool AfterFrame(double interval, double work)
    {
        Stats.Add(interval, work);
        FrameDone?.Invoke(this);
        if (Options.Frames is int n && Stats.Frames >= n) StopRequested = true;
        return StopRequested;
    }

    public void Dispose()
    {
        Runtime.Shutdown();
        _store.Dispose();
    }
}
