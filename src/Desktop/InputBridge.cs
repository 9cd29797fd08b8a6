using System.Numerics;
using Raylib_cs;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;

namespace TowerRunner.Desktop;

/// <summary>
/// Feeds the window's mouse, keys and gamepad to the engine's input system, in game pixels of the screen
/// (<see cref="GameView"/>): a window of the same shape gives the same numbers at any size, and a replay gets
/// the numbers it was recorded with.
/// Mouse and keys come event by event (<see cref="GlfwEvents"/>), so a click shorter than a frame and two key
/// strokes in one frame all arrive, in order; where that is not available, from raylib's state once a frame.
/// The gamepad is read once a frame (the windowing layer has no events for it) and each change is one event;
/// a pad unplugged mid-run lets go of everything it held. F11 and Alt+Enter are the window's (fullscreen), not
/// the game's; while a replay plays, nothing else reaches the game either.
/// </summary>
public sealed class InputBridge : IDisposable
{
    private static readonly (int Glfw, Key Engine)[] Keys =
    [
        (32, Key.Space), (256, Key.Escape), (257, Key.Enter), (335, Key.Enter), (300, Key.F11), (263, Key.Left),
        (262, Key.Right), (265, Key.Up), (264, Key.Down), (65, Key.A), (68, Key.D), (258, Key.Tab), (87, Key.W),
        (83, Key.S), (81, Key.Q), (340, Key.LeftShift), (344, Key.RightShift), (341, Key.LeftControl), (345, Key.RightControl),
    ];

    private static readonly (GamepadButton Raylib, PadButton Engine)[] PadButtons =
    [
        (GamepadButton.RightFaceDown, PadButton.South), (GamepadButton.RightFaceRight, PadButton.East),
        (GamepadButton.RightFaceLeft, PadButton.West), (GamepadButton.RightFaceUp, PadButton.North),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Back),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp), (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft), (GamepadButton.LeftFaceRight, PadButton.DpadRight),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
    ];

    private static readonly (GamepadAxis Raylib, PadAxis Engine)[] PadAxes =
    [
        (GamepadAxis.LeftX, PadAxis.LeftX), (GamepadAxis.LeftY, PadAxis.LeftY),
    ];

    /// <summary>Stick values are passed on in steps of this size, so a resting stick's noise makes no events.</summary>
    public const float AxisStep = 0.02f;

    /// <summary>Stick travel read as the stick at rest.</summary>
    public const float RestingStick = 0.08f;

    private const int MaxPads = 4;

    private readonly InputSystem _input;
    private readonly ILog _log;
    private readonly bool _events;
    private readonly List<GlfwEvents.Raw> _raw = new();
    private readonly HashSet<Key> _keysHeld = new();
    private readonly bool[] _padHeld = new bool[Enum.GetValues<PadButton>().Length];
    private readonly float[] _axes = new float[Enum.GetValues<PadAxis>().Length];
    private int _pad = -1;

    private bool _held;   // the left button holds the pointer down
    private bool _left;   // ... and the cursor is outside the window
    private Vector2 _last;
    private Vector2? _move; // the latest movement not passed on yet (moves between other events are merged)

    public InputBridge(InputSystem input, ILog log)
    {
        _input = input;
        _log = log;
        _events = GlfwEvents.TryInstall(out var problem);
        if (!_events) log.Warn($"Input is read once a frame ({problem}): a click shorter than a frame may be missed.");
        else log.Info("Input comes event by event: the window's callbacks are chained.");
    }

    /// <summary>Whether mouse and keys come event by event.</summary>
    public bool EventLevel => _events;

    /// <summary>Whether live input reaches the game (not while a replay plays its own).</summary>
    public bool Forward { get; set; } = true;

    /// <summary>F11 or Alt+Enter was pressed since the last poll.</summary>
    public bool FullscreenRequested { get; private set; }

    public void Poll(GameView view)
    {
        FullscreenRequested = false;
        _hoverSent = false;
        if (_events) FromEvents(view);
        else FromState(view);
        Pads();
    }

    // Everything the game hears passes here, so a replay can keep the live input out.
    private void Send(InputEvent e)
    {
        if (Forward) _input.Enqueue(e);
    }

    /// <summary>
    /// The window lost focus: whatever is held is let go now, so nothing stays pressed while the player is away
    /// (the windowing layer reports most of it; this catches the rest).
    /// </summary>
    public void ReleaseAll()
    {
        FlushMove();
        if (_held)
        {
            _held = false;
            Send(InputEvent.Pointer(InputEventKind.PointerUp, _last));
        }
        foreach (var k in _keysHeld) Send(InputEvent.OfKey(InputEventKind.KeyUp, k));
        _keysHeld.Clear();
        ReleasePad();
    }

    public void Dispose()
    {
        if (_events) GlfwEvents.Uninstall();
    }

    // ---- mouse and keys, event by event ----

    private void FromEvents(GameView view)
    {
        _raw.Clear();
        GlfwEvents.Drain(_raw);
        foreach (var e in _raw)
        {
            var p = view.ToGame(e.Window);
            switch (e.Kind)
            {
                case GlfwEvents.Kind.Button when e.Code == GlfwEvents.LeftButton:
                    if (e.Action == GlfwEvents.Press) Press(p, view.Contains(e.Window));
                    else if (e.Action == GlfwEvents.Release) Release(p);
                    break;
                case GlfwEvents.Kind.Move:
                    if (_held && !_left && p != _last) { _move = p; _last = p; }
                    else if (!_held) Hover(p);
                    break;
                case GlfwEvents.Kind.Leave:
                    Leave();
                    break;
                case GlfwEvents.Kind.Enter:
                    _left = false;
                    break;
                case GlfwEvents.Kind.Key:
                    if (e.Action == GlfwEvents.Repeat || EngineKey(e.Code) is not Key key) break;
                    FlushMove();
                    if (e.Action == GlfwEvents.Press && IsFullscreenKey(key, (e.Mods & GlfwEvents.AltMod) != 0))
                    {
                        FullscreenRequested = true;
                        break;
                    }
                    if (e.Action == GlfwEvents.Press && _keysHeld.Add(key)) Send(InputEvent.OfKey(InputEventKind.KeyDown, key));
                    else if (e.Action == GlfwEvents.Release && _keysHeld.Remove(key)) Send(InputEvent.OfKey(InputEventKind.KeyUp, key));
                    break;
            }
        }
        FlushMove();
    }

    /// <summary>
    /// The mouse moved with no button held: the game hears it once after keys or a pad were used, so the focus
    /// hides and the prompts turn to the mouse; otherwise a hovering mouse is none of the game's business.
    /// </summary>
    private void Hover(Vector2 p)
    {
        if (_input.Focus.LastDevice == InputDevice.Pointer && !_input.Focus.Visible) return;
        if (Forward && _hoverSent) return; // already queued, not yet handled
        _hoverSent = true;
        Send(InputEvent.Pointer(InputEventKind.PointerMove, p));
    }

    private bool _hoverSent;

    private static bool IsFullscreenKey(Key key, bool alt) => key == Key.F11 || (key == Key.Enter && alt);

    private static Key? EngineKey(int glfw)
    {
        foreach (var (code, key) in Keys)
            if (code == glfw) return key;
        return null;
    }

    private void Press(Vector2 p, bool inView)
    {
        FlushMove();
        if (_held || !inView) return; // the bars beside a replay's view are not the game's
        _held = true;
        _left = false;
        _last = p;
        Send(InputEvent.Pointer(InputEventKind.PointerDown, p));
    }

    private void Release(Vector2 p)
    {
        FlushMove();
        if (!_held) return;
        _held = false;
        if (!_left) _last = p;
        Send(InputEvent.Pointer(InputEventKind.PointerUp, _last));
    }

    private void Leave()
    {
        FlushMove();
        if (!_held || _left) return;
        _left = true;
        Send(InputEvent.Pointer(InputEventKind.PointerLeave, default));
    }

    private void FlushMove()
    {
        if (_move is not { } m) return;
        _move = null;
        Send(InputEvent.Pointer(InputEventKind.PointerMove, m));
    }

    // ---- mouse and keys from raylib's state (a library without the callbacks) ----

    private void FromState(GameView view)
    {
        var window = Raylib.GetMousePosition();
        var p = view.ToGame(window);
        if (!_held && Raylib.IsMouseButtonPressed(MouseButton.Left)) Press(p, view.Contains(window));
        else if (!_held && Raylib.GetMouseDelta() != Vector2.Zero) Hover(p);
        else if (_held)
        {
            bool onScreen = Raylib.IsCursorOnScreen();
            if (onScreen) _left = false;
            if (p != _last && onScreen)
            {
                _last = p;
                Send(InputEvent.Pointer(InputEventKind.PointerMove, p));
            }
            if (!onScreen) Leave();
            if (Raylib.IsMouseButtonReleased(MouseButton.Left) || !Raylib.IsMouseButtonDown(MouseButton.Left)) Release(p);
        }

        // Raylib queues the presses of a frame: a key pressed and let go within it still counts once.
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (EngineKey(code) is not Key key) continue;
            if (IsFullscreenKey(key, alt))
            {
                FullscreenRequested = true;
                continue;
            }
            if (!_keysHeld.Add(key)) continue;
            Send(InputEvent.OfKey(InputEventKind.KeyDown, key));
        }
        foreach (var key in _keysHeld.ToArray())
        {
            bool down = false;
            foreach (var (code, k) in Keys)
                if (k == key && Raylib.IsKeyDown((KeyboardKey)code)) down = true;
            if (down) continue;
            _keysHeld.Remove(key);
            Send(InputEvent.OfKey(InputEventKind.KeyUp, key));
        }
    }

    // ---- the gamepad ----

    private void Pads()
    {
        int pad = -1;
        for (int i = 0; i < MaxPads && pad < 0; i++)
            if (Raylib.IsGamepadAvailable(i)) pad = i;
        if (pad != _pad)
        {
            // Plugged, unplugged or swapped: the old pad's buttons and stick are let go first.
            ReleasePad();
            _pad = pad;
            if (pad >= 0)
            {
                var name = Raylib.GetGamepadName_(pad);
                // The prompts name the buttons as this pad prints them, where its name tells.
                _input.Focus.PadLayout = PadGlyphs.LayoutOf(name);
                _log.Info($"Gamepad {pad} connected: {name} ({_input.Focus.PadLayout} buttons).");
            }
        }
        if (_pad < 0) return;
        foreach (var (rb, button) in PadButtons)
        {
            bool down = Raylib.IsGamepadButtonDown(_pad, rb);
            if (down == _padHeld[(int)button]) continue;
            _padHeld[(int)button] = down;
            Send(InputEvent.OfPad(down ? InputEventKind.PadButtonDown : InputEventKind.PadButtonUp, button));
        }
        foreach (var (ra, axis) in PadAxes)
        {
            float v = Raylib.GetGamepadAxisMovement(_pad, ra);
            // A stick at rest drifts around its centre: that is 0, not a stream of tiny moves.
            if (!float.IsFinite(v) || MathF.Abs(v) < RestingStick) v = 0f;
            float q = Math.Clamp(MathF.Round(v / AxisStep) * AxisStep, -1f, 1f);
            if (q == _axes[(int)axis]) continue;
            _axes[(int)axis] = q;
            Send(InputEvent.OfAxis(axis, q));
        }
    }

    private void ReleasePad()
    {
        for (int b = 0; b < _padHeld.Length; b++)
        {
            if (!_padHeld[b]) continue;
            _padHeld[b] = false;
            Send(InputEvent.OfPad(InputEventKind.PadButtonUp, (PadButton)b));
        }
        for (int a = 0; a < _axes.Length; a++)
        {
            if (_axes[a] == 0f) continue;
            _axes[a] = 0f;
            Send(InputEvent.OfAxis((PadAxis)a, 0f));
        }
    }
}
