/*
 * Checks which element a press at a given point reaches, and how screen pixels map to canvas
 * units. Each test builds its own UiFixture and lays out overlapping elements; buttons append
 * their names to a list when clicked. Taps are only queued, and Frame delivers them, so the list
 * is compared after a frame and shows both who was hit and in what order. HitTest answers the same
 * question directly, without a click.
 */
using System.Numerics;
using TowerRunner.Engine.UI;

namespace TowerRunner.Engine.Tests.UI;

public class HitTestTests
{
    [Fact]
    public void PixelsMapToCanvasUnitsWithYFlipped()
    {
        var f = new UiFixture();
        Assert.Equal(new Vector2(0, 1920), f.Input.PixelToCanvas(f.Canvas, Vector2.Zero));
        Assert.Equal(new Vector2(1080, 0), f.Input.PixelToCanvas(f.Canvas, new Vector2(540, 960)));
        // The canvas is 1080 x 1920 units on a 540 x 960 screen, so a pixel is 2 units, and y
        // counts from the opposite edge: x = 100 * 2 = 200, y = 1920 - 200 * 2 = 1520.
        Assert.Equal(new Vector2(200, 1520), f.Input.PixelToCanvas(f.Canvas, new Vector2(100, 200)));
        Assert.Equal(new Vector2(100, 200), f.Input.CanvasToPixel(f.Canvas, new Vector2(200, 1520)));

        f.Rt.Screen.Width = 1080;
        f.Rt.Screen.Height = 1920;
        // At one unit per pixel the same point gives y = 1920 - 200 = 1720, so the scale must
        // follow the current screen size.
        Assert.Equal(new Vector2(100, 1720), f.Input.PixelToCanvas(f.Canvas, new Vector2(100, 200)));
    }

    [Fact]
    public void LaterSiblingIsOnTopOfAnEarlierOne()
    {
        var f = new UiFixture();
        var (_, log) = f.ButtonAt("under", 0, 0, 400, 400);
        f.ButtonAt("over", 100, 100, 400, 400, log);
        f.Input.Tap(UiFixture.Px(200, 200)); // inside both
        f.Input.Tap(UiFixture.Px(50, 50));   // only under
        // Both taps are queued before the one frame, which must deliver them separately and in
        // order.
        f.Frame();
        Assert.Equal(new[] { "over", "under" }, log);
    }

    [Fact]
    public void ChildIsOnTopOfItsParentAndALaterParentCoversBoth()
    {
        var f = new UiFixture();
        var (parent, log) = f.ButtonAt("parent", 0, 0, 400, 400);
        f.ButtonAt("child", 0, 0, 100, 100, log, parent.Node);
        f.Input.Tap(UiFixture.Px(50, 50));
        f.Frame();
        Assert.Equal(new[] { "child" }, log);

        // Created after the parent and beside it, so it lies over the parent together with its
        // child; the second tap adds only "cover".
        f.ButtonAt("cover", 0, 0, 400, 400, log);
        f.Input.Tap(UiFixture.Px(50, 50));
        f.Frame();
        Assert.Equal(new[] { "child", "cover" }, log);
    }

    [Fact]
    public void HigherSortOrderWinsOverCreationOrder()
    {
        var f = new UiFixture();
        var top = f.NewCanvas("top", 10);
        var low = f.NewCanvas("low", 5); // created later, sorted lower
        var log = new List<string>();
        f.ButtonAt("onTop", 0, 0, 400, 400, log, top.Node);
        f.ButtonAt("onLow", 0, 0, 400, 400, log, low.Node);
        f.ButtonAt("onDefault", 0, 0, 400, 400, log); // sort order 0
        f.Input.Tap(UiFixture.Px(50, 50));
        f.Frame();
        // Changing the order at run time must count for the next tap: top falls below the default
        // canvas at 0, so low, at 5, is now the highest.
        top.SortOrder = -1;
        f.Input.Tap(UiFixture.Px(50, 50));
        f.Frame();
        Assert.Equal(new[] { "onTop", "onLow" }, log);
    }

    [Theory]
    [InlineData(true, new string[0])]          // a dimmer that takes pointer events blocks the button under it
    [InlineData(false, new[] { "button" })]    // a decoration that does not lets the press through
    public void RaycastTargetImageBlocksWhatLiesUnderIt(bool raycastTarget, string[] clicks)
    {
        var f = new UiFixture();
        var (_, log) = f.ButtonAt("button", 0, 0, 400, 400);
        var dim = f.Element("dim", 0, 0, 1080, 1920).GameObject.AddComponent<Image>();
        dim.RaycastTarget = raycastTarget;
        f.Input.Tap(UiFixture.Px(50, 50));
        f.Frame();
        Assert.Equal(clicks, log);
        // The hit test must name the same element as the click did: the dimmer if it takes pointer
        // events, otherwise the button beneath.
        Assert.Equal(raycastTarget ? dim.GameObject : log.Count > 0 ? f.Rt.FindByName("button") : null,
            f.Input.HitTest(UiFixture.Px(50, 50))?.GameObject);
    }

    [Fact]
    public void HiddenElementsAndLabelsAreNotHit()
    {
        var f = new UiFixture();
        var (_, log) = f.ButtonAt("button", 0, 0, 400, 400);
        var (cover, _) = f.ButtonAt("cover", 0, 0, 400, 400, log);
        cover.GameObject.SetActive(false);
        // The label lies over the button and is active, yet the press must pass through it as it
        // does through the hidden cover.
        f.Element("text", 0, 0, 400, 400).GameObject.AddComponent<Label>().Text = "hello";
        f.Input.Tap(UiFixture.Px(50, 50));
        f.Frame();
        Assert.Equal(new[] { "button" }, log);

        f.Canvas.GameObject.SetActive(false);
        Assert.Null(f.Input.HitTest(UiFixture.Px(50, 50)));
    }

    [Fact]
    public void IconInsideAButtonPressesTheButton()
    {
        var f = new UiFixture();
        var (button, log) = f.ButtonAt("button", 0, 0, 400, 400);
        f.Element("icon", 100, 100, 200, 200, button.Node).GameObject.AddComponent<Image>();
        // The icon is the topmost image at this point but has no button of its own, so the click
        // goes to the button that contains it.
        f.Input.Tap(UiFixture.Px(200, 200));
        f.Frame();
        Assert.Equal(new[] { "button" }, log);
    }

    [Fact]
    public void TapOnAnElementHitsItsCentre()
    {
        var f = new UiFixture();
        // The centre is (750, 1530), far from the middle of the canvas, so a tap with y not
        // flipped would land near 390 and miss.
        var (button, log) = f.ButtonAt("button", 700, 1500, 100, 60);
        f.Input.Tap(button.GameObject.GetComponent<UIElement>()!);
        f.Frame();
        Assert.Equal(new[] { "button" }, log);
    }
}
