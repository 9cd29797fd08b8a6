using TowerRunner.Engine.Audio;
using TowerRunner.Engine.Physics;
using TowerRunner.Engine.Platform;
using TowerRunner.Engine.Storage;
using TowerRunner.Engine.Timing;
using TowerRunner.Engine.UI;

namespace TowerRunner.Engine.Core;

/// <summary>
/// The world the game runs in: objects, frame loop, time, routines, physics, input, services.
/// One <see cref="Frame"/> call runs, in this order:
/// 1 time; 2 fixed steps (FixedUpdate, physics step, trigger contacts, physics-step routines);
/// 3 input; 4 pending Start, then Update; 5 routines and delayed calls; 6 LateUpdate; 7 draw (host);
/// 8 deferred destroys, then a pending scene load, then the settings store's end of frame.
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
    private readonly List<Component> _pendingAwake = new();
    private int _spawnDepth;
    private readonly Dictionary<int, Action<Runtime>> _scenes = new();
    private (int Index, bool Additive)? _pendingLoad;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Log = options.Log ?? ConsoleLog.Instance;
        Random = new GameRandom(options.Seed);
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
    public GameRandom Random { get; }
    public ISettingsStore Store { get; }
    public ILog Log { get; }
    public RoutineScheduler Routines { get; }
    public PhysicsWorld Physics { get; }
    public InputSystem Input { get; }
    public AudioSystem Audio { get; }
    public Haptics Haptics { get; }
    public ServiceRegistry Services { get; }
    public ScreenInfo Screen { get; }
    public bool IsHeadless { get; }

    /// <summary>Tests set this so that a failing hook fails the test instead of only logging.</summary>
    public bool RethrowErrors { get; set; }

    /// <summary>Index of the last scene loaded non-additively, or -1.</summary>
    public int ActiveScene { get; private set; } = -1;
    /// <summary>How many times a scene was loaded (any index, additive or not).</summary>
    public int SceneLoadCount { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>Raised after a scene finished building.</summary>
    public event Action<int>? SceneLoaded;
    /// <summary>Raised in step 7 of every frame; the desktop host draws here.</summary>
    public event Action? Draw;

    public IReadOnlyList<GameObject> Objects => _objects;

    internal long NextId() => ++_nextId;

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
    /// created inside it runs after it returns, in creation order.
    /// </summary>
    public T Build<T>(Func<T> build)
    {
        _spawnDepth++;
        T result;
        try { result = build(); }
        finally { _spawnDepth--; }
        if (_spawnDepth == 0) FlushAwake();
        return result;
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

    /// <summary>Destroys the object and its children at the end of the frame; it reads as gone at once.</summary>
    public void Destroy(GameObject? obj)
    {
        if (obj == null || !obj.IsAlive) return;
        obj.MarkDestroyed();
        NotifyDestroyRequested(obj);
        _destroyQueue.Add(obj);
    }

    private void NotifyDestroyRequested(GameObject obj)
    {
        foreach (var c in obj.Components) c.EngineDestroyRequested();
        foreach (var child in obj.Node.Children) NotifyDestroyRequested(child.GameObject);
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

    internal void OnComponentAdded(Component c)
    {
        if (c is Behaviour b) b.Hooks = HookScan.For(b.GetType());
        if (_spawnDepth > 0) _pendingAwake.Add(c);
        else Activate(c);
    }

    private void FlushAwake()
    {
        // Awake may spawn more (a pool filling itself): those join the list and run after.
        for (int i = 0; i < _pendingAwake.Count; i++) Activate(_pendingAwake[i]);
        _pendingAwake.Clear();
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
        if (!active)
        {
            // Hiding stops the routines on the object's behaviours, as the conventional engine does.
            Routines.StopAllOf(g);
        }
        foreach (var c in g.Components.ToArray()) RefreshLive(c);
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
                if (!b.Started && !_pendingStart.Contains(b)) _pendingStart.Add(b);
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

    internal void Guard(Behaviour b, string hook, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e)
        {
            Log.Error($"{b.GetType().Name}.{hook} on '{b.GameObject.Name}' failed: {e}");
            if (RethrowErrors) throw;
        }
    }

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
                Log.Error($"{b.GetType().Name}.{(enter ? "OnTriggerEnter" : "OnTriggerExit")} failed: {e}");
                if (RethrowErrors) throw;
            }
        }
    }

    // ---- scenes ----

    /// <summary>Registers the builder of scene <paramref name="index"/>.</summary>
    public void RegisterScene(int index, Action<Runtime> builder) => _scenes[index] = builder;

    /// <summary>Loads a scene at the end of the current frame. Non-additive loads destroy every object first.</summary>
    public void LoadScene(int index, bool additive = false)
    {
        if (!_scenes.ContainsKey(index)) throw new ArgumentOutOfRangeException(nameof(index), index, "No scene registered under this index.");
        _pendingLoad = (index, additive);
    }

    /// <summary>Loads a scene at once (hosts use this for the first scene).</summary>
    public void LoadSceneNow(int index, bool additive = false)
    {
        if (!_scenes.TryGetValue(index, out var builder)) throw new ArgumentOutOfRangeException(nameof(index), index, "No scene registered under this index.");
        if (!additive) UnloadAll();
        Build(() => { builder(this); return 0; });
        if (!additive) ActiveScene = index;
        SceneLoadCount++;
        SceneLoaded?.Invoke(index);
    }

    private void UnloadAll()
    {
        foreach (var g in _objects)
            if (g.IsAlive) { g.MarkDestroyed(); NotifyDestroyRequested(g); }
        _destroyQueue.Clear();
        foreach (var g in _objects.ToArray())
            if (g.Node.Parent == null) DestroyNow(g);
        _objects.Clear();
        _pendingStart.Clear();
        _pendingAwake.Clear();
        Routines.Clear();
        Physics.Clear();
        Input.Clear();
        Audio.StopAll();
    }

    // ---- the frame ----

    /// <summary>Runs one frame with <paramref name="wallDelta"/> seconds of wall time since the last.</summary>
    public void Frame(float wallDelta)
    {
        var t = Time;
        // 1. Time
        float dt = float.IsFinite(wallDelta) ? Math.Clamp(wallDelta, 0f, GameClock.MaxFrameTime) : 0f;
        t.FrameCount++;
        t.UnscaledDeltaTime = dt;
        t.UnscaledTime += dt;
        t.ScaledFrameTime = dt * t.TimeScale;
        t.TimeAsDouble += t.ScaledFrameTime;

        // 2. Fixed steps
        if (t.TimeScale > 0f)
        {
            t.Accumulator += t.ScaledFrameTime;
            RunPendingStarts();
            while (t.Accumulator >= t.FixedDeltaTime - 1e-7)
            {
                float step = t.FixedDeltaTime;
                t.Accumulator -= step;
                t.FixedTime += step;
                t.InFixedStep = true;
                try
                {
                    _fixedUpdate.Run(this, static b => b.FixedUpdate(), "FixedUpdate");
                    if (t.AutoSimulation) Physics.Step(step);
                    Routines.ResumeFixed();
                }
                finally { t.InFixedStep = false; }
            }
        }

        // 3. Input
        Input.ProcessFrame();

        // 4. Start, then Update
        RunPendingStarts();
        _update.Run(this, static b => b.Update(), "Update");

        // 5. Routines and delayed calls
        Routines.ResumeFrame();

        // 6. LateUpdate
        _lateUpdate.Run(this, static b => b.LateUpdate(), "LateUpdate");

        // 7. Draw
        Draw?.Invoke();

        // 8. End of frame
        EndFrame();
    }

    private void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        _startBuffer.Clear();
        _startBuffer.AddRange(_pendingStart);
        _pendingStart.Clear();
        foreach (var b in _startBuffer)
        {
            if (b.Started) continue;
            if (!b.Live) continue; // shown again later: it gets queued again then
            b.Started = true;
            Guard(b, "Start", static x => x.Start());
        }
        _startBuffer.Clear();
    }

    private void EndFrame()
    {
        if (_destroyQueue.Count > 0)
        {
            // Destroys requested by OnDestroy hooks run in the same pass.
            for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
            _destroyQueue.Clear();
            _objects.RemoveAll(static g => !g.IsAlive);
        }
        if (_pendingLoad is { } load)
        {
            _pendingLoad = null;
            LoadSceneNow(load.Index, load.Additive);
        }
        if (Store is SettingsStore s) s.EndFrame();
    }

    private void DestroyNow(GameObject g)
    {
        foreach (var child in g.Node.Children.ToArray()) DestroyNow(child.GameObject);
        Routines.StopAllOf(g);
        Routines.CancelInvokes(g);
        foreach (var c in g.Components.ToArray())
        {
            if (c.Live)
            {
                c.Live = false;
                if (c is Behaviour b) { Unregister(b); Guard(b, "OnDisable", static x => x.OnDisable()); }
                c.EngineDisable();
            }
        }
        foreach (var c in g.Components.ToArray())
        {
            if (c is Behaviour b && b.AwakeDone) Guard(b, "OnDestroy", static x => x.OnDestroy());
            c.EngineDestroy();
        }
        _pendingStart.RemoveAll(b => b.GameObject == g);
        if (g.Node.Parent != null && g.Node.Parent.GameObject.IsAlive) g.Node.SetParent(null, keepWorld: true);
    }

    // ---- app pause ----

    /// <summary>Reaches every live behaviour's app-pause hook; the settings store flushes on pause.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        if (paused && Store is SettingsStore s) s.Flush();
        _pause.Run(this, b => b.OnApplicationPause(paused), "OnApplicationPause");
    }

    /// <summary>Ends the run: waits for pending store writes.</summary>
    public void Shutdown()
    {
        if (Store is SettingsStore s) s.Flush();
        Audio.StopAll();
    }
}

public sealed class RuntimeOptions
{
    public ILog? Log { get; init; }
    public int Seed { get; init; } = 1;
    public ISettingsStore? Store { get; init; }
    public IAudioBackend? AudioBackend { get; init; }
    public bool RethrowErrors { get; init; }
    public bool Headless { get; init; } = true;
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
}

/// <summary>Window size in pixels as the game sees it (the portrait view).</summary>
public sealed class ScreenInfo(int width, int height)
{
    public int Width { get; set; } = width;
    public int Height { get; set; } = height;
}
