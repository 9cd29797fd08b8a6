using TowerRunner.Engine.Core;

namespace TowerRunner.Game.LevelGen;

/// <summary>One lane point of the grid and what has been placed on it.</summary>
[Serializable]
public sealed class PointRefs
{
    /// <summary>Where an object placed here goes: its position and forward direction are copied to the object.</summary>
    public Node spawn = null!;

    /// <summary>Everything placed here, oldest first: coins, then the block; or an obstacle or a ramp.</summary>
    public List<GameObject> items = new();

    /// <summary>Colour of the block placed here; <see cref="StackColor.None"/> once an obstacle or a ramp is.</summary>
    public StackColor colorCache = StackColor.Red;

    /// <summary>Taken by a ramp: later placements slide on to the next row.</summary>
    public bool immovable;

    /// <summary>
    /// Destroys everything in <see cref="items"/>. The list keeps its (now dead) entries and the point keeps
    /// its colour and flag; destroying a dead object again is a no-op, so calling this twice is harmless.
    /// </summary>
    public void DestroyIt()
    {
        foreach (var g in items) Behaviour.Destroy(g);
    }
}
