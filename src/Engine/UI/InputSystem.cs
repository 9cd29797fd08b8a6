using System.Numerics;
using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.UI;

/// <summary>
/// Pointer and key input. The host queues raw events in window pixels of the portrait view
/// (y down, as windows report it); step 3 of the frame turns them into button clicks, drag-area events
/// and key states. A key pressed in a frame reads as down from that frame's input step until the next one's.
/// (Stub until the UI layer lands.)
/// </summary>
public sealed class InputSystem
{
    private readonly Runtime _runtime;
    internal InputSystem(Runtime runtime) => _runtime = runtime;

    // ---- host side ----
    public void PointerDown(Vector2 pixel) { _ = pixel; }
    public void PointerMove(Vector2 pixel) { _ = pixel; }
    public void PointerUp(Vector2 pixel) { _ = pixel; }
    public void PointerLeave() { }
    public void KeyDown(Key key) { _ = key; }
    public void KeyUp(Key key) { _ = key; }

    // ---- game side ----
    public bool GetKeyDown(Key key) { _ = key; return false; }
    public bool GetKey(Key key) { _ = key; return false; }
    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }

    /// <summary>Step 3 of the frame.</summary>
    internal void ProcessFrame() { _ = _runtime; }

    internal void Clear() { }
}
