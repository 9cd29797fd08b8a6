namespace TowerRunner.Engine.Core;

/// <summary>
/// The components of one type in a runtime, kept up to date as components are added and objects destroyed,
/// so code that looks at all of them every frame neither walks the scene nor allocates. Ordered as
/// <see cref="Runtime.FindComponents{T}"/> lists them (by creation of their objects, then of the components);
/// enumeration skips destroyed ones at once. Get it from <see cref="Runtime.Components{T}"/>.
/// </summary>
public sealed class ComponentIndex<T> : ComponentIndex where T : class
{
    private readonly List<Entry> _items = new();

    internal readonly struct Entry(Component component, T item)
    {
        public readonly long Object = component.GameObject.Id;
        public readonly long Id = component.Id;
        public readonly Component Component = component;
        public readonly T Item = item;
    }

    internal ComponentIndex(Runtime runtime)
    {
        foreach (var g in runtime.Objects)
        {
            if (!g.IsAlive) continue;
            var comps = g.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T t) _items.Add(new Entry(comps[i], t));
        }
    }

    internal override void Added(Component c)
    {
        if (c is not T t) return;
        var e = new Entry(c, t);
        int i = _items.Count;
        // Almost always the newest object; a component added later to an older object goes in its place.
        while (i > 0 && (_items[i - 1].Object > e.Object || _items[i - 1].Object == e.Object && _items[i - 1].Id > e.Id)) i--;
        _items.Insert(i, e);
    }

    internal override void DropFinished() => _items.RemoveAll(static e => e.Component.GameObject.DestroyFinished);

    internal override void Clear() => _items.Clear();

    public Enumerator GetEnumerator() => new(_items);

    /// <summary>Walks the live ones (those whose object is not destroyed) without allocating.</summary>
    public struct Enumerator
    {
        private readonly List<Entry> _list;
        private int _i;

        internal Enumerator(List<Entry> list)
        {
            _list = list;
            _i = -1;
        }

        public readonly T Current => _list[_i].Item;

        public bool MoveNext()
        {
            while (++_i < _list.Count)
                if (_list[_i].Component.GameObject.IsAlive) return true;
            return false;
        }
    }
}
