using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;

namespace TowerRunner.Game;

/// <summary>
/// What of the screens lies over a point of the picture: every shown panel with some body to it (an image at
/// least <see cref="SolidAlpha"/> opaque) and every label with text, by its rectangle. Veils and catch-alls that
/// span the whole view (a dimmer, the tap-anywhere area) are not covers: what lies under them still shows.
/// Walks the shown canvases without allocating, so a bot can ask every frame.
/// </summary>
public static class ScreenCover
{
    /// <summary>An image fainter than this is a tint, not a cover.</summary>
    public const float SolidAlpha = 0.4f;
    /// <summary>A rectangle this large a share of the canvas on both axes is a veil.</summary>
    private const float VeilShare = 0.8f;

    /// <summary>
    /// Whether a shown panel or label covers the point at <paramref name="ndc"/> (-1..1 across the view, y up) of a
    /// view <paramref name="aspect"/> wide for 1 high (each canvas fitted in it, centred, as it is drawn).
    /// </summary>
    public static bool Covers(Runtime rt, Vector2 ndc, float aspect)
    {
        var canvases = rt.Input.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            float scale = MathF.Min(aspect / c.ReferenceWidth, 1f / c.ReferenceHeight);
            float ox = (aspect - c.ReferenceWidth * scale) / 2f, oy = (1f - c.ReferenceHeight * scale) / 2f;
            var p = new Vector2(((ndc.X + 1f) / 2f * aspect - ox) / scale, ((ndc.Y + 1f) / 2f - oy) / scale);
            var kids = c.Node.Children;
            for (int k = 0; k < kids.Count; k++)
                if (Walk(kids[k], p, c)) return true;
        }
        return false;
    }

    private static bool Walk(Node node, Vector2 p, Canvas c)
    {
        var g = node.GameObject;
        if (!g.ActiveSelf || !g.IsAlive) return false;
        if (g.GetComponent<UIElement>() is { Enabled: true } el && Solid(g))
        {
            var r = el.CanvasRect;
            bool veil = r.Width >= c.ReferenceWidth * VeilShare && r.Height >= c.ReferenceHeight * VeilShare;
            if (!veil && r.Contains(p)) return true;
        }
        var kids = node.Children;
        for (int i = 0; i < kids.Count; i++)
            if (Walk(kids[i], p, c)) return true;
        return false;
    }

    private static bool Solid(GameObject g) =>
        g.GetComponent<Image>() is { Enabled: true } img && img.Color.A >= SolidAlpha && img.FillAmount > 0f
        || g.GetComponent<Label>() is { Enabled: true } l && l.Text.Length > 0 && l.Color.A >= SolidAlpha;
}
