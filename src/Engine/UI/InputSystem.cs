using System.Numerics;
using System.Runtime.ExceptionServices;
using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.UI;

/// <summary>
/// Pointer and key input. The host queues raw events in game pixels of the screen (<see cref="ScreenInfo"/>,
/// y down, as windows report it); step 3 of the frame replays them in order and turns them into button clicks,
/// drag-area events and key states.
/// <para>Rules, as the conventional engine has them:</para>
/// <list type="bullet">
/// <item>Pixels map to canvas units by scaling the screen to the canvas's size (<see cref="Canvas.Size"/>: the
/// reference height, the width the screen's shape gives), the same along both axes, y flipped
/// (<see cref="PixelToCanvas"/>).</item>
/// <item>A press hits the topmost live element that is a pointer target: one with a button, a drag area or an
/// image with <see cref="Image.RaycastTarget"/>. Topmost = highest <see cref="Canvas.SortOrder"/>, then drawn
/// last (later in hierarchy order; later canvas on a tie). A target blocks everything under it. The button
/// and drag area that receive the press are the nearest ones on the hit element or above it (an icon inside
/// a button still presses the button).</item>
/// <item>A click is a release over the same button that took the press; a disabled button ignores it.</item>
/// <item>A drag area that took the press gets <see cref="DragArea.RaiseDrag"/> once in every frame in which the
/// pointer moved while held (pixel delta since the previous frame, x right, y up, and the real seconds since the
/// previous report or the press, at least the frame's own time; after a pause over <see cref="MaxDragGapSeconds"/>
/// the frame's time), wherever the pointer is;
/// <see cref="DragArea.RaiseLeave"/> each time the held pointer leaves its rect or the window; and on release
/// <see cref="DragArea.RaiseDragEnd"/> then <see cref="DragArea.RaiseRelease"/>.</item>
/// <item>A key reads as down (<see cref="GetKeyDown"/>) from the input step of the frame it went down until the
/// next frame's input step, and as held (<see cref="GetKey"/>) until it goes up. Inside a physics step it reads
/// as down if it went down since the previous physics step, so a step never misses a press, however many frames
/// (or none) lie between two steps. Gamepad buttons follow the same rules; a stick axis holds its last value.</item>
/// <item>A key or gamepad button going down clicks the button bound to it (<see cref="Button.Bind(Key)"/>) that a
/// pointer could click right now: live, interactable, its centre not covered by another target (a panel's veil,
/// an advert). When several could, the topmost takes it: highest canvas, then drawn last, as a hit test orders
/// them; but of two on the same panel (one parent) the one built first, so a panel's main button comes before
/// its fallback. Every press counts, also two within one frame.</item>
/// </list>
/// Leaving the window does not release the pointer: the host sends the release when the button comes up.
/// A press that arrives while one is held releases the old one first, so a lost release never sticks.
/// Whoever queues an event (the window, a bot, a replay), the input step handles it the same way and reports
/// it to <see cref="Received"/> first: that is the seam a recording listens at and a replay feeds.
/// </summary>
public sealed class InputSystem
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PadButtonCount = Enum.GetValues<PadButton>().Length;
    private static readonly int PadAxisCount = Enum.GetValues<PadAxis>().Length;

    private readonly Runtime _runtime;
    private readonly List<InputEvent> _queue = new();
    private readonly List<Canvas> _canvases = new();
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _downThisFrame = new bool[KeyCount];
    private readonly bool[] _downSinceStep = new bool[KeyCount];
    private readonly bool[] _padHeld = new bool[PadButtonCount];
    private readonly bool[] _padDownThisFrame = new bool[PadButtonCount];
    private readonly bool[] _padDownSinceStep = new bool[PadButtonCount];
    private readonly float[] _axes = new float[PadAxisCount];
    private readonly List<Button> _buttons = new();
    private static readonly Comparison<Canvas> TopFirst = (a, b) =>
    {
        int c = b.SortOrder.CompareTo(a.SortOrder);
        return c != 0 ? c : b.Id.CompareTo(a.Id);
    };

    // The press in progress.
    private Button? _pressedButton;
    private DragArea? _pressedArea;
    private bool _insideArea;
    private bool _inWindow = true;
    private Vector2 _dragFrom; // pointer position when the last drag was reported (or the press)
    private double _dragSince; // unscaled time of that report (or the press)

    /// <summary>The longest pause between two pointer reports that still counts as one continuing movement.</summary>
    public const double MaxDragGapSeconds = 0.05;

    internal InputSystem(Runtime runtime)
    {
        _runtime = runtime;
        Focus = new FocusNavigator(this);
    }

    /// <summary>The keyboard and pad focus over the buttons on screen, and the device the player used last.</summary>
    public FocusNavigator Focus { get; }

    /// <summary>
    /// Raised when input clicked a button (the pointer, a bound key or the focus), after its handlers: a hook
    /// for what every button does alike, such as a click sound.
    /// </summary>
    public event Action<Button>? Clicked;

    // ---- host side ----

    public void PointerDown(Vector2 pixel) => Enqueue(InputEvent.Pointer(InputEventKind.PointerDown, pixel));
    public void PointerMove(Vector2 pixel) => Enqueue(InputEvent.Pointer(InputEventKind.PointerMove, pixel));
    public void PointerUp(Vector2 pixel) => Enqueue(InputEvent.Pointer(InputEventKind.PointerUp, pixel));
    public void PointerLeave() => Enqueue(InputEvent.Pointer(InputEventKind.PointerLeave, default));
    public void KeyDown(Key key) => Enqueue(InputEvent.OfKey(InputEventKind.KeyDown, key));
    public void KeyUp(Key key) => Enqueue(InputEvent.OfKey(InputEventKind.KeyUp, key));
    public void PadButtonDown(PadButton button) => Enqueue(InputEvent.OfPad(InputEventKind.PadButtonDown, button));
    public void PadButtonUp(PadButton button) => Enqueue(InputEvent.OfPad(InputEventKind.PadButtonUp, button));
    public void PadAxisMove(PadAxis axis, float value) => Enqueue(InputEvent.OfAxis(axis, value));

    /// <summary>Queues a raw event for the next input step.</summary>
    public void Enqueue(InputEvent e) => _queue.Add(e);

    /// <summary>Raised in the input step for each event, in order, just before it is handled.</summary>
    public event Action<InputEvent>? Received;

    /// <summary>A press and a release at <paramref name="pixel"/>, handled in the next input step.</summary>
    public void Tap(Vector2 pixel)
    {
        PointerDown(pixel);
        PointerUp(pixel);
    }

    /// <summary>Taps the centre of <paramref name="element"/> (what it would take to click it by hand).</summary>
    public void Tap(UIElement element) => Tap(PixelCenter(element));

    /// <summary>A press at <paramref name="from"/>, a move to <paramref name="to"/> in the same frame, no release.</summary>
    public void PressAndMove(Vector2 from, Vector2 to)
    {
        PointerDown(from);
        PointerMove(to);
    }

    // ---- game side ----

    private static bool KnownKey(Key key) => (uint)key < (uint)KeyCount;
    private static bool KnownPad(PadButton button) => (uint)button < (uint)PadButtonCount;

    /// <summary>
    /// True from the input step of the frame in which the key went down until the next frame's; inside a physics
    /// step, true if it went down since the previous physics step.
    /// </summary>
    public bool GetKeyDown(Key key) => _runtime.Time.InFixedStep ? _downSinceStep[(int)key] : _downThisFrame[(int)key];

    /// <summary>True while the key is held.</summary>
    public bool GetKey(Key key) => _held[(int)key];

    /// <summary>As <see cref="GetKeyDown"/>, for a gamepad button.</summary>
    public bool GetPadButtonDown(PadButton button) =>
        _runtime.Time.InFixedStep ? _padDownSinceStep[(int)button] : _padDownThisFrame[(int)button];

    /// <summary>True while the gamepad button is held.</summary>
    public bool GetPadButton(PadButton button) => _padHeld[(int)button];

    /// <summary>The stick axis's last value, -1 to 1 (0 until a pad reports one).</summary>
    public float GetPadAxis(PadAxis axis) => _axes[(int)axis];

    /// <summary>Last pointer position in window pixels (y down).</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    // ---- mapping ----

    /// <summary>Window pixels (y down) to the canvas's units (y up from its bottom-left).</summary>
    public Vector2 PixelToCanvas(Canvas canvas, Vector2 pixel)
    {
        float k = canvas.UnitsPerPixel;
        return new Vector2(pixel.X * k, canvas.Size.Y - pixel.Y * k);
    }

    /// <summary>Canvas units back to window pixels: what the host uses to draw at the same place.</summary>
    public Vector2 CanvasToPixel(Canvas canvas, Vector2 point)
    {
        float k = canvas.UnitsPerPixel;
        return new Vector2(point.X / k, (canvas.Size.Y - point.Y) / k);
    }

    /// <summary>Centre of an element in window pixels.</summary>
    public Vector2 PixelCenter(UIElement element)
    {
        var canvas = element.Canvas ?? throw new InvalidOperationException($"'{element.GameObject.Name}' is not under a canvas.");
        return CanvasToPixel(canvas, element.CanvasRect.Center);
    }

    /// <summary>The topmost pointer target under <paramref name="pixel"/>, or none.</summary>
    public UIElement? HitTest(Vector2 pixel)
    {
        if (_canvases.Count == 0) return null;
        _canvases.Sort(TopFirst);
        foreach (var canvas in _canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            var p = PixelToCanvas(canvas, pixel);
            var hit = HitLastDrawn(canvas.Node, p, isRoot: true);
            if (hit != null) return hit;
        }
        return null;
    }

    // Drawing goes parent first, then children in order; the last drawn is found by walking that backwards.
    private static UIElement? HitLastDrawn(Node node, Vector2 p, bool isRoot)
    {
        var g = node.GameObject;
        if (!g.ActiveInHierarchy || !g.IsAlive) return null;
        if (!isRoot && g.GetComponent<Canvas>() != null) return null; // a nested canvas is tested on its own
        var children = node.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitLastDrawn(children[i], p, isRoot: false);
            if (hit != null) return hit;
        }
        if (isRoot) return null;
        var el = g.GetComponent<UIElement>();
        if (el == null || !el.Enabled || !IsTarget(g)) return null;
        return el.CanvasRect.Contains(p) ? el : null;
    }

    private static bool IsTarget(GameObject g)
    {
        var comps = g.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Button b when b.Enabled && !b.KeysOnly: return true;
                case DragArea d when d.Enabled: return true;
                case Image img when img.Enabled && img.RaycastTarget: return true;
            }
        }
        return false;
    }

    private static T? Handler<T>(UIElement? hit) where T : Component
    {
        for (var n = hit?.Node; n != null; n = n.Parent)
        {
            var g = n.GameObject;
            if (g.GetComponent<Canvas>() != null) return null;
            var c = g.GetComponent<T>();
            if (c != null && c.IsActiveAndEnabled && c is not Button { KeysOnly: true }) return c;
        }
        return null;
    }

    // ---- the input step ----

    /// <summary>Step 3 of the frame: replays the queued events in order.</summary>
    internal void ProcessFrame()
    {
        Array.Clear(_downThisFrame);
        Array.Clear(_padDownThisFrame);
        DropDeadTargets();
        // Handlers may queue more input (a tap helper in a click handler): those wait for the next frame.
        int n = _queue.Count;
        for (int i = 0; i < n; i++)
        {
            var e = _queue[i];
            Received?.Invoke(e);
            switch (e.Kind)
            {
                case InputEventKind.PointerDown: Focus.PointerUsed(); OnDown(e.Pixel); break;
                case InputEventKind.PointerMove: Focus.PointerUsed(); OnMove(e.Pixel); break;
                case InputEventKind.PointerUp: Focus.PointerUsed(); OnUp(e.Pixel); break;
                case InputEventKind.PointerLeave: OnLeave(); break;
                case InputEventKind.KeyDown:
                    if (!KnownKey(e.Key) || _held[(int)e.Key]) break; // a repeat is no new press
                    _held[(int)e.Key] = _downThisFrame[(int)e.Key] = _downSinceStep[(int)e.Key] = true;
                    OnKeyDown(e.Key);
                    break;
                case InputEventKind.KeyUp:
                    if (KnownKey(e.Key)) _held[(int)e.Key] = false;
                    break;
                case InputEventKind.PadButtonDown:
                    if (!KnownPad(e.Button) || _padHeld[(int)e.Button]) break;
                    _padHeld[(int)e.Button] = _padDownThisFrame[(int)e.Button] = _padDownSinceStep[(int)e.Button] = true;
                    if (!Focus.PadDown(e.Button, _runtime.Time.UnscaledTime)) ClickBound(default, e.Button, isKey: false);
                    break;
                case InputEventKind.PadButtonUp:
                    if (KnownPad(e.Button)) _padHeld[(int)e.Button] = false;
                    break;
                case InputEventKind.PadAxisMove:
                    if ((uint)e.Axis >= (uint)PadAxisCount) break;
                    _axes[(int)e.Axis] = float.IsFinite(e.Value) ? Math.Clamp(e.Value, -1f, 1f) : 0f;
                    Focus.Stick(_axes[(int)PadAxis.LeftX], _axes[(int)PadAxis.LeftY], _runtime.Time.UnscaledTime);
                    break;
            }
        }
        _queue.RemoveRange(0, n);
        FlushDrag();
        Focus.AfterEvents(_runtime.Time.UnscaledTime);
    }

    private void OnKeyDown(Key key)
    {
        bool control = _held[(int)Key.LeftControl] || _held[(int)Key.RightControl];
        if (key == Key.Q && control)
        {
            _runtime.Window.RequestQuit(); // Ctrl+Q quits at once, as the window's close button does
            return;
        }
        bool shift = _held[(int)Key.LeftShift] || _held[(int)Key.RightShift];
        if (Focus.KeyDown(key, shift, _runtime.Time.UnscaledTime)) return;
        // In a menu Space is Enter, also while the focus is hidden (unless a button of its own takes it).
        if (!ClickBound(key, default, isKey: true) && key == Key.Space && Focus.Current != null) ClickBound(Key.Enter, default, isKey: true);
    }

    /// <summary>After each physics step: presses since the previous one have been seen.</summary>
    internal void AfterFixedStep()
    {
        Array.Clear(_downSinceStep);
        Array.Clear(_padDownSinceStep);
    }

    /// <summary>Clicks the topmost button bound to the key (or pad button) that a pointer could click now; false when none could.</summary>
    private bool ClickBound(Key key, PadButton pad, bool isKey)
    {
        Button? best = null;
        Canvas? bestCanvas = null;
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (!(isKey ? b.IsBoundTo(key) : b.IsBoundTo(pad))) continue;
            if (!b.Interactable || !b.IsActiveAndEnabled || !b.GameObject.IsAlive) continue;
            var el = b.GameObject.GetComponent<UIElement>();
            var canvas = el?.Canvas;
            if (el == null || canvas == null || !canvas.IsActiveAndEnabled) continue;
            // Only what a finger could press: a veil or an advert over it keeps the key from it too.
            if (!Reachable(b)) continue;
            if (best != null && !Above(b, canvas, best, bestCanvas!)) continue;
            best = b;
            bestCanvas = canvas;
        }
        if (best == null) return false;
        ClickFromKeys(best);
        return true;
    }

    /// <summary>
    /// Whether a key could reach <paramref name="b"/> now: live, on a live canvas, and what a pointer would hit at
    /// its centre is the button itself (for a keys-only one: nothing, something under its own parent, or
    /// something drawn under it, such as the steering area beneath every screen).
    /// </summary>
    internal bool Reachable(Button b)
    {
        if (!b.IsActiveAndEnabled || !b.GameObject.IsAlive) return false;
        var el = b.GameObject.GetComponent<UIElement>();
        var canvas = el?.Canvas;
        if (el == null || canvas == null || !canvas.IsActiveAndEnabled) return false;
        var hit = HitTest(CanvasToPixel(canvas, el.CanvasRect.Center));
        if (!b.KeysOnly) return Handler<Button>(hit) == b;
        if (hit == null) return true;
        var home = b.Node.Parent;
        for (var n = hit.Node; n != null; n = n.Parent)
            if (n == home) return true;
        // Something of another screen: it covers this one only if it is drawn over it.
        var hitCanvas = hit.Canvas;
        if (hitCanvas == null) return true;
        return hitCanvas == canvas ? !DrawnAfter(hit.Node, b.Node) : TopFirst(canvas, hitCanvas) < 0;
    }

    /// <summary>Whether <paramref name="a"/> would take a key bound to both before <paramref name="b"/>.</summary>
    internal bool TakesKeyBefore(Button a, Button b)
    {
        var ca = a.GameObject.GetComponent<UIElement>()?.Canvas;
        var cb = b.GameObject.GetComponent<UIElement>()?.Canvas;
        return ca != null && cb != null && Above(a, ca, b, cb);
    }

    /// <summary>A click that came from a key, a pad button or the focus.</summary>
    internal void ClickFromKeys(Button b)
    {
        Raise(b, static x => x.Click());
        Clicked?.Invoke(b);
    }

    /// <summary>The live buttons, in the order they were shown.</summary>
    internal IReadOnlyList<Button> Buttons => _buttons;

    /// <summary>Whether <paramref name="a"/> takes a key before <paramref name="b"/> (see the rules above).</summary>
    private static bool Above(Button a, Canvas ca, Button b, Canvas cb)
    {
        if (ca != cb) return TopFirst(ca, cb) < 0;
        if (a.Node.Parent == b.Node.Parent) return a.Id < b.Id;
        return DrawnAfter(a.Node, b.Node);
    }

    /// <summary>Whether <paramref name="a"/> is drawn after <paramref name="b"/> under one canvas (parents first, children in order).</summary>
    private static bool DrawnAfter(Node a, Node b)
    {
        var pa = PathFromRoot(a);
        var pb = PathFromRoot(b);
        for (int i = 0; i < Math.Min(pa.Count, pb.Count); i++)
            if (pa[i] != pb[i]) return pa[i] > pb[i];
        return pa.Count > pb.Count; // a child is drawn after its parent
    }

    private static List<int> PathFromRoot(Node n)
    {
        var path = new List<int>();
        for (; n.Parent != null; n = n.Parent)
        {
            var siblings = n.Parent.Children;
            int index = 0;
            while (index < siblings.Count && siblings[index] != n) index++;
            path.Add(index);
        }
        path.Reverse();
        return path;
    }

    private void OnDown(Vector2 pixel)
    {
        if (PointerHeld) OnUp(PointerPosition);
        PointerPosition = pixel;
        PointerHeld = true;
        _inWindow = true;
        _dragFrom = pixel;
        _dragSince = _runtime.Time.UnscaledTime;
        var hit = HitTest(pixel);
        var button = Handler<Button>(hit);
        if (button != null && button.Interactable)
        {
            _pressedButton = button;
            button.IsPressed = true;
        }
        else if (button != null && button.IsActiveAndEnabled) Raise(button, static b => b.RaiseRefused());
        _pressedArea = Handler<DragArea>(hit);
        _insideArea = _pressedArea != null;
        if (_pressedArea != null) Raise(_pressedArea, static a => a.RaisePress());
    }

    private void OnMove(Vector2 pixel)
    {
        if (!_inWindow)
        {
            // Back from outside the window: movement out there is unknown, so do not report a jump.
            _inWindow = true;
            _dragFrom = pixel;
            _dragSince = _runtime.Time.UnscaledTime;
        }
        PointerPosition = pixel;
        if (!PointerHeld || _pressedArea == null) return;
        bool inside = Contains(_pressedArea, pixel);
        if (_insideArea && !inside) Raise(_pressedArea, static a => a.RaiseLeave());
        _insideArea = inside;
    }

    private void OnUp(Vector2 pixel)
    {
        if (!PointerHeld) return;
        PointerPosition = pixel;
        FlushDrag();
        PointerHeld = false;
        var button = _pressedButton;
        var area = _pressedArea;
        _pressedButton = null;
        _pressedArea = null;
        _insideArea = false;
        if (button != null)
        {
            button.IsPressed = false;
            if (Handler<Button>(HitTest(pixel)) == button)
            {
                Raise(button, static b => b.Click());
                Clicked?.Invoke(button);
            }
        }
        if (area != null && area.Alive())
        {
            Raise(area, static a => a.RaiseDragEnd());
            Raise(area, static a => a.RaiseRelease());
        }
    }

    private void OnLeave()
    {
        _inWindow = false;
        if (PointerHeld && _pressedArea != null)
        {
            FlushDrag();
            if (_insideArea && _pressedArea != null) Raise(_pressedArea, static a => a.RaiseLeave());
        }
        _insideArea = false;
    }

    /// <summary>Reports the movement since the last report to the drag area that took the press.</summary>
    private void FlushDrag()
    {
        if (!PointerHeld || _pressedArea == null) return;
        var d = PointerPosition - _dragFrom;
        if (d == Vector2.Zero) return;
        _dragFrom = PointerPosition;
        // A press and a move in one frame took that frame's time, not none. A mouse reports less often than a
        // fast screen draws, so a movement may span a few frames; after a longer stillness it is this frame's.
        var clock = _runtime.Time;
        double since = clock.UnscaledTime - _dragSince;
        float seconds = (float)(since <= MaxDragGapSeconds ? Math.Max(since, clock.UnscaledDeltaTime) : clock.UnscaledDeltaTime);
        _dragSince = clock.UnscaledTime;
        var delta = new Vector2(d.X, 0f - d.Y); // pixels are y down; report y up like the canvas (and never -0)
        var area = _pressedArea;
        try { area.RaiseDrag(delta, seconds); }
        catch (Exception e) { Report(area, e); }
    }

    private bool Contains(Component c, Vector2 pixel)
    {
        var el = c.GameObject.GetComponent<UIElement>();
        var canvas = el?.Canvas;
        return el != null && canvas != null && el.CanvasRect.Contains(PixelToCanvas(canvas, pixel));
    }

    private void DropDeadTargets()
    {
        // A pressed element that was hidden or destroyed hears nothing more, as in the conventional engine.
        if (_pressedButton != null && !_pressedButton.IsActiveAndEnabled)
        {
            _pressedButton.IsPressed = false;
            _pressedButton = null;
        }
        if (_pressedArea != null && (!_pressedArea.Alive() || !_pressedArea.IsActiveAndEnabled))
        {
            _pressedArea = null;
            _insideArea = false;
        }
    }

    private void Raise<T>(T target, Action<T> call) where T : Component
    {
        try { call(target); }
        catch (Exception e) { Report(target, e); }
    }

    private void Report(Component target, Exception e)
    {
        _runtime.Log.Error($"Input handler on '{target.GameObject.Name}' failed: {e}");
        if (_runtime.RethrowErrors) ExceptionDispatchInfo.Capture(e).Throw();
    }

    // ---- canvases ----

    /// <summary>The live canvases (active and enabled), in no particular order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void AddCanvas(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    internal void AddButton(Button b)
    {
        if (!_buttons.Contains(b)) _buttons.Add(b);
    }

    internal void RemoveButton(Button b) => _buttons.Remove(b);

    /// <summary>Scene unload: the press in progress belonged to the old scene.</summary>
    internal void Clear()
    {
        if (_pressedButton != null) _pressedButton.IsPressed = false;
        _pressedButton = null;
        _pressedArea = null;
        _insideArea = false;
        _canvases.Clear();
        _buttons.Clear();
        Focus.Clear();
    }
}
