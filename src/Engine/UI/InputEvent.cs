using System.Numerics;

namespace TowerRunner.Engine.UI;

/// <summary>
/// One raw event as the host queues it: a pointer event with its position in window pixels of the portrait
/// view (y down), or a key event. What the input step received, event by event, is what a recording keeps.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Pixel, Key Key)
{
    public static InputEvent Pointer(InputEventKind kind, Vector2 pixel) => new(kind, pixel, default);
    public static InputEvent OfKey(InputEventKind kind, Key key) => new(kind, default, key);
}
