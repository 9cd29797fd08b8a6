using System.Numerics;

namespace TowerRunner.Engine.UI;

/// <summary>
/// One raw event as the host queues it: a pointer event with its position in window pixels of the portrait
/// view (y down), a key event, or a gamepad button or stick event. What the input step received, event by
/// event, is what a recording keeps.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Pixel, Key Key)
{
    /// <summary>The gamepad button of a pad button event.</summary>
    public PadButton Button { get; init; }
    /// <summary>The stick axis of a pad axis event.</summary>
    public PadAxis Axis { get; init; }
    /// <summary>The axis's new value of a pad axis event, -1 to 1.</summary>
    public float Value { get; init; }
    /// <summary>The character of a text event.</summary>
    public char Char { get; init; }

    public static InputEvent Pointer(InputEventKind kind, Vector2 pixel) => new(kind, pixel, default);
    public static InputEvent OfKey(InputEventKind kind, Key key) => new(kind, default, key);
    public static InputEvent OfPad(InputEventKind kind, PadButton button) => new(kind, default, default) { Button = button };
    public static InputEvent OfText(char c) => new(InputEventKind.Text, default, default) { Char = c };
    public static InputEvent OfAxis(PadAxis axis, float value) => new(InputEventKind.PadAxisMove, default, default) { Axis = axis, Value = value };
}
