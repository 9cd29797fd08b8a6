using System.Collections;
using System.Reflection;
using System.Runtime.ExceptionServices;
using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Timing;

/// <summary>
/// Hosts timed routines and delayed calls. A routine's first step runs inside the start call.
/// Physics-step waits resume after each physics step; everything else resumes in the frame's routine
/// phase: a frame wait in the next frame's, a seconds wait in the first one at or past its time (game
/// time stands at time scale 0, real time does not), a wait on another routine in the first one after
/// the yield in which the other has ended (also when it ends within that phase). Each routine takes at
/// most one step per phase, so nothing can spin a frame forever.
/// Delayed calls (<see cref="Behaviour.Invoke"/>) run in game time in the routine phase, in the order they
/// were made; they go on while the object is hidden and end with it.
/// </summary>
public sealed class RoutineScheduler
{
    /// <summary>Frame times are floats summed in double: three frames of 0.1 s must count as 0.3 s.</summary>
    internal const double TimeTolerance = 1e-6;

    private readonly Runtime _runtime;
    private readonly List<Routine> _running = new();
    private Routine[] _buffer = new Routine[64];
    private readonly List<Invocation> _invokes = new();
    private long _invokePass;
    private bool _ended;

    internal RoutineScheduler(Runtime runtime) => _runtime = runtime;

    public int RunningCount => _running.Count;

    internal Routine Start(Behaviour owner, IEnumerator? body, string? name)
    {
        if (body == null)
        {
            _runtime.Log.Error($"StartRoutine({name ?? "null"}) on '{owner.GameObject.Name}': no iterator given.");
            if (_runtime.RethrowErrors) throw new ArgumentNullException(nameof(body));
            return new Routine(owner, EmptyBody.Instance, name) { IsRunning = false };
        }
        var r = new Routine(owner, body, name);
        if (!owner.GameObject.ActiveInHierarchy || !owner.GameObject.IsAlive)
        {
            // The conventional engine refuses to run routines on hidden objects.
            r.IsRunning = false;
            _runtime.Log.Warn($"Routine {name ?? body.GetType().Name} not started: '{owner.GameObject.Name}' is inactive.");
            return r;
        }
        _running.Add(r);
        owner.GameObject.RoutineCount++;
        Step(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (!r.IsRunning) return;
        Halt(r);
        Sweep();
    }

    internal void StopByName(Behaviour owner, string name)
    {
        bool any = false;
        foreach (var r in _running)
            if (r.IsRunning && r.Owner == owner && r.Name == name) { Halt(r); any = true; }
        if (any) Sweep();
    }

    internal void StopAll(Behaviour owner)
    {
        bool any = false;
        foreach (var r in _running)
            if (r.IsRunning && r.Owner == owner) { Halt(r); any = true; }
        if (any) Sweep();
    }

    internal void StopAllOf(GameObject obj)
    {
        if (obj.RoutineCount == 0) return;
        foreach (var r in _running)
            if (r.IsRunning && r.Owner.GameObject == obj) Halt(r);
        Sweep();
    }

    internal void Clear()
    {
        foreach (var r in _running)
        {
            r.IsRunning = false;
            r.Owner.GameObject.RoutineCount = 0;
        }
        _running.Clear();
        _invokes.Clear();
    }

    // Marks a routine (and its child iterator) stopped; Sweep drops them from the list.
    private void Halt(Routine r)
    {
        if (!r.IsRunning) return;
        r.IsRunning = false;
        r.Owner.GameObject.RoutineCount--;
        _ended = true;
        if (r.Child is { } child)
        {
            r.Child = null;
            Halt(child);
        }
    }

    private void Sweep() => _running.RemoveAll(static r => !r.IsRunning);

    /// <summary>Resumes the routines waiting for the physics step that just ran.</summary>
    internal void ResumeFixed() => Pass(fixedPhase: true, waitsOnly: false);

    /// <summary>The frame's routine phase: frame waits, due seconds waits, ended awaited routines, due delayed calls.</summary>
    internal void ResumeFrame()
    {
        _ended = false;
        Pass(fixedPhase: false, waitsOnly: false);
        // Routines that ended in this phase release their waiters in it too, whatever the list order.
        while (_ended)
        {
            _ended = false;
            Pass(fixedPhase: false, waitsOnly: true);
        }
        RunInvokes();
    }

    private void Pass(bool fixedPhase, bool waitsOnly)
    {
        int n = _running.Count;
        if (n == 0) return;
        if (_buffer.Length < n) _buffer = new Routine[Math.Max(n, _buffer.Length * 2)];
        _running.CopyTo(_buffer);
        var clock = _runtime.Time;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var r = _buffer[i];
                _buffer[i] = null!;
                if (!r.IsRunning || r.InStep) continue;
                bool due = fixedPhase
                    ? r.Kind == WaitKind.FixedStep
                    : r.Kind switch
                    {
                        WaitKind.Frame => !waitsOnly && clock.FrameCount > r.YieldFrame,
                        WaitKind.GameSeconds => !waitsOnly && clock.TimeAsDouble >= r.Until - TimeTolerance,
                        WaitKind.RealSeconds => !waitsOnly && clock.UnscaledTime >= r.Until - TimeTolerance,
                        WaitKind.Routine => clock.FrameCount > r.YieldFrame && (r.Awaited == null || !r.Awaited.IsRunning),
                        _ => false,
                    };
                if (due) Step(r);
            }
        }
        finally
        {
            Array.Clear(_buffer, 0, n);
        }
    }

    private void Step(Routine r)
    {
        r.Awaited = null;
        r.Child = null;
        r.InStep = true;
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            r.InStep = false;
            _runtime.Log.Error($"Routine {r.Name ?? r.Body.GetType().Name} on '{r.Owner.GameObject.Name}' ({r.Owner.GetType().Name}) failed: {e}");
            Stop(r);
            if (_runtime.RethrowErrors) throw;
            return;
        }
        r.InStep = false;
        if (!r.IsRunning) return; // stopped from inside its own step (or its object was hidden)
        if (!more)
        {
            Stop(r);
            return;
        }
        var clock = _runtime.Time;
        r.YieldFrame = clock.FrameCount;
        switch (r.Body.Current)
        {
            case WaitSeconds w when w.Seconds > 0f:
                r.Kind = w.Real ? WaitKind.RealSeconds : WaitKind.GameSeconds;
                r.Until = (w.Real ? clock.UnscaledTime : clock.TimeAsDouble) + w.Seconds;
                break;
            case WaitFixed:
                r.Kind = WaitKind.FixedStep;
                break;
            case Routine other when other != r:
                r.Kind = WaitKind.Routine;
                r.Awaited = other;
                break;
            case IEnumerator nested:
                var child = Start(r.Owner, nested, null);
                if (!r.IsRunning) { Stop(child); return; } // the child's first step stopped the parent
                r.Kind = WaitKind.Routine;
                r.Awaited = child;
                if (child.IsRunning) r.Child = child;
                break;
            default: // null, a wait of 0 or less, or anything unknown: one frame
                r.Kind = WaitKind.Frame;
                break;
        }
    }

    private sealed class EmptyBody : IEnumerator
    {
        public static readonly EmptyBody Instance = new();
        public object? Current => null;
        public bool MoveNext() => false;
        public void Reset() { }
    }

    // ---- delayed calls by name ----

    private sealed class Invocation(Behaviour owner, string name, Action call, double due, long pass)
    {
        public readonly Behaviour Owner = owner;
        public readonly string Name = name;
        public readonly Action Call = call;
        public readonly double Due = due;
        public readonly long Pass = pass; // made during this pass: waits for the next, so a 0 s self-invoke cannot spin
    }

    internal void Invoke(Behaviour owner, string name, Action call, float seconds)
    {
        if (!owner.GameObject.IsAlive) return;
        double delay = float.IsNaN(seconds) ? 0.0 : Math.Max(0.0, seconds);
        _invokes.Add(new Invocation(owner, name, call, _runtime.Time.TimeAsDouble + delay, _invokePass));
    }

    internal void CancelInvoke(Behaviour owner, string name) => _invokes.RemoveAll(i => i.Owner == owner && i.Name == name);
    internal void CancelInvoke(Behaviour owner) => _invokes.RemoveAll(i => i.Owner == owner);
    internal bool IsInvoking(Behaviour owner, string name) => _invokes.Exists(i => i.Owner == owner && i.Name == name);
    internal bool IsInvoking(Behaviour owner) => _invokes.Exists(i => i.Owner == owner);

    internal void CancelInvokes(GameObject obj)
    {
        if (_invokes.Count > 0) _invokes.RemoveAll(i => i.Owner.GameObject == obj);
    }

    private void RunInvokes()
    {
        if (_invokes.Count == 0) return;
        long pass = ++_invokePass;
        double now = _runtime.Time.TimeAsDouble;
        for (int i = 0; i < _invokes.Count; i++)
        {
            var inv = _invokes[i];
            if (inv.Due > now + TimeTolerance || inv.Pass >= pass) continue;
            _invokes.RemoveAt(i);
            i = -1; // the call may cancel or add others: scan again from the start (the list is short)
            if (!inv.Owner.GameObject.IsAlive) continue;
            try { inv.Call(); }
            catch (Exception e)
            {
                var cause = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
                _runtime.Log.Error($"Delayed call {inv.Owner.GetType().Name}.{inv.Name} on '{inv.Owner.GameObject.Name}' failed: {cause}");
                if (_runtime.RethrowErrors) ExceptionDispatchInfo.Throw(cause);
            }
        }
    }
}
