using System.Numerics;
using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.UI;

/// <summary>
/// The builders of user-interface trees, for every screen there is: the game's screens and panels, its popup,
/// message line and flash, and the ad service's overlays. Each makes one object under a parent (a canvas or an
/// element) and returns its main component. Positions are canvas units of the pivot from the anchor point
/// (y up); sizes are canvas units.
/// </summary>
public static class UiKit
{
    // ---- anchor points of the parent ----
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>Average advance of a bold capital, in font heights: enough to keep captions on one line.</summary>
    private const float CaptionEm = 0.8f;

    /// <summary>An element with nothing on it, anchored at one point of its parent (its centre unless told).</summary>
    public static GameObject Element(Runtime rt, Node parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var g = rt.CreateObject(name, parent);
        var e = g.AddComponent<UIElement>();
        var a = anchor ?? Center;
        e.AnchorMin = a;
        e.AnchorMax = a;
        e.AnchoredPosition = position;
        e.Size = size;
        return g;
    }

    /// <summary>An element with nothing on it that fills its parent, less <paramref name="inset"/> on each side.</summary>
    public static GameObject Stretched(Runtime rt, Node parent, string name, float inset = 0f)
    {
        var g = rt.CreateObject(name, parent);
        g.AddComponent<UIElement>().Stretch(inset);
        return g;
    }

    /// <summary>A full-size container without a picture: a screen, shown or not.</summary>
    public static GameObject Screen(Runtime rt, Node parent, string name, bool active)
    {
        var g = Stretched(rt, parent, name);
        g.SetActive(active);
        return g;
    }

    /// <summary>A picture that fills its parent, less <paramref name="inset"/> (a veil, a flash, a bar's fill).</summary>
    public static Image Fill(Runtime rt, Node parent, string name, Color color, Sprite? sprite = null, float inset = 0f)
    {
        var img = Stretched(rt, parent, name, inset).AddComponent<Image>();
        img.Color = color;
        if (sprite != null) img.Sprite = sprite;
        return img;
    }

    /// <summary>A full-screen veil; it takes the pointer, so nothing under it can be pressed.</summary>
    public static Image Dimmer(Runtime rt, Node parent, Color color) => Fill(rt, parent, "Dimmer", color);

    /// <summary>A picture anchored at one point of its parent: a rounded panel unless another sprite is given.</summary>
    public static Image Panel(Runtime rt, Node parent, string name, Vector2 position, Vector2 size, Color color, Sprite? sprite = null,
        Vector2? anchor = null)
    {
        var img = Element(rt, parent, name, position, size, anchor).AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite ?? Sprite.Rounded;
        return img;
    }

    /// <summary>A square picture of <paramref name="icon"/>.</summary>
    public static Image IconImage(Runtime rt, Node parent, string name, Sprite icon, Vector2 position, float size, Color color,
        Vector2? anchor = null) =>
        Panel(rt, parent, name, position, new Vector2(size, size), color, icon, anchor);

    /// <summary>A text label anchored at one point of its parent; outlined, so it reads over the 3D view, unless told.</summary>
    public static Label Text(Runtime rt, Node parent, string name, string text, Vector2 position, Vector2 size, float fontSize, Color color,
        bool outline = true, TextAlign align = TextAlign.Center, Vector2? anchor = null) =>
        Write(Element(rt, parent, name, position, size, anchor), text, fontSize, color, outline, align);

    /// <summary>A text label that fills its parent.</summary>
    public static Label FillText(Runtime rt, Node parent, string name, string text, float fontSize, Color color, bool outline = true) =>
        Write(Stretched(rt, parent, name), text, fontSize, color, outline, TextAlign.Center);

    private static Label Write(GameObject g, string text, float fontSize, Color color, bool outline, TextAlign align)
    {
        var l = g.AddComponent<Label>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Color = color;
        l.Outline = outline;
        l.Align = align;
        return l;
    }

    /// <summary>
    /// A rounded button with a white caption, and an optional white icon left of it. The caption gets the room
    /// right of the icon, at a size that fits it on one line there.
    /// </summary>
    public static Button ButtonBox(Runtime rt, Node parent, string name, string caption, Vector2 position, Vector2 size, Color color,
        Action onClick, float fontSize = 64, Sprite? icon = null, Vector2? anchor = null)
    {
        var img = Panel(rt, parent, name, position, size, color, Sprite.Rounded, anchor);
        var b = img.GameObject.AddComponent<Button>();
        b.AddListener(onClick);
        float left = -size.X / 2 + 24, right = size.X / 2 - 24;
        if (icon is { } k)
        {
            float s = Math.Min(size.Y * 0.55f, 110f);
            float iconX = caption.Length == 0 ? 0 : -size.X / 2 + s * 0.5f + 26;
            IconImage(rt, img.Node, "Icon", k, new Vector2(iconX, 0), s, Color.White);
            if (caption.Length > 0) left = iconX + s * 0.5f + 10;
        }
        if (caption.Length > 0)
        {
            float room = right - left;
            float fit = Math.Min(fontSize, room / (CaptionEm * caption.Length));
            Text(rt, img.Node, "Caption", caption, new Vector2((left + right) / 2, 0), new Vector2(room, size.Y), fit, Color.White);
        }
        return b;
    }

    /// <summary>A round button with a white icon (settings, pause).</summary>
    public static Button RoundButton(Runtime rt, Node parent, string name, Sprite icon, Vector2 position, float size, Color color,
        Action onClick, Vector2? anchor = null)
    {
        var img = Panel(rt, parent, name, position, new Vector2(size, size), color, Sprite.Circle, anchor);
        var b = img.GameObject.AddComponent<Button>();
        b.AddListener(onClick);
        IconImage(rt, img.Node, "Icon", icon, Vector2.Zero, size * 0.56f, Color.White);
        return b;
    }

    /// <summary>
    /// A panel's round close button: it closes on Escape too, and takes no focus (the panels that have one have a
    /// close button as well).
    /// </summary>
    public static Button CloseButton(Runtime rt, Node parent, string name, Sprite icon, Vector2 position, float size, Color color,
        Action onClick, Vector2? anchor = null)
    {
        var b = Closes(RoundButton(rt, parent, name, icon, position, size, color, onClick, anchor));
        b.Focusable = false;
        return b;
    }

    /// <summary>A bar: a rounded back and, inside it, a fill image that takes no pointer; returns the fill.</summary>
    public static Image Bar(Runtime rt, Node parent, string name, Vector2 position, Vector2 size, Color back, Color fill, FillMethod method,
        float amount = 0f, Vector2? anchor = null)
    {
        var b = Panel(rt, parent, name, position, size, back, Sprite.Rounded, anchor);
        var img = Fill(rt, b.Node, "Fill", fill, Sprite.Rounded, inset: 6);
        img.FillMethod = method;
        img.FillAmount = amount;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// The control that closes its panel: Escape (and the pad's Back and East) press it. Whatever panel is
    /// open on top gets the key, since a key only reaches a button a finger could reach.
    /// </summary>
    public static Button Closes(Button b) => b.Bind(Key.Escape).Bind(PadButton.Back).Bind(PadButton.East);

    /// <summary>A screen's main button: Enter and the pad's South button press it, and the focus starts on it.</summary>
    public static Button Main(Button b) => b.Bind(Key.Enter).Bind(PadButton.South);

    /// <summary>
    /// What going back (Escape, the pad's Back and East) does on a screen without a close control: a keys-only
    /// button over <paramref name="screen"/>, which the keys reach only while nothing of another screen covers it.
    /// </summary>
    public static Button OnBack(Runtime rt, Node screen, Action back)
    {
        var b = Stretched(rt, screen, "Back").AddComponent<Button>();
        b.KeysOnly = true;
        b.Focusable = false;
        b.AddListener(back);
        return Closes(b);
    }

    /// <summary>
    /// Makes <paramref name="bar"/> a slider for the keys and the pad: it takes the focus (the pointer still
    /// drags the bar as before), and Left and Right call <paramref name="step"/> with -1 or +1 while it has it.
    /// </summary>
    public static Button SliderKeys(GameObject bar, Action<int> step)
    {
        var b = bar.AddComponent<Button>();
        b.KeysOnly = true;
        b.Adjust = step;
        return b;
    }
}
