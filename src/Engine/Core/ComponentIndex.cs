namespace TowerRunner.Engine.Core;

/// <summary>The untyped side of <see cref="ComponentIndex{T}"/>, for the runtime's bookkeeping.</summary>
public abstract class ComponentIndex
{
    internal abstract void Added(Component c);
    internal abstract void DropFinished();
    internal abstract void Clear();
}
