using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// A screen laid out two ways: as built for a tall screen, and for a wide one, where what stood over the middle
/// of the view moves to the sides. From a canvas width of <see cref="wideFrom"/> units on, each placement's wide
/// anchor and position hold and the wide-only objects show; below it, the built ones and the wide-only objects
/// hidden. Worked out when the screen is shown and again each frame the canvas changes width (a window resized).
/// </summary>
public sealed class WideLayoutUnit : Behaviour
{
    /// <summary>One element's two places: the anchor point of its parent and the position from it.</summary>
    public sealed record Placement(UIElement Element, Vector2 TallAnchor, Vector2 TallPosition, Vector2 WideAnchor, Vector2 WidePosition);

    /// <summary>Canvas width, in units, from which the wide layout holds.</summary>
    public float wideFrom;
    public readonly List<Placement> placements = new();
    /// <summary>Shown only in the wide layout (the tall one has no room for them).</summary>
    public readonly List<GameObject> wideOnly = new();

    private float _laidOutFor = -1f;

    /// <summary>Whether the wide layout holds now.</summary>
    public bool IsWide { get; private set; }

    /// <summary>Each time the screen is shown.</summary>
    protected override void OnEnable()
    {
        _laidOutFor = -1f;
        LayOut();
    }

    /// <summary>Every frame: a window resized since is laid out again.</summary>
    protected override void Update() => LayOut();

    private void LayOut()
    {
        var canvas = GetComponent<UIElement>()?.Canvas;
        if (canvas == null) return;
        float width = canvas.Size.X;
        if (width == _laidOutFor) return;
        _laidOutFor = width;
        IsWide = width >= wideFrom;
        foreach (var p in placements)
        {
            var a = IsWide ? p.WideAnchor : p.TallAnchor;
            p.Element.AnchorMin = a;
            p.Element.AnchorMax = a;
            p.Element.AnchoredPosition = IsWide ? p.WidePosition : p.TallPosition;
        }
        foreach (var g in wideOnly) g.SetActive(IsWide);
    }

    /// <summary>Records <paramref name="element"/>'s place as built as its tall one, and gives it a wide one.</summary>
    public void Add(GameObject element, Vector2 wideAnchor, Vector2 widePosition)
    {
        var e = element.GetComponent<UIElement>()!;
        placements.Add(new Placement(e, e.AnchorMin, e.AnchoredPosition, wideAnchor, widePosition));
    }
}
