using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;

namespace TowerRunner.Engine.Tests.UI;

/// <summary>
/// A runtime with one canvas on a 540 × 960 window: one pixel is two canvas units, and pixel (0, 0) is the
/// canvas's top-left corner (0, 1920).
/// </summary>
internal sealed class UiFixture
{
    public readonly Runtime Rt = new(new RuntimeOptions { RethrowErrors = true, ScreenWidth = 540, ScreenHeight = 960 });
    public readonly Canvas Canvas;

    public UiFixture() => Canvas = NewCanvas("canvas", 0);

    public InputSystem Input => Rt.Input;

    public Canvas NewCanvas(string name, int sortOrder)
    {
        var c = Rt.CreateObject(name).AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An element placed by its bottom-left corner and size, in canvas units.</summary>
    public UIElement Element(string name, float x, float y, float w, float h, Node? parent = null)
    {
        var el = Rt.CreateObject(name, parent ?? Canvas.Node).AddComponent<UIElement>();
        el.AnchorMin = el.AnchorMax = Vector2.Zero;
        el.Pivot = Vector2.Zero;
        el.AnchoredPosition = new Vector2(x, y);
        el.Size = new Vector2(w, h);
        return el;
    }

    public (Button Button, List<string> Log) ButtonAt(string name, float x, float y, float w, float h, List<string>? log = null, Node? parent = null)
    {
        log ??= new List<string>();
        var el = Element(name, x, y, w, h, parent);
        var b = el.GameObject.AddComponent<Button>();
        b.AddListener(() => log.Add(name));
        return (b, log);
    }

    /// <summary>Window pixel of a canvas point (canvas units, y up).</summary>
    public static Vector2 Px(float canvasX, float canvasY) => new(canvasX / 2f, (1920f - canvasY) / 2f);

    public void Frame() => Rt.Frame(1f / 60f);
}
