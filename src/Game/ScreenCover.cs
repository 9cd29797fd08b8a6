using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;

namespace TowerRunner.Game;

/// <summary>
/// What of the screens lies over a point of the picture: every shown panel with some body to it (an image at
/// least <see cref="SolidAlpha"/> opaque) and every label with text, by its rectangle. Veils and catch-alls that
/// span the whole view (a dimmer, the tap-anywhere area) are not covers: what lies under them still shows.
/// The shown canvases are walked once a frame into a list kept for the frame's questions, without allocating,
/// so a bot can ask every frame.
/// </summary>
public sealed class ScreenCover(Runtime runtime)
{
    /// <summary>An image fainter than this is a tint, not a cover.</summary>
    public const float SolidAlpha = 0.4f;
    /// <summary>A rectangle this large a share of the canvas on both axes is a veil.</summary>
    private const float VeilShare = 0.8f;

    // The covers of the frame gathered, in picture units (0..aspect across, 0..1 up).
    private readonly List<(float X0, float Y0, float X1, float Y1)> _covers = new(64);
    private long _frame = -1;
    private float _aspect = -1f;

    /// <summary>
    /// Whether a shown panel or label covers the point at <paramref name="ndc"/> (-1..1 across the view, y up) of a
    /// view <paramref name="aspect"/> wide for 1 high (each canvas fitted in it, centred, as it is drawn).
    /// </summary>
    public bool Covers(Vector2 ndc, float aspect)
    {
        long frame = runtime.Time.FrameCount;
        if (frame != _frame || aspect != _aspect) Gather(aspect, frame);
        float x = (ndc.X + 1f) / 2f * aspect, y = (ndc.Y + 1f) / 2f;
        for (int i = 0; i < _covers.Count; i++)
        {
            var c = _covers[i];
            if (x >= c.X0 && x <= c.X1 && y >= c.Y0 && y <= c.Y1) return true;
        }
        return false;
    }

    private void Gather(float aspect, long frame)
    {
        _frame = frame;
        _aspect = aspect;
        _covers.Clear();
        var canvases = runtime.Input.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            var size = c.Size;
            float scale = MathF.Min(aspect / size.X, 1f / size.Y);
            float ox = (aspect - size.X * scale) / 2f, oy = (1f - size.Y * scale) / 2f;
            var kids = c.Node.Children;
            for (int k = 0; k < kids.Count; k++) Walk(kids[k], size, scale, ox, oy);
        }
    }

    private void Walk(Node node, Vector2 canvas, float scale, float ox, float oy)
    {
        var g = node.GameObject;
        if (!g.ActiveSelf || !g.IsAlive) return;
        if (Solid(g) && g.GetComponent<UIElement>() is { Enabled: true } el)
        {
            var r = el.CanvasRect;
            bool veil = r.Width >= canvas.X * VeilShare && r.Height >= canvas.Y * VeilShare;
            if (!veil) _covers.Add((ox + r.X * scale, oy + r.Y * scale, ox + (r.X + r.Width) * scale, oy + (r.Y + r.Height) * scale));
        }
        var kids = node.Children;
        for (int i = 0; i < kids.Count; i++) Walk(kids[i], canvas, scale, ox, oy);
    }

    private static bool Solid(GameObject g) =>
        g.GetComponent<Image>() is { Enabled: true } img && img.Color.A >= SolidAlpha && img.FillAmount > 0f
        || g.GetComponent<Label>() is { Enabled: true } l && l.Text.Length > 0 && l.Color.A >= SolidAlpha;
}
