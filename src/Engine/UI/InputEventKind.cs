namespace TowerRunner.Engine.UI;

/// <summary>What a raw input event is. New kinds go at the end: recordings name them, never number them.</summary>
public enum InputEventKind : byte
{
    PointerDown,
    PointerMove,
    PointerUp,
    /// <summary>The held pointer left the window.</summary>
    PointerLeave,
    KeyDown,
    KeyUp,
    /// <summary>A gamepad button went down.</summary>
    PadButtonDown,
    /// <summary>A gamepad button came up.</summary>
    PadButtonUp,
    /// <summary>A gamepad stick axis moved to a new value (-1 to 1).</summary>
    PadAxisMove,
    /// <summary>A character was typed (as the keyboard's layout makes it), for a control that takes text.</summary>
    Text,
}
