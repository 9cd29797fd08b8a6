namespace TowerRunner.Engine.Core;

// Indexes of components by type, for code that looks at every one of a kind each frame (the bot).
public sealed partial class Runtime
{
    private readonly Dictionary<Type, ComponentIndex> _indexes = new();
    private ComponentIndex[] _indexList = [];

    /// <summary>
    /// Every component of type <typeparamref name="T"/> on a live object, in the order
    /// <see cref="FindComponents{T}"/> gives, kept up to date from the first call on: no walk of the scene and
    /// no allocation per use.
    /// </summary>
    public ComponentIndex<T> Components<T>() where T : class
    {
        if (_indexes.TryGetValue(typeof(T), out var found)) return (ComponentIndex<T>)found;
        var index = new ComponentIndex<T>(this);
        _indexes.Add(typeof(T), index);
        _indexList = [.. _indexList, index];
        return index;
    }

    private void IndexAdded(Component c)
    {
        var list = _indexList;
        for (int i = 0; i < list.Length; i++) list[i].Added(c);
    }

    private void IndexDropFinished()
    {
        var list = _indexList;
        for (int i = 0; i < list.Length; i++) list[i].DropFinished();
    }
}
