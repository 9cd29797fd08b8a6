using System.Numerics;
using Raylib_cs;
using TowerRunner.Engine.UI;

namespace TowerRunner.Desktop;

/// <summary>
/// Feeds the window's mouse and keys to the engine's input system, in pixels of the 540 × 960 portrait view
/// whatever the window's size: the game sees the same numbers in any window, headless and in a replay.
/// </summary>
public sealed class InputBridge(InputSystem input)
{
    private static readonly (KeyboardKey Raylib, Key Engine)[] Keys =
    [
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.F11, Key.F11), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D),
    ];

    private bool _held;
    private bool _left;
    private Vector2 _last;

    public void Poll(PortraitView view)
    {
        var window = Raylib.GetMousePosition();
        var p = view.ToPortrait(window);
        if (!_held && Raylib.IsMouseButtonPressed(MouseButton.Left) && view.Contains(window))
        {
            _held = true;
            _left = false;
            _last = p;
            input.PointerDown(p);
        }
        else if (_held)
        {
            bool onScreen = Raylib.IsCursorOnScreen();
            if (p != _last && onScreen)
            {
                _last = p;
                input.PointerMove(p);
            }
            if (!onScreen && !_left)
            {
                _left = true;
                input.PointerLeave();
            }
            if (Raylib.IsMouseButtonReleased(MouseButton.Left) || !Raylib.IsMouseButtonDown(MouseButton.Left))
            {
                _held = false;
                input.PointerUp(p);
            }
        }

        foreach (var (rk, key) in Keys)
        {
            if (Raylib.IsKeyPressed(rk)) input.KeyDown(key);
            if (Raylib.IsKeyReleased(rk)) input.KeyUp(key);
        }
    }
}
