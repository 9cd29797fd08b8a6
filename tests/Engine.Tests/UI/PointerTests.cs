/*
 * Checks how queued pointer events become button clicks and drag events once a frame runs. Each
 * test builds a UiFixture, queues events on its InputSystem, steps frames and compares a log of
 * what the listeners received. Button tests give canvas points through Px, while drag tests give
 * raw window pixels. Where the calls to Frame fall matters, because moves handled in one frame are
 * merged into a single drag event.
 */
using System.Numerics;
using TowerRunner.Engine.UI;

namespace TowerRunner.Engine.Tests.UI;

public class PointerTests
{
    // interactable, handler count of a tap
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void TapClicksAnEnabledButtonOnly(bool interactable, int clicks)
    {
        var f = new UiFixture();
        var (button, log) = f.ButtonAt("b", 0, 0, 400, 400);
        button.Interactable = interactable;
        f.Input.PointerDown(UiFixture.Px(50, 50));
        f.Frame();
        // The press shows only after a frame has handled it, and the click waits for the release,
        // so the log is still empty here.
        Assert.Equal(interactable, button.IsPressed);
        Assert.Empty(log);
        f.Input.PointerUp(UiFixture.Px(50, 50));
        f.Frame();
        Assert.False(button.IsPressed);
        Assert.Equal(clicks, log.Count);
    }

    [Fact]
    public void TheInputStepReportsWhatItReceivedInOrderAndTheSameEventsQueuedAgainDoTheSame()
    {
        // Builds a fresh fixture for each run, so no state carries over and two runs differ only
        // in what is queued. The listener is attached before queueing and collects events as the
        // frame handles them.
        static (List<InputEvent> Heard, List<string> Clicks, bool Space) Run(Action<InputSystem> queue)
        {
            var f = new UiFixture();
            var (_, log) = f.ButtonAt("b", 0, 0, 400, 400);
            var heard = new List<InputEvent>();
            f.Input.Received += heard.Add;
            queue(f.Input);
            f.Frame();
            return (heard, log, f.Input.GetKeyDown(Key.Space));
        }

        var first = Run(input =>
        {
            input.PointerDown(UiFixture.Px(50, 50));
            input.PointerMove(UiFixture.Px(60, 55));
            input.KeyDown(Key.Space);
            input.PointerUp(UiFixture.Px(60, 55));
        });
        Assert.Equal([InputEventKind.PointerDown, InputEventKind.PointerMove, InputEventKind.KeyDown, InputEventKind.PointerUp],
            first.Heard.Select(e => e.Kind));
        Assert.Equal(["b"], first.Clicks);
        Assert.True(first.Space);

        // A replay: what was heard, queued as it was heard.
        var again = Run(input => { foreach (var e in first.Heard) input.Enqueue(e); });
        // Compares the events by value, so the replay must yield the same kinds, positions and
        // order as the first run.
        Assert.Equal(first.Heard, again.Heard);
        Assert.Equal(first.Clicks, again.Clicks);
        Assert.True(again.Space);
    }

    [Fact]
    public void ButtonDisabledWhileHeldDoesNotClick()
    {
        var f = new UiFixture();
        var (button, log) = f.ButtonAt("b", 0, 0, 400, 400);
        f.Input.PointerDown(UiFixture.Px(50, 50));
        f.Frame();
        // Changed between the frames of press and release: the button took the press while
        // enabled, yet must be enabled at release as well.
        button.Interactable = false;
        f.Input.PointerUp(UiFixture.Px(50, 50));
        f.Frame();
        Assert.Empty(log);
    }

    [Fact]
    public void ClickNeedsReleaseOverTheButtonThatTookThePress()
    {
        var f = new UiFixture();
        var (_, log) = f.ButtonAt("a", 0, 0, 400, 400);
        // Shares a's log, so a click on either button would show up in the one list.
        f.ButtonAt("b", 600, 0, 400, 400, log);

        // pressed on a, released on b: nobody clicks
        f.Input.PointerDown(UiFixture.Px(50, 50));
        f.Input.PointerMove(UiFixture.Px(700, 50));
        f.Input.PointerUp(UiFixture.Px(700, 50));
        // pressed on a, wandered off and back: a clicks
        f.Input.PointerDown(UiFixture.Px(50, 50));
        f.Input.PointerMove(UiFixture.Px(700, 50));
        f.Input.PointerMove(UiFixture.Px(60, 60));
        f.Input.PointerUp(UiFixture.Px(60, 60));
        // pressed on empty canvas, released on b: nobody clicks
        f.Input.PointerDown(UiFixture.Px(500, 1000));
        f.Input.PointerUp(UiFixture.Px(700, 50));
        // All three gestures are handled in this single frame, so each press must be matched with
        // its own release in queue order.
        f.Frame();
        Assert.Equal(new[] { "a" }, log);
    }

    [Fact]
    public void ButtonHiddenWhileHeldDoesNotClick()
    {
        var f = new UiFixture();
        var (button, log) = f.ButtonAt("b", 0, 0, 400, 400);
        f.Input.PointerDown(UiFixture.Px(50, 50));
        f.Frame();
        button.GameObject.SetActive(false);
        // This frame runs with the button hidden and drops its pressed state. Showing it again
        // does not restore the press, so the later release finds nothing to click.
        f.Frame();
        Assert.False(button.IsPressed);
        button.GameObject.SetActive(true);
        f.Input.PointerUp(UiFixture.Px(50, 50));
        f.Frame();
        Assert.Empty(log);
    }

    /// <summary>
    /// Writes the five DragArea events into one list, so tests can check their order across event
    /// types as well as their values.
    /// </summary>
    private sealed class DragLog
    {
        public readonly List<string> Events = new();
        public DragLog(DragArea a)
        {
            a.PointerPressed += () => Events.Add("press");
            a.Dragged += d => Events.Add($"drag {d.X} {d.Y}");
            a.DragEnded += () => Events.Add("end");
            a.PointerLeft += () => Events.Add("leave");
            a.PointerReleased += () => Events.Add("release");
        }
    }

    private static (UiFixture F, DragLog Log) DragFixture()
    {
        // The area spans the full canvas width and half its height, so a pixel y below 480 lies
        // outside it.
        var f = new UiFixture();
        // the lower half of the screen in pixels: canvas y 0..960 = pixel y 480..960
        var area = f.Element("area", 0, 0, 1080, 960).GameObject.AddComponent<DragArea>();
        return (f, new DragLog(area));
    }

    [Fact]
    public void DragReportsThePixelMovementOfEachFrameInWhichThePointerMoved()
    {
        var (f, log) = DragFixture();
        f.Input.PointerDown(new Vector2(100, 700));
        f.Frame();
        Assert.Equal(new[] { "press" }, log.Events);

        f.Input.PointerMove(new Vector2(110, 705));
        // From (100, 700) to (130, 690) is 30 right and 10 up. Window y grows downwards but the
        // drag reports up as positive, hence "drag 30 10".
        f.Input.PointerMove(new Vector2(130, 690)); // two moves in one frame: one event, summed
        f.Frame();
        f.Frame();                                   // no movement: no event
        f.Input.PointerMove(new Vector2(120, 690));
        f.Frame();
        f.Input.PointerMove(new Vector2(120, 690)); // a move to the same spot is no movement
        f.Frame();
        Assert.Equal(new[] { "press", "drag 30 10", "drag -10 0" }, log.Events);

        // The release is 5 pixels right of the last move, and that remainder is reported as a drag
        // before the end. The later move has no held pointer and adds nothing.
        f.Input.PointerUp(new Vector2(125, 690));
        f.Frame();
        f.Input.PointerMove(new Vector2(200, 690));
        f.Frame();
        Assert.Equal(new[] { "press", "drag 30 10", "drag -10 0", "drag 5 0", "end", "release" }, log.Events);
    }

    [Fact]
    public void DragThatLeavesTheAreaReportsLeaveOnceAndKeepsDragging()
    {
        var (f, log) = DragFixture();
        f.Input.PointerDown(new Vector2(100, 700));
        f.Frame();
        // Pixel y 400 is above the area's edge at 480. Leave comes before that frame's drag of 700
        // - 400 = 300, and the next frame adds only 400 - 300 = 100.
        f.Input.PointerMove(new Vector2(100, 400)); // up out of the lower half
        f.Frame();
        f.Input.PointerMove(new Vector2(100, 300));
        f.Frame();
        f.Input.PointerUp(new Vector2(100, 300));
        f.Frame();
        Assert.Equal(new[] { "press", "leave", "drag 0 300", "drag 0 100", "end", "release" }, log.Events);
    }

    [Fact]
    public void PointerLeavingTheWindowWhileHeldReportsLeaveWithoutAJumpOnReturn()
    {
        var (f, log) = DragFixture();
        f.Input.PointerDown(new Vector2(100, 700));
        f.Input.PointerLeave();
        f.Frame();
        // The return sets a new starting point without a drag, so the jump of 200 pixels from the
        // press is not reported. Only the next move, from 300 to 310, counts.
        f.Input.PointerMove(new Vector2(300, 800)); // back in, elsewhere
        f.Frame();
        f.Input.PointerMove(new Vector2(310, 800));
        f.Frame();
        f.Input.PointerUp(new Vector2(310, 800));
        f.Frame();
        Assert.Equal(new[] { "press", "leave", "drag 10 0", "end", "release" }, log.Events);
    }

    [Fact]
    public void PressOutsideTheAreaSendsItNothing()
    {
        var (f, log) = DragFixture();
        f.Input.PointerDown(new Vector2(100, 100)); // upper half
        f.Frame();
        // Moving into the area with the pointer held does not start a drag, since the press landed
        // elsewhere.
        f.Input.PointerMove(new Vector2(100, 700));
        f.Frame();
        f.Input.PointerUp(new Vector2(100, 700));
        f.Frame();
        Assert.Empty(log.Events);
    }

    [Fact]
    public void ButtonOverTheAreaTakesThePressFromIt()
    {
        var (f, log) = DragFixture();
        // The button lies within the area's rect and was created later, so both cover the tapped
        // point and only one may take the press.
        var (_, clicks) = f.ButtonAt("b", 0, 0, 200, 200);
        f.Input.Tap(UiFixture.Px(100, 100));
        f.Frame();
        Assert.Equal(new[] { "b" }, clicks);
        Assert.Empty(log.Events);
    }

    [Fact]
    public void LostReleaseIsMadeUpByTheNextPress()
    {
        var (f, log) = DragFixture();
        f.Input.PointerDown(new Vector2(100, 700));
        f.Input.PointerDown(new Vector2(200, 700));
        f.Frame();
        // The second press first closes the open gesture with end and release, then starts its
        // own, so listeners see balanced pairs and the pointer stays held.
        Assert.Equal(new[] { "press", "end", "release", "press" }, log.Events);
        Assert.True(f.Input.PointerHeld);
    }
}
