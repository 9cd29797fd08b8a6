using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Presentation;

namespace TowerRunner.Game.Scene.Screens;

/// <summary>Small builders and the palette of the screens. Positions are canvas units from the anchor (y up).</summary>
internal static class Ui
{
    // ---- palette ----
    public static readonly Color Navy = new(0.09f, 0.1f, 0.24f);
    public static readonly Color PanelColor = new(0.16f, 0.18f, 0.43f, 0.97f);
    public static readonly Color Card = new(0.25f, 0.28f, 0.6f);
    public static readonly Color Pill = new(0f, 0f, 0.08f, 0.45f);
    public static readonly Color DimColor = new(0.02f, 0.02f, 0.1f, 0.72f);
    public static readonly Color Yellow = new(1f, 0.8f, 0.15f);
    public static readonly Color Green = new(0.22f, 0.8f, 0.4f);
    public static readonly Color Orange = new(1f, 0.55f, 0.15f);
    public static readonly Color Pink = new(1f, 0.33f, 0.55f);
    public static readonly Color Cyan = new(0.2f, 0.75f, 1f);
    public static readonly Color Slate = new(0.42f, 0.47f, 0.72f);
    public static readonly Color SoftText = new(0.78f, 0.82f, 1f);
    public static readonly Color Ink = new(0.12f, 0.1f, 0.22f);

    // ---- anchors ----
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);

    public static Sprite Icon(SpriteKind kind) => new(kind.ToString().ToLowerInvariant(), kind);

    public static GameObject Node(Runtime rt, Node parent, string name, Vector2 pos, Vector2 size, Vector2? anchor = null)
    {
        var g = rt.CreateObject(name, parent);
        var e = g.AddComponent<UIElement>();
        var a = anchor ?? Center;
        e.AnchorMin = a;
        e.AnchorMax = a;
        e.AnchoredPosition = pos;
        e.Size = size;
        return g;
    }

    /// <summary>A full-size container without a picture (a screen).</summary>
    public static GameObject Screen(Runtime rt, Node parent, string name, bool active)
    {
        var g = rt.CreateObject(name, parent);
        g.AddComponent<UIElement>().Stretch();
        g.SetActive(active);
        return g;
    }

    /// <summary>A full-screen dark veil that also keeps clicks off the screens below.</summary>
    public static Image Dimmer(Runtime rt, Node parent, Color? color = null)
    {
        var g = rt.CreateObject("Dimmer", parent);
        g.AddComponent<UIElement>().Stretch();
        var img = g.AddComponent<Image>();
        img.Color = color ?? DimColor;
        return img;
    }

    public static Image Panel(Runtime rt, Node parent, string name, Vector2 pos, Vector2 size, Color color, Sprite? sprite = null, Vector2? anchor = null)
    {
        var g = Node(rt, parent, name, pos, size, anchor);
        var img = g.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite ?? Sprite.Rounded;
        return img;
    }

    public static Image IconImage(Runtime rt, Node parent, string name, SpriteKind kind, Vector2 pos, float size, Color color, Vector2? anchor = null) =>
        Panel(rt, parent, name, pos, new Vector2(size, size), color, Icon(kind), anchor);

    public static Label Text(Runtime rt, Node parent, string name, string text, Vector2 pos, Vector2 size, float fontSize, Color color,
        bool outline = true, TextAlign align = TextAlign.Center, Vector2? anchor = null)
    {
        var g = Node(rt, parent, name, pos, size, anchor);
        var l = g.AddComponent<Label>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Color = color;
        l.Outline = outline;
        l.Align = align;
        return l;
    }

    /// <summary>A rounded button with a bold caption (and an optional icon left of it).</summary>
    // Average advance of a bold capital, in font heights: enough to keep captions on one line.
    private const float CaptionEm = 0.8f;

    public static Button ButtonBox(Runtime rt, Node parent, string name, string caption, Vector2 pos, Vector2 size, Color color, Action onClick,
        float fontSize = 64, SpriteKind? icon = null, Vector2? anchor = null)
    {
        var img = Panel(rt, parent, name, pos, size, color, Sprite.Rounded, anchor);
        var b = img.GameObject.AddComponent<Button>();
        b.AddListener(onClick);
        // The caption gets the room right of the icon, and a size that fits it on one line there.
        float left = -size.X / 2 + 24, right = size.X / 2 - 24;
        if (icon is SpriteKind k)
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

    /// <summary>A round icon button (settings, pause, close). A close icon closes on Escape too.</summary>
    public static Button RoundButton(Runtime rt, Node parent, string name, SpriteKind icon, Vector2 pos, float size, Color color, Action onClick,
        Vector2? anchor = null)
    {
        var img = Panel(rt, parent, name, pos, new Vector2(size, size), color, Sprite.Circle, anchor);
        var b = img.GameObject.AddComponent<Button>();
        b.AddListener(onClick);
        IconImage(rt, img.Node, "Icon", icon, Vector2.Zero, size * 0.56f, Color.White);
        if (icon == SpriteKind.Close) Closes(b);
        return b;
    }

    /// <summary>
    /// The control that closes its panel: Escape (and the pad's Back and East) press it. Whatever panel is
    /// open on top gets the key, since a key only reaches a button a finger could reach.
    /// </summary>
    public static Button Closes(Button b) => b.Bind(Key.Escape).Bind(PadButton.Back).Bind(PadButton.East);

    /// <summary>A screen's main button: Enter and the pad's South button press it.</summary>
    public static Button Main(Button b) => b.Bind(Key.Enter).Bind(PadButton.South);

    /// <summary>
    /// The panel rests <paramref name="offset"/> away from where it was built (off screen) and slides there
    /// each time its screen is shown.
    /// </summary>
    public static UITransitionUnit SlideIn(Image panel, Vector2 offset, float delay = 0f)
    {
        var el = panel.GameObject.GetComponent<UIElement>()!;
        var shown = el.AnchoredPosition;
        el.AnchoredPosition = shown + offset;
        var slide = panel.GameObject.AddComponent<UITransitionUnit>();
        slide.finalPosition = shown;
        slide.transitionDelay = delay;
        return slide;
    }

    /// <summary>Makes an element breathe between its size and <paramref name="peak"/> times it, also while paused.</summary>
    public static PermaPulsate Pulse(GameObject element, float peak = 1.07f, float rate = 4f)
    {
        var pulse = element.AddComponent<PermaPulsate>();
        pulse.maxScale = peak;
        pulse.maxPulsateRate = rate;
        return pulse;
    }

    /// <summary>A bar: rounded back and a fill image inside it.</summary>
    public static Image Bar(Runtime rt, Node parent, string name, Vector2 pos, Vector2 size, Color fill, FillMethod method, float amount = 0f,
        Vector2? anchor = null)
    {
        var back = Panel(rt, parent, name, pos, size, Pill, Sprite.Rounded, anchor);
        var f = rt.CreateObject("Fill", back.Node);
        f.AddComponent<UIElement>().Stretch(6);
        var img = f.AddComponent<Image>();
        img.Color = fill;
        img.Sprite = Sprite.Rounded;
        img.FillMethod = method;
        img.FillAmount = amount;
        img.RaycastTarget = false;
        return img;
    }
}
