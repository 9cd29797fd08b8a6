using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Presentation;

/// <summary>A named list of scene objects, kept as data; nothing reads it at run time.</summary>
public sealed class Example
{
    public List<GameObject> objects = new();
    public string name = "";
}
