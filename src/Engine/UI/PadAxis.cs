namespace TowerRunner.Engine.UI;

/// <summary>Gamepad stick axes, each from -1 to 1 (x right, y down, as pads report them). New axes go at the end.</summary>
public enum PadAxis { LeftX, LeftY }
