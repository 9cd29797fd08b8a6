using System.Numerics;

namespace TowerRunner.Engine.UI;

/// <summary>
/// The keyboard and pad focus: one button at a time among those a pointer could press right now (live, focusable,
/// not covered by a veil, a panel or an advert), in screen order worked out from their rectangles each time, so
/// it follows any layout. The input step drives it (<see cref="InputSystem"/>); everything it does follows from
/// the input events and the screens, so a replay moves it the same way.
/// <list type="bullet">
/// <item>Arrows (W/A/S/D too), the d-pad and the left stick move it to the nearest button that way; Tab and
/// Shift+Tab go through the screen order (rows from the top, each left to right) and wrap. Held, they repeat.
/// Left and Right move a focused slider (<see cref="Button.Adjust"/>) instead.</item>
/// <item>Enter, Space and the pad's South press the focused button; a disabled one is not pressed but
/// <see cref="Refused"/> (its <see cref="Button.DisabledReason"/> says why).</item>
/// <item>It starts on the screen's main button (the one Enter is bound to) and comes back to the button it
/// left when a panel opened over it closes again.</item>
/// <item>The pointer hides it; the next key or pad press shows it again where it was without moving it, and
/// while it is hidden Enter presses what it is bound to, as with no focus at all.</item>
/// <item>Where nothing can take it (the run, the finish) it is nowhere, and the keys do only what they are bound to.</item>
/// </list>
/// </summary>
public sealed class FocusNavigator
{
    /// <summary>A direction or a step through the screen order.</summary>
    internal enum Move { Up, Down, Left, Right, Next, Previous }

    /// <summary>Seconds a direction is held before it repeats, then between repeats (real time).</summary>
    public const double RepeatDelay = 0.4, RepeatInterval = 0.12;

    /// <summary>Stick travel that moves the focus, and the travel under which the stick counts as back at rest.</summary>
    public const float StickPress = 0.5f, StickRelease = 0.3f;

    private readonly InputSystem _input;
    private readonly List<Button> _candidates = new();
    private readonly List<Button> _order = new();
    private readonly List<Button> _covered = new();
    private Button? _current;
    private Move? _repeat;
    private double _repeatAt;
    private Move? _stick;

    internal FocusNavigator(InputSystem input) => _input = input;

    /// <summary>The button with the focus, as of the last input step, or none (shown or not).</summary>
    public Button? Current => _current;

    /// <summary>Whether the focus shows: a key or a pad was used since the pointer last was.</summary>
    public bool Visible { get; private set; }

    /// <summary>The device the player used last; prompts follow it.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>The labels on the connected pad's buttons, as the host tells them (Generic when it cannot).</summary>
    public PadLayout PadLayout { get; set; }

    /// <summary>The focus moved to this button (a hook for a sound or a look).</summary>
    public event Action<Button>? Moved;

    /// <summary>A press of this focused button was refused: it is disabled.</summary>
    public event Action<Button>? Refused;

    /// <summary>The buttons that can take the focus now, in screen order (worked out afresh).</summary>
    public IReadOnlyList<Button> Order()
    {
        Gather();
        return SortedOrder();
    }

    // ---- fed by the input step ----

    internal void PointerUsed()
    {
        LastDevice = InputDevice.Pointer;
        Visible = false;
    }

    /// <summary>A key went down; true when the focus took it (the caller then clicks nothing bound to it).</summary>
    internal bool KeyDown(Key key, bool shift, double now) => Used(InputDevice.Keyboard, key switch
    {
        Key.Tab => shift ? Move.Previous : Move.Next,
        Key.Up or Key.W => Move.Up,
        Key.Down or Key.S => Move.Down,
        Key.Left or Key.A => Move.Left,
        Key.Right or Key.D => Move.Right,
        _ => null,
    }, confirm: key is Key.Enter or Key.Space, now);

    /// <summary>A pad button went down; true when the focus took it.</summary>
    internal bool PadDown(PadButton button, double now) => Used(InputDevice.Pad, button switch
    {
        PadButton.DpadUp => Move.Up,
        PadButton.DpadDown => Move.Down,
        PadButton.DpadLeft => Move.Left,
        PadButton.DpadRight => Move.Right,
        _ => null,
    }, confirm: button == PadButton.South, now);

    /// <summary>The stick moved: a push past <see cref="StickPress"/> is one move, as a d-pad press.</summary>
    internal void Stick(float x, float y, double now)
    {
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        if (_stick != null && Math.Max(ax, ay) >= StickRelease) return; // still pushed: the repeat keeps going
        _stick = null;
        if (Math.Max(ax, ay) < StickPress) return;
        _stick = ax >= ay ? (x < 0 ? Move.Left : Move.Right) : (y < 0 ? Move.Up : Move.Down);
        Used(InputDevice.Pad, _stick, confirm: false, now);
    }

    /// <summary>End of the input step: held directions repeat; the focus is checked against the screens.</summary>
    internal void AfterEvents(double now)
    {
        if (_repeat is Move held)
        {
            if (!Held(held)) _repeat = null;
            else if (now >= _repeatAt)
            {
                _repeatAt = now + RepeatInterval;
                Go(held);
            }
        }
        if (Visible) Refresh();
    }

    /// <summary>Scene unload: the buttons belonged to the old scene (the device and the look stay).</summary>
    internal void Clear()
    {
        _current = null;
        _covered.Clear();
        _candidates.Clear();
        _repeat = null;
    }

    private bool Used(InputDevice device, Move? move, bool confirm, double now)
    {
        bool wasVisible = Visible;
        LastDevice = device;
        Visible = true;
        if (move == null && !confirm) return false;
        Refresh();
        if (_current == null) return false; // nothing to focus: the keys do what they are bound to
        if (!wasVisible) return !confirm;   // the first press shows where the focus is; Enter presses what it is bound to
        if (confirm) return Press(_current);
        var m = move!.Value;
        _repeat = m;
        _repeatAt = now + RepeatDelay;
        Go(m);
        return true;
    }

    private bool Press(Button b)
    {
        if (!b.Interactable)
        {
            Refused?.Invoke(b);
            return true;
        }
        _input.ClickFromKeys(b);
        return true;
    }

    private void Go(Move move)
    {
        Refresh();
        if (_current is not { } from) return;
        if (from.Adjust is { } adjust && move is Move.Left or Move.Right)
        {
            adjust(move == Move.Left ? -1 : 1);
            return;
        }
        var to = move switch
        {
            Move.Next or Move.Previous => Step(from, move == Move.Next ? 1 : -1),
            _ => Nearest(from, move),
        };
        if (to == null || to == from) return;
        _current = to;
        Moved?.Invoke(to);
    }

    private bool Held(Move move)
    {
        var i = _input;
        return move switch
        {
            Move.Up => i.GetKey(Key.Up) || i.GetKey(Key.W) || i.GetPadButton(PadButton.DpadUp) || _stick == Move.Up,
            Move.Down => i.GetKey(Key.Down) || i.GetKey(Key.S) || i.GetPadButton(PadButton.DpadDown) || _stick == Move.Down,
            Move.Left => i.GetKey(Key.Left) || i.GetKey(Key.A) || i.GetPadButton(PadButton.DpadLeft) || _stick == Move.Left,
            Move.Right => i.GetKey(Key.Right) || i.GetKey(Key.D) || i.GetPadButton(PadButton.DpadRight) || _stick == Move.Right,
            _ => false,
        };
    }

    // ---- where the focus can be ----

    /// <summary>Drops a focus that can no longer be reached and finds the one to have instead.</summary>
    private void Refresh()
    {
        Gather();
        if (_current != null && !_candidates.Contains(_current))
        {
            // Covered by a panel, not gone: the focus comes back to it when the panel closes.
            if (_current.GameObject.IsAlive && _current.GameObject.ActiveInHierarchy && !_covered.Contains(_current)) _covered.Add(_current);
            _current = null;
        }
        if (_current == null && _candidates.Count > 0) _current = Restored() ?? Main();
    }

    private void Gather()
    {
        _candidates.Clear();
        var buttons = _input.Buttons;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b.Focusable && _input.Reachable(b)) _candidates.Add(b);
        }
    }

    private Button? Restored()
    {
        for (int i = _covered.Count - 1; i >= 0; i--)
        {
            var b = _covered[i];
            if (!b.GameObject.IsAlive || !b.GameObject.ActiveInHierarchy)
            {
                _covered.RemoveAt(i);
                continue;
            }
            if (!_candidates.Contains(b)) continue;
            _covered.RemoveRange(i, _covered.Count - i);
            return b;
        }
        return null;
    }

    /// <summary>The screen's main button: the one Enter presses (an enabled one first), else the first in screen order.</summary>
    private Button Main()
    {
        Button? best = null;
        foreach (var b in _candidates)
        {
            if (!b.IsBoundTo(Key.Enter)) continue;
            if (best == null || (b.Interactable && !best.Interactable)
                || (b.Interactable == best.Interactable && _input.TakesKeyBefore(b, best))) best = b;
        }
        return best ?? SortedOrder()[0];
    }

    private Button? Step(Button from, int by)
    {
        var order = SortedOrder();
        int at = order.IndexOf(from);
        if (at < 0) return order.Count > 0 ? order[0] : null;
        return order[((at + by) % order.Count + order.Count) % order.Count];
    }

    /// <summary>
    /// The nearest candidate on the side <paramref name="move"/> points to: distance along that way, plus twice
    /// the gap across it (none where the two overlap across), so a button straight below beats a closer one off to the
    /// side. One whose gap across is more than twice its distance along is not that way at all; with none, the focus stays.
    /// </summary>
    private Button? Nearest(Button from, Move move)
    {
        var a = Pixels(from);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in _candidates)
        {
            if (b == from) continue;
            var r = Pixels(b);
            float along, across;
            switch (move)
            {
                case Move.Up: along = a.Center.Y - r.Center.Y; across = Gap(a.X, a.Right, r.X, r.Right); break;
                case Move.Down: along = r.Center.Y - a.Center.Y; across = Gap(a.X, a.Right, r.X, r.Right); break;
                case Move.Left: along = a.Center.X - r.Center.X; across = Gap(a.Y, a.Bottom, r.Y, r.Bottom); break;
                default: along = r.Center.X - a.Center.X; across = Gap(a.Y, a.Bottom, r.Y, r.Bottom); break;
            }
            // Only what lies that way: no more than twice as far off to the side as it is ahead (a press to the
            // right never climbs to a button far up the screen).
            if (along <= 0.5f || across > 2f * along) continue;
            float score = along + 2f * across;
            if (score < bestScore) (best, bestScore) = (b, score);
        }
        return best;
    }

    /// <summary>Canvas units between a focused button's edge and the outside of its ring.</summary>
    public const float RingReach = 24f;

    /// <summary>
    /// Where the note saying why <see cref="Current"/> cannot be pressed goes, in canvas units: a box of
    /// <paramref name="size"/> centred under the ring, <paramref name="gap"/> off it; over the ring where under it
    /// would cover another button or leave the canvas (the loss screen's USE A LIFE has WATCH &amp; REVIVE right
    /// under it). Null when nothing is focused or it lies on no canvas.
    /// </summary>
    public Rect? ReasonSpot(Vector2 size, float gap)
    {
        if (_current?.GameObject.GetComponent<UIElement>() is not { Canvas: { } canvas } el) return null;
        var others = new List<Rect>();
        foreach (var b in Order())
            if (b != _current && b.GameObject.GetComponent<UIElement>() is { } o && o.Canvas == canvas) others.Add(o.CanvasRect);
        var r = el.CanvasRect;
        var ring = new Rect(r.X - RingReach, r.Y - RingReach, r.Width + 2 * RingReach, r.Height + 2 * RingReach);
        var bounds = new Rect(0, 0, canvas.Size.X, canvas.Size.Y);
        float x = Math.Clamp(ring.X + ring.Width / 2 - size.X / 2, bounds.X, Math.Max(bounds.X, bounds.X + bounds.Width - size.X));
        Rect Below(float off) => new(x, ring.Y - off - size.Y, size.X, size.Y);
        Rect Above(float off) => new(x, ring.Y + ring.Height + off, size.X, size.Y);
        bool Fits(Rect spot) => spot.Y >= bounds.Y && spot.Y + spot.Height <= bounds.Y + bounds.Height;
        bool Clear(Rect spot) => others.TrueForAll(o => o.X >= spot.X + spot.Width || spot.X >= o.X + o.Width
            || o.Y >= spot.Y + spot.Height || spot.Y >= o.Y + o.Height);
        // Under it, snug against the ring where the gap would reach the next button; over it only when neither is free.
        foreach (var spot in (ReadOnlySpan<Rect>)[Below(gap), Below(0f), Above(gap), Above(0f)])
            if (Fits(spot) && Clear(spot)) return spot;
        return Fits(Below(gap)) ? Below(gap) : Above(gap);
    }

    private static float Gap(float a0, float a1, float b0, float b1) => Math.Max(0f, Math.Max(b0 - a1, a0 - b1));

    /// <summary>Rows from the top (a button whose centre lies within the height of a row's first joins it), each left to right.</summary>
    private List<Button> SortedOrder()
    {
        _order.Clear();
        _order.AddRange(_candidates);
        _order.Sort((p, q) =>
        {
            int c = Pixels(p).Center.Y.CompareTo(Pixels(q).Center.Y);
            return c != 0 ? c : p.Id.CompareTo(q.Id);
        });
        int start = 0;
        while (start < _order.Count)
        {
            float bottom = Pixels(_order[start]).Bottom;
            int end = start + 1;
            while (end < _order.Count && Pixels(_order[end]).Center.Y < bottom) end++;
            _order.Sort(start, end - start, Comparer<Button>.Create((p, q) =>
            {
                int c = Pixels(p).Center.X.CompareTo(Pixels(q).Center.X);
                return c != 0 ? c : p.Id.CompareTo(q.Id);
            }));
            start = end;
        }
        return _order;
    }

    /// <summary>A button's rectangle in window pixels (y down), whatever canvas it is on.</summary>
    internal PixelRect Pixels(Button b)
    {
        var el = b.GameObject.GetComponent<UIElement>()!;
        var canvas = el.Canvas!;
        var r = el.CanvasRect;
        var topLeft = _input.CanvasToPixel(canvas, new Vector2(r.X, r.Y + r.Height));
        var bottomRight = _input.CanvasToPixel(canvas, new Vector2(r.X + r.Width, r.Y));
        return new PixelRect(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
    }

    internal readonly record struct PixelRect(float X, float Y, float Width, float Height)
    {
        public float Right => X + Width;
        public float Bottom => Y + Height;
        public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    }
}
