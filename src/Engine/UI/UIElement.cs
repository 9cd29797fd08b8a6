using System.Numerics;
using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.UI;

/// <summary>
/// The rectangle of a UI object, as the conventional engine lays it out: anchors (0..1 of the parent rect,
/// y up, (0,0) bottom-left), a pivot, an anchored position of the pivot from the anchor point and a size
/// (added to the anchors' span when they are apart). The node's local scale scales it about the pivot.
/// </summary>
public sealed class UIElement : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>Anchors to the four corners of the parent: fills it, less <paramref name="inset"/> on each side.</summary>
    public UIElement Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        Size = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    /// <summary>The rect in canvas units (x right, y up from the canvas's bottom-left), scale included.</summary>
    public Rect CanvasRect
    {
        get
        {
            Rect parent = ParentRect();
            var aMin = new Vector2(parent.X + parent.Width * AnchorMin.X, parent.Y + parent.Height * AnchorMin.Y);
            var aMax = new Vector2(parent.X + parent.Width * AnchorMax.X, parent.Y + parent.Height * AnchorMax.Y);
            var size = (aMax - aMin) + Size;
            var anchorRef = aMin + (aMax - aMin) * Pivot;
            var pivotPos = anchorRef + AnchoredPosition;
            var scale = Node.LocalScale;
            var s = new Vector2(size.X * scale.X, size.Y * scale.Y);
            var scaledParent = ParentScale();
            s *= scaledParent;
            return new Rect(pivotPos.X - s.X * Pivot.X, pivotPos.Y - s.Y * Pivot.Y, s.X, s.Y);
        }
    }

    private float ParentScale()
    {
        // Scale of UI ancestors shrinks children with them (a pulsing panel pulses its contents).
        float f = 1f;
        for (var n = Node.Parent; n != null; n = n.Parent)
        {
            if (n.GameObject.GetComponent<Canvas>() != null) break;
            f *= n.LocalScale.X;
        }
        return f;
    }

    private Rect ParentRect()
    {
        var p = Node.Parent;
        if (p == null) return new Rect(0, 0, 1080, 1920);
        var canvas = p.GameObject.GetComponent<Canvas>();
        if (canvas != null) return new Rect(0, 0, canvas.ReferenceWidth, canvas.ReferenceHeight);
        var pe = p.GameObject.GetComponent<UIElement>();
        return pe?.CanvasRect ?? new Rect(0, 0, 1080, 1920);
    }

    /// <summary>The canvas this element lives under, or none.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();
}

public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
}
