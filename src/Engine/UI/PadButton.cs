namespace TowerRunner.Engine.UI;

/// <summary>
/// Gamepad buttons by where they sit, whatever the pad prints on them (South is the bottom face button).
/// New buttons go at the end: recordings name them, never number them.
/// </summary>
public enum PadButton { South, East, West, North, Start, Back, DpadUp, DpadDown, DpadLeft, DpadRight, LeftShoulder, RightShoulder }
