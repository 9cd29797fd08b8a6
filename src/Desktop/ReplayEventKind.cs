namespace TowerRunner.Desktop;

/// <summary>What a recorded event is; its name in a file is in <see cref="ReplayFormat"/>.</summary>
public enum ReplayEventKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    PointerLeave,
    KeyDown,
    KeyUp,
    /// <summary>The window gained or lost focus (as the game was told).</summary>
    Focus,
    PadButtonDown,
    PadButtonUp,
    /// <summary>A gamepad stick axis moved.</summary>
    PadAxis,
    /// <summary>The game's screen took another shape (the window was resized): the size in game pixels.</summary>
    View,
}
