namespace TowerRunner.Engine.Core;

/// <summary>
/// A scene object: name, tag (compared whole and case-sensitive), layer 0..31, active flag, node, components.
/// "Active in hierarchy" means this object and all its parents are active; only such objects get
/// frame calls and contacts, and are drawn. Create objects through <see cref="Runtime.CreateObject"/> or a template.
/// Lookups: <see cref="GetComponentInParent{T}"/> searches this object, then its parents (active or not);
/// <see cref="GetComponentInChildren{T}"/> this object, then its descendants depth first, skipping
/// inactive ones unless asked. A destroyed object still answers lookups until the end of its frame.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    internal GameObject(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        Node = new Node(this);
        Id = runtime.NextId();
    }

    public Runtime Runtime { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Node Node { get; }
    internal long Id { get; }

    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers run from 0 to 31.");
            if (_layer == value) return;
            _layer = value;
            Interlocked.Increment(ref LayerChanges);
        }
    }

    /// <summary>Counts layer changes in every runtime: a query's remembered answers hold only while it stands still.</summary>
    internal static int LayerChanges;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>False once destroyed (from the moment <see cref="Runtime.Destroy"/> is called).</summary>
    public bool IsAlive { get; private set; } = true;
    internal bool DestroyRequested => !IsAlive;
    /// <summary>Its OnDisable/OnDestroy pass has run (end of the frame it was destroyed in).</summary>
    internal bool DestroyFinished;
    /// <summary>Routines running on its behaviours; lets hide and destroy skip the scheduler when there are none.</summary>
    internal int RoutineCount;

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public T Add<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    private void Attach(Component c)
    {
        if (!IsAlive) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        if (c.GameObject != null) throw new InvalidOperationException("A component belongs to one object only.");
        c.Bind(this, Runtime.NextId());
        _components.Add(c);
        Runtime.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t) results.Add(t);
    }

    /// <summary>This object first, then its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = Node; n != null; n = n.Parent)
        {
            var t = n.GameObject.GetComponent<T>();
            if (t != null) return t;
        }
        return null;
    }

    /// <summary>This object first, then its descendants depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var t = GetComponent<T>();
        if (t != null) return t;
        var children = Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var r = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(list);
        var children = Node.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>Shows or hides the object. Hiding stops the routines of its behaviours and those below it.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || !IsAlive) return;
        _activeSelf = value;
        RecomputeActive();
    }

    internal void OnParentChanged() => RecomputeActive();

    private void RecomputeActive()
    {
        bool parentActive = Node.Parent == null || Node.Parent.GameObject.ActiveInHierarchy;
        bool now = _activeSelf && parentActive && IsAlive;
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        Runtime.OnActiveChanged(this, now);
        // Hooks run by the change may re-parent children: walk a snapshot, and take none for less than two.
        var children = Node.Children;
        if (children.Count == 0) return;
        if (children.Count == 1) { children[0].GameObject.RecomputeActive(); return; }
        foreach (var child in children.ToArray()) child.GameObject.RecomputeActive();
    }

    /// <summary>Reads as gone from now on; the runtime marks the children itself (see <see cref="Runtime.Destroy"/>).</summary>
    internal void MarkDead() => IsAlive = false;

    /// <summary>After its teardown a destroyed object no longer reads as active.</summary>
    internal void MarkTornDown()
    {
        DestroyFinished = true;
        ActiveInHierarchy = false;
    }

    internal void RemoveAllComponents() => _components.Clear();

    public override string ToString() => IsAlive ? Name : Name + " (destroyed)";
}
