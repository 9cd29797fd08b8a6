using TowerRunner.Engine.Audio;
using TowerRunner.Engine.Physics;
using TowerRunner.Engine.Platform;
using TowerRunner.Engine.Storage;
using TowerRunner.Engine.Timing;
using TowerRunner.Engine.UI;

namespace TowerRunner.Engine.Core;

/// <summary>
/// The world the game runs in: objects, frame loop, time, routines, physics, input, services.
/// The frame itself reads top to bottom in Runtime.Frame.cs; scenes live in Runtime.Scenes.cs.
/// Lifecycle rules kept here: Awake runs once per component when it is created, or, for everything
/// made inside a build (a template spawn, a scene), after the builder returns, in creation order, and
/// whether or not the object is active; OnEnable follows each time it becomes active and enabled;
/// Start runs once before its first Update or FixedUpdate, only while live; OnDisable each time it stops
/// being live; OnDestroy once at the end of the frame it was destroyed in, after every OnDisable of that
/// destroy. Hiding stops the routines of the hidden objects; disabling a single behaviour does not.
/// </summary>
public sealed partial class Runtime
{
    private long _nextId;
    private readonly List<GameObject> _objects = new();
    private readonly HookList _update = new();
    private readonly HookList _fixedUpdate = new();
    private readonly HookList _lateUpdate = new();
    private readonly HookList _pause = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Behaviour> _startBuffer = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<GameObject> _teardown = new();
    private readonly List<Component> _pendingAwake = new();
    private int _spawnDepth;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Log = options.Log ?? ConsoleLog.Instance;
        Seed = options.Seed;
        Random = new GameRandom(options.Seed);
        EffectsRandom = GameRandom.Stream(options.Seed, RandomStream.Effects);
        Store = options.Store ?? SettingsStore.InMemory();
        Time = new GameClock();
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld(this);
        Input = new InputSystem(this);
        Audio = new AudioSystem(this, options.AudioBackend);
        Haptics = new Haptics();
        Services = new ServiceRegistry();
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        RethrowErrors = options.RethrowErrors;
        IsHeadless = options.Headless;
    }

    public GameClock Time { get; }
    /// <summary>The run's seed; every random stream derives from it.</summary>
    public int Seed { get; }
    /// <summary>Game decisions. The level generator draws from its own stream (seed and level number).</summary>
    public GameRandom Random { get; }
    /// <summary>Presentation only (shake, particles, sounds, looks): what the window draws never moves the game's draws.</summary>
    public GameRandom EffectsRandom { get; }
    public ISettingsStore Store { get; }
    public ILog Log { get; }
    public RoutineScheduler Routines { get; }
    public PhysicsWorld Physics { get; }
    public InputSystem Input { get; }
    public AudioSystem Audio { get; }
    public Haptics Haptics { get; }
    /// <summary>Fullscreen state and the game's requests; only a window host honours them.</summary>
    public WindowMode Window { get; } = new();
    public ServiceRegistry Services { get; }
    public ScreenInfo Screen { get; }
    public bool IsHeadless { get; }

    /// <summary>Tests set this so that a failing hook fails the test instead of only logging.</summary>
    public bool RethrowErrors { get; set; }

    /// <summary>Index of the last scene loaded non-additively, or -1.</summary>
    public int ActiveScene { get; private set; } = -1;
    /// <summary>How many times a scene was loaded (any index, additive or not).</summary>
    public int SceneLoadCount { get; private set; }
    /// <summary>
    /// The app is paused: the host lost focus or was minimised, or a full-screen overlay (an advert) covers the
    /// game, as a phone pauses an app under another one. Behaviours hear it through OnApplicationPause, and the
    /// game's time stands still (no scaled time, no physics steps) until it ends; real time goes on.
    /// </summary>
    public bool IsPaused => IsHostPaused || IsCovered;
    /// <summary>The host's part of the pause: the window lost focus or was minimised.</summary>
    public bool IsHostPaused { get; private set; }
    /// <summary>A full-screen overlay covers the game (an advert on screen).</summary>
    public bool IsCovered { get; private set; }

    /// <summary>Raised after a scene finished building.</summary>
    public event Action<int>? SceneLoaded;
    /// <summary>Raised in step 7 of every frame; the desktop host draws here.</summary>
    public event Action? Draw;

    public IReadOnlyList<GameObject> Objects => _objects;

    internal long NextId() => ++_nextId;

    /// <summary>How many behaviours the per-frame Update pass visits (only those that override it).</summary>
    internal int UpdateListCount => _update.Count;

    // ---- objects ----

    /// <summary>Creates an empty active object; its components' Awake runs when the current build finishes.</summary>
    public GameObject CreateObject(string name, Node? parent = null)
    {
        var g = new GameObject(this, name);
        _objects.Add(g);
        if (parent != null) g.Node.SetParent(parent, keepWorld: false);
        return g;
    }

    /// <summary>
    /// Runs <paramref name="build"/> as one build: Awake (and OnEnable for active ones) of every component
    /// created inside it runs after it returns, in creation order. A build started from an Awake (a pool
    /// filling itself) finishes its own objects before returning, so a spawn is always awake when it returns.
    /// </summary>
    public T Build<T>(Func<T> build)
    {
        bool outermost = _spawnDepth == 0;
        int mark = _pendingAwake.Count;
        _spawnDepth++;
        try { return build(); }
        finally
        {
            _spawnDepth--;
            // Even a failed builder leaves its objects in the world: wake what it made so they are consistent.
            if (outermost) FlushAwake(mark);
        }
    }

    /// <summary>Spawns a copy of a template: runs its builder, then the new behaviours' Awake and OnEnable.</summary>
    public GameObject Spawn(ObjectTemplate template, Node? parent = null)
    {
        return Build(() =>
        {
            var g = template.Builder(this);
            if (parent != null) g.Node.SetParent(parent, keepWorld: false);
            return g;
        });
    }

    /// <summary>Spawns a copy of a template at a world position and rotation.</summary>
    public GameObject Spawn(ObjectTemplate template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
    {
        return Build(() =>
        {
            var g = template.Builder(this);
            g.Node.Position = position;
            g.Node.Rotation = rotation;
            return g;
        });
    }

    /// <summary>
    /// Destroys the object and its children at the end of the frame. From this call on they read as gone
    /// (<see cref="GameObject.IsAlive"/> false) and leave contacts; their frame calls go on until the end of
    /// the frame. Destroying a destroyed object (or none) does nothing.
    /// </summary>
    public void Destroy(GameObject? obj)
    {
        if (obj == null || !obj.IsAlive) return;
        QueueDestroy(obj);
    }

    // Every object of the tree is queued on its own, so a child moved out before the end of the frame still goes.
    private void QueueDestroy(GameObject g)
    {
        if (!g.IsAlive) return; // already queued by its own destroy
        g.MarkDead();
        NotifyDestroyRequested(g);
        _destroyQueue.Add(g);
        var children = g.Node.Children;
        for (int i = 0; i < children.Count; i++) QueueDestroy(children[i].GameObject);
    }

    private static void NotifyDestroyRequested(GameObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++) comps[i].EngineDestroyRequested();
    }

    public GameObject? FindByName(string name)
    {
        foreach (var g in _objects)
            if (g.IsAlive && g.Name == name) return g;
        return null;
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (var g in _objects)
        {
            if (!g.IsAlive) continue;
            var c = g.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var g in _objects)
            if (g.IsAlive) g.GetComponents(list);
        return list;
    }

    // ---- lifecycle ----

    internal void OnComponentAdded(Component c)
    {
        if (c is Behaviour b)
        {
            b.FindHooks();
            if ((b.Hooks & HookMask.Trigger) != 0) Physics.OnTriggerListenerAdded(c.GameObject);
        }
        IndexAdded(c);
        if (_spawnDepth > 0) _pendingAwake.Add(c);
        else Activate(c);
    }

    private void FlushAwake(int from)
    {
        try
        {
            // Awake may add components outside a build (they wake at once) or spawn (that build wakes its own).
            for (int i = from; i < _pendingAwake.Count; i++) Activate(_pendingAwake[i]);
        }
        finally
        {
            _pendingAwake.RemoveRange(from, _pendingAwake.Count - from);
        }
    }

    private void Activate(Component c)
    {
        if (c.AwakeDone || !c.GameObject.IsAlive) return;
        c.AwakeDone = true;
        c.EngineAwake();
        if (c is Behaviour b) Guard(b, "Awake", static x => x.Awake());
        RefreshLive(c);
    }

    internal void OnActiveChanged(GameObject g, bool active)
    {
        // Hiding stops the routines on the object's behaviours, as the conventional engine does.
        if (!active) Routines.StopAllOf(g);
        var comps = g.Components;
        int n = comps.Count; // components added by these hooks have had their own activation
        for (int i = 0; i < n && i < comps.Count; i++) RefreshLive(comps[i]);
    }

    internal void OnComponentEnabledChanged(Component c) => RefreshLive(c);

    private void RefreshLive(Component c)
    {
        if (!c.AwakeDone) return;
        bool live = c.IsActiveAndEnabled && c.GameObject.IsAlive;
        if (live == c.Live) return;
        c.Live = live;
        if (live)
        {
            c.EngineEnable();
            if (c is Behaviour b)
            {
                Register(b);
                Guard(b, "OnEnable", static x => x.OnEnable());
                if (!b.Started && !b.StartQueued)
                {
                    b.StartQueued = true;
                    _pendingStart.Add(b);
                }
            }
        }
        else
        {
            if (c is Behaviour b)
            {
                Unregister(b);
                Guard(b, "OnDisable", static x => x.OnDisable());
            }
            c.EngineDisable();
        }
    }

    private void Register(Behaviour b)
    {
        if ((b.Hooks & HookMask.Update) != 0) _update.Add(b);
        if ((b.Hooks & HookMask.FixedUpdate) != 0) _fixedUpdate.Add(b);
        if ((b.Hooks & HookMask.LateUpdate) != 0) _lateUpdate.Add(b);
        if ((b.Hooks & HookMask.Pause) != 0) _pause.Add(b);
    }

    private void Unregister(Behaviour b)
    {
        if ((b.Hooks & HookMask.Update) != 0) _update.Remove(b);
        if ((b.Hooks & HookMask.FixedUpdate) != 0) _fixedUpdate.Remove(b);
        if ((b.Hooks & HookMask.LateUpdate) != 0) _lateUpdate.Remove(b);
        if ((b.Hooks & HookMask.Pause) != 0) _pause.Remove(b);
    }

    /// <summary>Runs one hook; a failure is logged with the behaviour and object, and rethrown under <see cref="RethrowErrors"/>.</summary>
    internal void Guard(Behaviour b, string hook, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e)
        {
            ReportHookError(b, hook, e);
            if (RethrowErrors) throw;
        }
    }

    internal void ReportHookError(Behaviour b, string hook, Exception e) =>
        Log.Error($"{b.GetType().Name}.{hook} on '{b.GameObject.Name}' failed: {e}");

    /// <summary>Sends a trigger call to every live behaviour on <paramref name="target"/>.</summary>
    internal void SendTrigger(GameObject target, Collider other, bool enter)
    {
        if (!target.IsAlive || !target.ActiveInHierarchy) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.Live || (b.Hooks & HookMask.Trigger) == 0) continue;
            try
            {
                if (enter) b.OnTriggerEnter(other); else b.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                ReportHookError(b, enter ? "OnTriggerEnter" : "OnTriggerExit", e);
                if (RethrowErrors) throw;
            }
        }
    }

    // ---- app pause ----

    /// <summary>
    /// The host's pause (focus lost or minimised, and back). Every live behaviour's app-pause hook hears when
    /// the app as a whole pauses or resumes; the settings store flushes on pause.
    /// </summary>
    public void SetApplicationPaused(bool paused)
    {
        bool was = IsPaused;
        IsHostPaused = paused;
        PauseChanged(was);
    }

    /// <summary>
    /// A full-screen overlay (an advert) opens over the game or closes: while it covers it the app is paused,
    /// by the same path as the host's pause.
    /// </summary>
    public void SetCovered(bool covered)
    {
        bool was = IsPaused;
        IsCovered = covered;
        PauseChanged(was);
    }

    private void PauseChanged(bool was)
    {
        bool paused = IsPaused;
        if (paused == was) return;
        if (paused && Store is SettingsStore s) s.Flush();
        _pause.Run(this, paused ? static b => b.OnApplicationPause(true) : static b => b.OnApplicationPause(false), "OnApplicationPause");
    }

    /// <summary>
    /// Ends the run: the scene unloads as at a scene change (every OnDisable, then every OnDestroy, so nothing
    /// published by a behaviour outlives it), then pending store writes and event lines are waited for.
    /// A second call finds nothing to unload.
    /// </summary>
    public void Shutdown()
    {
        UnloadAll();
        if (Store is SettingsStore s) s.Flush();
        Services.DisposeAll();
        Audio.StopAll();
    }
}
