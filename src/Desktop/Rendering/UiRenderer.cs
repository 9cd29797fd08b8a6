using System.Numerics;
using Raylib_cs;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Rendering;
using TowerRunner.Engine.UI;
using EColor = TowerRunner.Engine.Core.Color;
using EImage = TowerRunner.Engine.UI.Image;
using RColor = Raylib_cs.Color;

namespace TowerRunner.Desktop.Rendering;

/// <summary>
/// Draws the canvases over the 3D view: by sort order (ties in creation order), each element after its
/// parent, its image before its label. Canvas units (y up from the bottom-left) map onto the game's view in the
/// window, the same scale along both axes.
/// Buttons show a pressed look (darker, pushed down) and a disabled one (grey, faded).
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private readonly Runtime _runtime;
    private readonly RenderRegistry _registry;
    private readonly TextCache _text;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Label> _worldLabels = new();
    private readonly List<(float Distance, Label Label, Vector2 Point, float Size, EColor Color)> _placed = new();

    // The mapping of the canvas being drawn.
    private float _scale, _originX, _originY, _refHeight, _refWidth;

    public UiRenderer(Runtime runtime)
    {
        _runtime = runtime;
        _registry = RenderRegistry.For(runtime);
        _text = new TextCache(runtime.Log);
    }

    public string FontName => _text.FontName;

    public void Draw(GameView view) => Draw(view, null);

    /// <summary>
    /// Labels placed in the world first (when there is a camera), then the canvases over everything.
    /// </summary>
    public void Draw(GameView view, ViewCamera? camera)
    {
        _canvases.Clear();
        _worldLabels.Clear();
        // The live canvases and labels come from the engine's lists, not from a walk over every object.
        var canvases = _runtime.Input.Canvases;
        for (int i = 0; i < canvases.Count; i++) _canvases.Add(canvases[i]);
        if (camera is { } cam)
        {
            var labels = _registry.Labels;
            for (int i = 0; i < labels.Count; i++)
            {
                var l = labels[i];
                if (l.Text.Length > 0 && l.GameObject.GetComponent<Canvas>() == null && !UnderCanvas(l.Node)) _worldLabels.Add(l);
            }
            if (_worldLabels.Count > 0) DrawWorldLabels(view, cam);
        }
        // Insertion sort by sort order, then creation order (as input hit-tests them): there are few canvases.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var x = _canvases[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(_canvases[j], x)) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = x;
        }
        foreach (var c in _canvases)
        {
            (_scale, _originX, _originY, _refHeight) = Mapping(c, view);
            _refWidth = c.Size.X;
            var kids = c.Node.Children;
            for (int i = 0; i < kids.Count; i++) DrawNode(kids[i]);
        }
        // Over every canvas: the focused button is one a pointer could press, so nothing above covers it, yet its
        // ring and reason reach past its edges (PLAY sits right on the banner).
        if (_runtime.Input.Focus.Current?.GameObject.GetComponent<UIElement>()?.Canvas is { } focused && _canvases.Contains(focused))
        {
            (_scale, _originX, _originY, _refHeight) = Mapping(focused, view);
            _refWidth = focused.Size.X;
            DrawFocus(focused);
        }
    }

    // ---- the keyboard and pad focus ----

    private static readonly RColor FocusRing = new(255, 255, 255, 255);
    private static readonly RColor FocusEdge = new(20, 24, 40, 230);
    private static readonly RColor ReasonBack = new(20, 24, 40, 235);
    private static readonly RColor ReasonInk = new(255, 214, 90, 255);

    /// <summary>
    /// A thick white ring with a dark edge round the focused button, breathing a little so it catches the eye on
    /// any colour; a disabled one says why under it. Drawn over every canvas.
    /// </summary>
    private void DrawFocus(Canvas canvas)
    {
        var focus = _runtime.Input.Focus;
        if (!focus.Visible || focus.Current is not { } b || !b.GameObject.IsAlive || !b.GameObject.ActiveInHierarchy) return;
        if (b.GameObject.GetComponent<UIElement>() is not { } el || el.Canvas != canvas) return;
        var rect = ToScreen(el.CanvasRect);
        float breathe = 0.5f + 0.5f * MathF.Sin((float)_runtime.Time.UnscaledTime * 6f);
        float gap = (8f + 4f * breathe) * _scale, thick = MathF.Max(3f, 12f * _scale);
        var ring = new Rectangle(rect.X - gap, rect.Y - gap, rect.Width + 2 * gap, rect.Height + 2 * gap);
        bool round = b.GameObject.GetComponent<EImage>()?.Sprite?.Kind == SpriteKind.Circle;
        if (round)
        {
            var centre = new Vector2(ring.X + ring.Width / 2, ring.Y + ring.Height / 2);
            float r = MathF.Min(ring.Width, ring.Height) / 2;
            Raylib.DrawRing(centre, r - 1, r + thick + 2, 0, 360, 64, FocusEdge);
            Raylib.DrawRing(centre, r, r + thick, 0, 360, 64, FocusRing);
        }
        else
        {
            float roundness = Math.Clamp(0.5f * 24f * _scale * 2 / MathF.Max(1f, MathF.Min(ring.Width, ring.Height)), 0f, 1f);
            var edge = new Rectangle(ring.X - 2, ring.Y - 2, ring.Width + 4, ring.Height + 4);
            Raylib.DrawRectangleRoundedLinesEx(edge, roundness, 8, thick + 4, FocusEdge);
            Raylib.DrawRectangleRoundedLinesEx(ring, roundness, 8, thick, FocusRing);
        }
        if (!b.Interactable && b.DisabledReason is { Length: > 0 } why) DrawReason(why);
    }

    /// <summary>Why the focused button cannot be pressed: a dark pill under it, or over it where under it would hide another button.</summary>
    private void DrawReason(string why)
    {
        // As large as the smallest text of the layout: capitals of 12 px at 1280 × 800.
        float size = MathF.Max(11f, ReasonFont * _scale);
        var entry = _text.Get(why);
        float w = 0f;
        foreach (var line in entry.Lines) w = MathF.Max(w, line.Width * size);
        float padX = size * 0.6f, h = size * 1.5f;
        if (_runtime.Input.Focus.ReasonSpot(new Vector2(w + 2 * padX, h) / _scale, size * 0.4f / _scale) is not { } spot) return;
        var pill = ToScreen(spot);
        Raylib.DrawRectangleRounded(pill, 0.5f, 8, ReasonBack);
        if (entry.Lines.Length > 0) _text.DrawLine(entry.Lines[0], new Vector2(MathF.Round(pill.X + padX), MathF.Round(pill.Y + (h - size) / 2)), size, ReasonInk);
    }

    /// <summary>The reason's font in canvas units (the layout's smallest).</summary>
    public const float ReasonFont = 46f;

    /// <summary>
    /// True when an opaque full-screen panel (the loading screen) lies right under a live canvas and covers
    /// the whole view: nothing of the 3D scene would show.
    /// </summary>
    public bool CoversView(GameView view)
    {
        var canvases = _runtime.Input.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var (scale, ox, oy, height) = Mapping(c, view);
            var kids = c.Node.Children;
            for (int k = 0; k < kids.Count; k++)
            {
                var g = kids[k].GameObject;
                if (!g.ActiveSelf || !g.IsAlive || g.GetComponent<UIElement>() is not { Enabled: true } el) continue;
                if (g.GetComponent<EImage>() is not { Enabled: true } img || g.GetComponent<Button>() != null) continue;
                if (img.Sprite?.Kind is not (null or SpriteKind.Rect or SpriteKind.VerticalGradient)) continue;
                if (img.Color.A < 1f || img.FillAmount < 1f) continue;
                var r = el.CanvasRect;
                float x0 = ox + r.X * scale, x1 = ox + (r.X + r.Width) * scale;
                float y0 = oy + (height - r.Y - r.Height) * scale, y1 = oy + (height - r.Y) * scale;
                // Half a pixel of slack: a view whose shape is a hair off the canvas's leaves fractions of a pixel
                // at the edges, and a pixel is filled when its centre is covered.
                const float Slack = 0.5f;
                if (x0 <= view.X + Slack && y0 <= view.Y + Slack && x1 >= view.X + view.Width - Slack && y1 >= view.Y + view.Height - Slack) return true;
            }
        }
        return false;
    }

    /// <summary>Window pixels per canvas unit, the canvas's top-left corner in the window, and the canvas's height in units.</summary>
    private static (float Scale, float X, float Y, float Height) Mapping(Canvas c, GameView view)
    {
        var size = c.Size;
        float scale = MathF.Min(view.Width / size.X, view.Height / size.Y);
        return (scale, view.X + (view.Width - size.X * scale) / 2, view.Y + (view.Height - size.Y * scale) / 2, size.Y);
    }

    private static bool DrawsAfter(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder > b.SortOrder : a.CreationOrder > b.CreationOrder;

    private static bool UnderCanvas(Node node)
    {
        for (var n = node.Parent; n != null; n = n.Parent)
            if (n.GameObject.GetComponent<Canvas>() != null) return true;
        return false;
    }

    // ---- labels in the world ----

    /// <summary>
    /// Each world label faces the viewer at its node's projected position, <see cref="Label.FontSize"/> metres
    /// high at that distance, fading into the fog; far ones first so near ones read on top.
    /// </summary>
    private void DrawWorldLabels(GameView view, in ViewCamera cam)
    {
        _placed.Clear();
        float pixelsPerMetreAtOne = view.Height / (2f * MathF.Tan(cam.FovY / 2f));
        float fogStart = MathF.Min(cam.FogStart, cam.DrawDistance);
        foreach (var label in _worldLabels)
        {
            var pos = label.Node.Position;
            var d = pos - cam.Position;
            float along = System.Numerics.Vector3.Dot(d, cam.Forward);
            if (along <= cam.Near) continue;
            float dist = d.Length();
            if (dist >= cam.DrawDistance) continue;
            float size = label.FontSize * pixelsPerMetreAtOne / along;
            if (size < 3f) continue;
            size = MathF.Min(size, view.Height * 0.25f);
            float fade = dist <= fogStart ? 1f : 1f - (dist - fogStart) / MathF.Max(0.01f, cam.DrawDistance - fogStart);
            var color = label.Color with { A = label.Color.A * fade * fade };
            if (color.A <= 0.003f) continue;
            var vp = cam.ToViewport(pos);
            var p = new Vector2(view.X + vp.X * view.Width, view.Y + vp.Y * view.Height);
            // A number half out of the picture reads as another number: a label fades out as its box nears
            // the view's edge and is gone before the edge would cut it.
            float edge = EdgeRoom(label, p, size, view);
            if (edge <= 0f) continue;
            float margin = size * 0.5f;
            if (edge < margin) color = color with { A = color.A * edge / margin };
            _placed.Add((dist, label, p, size, color));
        }
        _placed.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        Raylib.BeginScissorMode(view.X, view.Y, view.Width, view.Height);
        foreach (var (_, label, p, size, color) in _placed)
            DrawText(label, new Rectangle(p.X, p.Y, 0, 0), size, color);
        Raylib.EndScissorMode();
    }

    /// <summary>Pixels between a world label's box, centred at <paramref name="p"/>, and the nearest edge of the view (below 0: cut).</summary>
    private float EdgeRoom(Label label, Vector2 p, float size, GameView view)
    {
        var lines = _text.Get(label.Text).Lines;
        float widest = 0f;
        foreach (var line in lines) widest = MathF.Max(widest, line.Width * size);
        float outline = label.Outline ? MathF.Max(1f, size * 0.07f) * 1.6f : 0f;
        float halfW = widest / 2f + outline;
        float halfH = (size + size * TextCache.LineHeight * (lines.Length - 1)) / 2f + outline;
        return MathF.Min(MathF.Min(p.X - halfW - view.X, view.X + view.Width - (p.X + halfW)),
            MathF.Min(p.Y - halfH - view.Y, view.Y + view.Height - (p.Y + halfH)));
    }

    private Rectangle ToScreen(Rect r) =>
        new(_originX + r.X * _scale, _originY + (_refHeight - r.Y - r.Height) * _scale, r.Width * _scale, r.Height * _scale);

    private void DrawNode(Node node)
    {
        var g = node.GameObject;
        if (!g.ActiveSelf || !g.IsAlive) return;
        var el = g.GetComponent<UIElement>();
        if (el != null && el.Enabled)
        {
            var rect = ToScreen(el.CanvasRect);
            var button = g.GetComponent<Button>();
            var img = g.GetComponent<EImage>();
            if (img != null && img.Enabled) DrawImage(img, rect, button);
            var label = g.GetComponent<Label>();
            if (label != null && label.Enabled && label.Text.Length > 0)
            {
                if (button != null && button.IsPressed && button.Interactable) rect.Y += 4 * _scale;
                DrawLabel(label, rect, button != null && !button.Interactable);
            }
        }
        var kids = node.Children;
        for (int i = 0; i < kids.Count; i++) DrawNode(kids[i]);
    }

    // ---- images ----

    private void DrawImage(EImage img, Rectangle rect, Button? button)
    {
        var sprite = img.Sprite ?? Sprite.Rect;
        var color = img.Color;
        if (color.A <= 0.003f || rect.Width <= 0 || rect.Height <= 0) return;
        bool raised = button != null && sprite.Kind is SpriteKind.Rect or SpriteKind.RoundedRect or SpriteKind.Circle;
        if (button != null)
        {
            if (!button.Interactable)
            {
                float grey = (color.R + color.G + color.B) / 3f;
                color = new EColor(grey * 0.8f + 0.1f, grey * 0.8f + 0.1f, grey * 0.8f + 0.1f, color.A * 0.6f);
            }
            else if (button.IsPressed) color = Conv.Scale(color, 0.82f);
        }
        float depth = 8 * _scale;
        if (raised)
        {
            // A darker lip under the button gives it body; pressing pushes the face onto the lip.
            bool pressed = button!.IsPressed && button.Interactable;
            var lip = Conv.Scale(color, 0.62f);
            var lipRect = rect with { Y = rect.Y + depth };
            DrawShape(sprite, lipRect, Conv.ToRaylib(lip), 1f, img.FillMethod);
            if (pressed) rect.Y += depth * 0.6f;
        }
        DrawShape(sprite, rect, Conv.ToRaylib(color), img.FillAmount, img.FillMethod);
    }

    private static void DrawShape(Sprite sprite, Rectangle rect, RColor color, float fill, FillMethod method)
    {
        if (fill <= 0f) return;
        switch (sprite.Kind)
        {
            case SpriteKind.Rect:
                Raylib.DrawRectangleRec(Filled(rect, fill, method), color);
                if (method == FillMethod.Radial && fill < 1f) goto case SpriteKind.Circle;
                break;
            case SpriteKind.RoundedRect:
            {
                var r = method == FillMethod.Radial ? rect : Filled(rect, fill, method);
                float shorter = MathF.Min(r.Width, r.Height);
                float full = MathF.Min(rect.Width, rect.Height);
                // raylib's roundness is the corner radius over half the shorter side.
                float radius = sprite.CornerRadius * full;
                float roundness = shorter > 0 ? Math.Clamp(2 * radius / shorter, 0f, 1f) : 0f;
                Raylib.DrawRectangleRounded(r, roundness, 8, color);
                break;
            }
            case SpriteKind.Circle:
            {
                var c = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
                float radius = MathF.Min(rect.Width, rect.Height) / 2;
                if (fill >= 1f || method != FillMethod.Radial)
                {
                    if (fill >= 1f) Raylib.DrawCircleV(c, radius, color);
                    else
                    {
                        Raylib.BeginScissorMode((int)rect.X, (int)(method == FillMethod.Vertical ? rect.Y + rect.Height * (1 - fill) : rect.Y),
                            (int)MathF.Ceiling(method == FillMethod.Horizontal ? rect.Width * fill : rect.Width), (int)MathF.Ceiling(rect.Height));
                        Raylib.DrawCircleV(c, radius, color);
                        Raylib.EndScissorMode();
                    }
                }
                else Raylib.DrawCircleSector(c, radius, -90f, -90f + 360f * fill, 48, color);
                break;
            }
            case SpriteKind.VerticalGradient:
            {
                var r = Filled(rect, fill, method);
                var bottom = new RColor((byte)(color.R * 0.7f), (byte)(color.G * 0.7f), (byte)(color.B * 0.7f), color.A);
                Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height), color, bottom);
                break;
            }
            case SpriteKind.Icon:
                IconPainter.Draw(sprite.Shapes, rect, color);
                break;
        }
    }

    /// <summary>The part of a rect that a fill shows: from the left (horizontal) or the bottom (vertical).</summary>
    private static Rectangle Filled(Rectangle r, float fill, FillMethod method)
    {
        if (fill >= 1f) return r;
        return method switch
        {
            FillMethod.Horizontal => r with { Width = r.Width * fill },
            FillMethod.Vertical => new Rectangle(r.X, r.Y + r.Height * (1 - fill), r.Width, r.Height * fill),
            _ => r,
        };
    }

    // ---- text ----

    private void DrawLabel(Label label, Rectangle rect, bool disabled)
    {
        float size = label.FontSize * _scale;
        if (size < 1f) return;
        var color = label.Color;
        if (disabled) color = color with { A = color.A * 0.6f };
        if (color.A <= 0.003f) return;
        DrawText(label, rect, size, color);
    }

    /// <summary>A label's lines in <paramref name="rect"/> (no wrapping when it has no width), <paramref name="size"/> pixels high.</summary>
    private void DrawText(Label label, Rectangle rect, float size, EColor color)
    {
        var entry = _text.Get(label.Text);
        var lines = rect.Width > 0 ? _text.Wrap(entry, rect.Width / size) : entry.Lines;
        float lineStep = size * TextCache.LineHeight;
        float total = size + lineStep * (lines.Length - 1);
        float y = rect.Y + (rect.Height - total) / 2;
        var main = Conv.ToRaylib(color);
        var dark = new RColor((byte)20, (byte)24, (byte)40, Conv.Byte(color.A * 0.85f));
        float o = MathF.Max(1f, size * 0.07f);
        foreach (var line in lines)
        {
            float w = line.Width * size;
            float x = label.Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - w,
                _ => rect.X + (rect.Width - w) / 2,
            };
            var p = new Vector2(MathF.Round(x), MathF.Round(y));
            if (label.Outline)
            {
                // Four diagonal copies read as an outline at these sizes; a fifth drops a shadow.
                _text.DrawLine(line, p + new Vector2(-o, -o), size, dark);
                _text.DrawLine(line, p + new Vector2(o, -o), size, dark);
                _text.DrawLine(line, p + new Vector2(-o, o), size, dark);
                _text.DrawLine(line, p + new Vector2(o, o), size, dark);
                _text.DrawLine(line, p + new Vector2(0, o * 1.6f), size, dark);
            }
            _text.DrawLine(line, p, size, main);
            y += lineStep;
        }
    }

    public void Dispose() => _text.Dispose();
}
