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

    /// <summary>
    /// Anchors across the parent's whole width at height <paramref name="y"/> (0 its bottom, 1 its top), the
    /// pivot on that line: a strip along an edge, its size's X added to the width.
    /// </summary>
    public UIElement Across(float y)
    {
        AnchorMin = new Vector2(0f, y);
        AnchorMax = new Vector2(1f, y);
        Pivot = new Vector2(0.5f, y);
        return this;
    }

    /// <summary>
    /// The rect in canvas units (x right, y up from the canvas's bottom-left), scale included. A UI parent's
    /// local scale scales everything under it about the parent's pivot: children's sizes and offsets with it.
    /// </summary>
    public Rect CanvasRect => Layout().Rect;

    private (Rect Rect, Vector2 Scale) Layout()
    {
        var (parent, parentScale) = ParentLayout();
        var aMin = new Vector2(parent.X + parent.Width * AnchorMin.X, parent.Y + parent.Height * AnchorMin.Y);
        var aMax = new Vector2(parent.X + parent.Width * AnchorMax.X, parent.Y + parent.Height * AnchorMax.Y);
        var own = new Vector2(Node.LocalScale.X, Node.LocalScale.Y);
        // The anchors' span is already in scaled units; the size and offset are in the parent's own units.
        var size = ((aMax - aMin) + Size * parentScale) * own;
        var pivotPos = aMin + (aMax - aMin) * Pivot + AnchoredPosition * parentScale;
        var rect = new Rect(pivotPos.X - size.X * Pivot.X, pivotPos.Y - size.Y * Pivot.Y, size.X, size.Y);
        return (rect, parentScale * own);
    }

    private (Rect Rect, Vector2 Scale) ParentLayout()
    {
        var p = Node.Parent;
        if (p == null) return (new Rect(0, 0, 1080, 1920), Vector2.One);
        var canvas = p.GameObject.GetComponent<Canvas>();
        if (canvas != null)
        {
            var size = canvas.Size;
            return (new Rect(0, 0, size.X, size.Y), Vector2.One);
        }
        var pe = p.GameObject.GetComponent<UIElement>();
        return pe?.Layout() ?? (new Rect(0, 0, 1080, 1920), Vector2.One);
    }

    /// <summary>The canvas this element lives under, or none.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();
}
