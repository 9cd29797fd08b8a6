namespace TowerRunner.Engine.UI;

/// <summary>
/// Which labels a gamepad prints on its face buttons, as far as the host can tell from its name; Generic
/// when it cannot, and the prompts then name the buttons by where they sit (South, East …).
/// </summary>
public enum PadLayout { Generic, Xbox, PlayStation, Nintendo }
