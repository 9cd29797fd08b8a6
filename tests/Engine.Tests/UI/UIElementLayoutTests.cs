/*
 * Checks that a UIElement's anchors, pivot, position, size and scale give the expected CanvasRect,
 * in canvas units with y up. A table covers elements placed directly on the canvas; the other
 * tests cover the Stretch and Across helpers and the scaling of parents and elements. A last
 * theory checks the clamping of an Image's fill amount. Rects are compared through AssertRect,
 * which allows for rounding.
 */
using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;

namespace TowerRunner.Engine.Tests.UI;

public class UIElementLayoutTests
{
    // anchorMin, anchorMax, pivot, anchoredPosition, size -> rect on the 1080 × 1920 canvas (x, y, w, h)
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        // centred box
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100), new Rect(490, 910, 100, 100) },
        // bottom-left corner, pivot at its own corner
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(200, 50), new Rect(10, 20, 200, 50) },
        // top-right corner, offset inwards
        { Vector2.One, Vector2.One, Vector2.One, new(-10, -20), new(100, 100), new Rect(970, 1800, 100, 100) },
        // top-left corner, pivot top-left
        { new(0, 1), new(0, 1), new(0, 1), new(5, -5), new(10, 10), new Rect(5, 1905, 10, 10) },
        // centred anchor, pivot off-centre
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(1, 0), Vector2.Zero, new(100, 40), new Rect(440, 960, 100, 40) },
        // full stretch
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(0, 0, 1080, 1920) },
        // full stretch with an inset of 40 on each side
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-80, -80), new Rect(40, 40, 1000, 1840) },
        // bar stretched along the bottom, 120 high, 30 up, 50 in from each side
        { Vector2.Zero, new(1, 0), new(0.5f, 0), new(0, 30), new(-100, 120), new Rect(50, 30, 980, 120) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnchorsPivotAndSizePlaceTheRect(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        // Size is added to the span between the anchors, and the pivot decides which point of the
        // rect sits at the anchored position. For the bottom bar, the width is 1080 - 100 = 980
        // and the left edge is 540 - 0.5 × 980 = 50.
        var f = new UiFixture();
        var el = f.Rt.CreateObject("e", f.Canvas.Node).AddComponent<UIElement>();
        el.AnchorMin = aMin;
        el.AnchorMax = aMax;
        el.Pivot = pivot;
        el.AnchoredPosition = pos;
        el.Size = size;
        AssertRect(expected, el.CanvasRect);
    }

    [Fact]
    public void StretchHelperFillsTheParentLessTheInset()
    {
        var f = new UiFixture();
        var parent = f.Element("p", 100, 200, 300, 400);
        // The inset comes off each side: x is 100 + 10 and the width is 300 - 2 × 10 = 280.
        var child = f.Rt.CreateObject("c", parent.Node).AddComponent<UIElement>().Stretch(10);
        AssertRect(new Rect(110, 210, 280, 380), child.CanvasRect);
    }

    [Fact]
    public void AcrossHelperHangsAStripFromAnEdgeOfTheParent()
    {
        var f = new UiFixture();
        var parent = f.Element("p", 100, 200, 300, 400);
        var top = f.Rt.CreateObject("top", parent.Node).AddComponent<UIElement>().Across(1f);
        // Measured down from the parent's top edge at 200 + 400 = 600: the strip's top is at 540
        // and its bottom at 540 - 110 = 430. The width of 300 - 80 = 220 stays centred, so x is
        // 140.
        top.AnchoredPosition = new Vector2(0, -60);
        top.Size = new Vector2(-80, 110);
        AssertRect(new Rect(140, 430, 220, 110), top.CanvasRect);
        var bottom = f.Rt.CreateObject("bottom", parent.Node).AddComponent<UIElement>().Across(0f);
        bottom.Size = new Vector2(0, 170);
        AssertRect(new Rect(100, 200, 300, 170), bottom.CanvasRect);
    }

    [Fact]
    public void ScaledParentScalesChildrenAboutItsPivot()
    {
        var f = new UiFixture();
        var parent = f.Rt.CreateObject("p", f.Canvas.Node).AddComponent<UIElement>();
        parent.Size = new Vector2(200, 200);
        // Anchors and pivot are left at their defaults, which centre the element at (540, 960).
        // Doubling 200 to 400 about that point puts the corner at (340, 760).
        parent.Node.LocalScale = new Vector3(2, 2, 1);
        AssertRect(new Rect(340, 760, 400, 400), parent.CanvasRect);

        var filler = f.Rt.CreateObject("fill", parent.Node).AddComponent<UIElement>().Stretch();
        AssertRect(parent.CanvasRect, filler.CanvasRect);

        var offset = f.Rt.CreateObject("off", parent.Node).AddComponent<UIElement>();
        offset.Size = new Vector2(50, 50);
        // The parent's scale applies to the offset as well as the size: the centre moves 25 × 2 =
        // 50 to x 590, and the 50-unit box becomes 100 wide, starting at 540.
        offset.AnchoredPosition = new Vector2(25, 0);
        AssertRect(new Rect(540, 910, 100, 100), offset.CanvasRect);
    }

    [Fact]
    public void OwnScaleScalesAboutThePivot()
    {
        var f = new UiFixture();
        var el = f.Element("e", 100, 100, 100, 50);
        // Element puts the pivot at the bottom-left corner, so that corner stays at (100, 100)
        // while the size becomes 100 × 3 by 50 × 2.
        el.Node.LocalScale = new Vector3(3, 2, 1);
        AssertRect(new Rect(100, 100, 300, 100), el.CanvasRect);
    }

    // written -> read back
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void FillAmountIsClampedOnEveryWrite(float written, float read)
    {
        // NaN needs its own row because it fails every ordered comparison, so a plain min/max
        // clamp could let it through; it must read back as 0.
        var img = new UiFixture().Element("i", 0, 0, 10, 10).GameObject.AddComponent<Image>();
        img.FillAmount = written;
        Assert.Equal(read, img.FillAmount);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 1e-3f && MathF.Abs(expected.Y - actual.Y) < 1e-3f &&
            MathF.Abs(expected.Width - actual.Width) < 1e-3f && MathF.Abs(expected.Height - actual.Height) < 1e-3f,
            $"expected {expected}, got {actual}");
    }
}
