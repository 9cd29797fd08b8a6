using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using TowerRunner.Engine.Physics;
using TowerRunner.Engine.Timing;

namespace TowerRunner.Engine.Core;

/// <summary>
/// A game behaviour. Hooks, in the order the engine calls them:
/// <see cref="Awake"/> once at creation; <see cref="OnEnable"/> each time it becomes active in hierarchy;
/// <see cref="Start"/> once before its first Update or FixedUpdate, only while active;
/// <see cref="FixedUpdate"/> every physics step; <see cref="Update"/> every frame; <see cref="LateUpdate"/> after
/// every frame's updates and routines; <see cref="OnDisable"/> each time it stops being active;
/// <see cref="OnDestroy"/> once. Only overridden hooks cost anything per frame.
/// </summary>
// Which hooks a behaviour overrides, and the methods Invoke calls by name, are looked up on its own type: this
// keeps every behaviour's methods, and tells the trimmer so, in a native build as in any other.
[DynamicallyAccessedMembers(BehaviourMethods)]
public abstract class Behaviour : Component
{
    internal const DynamicallyAccessedMemberTypes BehaviourMethods =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    internal bool Started;
    internal bool StartQueued;
    internal HookMask Hooks;

    internal void FindHooks() => Hooks = HookScan.For(GetType());

    /// <summary>Once, when the object is created (after its template has been built).</summary>
    protected internal virtual void Awake() { }
    /// <summary>Each time the behaviour becomes active and enabled.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>Once, before the first Update or FixedUpdate, only while active.</summary>
    protected internal virtual void Start() { }
    /// <summary>Every frame, in creation order.</summary>
    protected internal virtual void Update() { }
    /// <summary>Every fixed physics step; the frame time reads as the step length here.</summary>
    protected internal virtual void FixedUpdate() { }
    /// <summary>Every frame, after updates and routines.</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>Each time the behaviour stops being active and enabled.</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>Once, when the object is destroyed (at the end of the frame).</summary>
    protected internal virtual void OnDestroy() { }
    /// <summary>When a trigger contact starts between this object's collider (or its body's) and another.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>When that trigger contact ends.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>When the app is paused (minimised, focus lost) or resumed.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    // ---- timed routines ----

    /// <summary>
    /// Starts a routine; its first step runs at once, inside this call. On a hidden or destroyed object
    /// nothing runs and the handle comes back stopped.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine, null);

    /// <summary>Starts a routine under a name, so that it can be stopped by that name.</summary>
    public Routine StartRoutine(string name, IEnumerator routine) => Runtime.Routines.Start(this, routine, name);

    /// <summary>Stops a routine by handle; harmless when it is not running (or none).</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine != null) Runtime.Routines.Stop(routine);
    }

    /// <summary>Stops every routine of this behaviour started under <paramref name="name"/>; harmless when there is none.</summary>
    public void StopRoutine(string name) => Runtime.Routines.StopByName(this, name);

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>
    /// Calls the parameterless method <paramref name="methodName"/> after <paramref name="seconds"/> of game time
    /// (0 or less: in the next routine phase). An unknown name is logged and ignored (thrown under RethrowErrors).
    /// </summary>
    public void Invoke(string methodName, float seconds)
    {
        var method = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (method == null)
        {
            Runtime.Log.Error($"Invoke: {GetType().Name} has no parameterless method '{methodName}'.");
            if (Runtime.RethrowErrors) throw new MissingMethodException(GetType().Name, methodName);
            return;
        }
        Action call = method.ReturnType == typeof(void)
            ? method.CreateDelegate<Action>(this)
            : () => method.Invoke(this, null);
        Runtime.Routines.Invoke(this, methodName, call, seconds);
    }

    public void CancelInvoke(string methodName) => Runtime.Routines.CancelInvoke(this, methodName);
    /// <summary>Cancels every pending delayed call of this behaviour.</summary>
    public void CancelInvoke() => Runtime.Routines.CancelInvoke(this);
    public bool IsInvoking(string methodName) => Runtime.Routines.IsInvoking(this, methodName);
    public bool IsInvoking() => Runtime.Routines.IsInvoking(this);

    // ---- conveniences ----

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public static void Destroy(GameObject? obj) => obj?.Runtime.Destroy(obj);
}
