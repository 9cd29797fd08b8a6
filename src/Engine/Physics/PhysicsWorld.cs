using System.Numerics;
using Jitter2;
using TowerRunner.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace TowerRunner.Engine.Physics;

/// <summary>
/// The rigid-body world of a runtime, on Jitter2. Jitter never steps by itself: the runtime calls
/// <see cref="Step"/> once per fixed step while automatic stepping is on. One step runs, in order:
/// pending collider and body changes; nodes that were moved since the last step move their bodies;
/// the Jitter step; bodies write their nodes; kinematic bodies re-follow parents moved by that write;
/// the trigger pass (overlaps found now against last step's set); then the enters, then the exits.
/// Only solid shapes go into Jitter; triggers, which never push, live in the trigger pass's own grid.
/// Trigger rule: two colliders start to overlap, at least one is a trigger and at least one belongs to a
/// rigid body (kinematic counts): both sides get OnTriggerEnter(other) once, and OnTriggerExit(other) when
/// they part; calls go to every behaviour on the collider's object, and on its body's object where that differs.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Runtime _runtime;
    private readonly World _world;
    private Vector3 _gravity = new(0, -9.81f, 0);
    private float _lastDt = -1f;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _world = new World();
        _rayPre = RayPre;
        _rayPost = RayPost;
        Configure();
    }

    private void Configure()
    {
        _world.Gravity = _gravity;
        // The regular solver's contact order differs from process to process, even on one thread: the same
        // kick flew to different tiles in different runs. The island solver gives the same result every time.
#pragma warning disable RS0030 // the one place that picks the solver
        _world.SolveMode = SolveMode.Deterministic;
#pragma warning restore RS0030
        KeepJitterOnOneThread();
        _world.CcdIterations = 1; // the default 4 costs up to 200 ms a step when many blocks turn dynamic at once
        _world.PostSubStep += CapAngularVelocities;
        _lastDt = -1f;
    }

    private static readonly object JitterPoolGate = new();

    /// <summary>
    /// The island solver hands islands to Jitter's own thread pool whenever that has more than one thread.
    /// The game loop is single-threaded by design, and spare workers would only spin: one thread, the caller.
    /// </summary>
    private static void KeepJitterOnOneThread()
    {
        lock (JitterPoolGate)
        {
#pragma warning disable RS0030 // the one place that sets Jitter's pool up
            var pool = Jitter2.Parallelization.ThreadPool.Instance;
            if (pool.ThreadCount != 1) pool.ChangeThreadCount(1);
#pragma warning restore RS0030
        }
    }

    public Vector3 Gravity
    {
        get => _gravity;
        set { PhysicsChecks.Finite(value, nameof(Gravity)); _gravity = value; _world.Gravity = value; }
    }

    /// <summary>Ray casts see trigger colliders too (as the conventional engine does by default).</summary>
    public bool QueriesHitTriggers
    {
        get => _queriesHitTriggers;
        set { _queriesHitTriggers = value; _syncChanges++; }
    }

    private bool _queriesHitTriggers = true;

    /// <summary>Steps run so far (tests and diagnostics).</summary>
    public long StepCount { get; private set; }

    /// <summary>Trigger contacts currently open.</summary>
    public int ContactCount => _contacts.Count;

    /// <summary>Bodies in the Jitter world, one per rigid body and one per static solid collider (triggers stay out of it).</summary>
    public int BodyCount => _world.RigidBodies.Count - (_world.RigidBodies.Contains(_world.NullBody) ? 1 : 0);

    /// <summary>One physics step of <paramref name="dt"/> seconds, then the step's trigger contacts.</summary>
    internal void Step(float dt)
    {
        if (!float.IsFinite(dt) || dt <= 0f) throw new ArgumentOutOfRangeException(nameof(dt), dt, "The physics step must be > 0.");
        if (dt != _lastDt) SetStepLength(dt);

        SyncIn();
        PickSweeps(dt);
#pragma warning disable RS0030 // the one call into Jitter's step: on this thread
        _world.Step(dt, false);
#pragma warning restore RS0030
        WriteBack();
        FollowMovedKinematics();
        FindOverlaps();
        StepCount++;
        DeliverContacts();
    }

    /// <summary>Forgets every body and contact (scene unload).</summary>
    internal void Clear()
    {
        _syncChanges++;
        foreach (var b in _bodies) { Unwatch(b.Node); b.Registered = false; b.Body = null; b.Colliders.Clear(); b.MassShapes.Clear(); b.InCapList = false; b.InSweepList = false; b.SweepSizeStale = true; b.ProxiesPlaced = false; b.Unplaced = false; }
        foreach (var c in _colliders) { Unwatch(c.Node); ClearColliderState(c); }
        _movedNodes.Clear();
        _bodies.Clear();
        _colliders.Clear();
        _dirty.Clear();
        _capped.Clear();
        _sweepable.Clear();
        _contacts.Clear();
        _contactList.Clear();
        _found.Clear();
        _foundList.Clear();
        _enters.Clear();
        _exits.Clear();
        _movedBodies.Clear();
        _movedStatics.Clear();
        _unplaced.Clear();
        _grid.Clear();
        _world.Clear();
        _lastDt = -1f;
    }

    private void SetStepLength(float dt)
    {
        // Jitter wants sub-steps of at most 1/60 s: 0.02 s runs as two, 0.01 s as one.
        _world.SubstepCount = Math.Max(1, (int)MathF.Ceiling(dt * 60f - 1e-3f));
        _lastDt = dt;
        foreach (var b in _bodies) ApplyDamping(b);
    }

    internal void ApplyDamping(RigidBody rb)
    {
        if (rb.Body == null) return;
        float dt = _lastDt > 0f ? _lastDt : _runtime.Time.FixedDeltaTime;
        // Jitter damps per step; ours is per second.
        rb.Body.Damping = (Math.Clamp(rb.LinearDamping * dt, 0f, 1f), Math.Clamp(rb.AngularDamping * dt, 0f, 1f));
    }

    private static JBody? BodyOf(Jitter2.Collision.IDynamicTreeProxy p) => (p as Jitter2.Collision.Shapes.RigidBodyShape)?.RigidBody;
}
