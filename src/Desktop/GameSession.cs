using System.Reflection;
using TowerRunner.Engine.Audio;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Hosting;
using TowerRunner.Engine.Platform;
using TowerRunner.Engine.Storage;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Ghosts;
using TowerRunner.Game.Player;
using TowerRunner.Game.Scene.Assets;
using TowerRunner.Game.Scene;

namespace TowerRunner.Desktop;

/// <summary>
/// One run of the game, shared by the window and headless hosts: the settings store, the runtime with
/// the chosen scene, the frame statistics, the stop conditions (--frames, the end of a replay, or a driver
/// such as the autopilot calling <see cref="RequestStop"/>), and the input seam: a recording listens to what
/// the input step received, a replay feeds the same queue, and focus changes pass through
/// <see cref="SetFocus"/>, a window's new shape through <see cref="SetScreen"/>. A replay starts from the store in its file, held in memory: it never writes to a
/// data folder.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly SettingsStore _store;
    private readonly ReplayFile? _replay;
    private readonly int _stopFrame;
    private InputRecorder? _recorder;
    private MixCapture? _mix;
    private int _nextEvent;
    private bool _focused = true;

    public GameSession(DesktopOptions options, IAudioBackend? audio, bool headless, ReplayFile? replay = null)
    {
        Options = options;
        Log = ConsoleLog.Instance;
        _replay = replay;
        // First, so that a sound file that cannot be made stops the run before anything else is opened.
        var wav = options.AudioOut != null ? OpenSoundFile(options.AudioOut) : null;
        int? level;
        AdSettings ads;
        (int Width, int Height) screen;
        if (replay != null)
        {
            DataPath = null;
            _store = SettingsStore.InMemory();
            foreach (var (key, value) in replay.Store ?? new Dictionary<string, object>())
            {
                if (value is int i) _store.SetInt(key, i);
                else _store.SetString(key, (string)value);
            }
            Seed = replay.Seed;
            level = replay.Level;
            // Without settings of its own, a replay's adverts close by themselves, in the window as headless.
            ads = replay.Ads ?? new AdSettings { AutoWatch = true };
            _stopFrame = options.Frames ?? replay.StopFrame;
            screen = replay.View ?? (ScreenInfo.PortraitWidth, ScreenInfo.PortraitHeight);
        }
        else
        {
            DataPath = DataFolder.Resolve(options.DataDir);
            _store = SettingsStore.Open(DataPath, Log);
            Seed = options.Seed;
            level = options.Level;
            ads = AdSettings.Load(DataPath, Log);
            _stopFrame = int.MaxValue;
            screen = options.Aspect is float aspect ? ScreenInfo.ForAspect(aspect) : (ScreenInfo.PortraitWidth, ScreenInfo.PortraitHeight);
        }
        // Nobody is there to close an advert when the bot plays or nothing is drawn.
        if (replay == null && (options.Autoplay || headless)) ads = ads with { AutoWatch = true };
        var startingStore = _store.Snapshot();
        if (level is int l) StoredProgress.CurrentLevel.Write(_store, l); // as the level select would

        GameClips.Preload();
        Runtime = new Runtime(new RuntimeOptions
        {
            Log = Log,
            Seed = Seed,
            Store = _store,
            AudioBackend = audio,
            Headless = headless,
            ScreenWidth = screen.Width,
            ScreenHeight = screen.Height,
        });
        if (wav != null)
        {
            _mix = new MixCapture(wav, Log, options.AudioOut!);
            Runtime.Audio.StartCapture(_mix);
        }
        if (options.Verbose) Runtime.Audio.Played += LogSound;
        GameScene.Register(Runtime);
        // The best try of each layout lasts in the data folder; a replay's tries live only as long as it runs.
        Runtime.Services.Set(new GhostBook(DataPath, Log));
        PlatformServices.InstallDefaults(Runtime, DataPath, new PlatformSettings { Clock = () => DateTimeOffset.UtcNow, Ads = ads });

        if (options.Record != null)
        {
            _recorder = InputRecorder.Open(options.Record,
                ReplayFormat.HeaderLine(Seed, level, ProgramVersion, startingStore, Runtime.Services.Get<AdSettings>(), screen), Log);
            Runtime.Input.Received += e => _recorder?.Add(ReplayEvent.FromInput((int)Runtime.Time.FrameCount, e));
        }
    }

    private static WavStreamWriter OpenSoundFile(string path)
    {
        try { return WavStreamWriter.Create(path, ClipLibrary.SampleRate); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new OutputFileException($"{path}: the sound file cannot be written ({e.Message}).");
        }
    }

    // One line per sound started, on the clock the sound file is written on.
    private void LogSound(AudioSource s)
    {
        var t = Runtime.Time;
        var name = s.GameObject.Node.Parent is { } p ? p.GameObject.Name + "/" + s.GameObject.Name : s.GameObject.Name;
        Log.Info(FormattableString.Invariant(
            $"sound {t.UnscaledTime:0.000} s (frame {t.FrameCount}): {s.Clip!.Name} from {name}, volume {s.EffectiveVolume * Runtime.Audio.MasterVolume:0.00}"));
    }

    public DesktopOptions Options { get; }
    /// <summary>The data folder; none for a replay, which keeps everything in memory.</summary>
    public string? DataPath { get; }
    public ILog Log { get; }
    public Runtime Runtime { get; }
    /// <summary>The seed the run plays with: --seed, the one chosen at launch, or the replay's.</summary>
    public int Seed { get; }
    public bool IsReplay => _replay != null;
    public FrameStats Stats { get; } = new();
    public bool StopRequested { get; private set; }
    /// <summary>The latest frame's work (updating and drawing, no frame-rate wait), in milliseconds.</summary>
    public double LastWorkMs { get; private set; }

    /// <summary>The program's version, as recordings name it.</summary>
    public static string ProgramVersion { get; } =
        typeof(GameSession).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";

    /// <summary>Raised after every frame (drivers such as the autopilot hook in here).</summary>
    public event Action<GameSession>? FrameDone;

    /// <summary>Hook for the game side to attach a driver (the autopilot) once the session exists.</summary>
    public static Action<GameSession>? Attach { get; set; }

    public void Start()
    {
        Runtime.LoadSceneNow(0);
        Attach?.Invoke(this);
        if (Options.Autoplay) AutoplayDriver.Attach(this);
        ShotDirector.Attach(this);
    }

    /// <summary>The wall delta the next frame runs with: the replay's for that frame, else <paramref name="live"/>.</summary>
    public float NextFrameTime(float live)
    {
        if (_replay == null) return live;
        int frame = (int)Runtime.Time.FrameCount + 1;
        return _replay.FrameTimes.TryGetValue(frame, out float dt) ? dt : HeadlessHost.DefaultFrameTime;
    }

    /// <summary>
    /// Whether the window has focus (as the game is told: losing it pauses the app). Live changes are ignored
    /// during a replay, which brings its own.
    /// </summary>
    public void SetFocus(bool focused)
    {
        if (_replay == null) ApplyFocus(focused);
    }

    private void ApplyFocus(bool focused)
    {
        if (focused == _focused) return;
        _focused = focused;
        _recorder?.Add(new ReplayEvent((int)Runtime.Time.FrameCount + 1, ReplayEventKind.Focus, Focused: focused));
        Runtime.SetApplicationPaused(!focused);
    }

    /// <summary>
    /// The game's screen takes the live window's shape, in game pixels, from the next frame on (a recording notes
    /// the change). Ignored during a replay, whose file gives the shape.
    /// </summary>
    public void SetScreen(int width, int height)
    {
        if (_replay == null) ApplyScreen(width, height);
    }

    private void ApplyScreen(int width, int height)
    {
        var screen = Runtime.Screen;
        if (screen.Width == width && screen.Height == height) return;
        screen.Width = width;
        screen.Height = height;
        _recorder?.Add(new ReplayEvent((int)Runtime.Time.FrameCount + 1, ReplayEventKind.View, Width: width, Height: height));
    }

    /// <summary>One frame of <paramref name="dt"/> seconds: the replay's input for it first, then the runtime's frame.</summary>
    public void RunFrame(float dt)
    {
        int frame = (int)Runtime.Time.FrameCount + 1;
        if (_replay != null) Feed(frame);
        _recorder?.FrameStarting(frame, dt);
        Runtime.Frame(dt);
        _recorder?.FrameDone();
    }

    private void Feed(int frame)
    {
        var events = _replay!.Events;
        for (; _nextEvent < events.Count && events[_nextEvent].Frame <= frame; _nextEvent++)
        {
            var e = events[_nextEvent];
            if (e.Kind == ReplayEventKind.Focus) ApplyFocus(e.Focused);
            else if (e.Kind == ReplayEventKind.View) ApplyScreen(e.Width, e.Height);
            else if (e.ToInput() is { } input) Runtime.Input.Enqueue(input);
        }
    }

    public void RequestStop() => StopRequested = true;

    /// <summary>Whether the character is running now: from play to the finish line, alive.</summary>
    public static bool CharacterRunning =>
        PlayerUnit.instance is { } p && p.Alive() && p.go && !p.finishEngaged;

    /// <summary>True when the run should end after the frame just counted (<paramref name="running"/>: it was a running frame).</summary>
    public bool AfterFrame(double interval, double work, bool running = false)
    {
        LastWorkMs = work * 1000;
        Stats.Add(interval, work, running);
        FrameDone?.Invoke(this);
        if (Options.Frames is int n && Stats.Frames >= n) StopRequested = true;
        if (Runtime.Window.QuitRequested) StopRequested = true; // the quit prompt or Ctrl+Q, as the window's close
        if (Stats.Frames >= _stopFrame) StopRequested = true;
        return StopRequested;
    }

    /// <summary>The run's line for the log: the frame statistics, any <paramref name="extra"/> figures, and the seed (so any run can be repeated).</summary>
    public string RunLine(string label, string? extra = null, bool running = false) =>
        Stats.Summary(label, running) + (extra != null ? "; " + extra : "") + "; seed " + Seed;

    /// <summary>The final line (<see cref="FinalLine"/>), taken now; with --verbose the store as it ends is logged first (a replay's is in memory only).</summary>
    public string Final()
    {
        if (Options.Verbose)
            Log.Info("store at the end: " + string.Join(", ", _store.Snapshot().OrderBy(p => p.Key, StringComparer.Ordinal)
                .Select(p => p.Key + "=" + Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture))));
        return FinalLine.Of(Runtime, Stats.Frames);
    }

    public void Dispose()
    {
        _recorder?.End(Stats.Frames);
        _recorder = null;
        Runtime.Shutdown();
        _store.Dispose();
        if (_mix is { } mix)
        {
            _mix = null;
            mix.Dispose();
            Log.Info(FormattableString.Invariant(
                $"Sound written to {Path.GetFullPath(Options.AudioOut!)}: {mix.SamplesMixed / (double)mix.SampleRate:0.000} s at {mix.SampleRate} Hz, for {Runtime.Time.UnscaledTime:0.000} s of the run ({Stats.Frames} frames)."));
        }
    }
}
