using TowerRunner.Engine.Timing;

namespace TowerRunner.Engine.Core;

public sealed partial class Runtime
{
    /// <summary>How many times one Start pass picks up behaviours that earlier Starts of the pass spawned or showed.</summary>
    private const int MaxStartRounds = 16;

    /// <summary>
    /// Runs one frame with <paramref name="wallDelta"/> seconds of wall time since the last:
    /// 1 time (standing still for the game while the app is paused); 2 fixed steps (pending Start, FixedUpdate, physics step with its trigger contacts, physics-step
    /// routines); 3 input; 4 pending Start, then Update; 5 routines and delayed calls; 6 LateUpdate; 7 draw;
    /// 8 deferred destroys, then a pending scene load, then the settings store's end of frame.
    /// </summary>
    public void Frame(float wallDelta)
    {
        var t = Time;

        // 1. Time: a stall (or a bogus value) is capped, never replayed.
        float dt = float.IsFinite(wallDelta) ? Math.Clamp(wallDelta, 0f, GameClock.MaxFrameTime) : 0f;
        t.FrameCount++;
        t.UnscaledDeltaTime = dt;
        t.UnscaledTime += dt;
        // A paused app's game time stands still, whatever time scale the game has set (it is kept for later).
        float scale = IsPaused ? 0f : t.TimeScale;
        t.ScaledFrameTime = dt * scale;
        t.TimeAsDouble += t.ScaledFrameTime;
        Audio.FrameStarted(); // a mix being recorded catches up with the clock

        // 2. Fixed steps: none at time scale 0 or while paused; the step length is read afresh for every step.
        if (scale > 0f)
        {
            t.Accumulator += t.ScaledFrameTime;
            while (t.Accumulator >= t.FixedDeltaTime - 1e-7)
            {
                float step = t.FixedDeltaTime;
                t.Accumulator -= step;
                t.FixedTime += step;
                RunPendingStarts(); // Start comes before a behaviour's first FixedUpdate
                t.InFixedStep = true;
                try
                {
                    _fixedUpdate.Run(this, static b => b.FixedUpdate(), "FixedUpdate");
                    if (t.AutoSimulation) Physics.Step(step);
                    Routines.ResumeFixed();
                    Input.AfterFixedStep();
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
        // What a Start spawns or shows starts in the same pass, so it does not miss this frame's Update.
        for (int round = 0; round < MaxStartRounds && _pendingStart.Count > 0; round++)
        {
            _startBuffer.AddRange(_pendingStart);
            _pendingStart.Clear();
            try
            {
                for (int i = 0; i < _startBuffer.Count; i++)
                {
                    var b = _startBuffer[i];
                    b.StartQueued = false;
                    if (b.Started || !b.Live) continue; // hidden before its Start: queued again when shown
                    b.Started = true;
                    Guard(b, "Start", static x => x.Start());
                }
            }
            finally { _startBuffer.Clear(); }
        }
    }

    private void EndFrame()
    {
        if (_destroyQueue.Count > 0) DestroyQueued();
        if (_pendingLoad is { } load)
        {
            _pendingLoad = null;
            LoadSceneNow(load.Index, load.Additive);
        }
        if (Store is Storage.SettingsStore s) s.EndFrame();
    }

    private void DestroyQueued()
    {
        // Destroys requested by OnDisable/OnDestroy hooks join the queue and go in the same pass.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var g = _destroyQueue[i];
            if (g.DestroyFinished) continue;
            _teardown.Clear();
            CollectTree(g, _teardown);
            TearDown(_teardown);
            var parent = g.Node.Parent;
            if (parent != null && !parent.GameObject.DestroyFinished) g.Node.DetachKeepWorld();
        }
        _teardown.Clear();
        _destroyQueue.Clear();
        _objects.RemoveAll(static g => g.DestroyFinished);
        IndexDropFinished();
    }

    // The object and whatever hangs under it now, including live objects parented in after the destroy call.
    private void CollectTree(GameObject g, List<GameObject> into)
    {
        if (g.DestroyFinished) return;
        if (g.IsAlive)
        {
            g.MarkDead();
            NotifyDestroyRequested(g);
        }
        into.Add(g);
        var children = g.Node.Children;
        for (int i = 0; i < children.Count; i++) CollectTree(children[i].GameObject, into);
    }

    /// <summary>Every OnDisable of the group first, then every OnDestroy, so teardown code still finds its neighbours intact.</summary>
    private void TearDown(List<GameObject> group)
    {
        for (int i = 0; i < group.Count; i++)
        {
            var g = group[i];
            Routines.StopAllOf(g);
            Routines.CancelInvokes(g);
            var comps = g.Components;
            for (int j = 0; j < comps.Count; j++)
            {
                var c = comps[j];
                if (!c.Live) continue;
                c.Live = false;
                if (c is Behaviour b) { Unregister(b); Guard(b, "OnDisable", static x => x.OnDisable()); }
                c.EngineDisable();
            }
        }
        for (int i = 0; i < group.Count; i++)
        {
            var g = group[i];
            if (g.DestroyFinished) continue;
            g.MarkTornDown();
            var comps = g.Components;
            for (int j = 0; j < comps.Count; j++)
            {
                var c = comps[j];
                if (c is Behaviour b && b.AwakeDone) Guard(b, "OnDestroy", static x => x.OnDestroy());
                c.EngineDestroy();
            }
        }
    }
}
