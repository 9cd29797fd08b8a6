namespace TowerRunner.Game;

/// <summary>Colour of a block, a gate, a ramp and the runner. Material lists are indexed by the value.</summary>
public enum StackColor
{
    Red = 0,
    Green = 1,
    Blue = 2,
    Yellow = 3,
    /// <summary>Marks a grid point that holds an obstacle or a ramp.</summary>
    None = 4,
}
