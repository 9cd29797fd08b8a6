namespace TowerRunner.Engine.Core;

public static class AliveExtensions
{
    /// <summary>True for a live object; false for none or a destroyed one.</summary>
    public static bool Alive(this GameObject? g) => g != null && g.IsAlive;

    /// <summary>True for a component whose object is alive.</summary>
    public static bool Alive(this Component? c) => c != null && c.GameObject != null && c.GameObject.IsAlive;

    /// <summary>True for a node whose object is alive.</summary>
    public static bool Alive(this Node? n) => n != null && n.GameObject.IsAlive;
}
