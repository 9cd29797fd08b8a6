using System.Numerics;
using TowerRunner.Engine.UI;

namespace TowerRunner.Desktop;

/// <summary>
/// One input the game received, in the frame it received it: a pointer event at a position in game pixels of
/// the screen at the time (the 540 × 960 portrait unless the file says another shape), a key event, a gamepad
/// button or stick event, a focus change, or the screen's new shape. Each kind carries only its own fields, so a
/// new kind is one more name and one more field, and old files still read the same.
/// </summary>
public readonly record struct ReplayEvent(int Frame, ReplayEventKind Kind, Vector2 Position = default, Key Key = default, bool Focused = true,
    PadButton Button = default, PadAxis Axis = default, float Value = 0f, int Width = 0, int Height = 0)
{
    /// <summary>The engine's input event for the pointer, key and pad kinds; none for a focus change or a new shape.</summary>
    public InputEvent? ToInput() => Kind switch
    {
        ReplayEventKind.PointerDown => InputEvent.Pointer(InputEventKind.PointerDown, Position),
        ReplayEventKind.PointerMove => InputEvent.Pointer(InputEventKind.PointerMove, Position),
        ReplayEventKind.PointerUp => InputEvent.Pointer(InputEventKind.PointerUp, Position),
        ReplayEventKind.PointerLeave => InputEvent.Pointer(InputEventKind.PointerLeave, default),
        ReplayEventKind.KeyDown => InputEvent.OfKey(InputEventKind.KeyDown, Key),
        ReplayEventKind.KeyUp => InputEvent.OfKey(InputEventKind.KeyUp, Key),
        ReplayEventKind.PadButtonDown => InputEvent.OfPad(InputEventKind.PadButtonDown, Button),
        ReplayEventKind.PadButtonUp => InputEvent.OfPad(InputEventKind.PadButtonUp, Button),
        ReplayEventKind.PadAxis => InputEvent.OfAxis(Axis, Value),
        _ => null,
    };

    public static ReplayEvent FromInput(int frame, InputEvent e) => e.Kind switch
    {
        InputEventKind.PointerDown => new(frame, ReplayEventKind.PointerDown, e.Pixel),
        InputEventKind.PointerMove => new(frame, ReplayEventKind.PointerMove, e.Pixel),
        InputEventKind.PointerUp => new(frame, ReplayEventKind.PointerUp, e.Pixel),
        InputEventKind.PointerLeave => new(frame, ReplayEventKind.PointerLeave),
        InputEventKind.KeyDown => new(frame, ReplayEventKind.KeyDown, Key: e.Key),
        InputEventKind.KeyUp => new(frame, ReplayEventKind.KeyUp, Key: e.Key),
        InputEventKind.PadButtonDown => new(frame, ReplayEventKind.PadButtonDown, Button: e.Button),
        InputEventKind.PadButtonUp => new(frame, ReplayEventKind.PadButtonUp, Button: e.Button),
        InputEventKind.PadAxisMove => new(frame, ReplayEventKind.PadAxis, Axis: e.Axis, Value: e.Value),
        _ => throw new ArgumentOutOfRangeException(nameof(e), e.Kind, "an input event with no name in the replay format"),
    };
}
