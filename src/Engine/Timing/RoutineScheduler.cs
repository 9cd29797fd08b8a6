using System.Collections;
using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Timing;

/// <summary>
/// Hosts timed routines and delayed calls. A routine's first step runs inside the start call;
/// frame, seconds and routine waits resume in the frame's routine phase; physics waits resume after each physics step.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Runtime _runtime;
    private readonly List<Routine> _running = new();
    private Routine[] _buffer = new Routine[64];
    private readonly List<Invocation> _invokes = new();

    internal RoutineScheduler(Runtime runtime) => _runtime = runtime;

    public int RunningCount => _running.Count;

    internal Routine Start(Behaviour owner, IEnumerator body, string? name)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body, name);
        if (!owner.GameObject.ActiveInHierarchy || !owner.GameObject.IsAlive)
        {
            // The conventional engine refuses to run routines on hidden objects.
            r.IsRunning = false;
            _runtime.Log.Warn($"Routine {name ?? body.GetType().Name} not started: '{owner.GameObject.Name}' is inactive.");
            return r;
        }
        _running.Add(r);
        Step(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (!r.IsRunning) return;
        r.IsRunning = false;
        _running.Remove(r);
    }

    internal void StopByName(Behaviour owner, string name)
    {
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            var r = _running[i];
            if (r.Owner == owner && r.Name == name) { r.IsRunning = false; _running.RemoveAt(i); }
        }
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            var r = _running[i];
            if (r.Owner == owner) { r.IsRunning = false; _running.RemoveAt(i); }
        }
    }

    internal void StopAllOf(GameObject obj)
    {
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            var r = _running[i];
            if (r.Owner.GameObject == obj) { r.IsRunning = false; _running.RemoveAt(i); }
        }
    }

    internal void Clear()
    {
        foreach (var r in _running) r.IsRunning = false;
        _running.Clear();
        _invokes.Clear();
    }

    /// <summary>Resumes the routines waiting for the physics step that just ran.</summary>
    internal void ResumeFixed() => ResumeWhere(fixedPhase: true);

    /// <summary>The frame's routine phase: frame waits, due seconds waits, ended awaited routines, due delayed calls.</summary>
    internal void ResumeFrame()
    {
        ResumeWhere(fixedPhase: false);
        RunInvokes();
    }

    private void ResumeWhere(bool fixedPhase)
    {
        int n = _running.Count;
        if (n == 0) return;
        if (_buffer.Length < n) _buffer = new Routine[Math.Max(n, _buffer.Length * 2)];
        _running.CopyTo(_buffer);
        var clock = _runtime.Time;
        for (int i = 0; i < n; i++)
        {
            var r = _buffer[i];
            _buffer[i] = null!;
            if (!r.IsRunning || r.InStep) continue;
            bool due = fixedPhase
                ? r.Kind == WaitKind.FixedStep
                : r.Kind switch
                {
                    WaitKind.Frame => clock.FrameCount > r.YieldFrame,
                    WaitKind.GameSeconds => clock.TimeAsDouble >= r.Until,
                    WaitKind.RealSeconds => clock.UnscaledTime >= r.Until,
                    WaitKind.Routine => r.Awaited == null || !r.Awaited.IsRunning,
                    _ => false,
                };
            if (due) Step(r);
        }
    }

    private void Step(Routine r)
    {
        r.InStep = true;
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            _runtime.Log.Error($"Routine on '{r.Owner.GameObject.Name}' ({r.Owner.GetType().Name}) failed: {e}");
            more = false;
            if (_runtime.RethrowErrors) { r.InStep = false; Stop(r); throw; }
        }
        r.InStep = false;
        if (!r.IsRunning) return; // stopped from inside its own step
        if (!more)
        {
            Stop(r);
            return;
        }
        var clock = _runtime.Time;
        switch (r.Body.Current)
        {
            case null:
                r.Kind = WaitKind.Frame;
                r.YieldFrame = clock.FrameCount;
                break;
            case WaitSeconds w when w.Seconds <= 0f:
                r.Kind = WaitKind.Frame;
                r.YieldFrame = clock.FrameCount;
                break;
            case WaitSeconds w:
                r.Kind = w.Real ? WaitKind.RealSeconds : WaitKind.GameSeconds;
                r.Until = (w.Real ? clock.UnscaledTime : clock.TimeAsDouble) + w.Seconds;
                break;
            case WaitFixed:
                r.Kind = WaitKind.FixedStep;
                break;
            case Routine other:
                r.Kind = WaitKind.Routine;
                r.Awaited = other;
                r.YieldFrame = clock.FrameCount;
                break;
            case IEnumerator nested:
                r.Kind = WaitKind.Routine;
                r.Awaited = Start(r.Owner, nested, null);
                r.YieldFrame = clock.FrameCount;
                break;
            default:
                r.Kind = WaitKind.Frame;
                r.YieldFrame = clock.FrameCount;
                break;
        }
    }

    // ---- delayed calls by name ----

    private sealed class Invocation(Behaviour owner, string name, Action call, double due)
    {
        public readonly Behaviour Owner = owner;
        public readonly string Name = name;
        public readonly Action Call = call;
        public readonly double Due = due;
    }

    internal void Invoke(Behaviour owner, string name, Action call, float seconds) =>
        _invokes.Add(new Invocation(owner, name, call, _runtime.Time.TimeAsDouble + Math.Max(0f, seconds)));

    internal void CancelInvoke(Behaviour owner, string name) => _invokes.RemoveAll(i => i.Owner == owner && i.Name == name);
    internal bool IsInvoking(Behaviour owner, string name) => _invokes.Exists(i => i.Owner == owner && i.Name == name);
    internal void CancelInvokes(GameObject obj) => _invokes.RemoveAll(i => i.Owner.GameObject == obj);

    private void RunInvokes()
    {
        if (_invokes.Count == 0) return;
        double now = _runtime.Time.TimeAsDouble;
        for (int i = 0; i < _invokes.Count; i++)
        {
            var inv = _invokes[i];
            if (inv.Due > now) continue;
            _invokes.RemoveAt(i--);
            if (!inv.Owner.GameObject.IsAlive) continue;
            try { inv.Call(); }
            catch (Exception e)
            {
                _runtime.Log.Error($"Delayed call {inv.Name} failed: {e}");
                if (_runtime.RethrowErrors) throw;
            }
        }
    }
}
