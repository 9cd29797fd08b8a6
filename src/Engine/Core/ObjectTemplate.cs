namespace TowerRunner.Engine.Core;

/// <summary>
/// A named builder that makes a fresh object tree with its behaviours, their references and tuning.
/// Spawning a copy runs the builder; nothing is cloned.
/// </summary>
public sealed class ObjectTemplate(string name, Func<Runtime, GameObject> builder)
{
    public string Name { get; } = name;
    public Func<Runtime, GameObject> Builder { get; } = builder;
    public override string ToString() => Name;
}
