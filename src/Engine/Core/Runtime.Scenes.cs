namespace TowerRunner.Engine.Core;

/// <summary>
/// Scenes are builders registered under an index. A load requested during a frame happens at its end;
/// a non-additive load destroys every object first (every OnDisable, then every OnDestroy) and forgets
/// every routine, delayed call, body and queued input. Only the settings store and the clock's
/// settings (time scale, physics step, automatic stepping, frame-rate target) carry over.
/// </summary>
public sealed partial class Runtime
{
    /// <summary>Rounds of teardown for objects that teardown hooks themselves create.</summary>
    private const int MaxUnloadRounds = 8;

    private readonly Dictionary<int, Action<Runtime>> _scenes = new();
    private (int Index, bool Additive)? _pendingLoad;

    /// <summary>Registers the builder of scene <paramref name="index"/>.</summary>
    public void RegisterScene(int index, Action<Runtime> builder) => _scenes[index] = builder;

    public bool HasScene(int index) => _scenes.ContainsKey(index);

    /// <summary>
    /// Loads a scene at the end of the current frame; the last request of a frame wins.
    /// An unknown index is logged and ignored (thrown under <see cref="RethrowErrors"/>).
    /// </summary>
    public void LoadScene(int index, bool additive = false)
    {
        if (!_scenes.ContainsKey(index))
        {
            Log.Error($"LoadScene({index}): no scene registered under this index.");
            if (RethrowErrors) throw new ArgumentOutOfRangeException(nameof(index), index, "No scene registered under this index.");
            return;
        }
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
        ReleaseCollections();
        for (int round = 0; _objects.Count > 0; round++)
        {
            if (round == MaxUnloadRounds)
            {
                Log.Warn($"Scene unload: teardown hooks kept creating objects; dropping {_objects.Count} without their hooks.");
                foreach (var g in _objects) { g.MarkDead(); g.MarkTornDown(); }
                _objects.Clear();
                break;
            }
            _teardown.Clear();
            _teardown.AddRange(_objects);
            _objects.Clear(); // what the teardown creates lands here and goes in the next round
            foreach (var g in _teardown)
            {
                if (!g.IsAlive || g.DestroyFinished) continue;
                g.MarkDead();
                NotifyDestroyRequested(g);
            }
            TearDown(_teardown);
            _teardown.Clear();
        }
        IndexDropFinished();
        _destroyQueue.Clear();
        _pendingStart.Clear();
        _update.Clear();
        _fixedUpdate.Clear();
        _lateUpdate.Clear();
        _pause.Clear();
        Routines.Clear();
        Physics.Clear();
        Input.Clear();
        Audio.StopAll(letRingOut: true);
    }
}
