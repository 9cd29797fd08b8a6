using TowerRunner.Engine.Core;
using TowerRunner.Engine.Platform;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Player;
using TowerRunner.Game.Presentation;

namespace TowerRunner.Game.Tests.Flow;

/// <summary>
/// Every screen by keys and pad alone: the order the focus goes through on each screen, where it starts, going
/// back, the sliders, disabled buttons, the pointer hiding the focus, and the quit prompt.
/// </summary>
public class FocusNavigationTests
{
    private static GameSceneFixture StartScreen(Action<Engine.Storage.ISettingsStore>? store = null) =>
        GameSceneFixture.ForFlow(st => { st.SetInt(PC.tutorial, 6); store?.Invoke(st); }).ReachStartScreenHeld();

    private static void Key(GameSceneFixture s, Key key, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            s.Rt.Input.KeyDown(key);
            s.Rt.Input.KeyUp(key);
            s.Host.Step();
        }
    }

    private static void Pad(GameSceneFixture s, PadButton button)
    {
        s.Rt.Input.PadButtonDown(button);
        s.Rt.Input.PadButtonUp(button);
        s.Host.Step();
    }

    /// <summary>A button's name, with its card's or row's for the ones that share a name.</summary>
    private static string Name(Button? b) => b == null ? "(none)"
        : b.GameObject.Name is "Buy" or "Bar" or "Switch" or "Choice" ? b.GameObject.Node.Parent!.GameObject.Name + "/" + b.GameObject.Name
        : b.GameObject.Name;

    private static string Focused(GameSceneFixture s) => Name(s.Rt.Input.Focus.Current);

    /// <summary>Opens <paramref name="screen"/> over a start screen; the panels have slid in when it returns.</summary>
    private static void Open(GameSceneFixture s, string screen)
    {
        switch (screen)
        {
            case "start": break;
            case "start, fever offer":
                s.Find("AdFever").SetActive(true);
                break;
            case "settings": s.Press("SettingsButton"); break;
            case "statistics": s.Press("StatsButton"); break;
            case "quit prompt": Key(s, Engine.UI.Key.Escape); break;
            case "level select": s.Press("LevelSelectButton"); break;
            case "popup": s.Press("BuyAdsButton"); break;
            case "tip":
                s.Play();
                s.Player.OpenTut(1);
                break;
            case "pause":
                s.Play();
                s.Level.Pause();
                break;
            case "loss, a life":
            case "loss, no life":
                s.Play();
                s.Level.EndIt();
                break;
            case "results":
                s.Play();
                s.GiveBlocks(2);
                s.Level.GoRestart();
                s.Settle();
                Assert.True(s.Ads.CloseButton!.Click()); // the advert after the level
                s.Settle();
                break;
            case "advert":
                s.Play();
                s.AdsUnit.PlayInterstetialPostMatch();
                s.Settle();
                break;
            default: throw new ArgumentException(screen);
        }
        s.Host.Advance(1.5f);
    }

    [Theory]
    // the screen, the buttons in screen order (rows from the top, each left to right), the one the focus starts on
    [InlineData("start", "MuteButton VibrateButton KickCard/Buy BonusCard/Buy LifeCard/Buy SettingsButton StatsButton BuyAdsButton LevelSelectButton PlayButton", "PlayButton")]
    [InlineData("start, fever offer", "MuteButton VibrateButton KickCard/Buy BonusCard/Buy LifeCard/Buy FeverButton SettingsButton StatsButton BuyAdsButton LevelSelectButton PlayButton", "PlayButton")]
    [InlineData("settings", "MusicRow/Bar EffectsRow/Bar SoundRow/Switch ShapesRow/Switch FullscreenRow/Switch FrameRateRow/Choice VibrationRow/Switch CloseButton SettingsQuitButton", "MusicRow/Bar")]
    [InlineData("statistics", "CloseButton", "CloseButton")]
    [InlineData("quit prompt", "QuitButton CancelButton", "QuitButton")]
    [InlineData("level select", "CloseButton", "CloseButton")]
    [InlineData("popup", "PopupClose", "PopupClose")]
    [InlineData("tip", "Close", "Close")]
    [InlineData("pause", "ResumeButton PauseSettingsButton", "ResumeButton")]
    [InlineData("loss, a life", "LifeButton VideoReviveButton RetryButton", "LifeButton")]
    [InlineData("loss, no life", "LifeButton VideoReviveButton RetryButton", "RetryButton")]
    [InlineData("results", "AdDoubleScore NextLevelButton", "NextLevelButton")]
    [InlineData("advert", "Close", "Close")]
    public void Tab_GoesThroughEveryButtonOnTheScreen_InScreenOrder_FromTheMainButton(string screen, string order, string first)
    {
        var manual = GameSceneFixture.FlowAds with { AutoWatch = false };
        using var s = GameSceneFixture.ForFlow(st =>
        {
            st.SetInt(PC.tutorial, 6);
            st.SetInt(PC.lives, screen == "loss, a life" ? 1 : 0);
        }, manual).ReachStartScreenHeld();
        Open(s, screen);
        var expected = order.Split(' ');
        Assert.Equal(expected, s.Rt.Input.Focus.Order().Select(Name));

        if (!s.Rt.Input.Focus.Visible) Key(s, Engine.UI.Key.Tab); // the first press shows the focus where it is
        Assert.True(s.Rt.Input.Focus.Visible);
        Assert.Equal(first, Focused(s));
        var visited = new List<string>();
        for (int i = 0; i < expected.Length; i++)
        {
            Key(s, Engine.UI.Key.Tab);
            visited.Add(Focused(s));
        }
        int start = Array.IndexOf(expected, first);
        Assert.Equal(expected.Skip(start + 1).Concat(expected.Take(start + 1)), visited); // and round to where it began
        // Shift+Tab goes back the same way.
        s.Rt.Input.KeyDown(Engine.UI.Key.LeftShift);
        Key(s, Engine.UI.Key.Tab);
        s.Rt.Input.KeyUp(Engine.UI.Key.LeftShift);
        Assert.Equal(expected[(start - 1 + expected.Length) % expected.Length], Focused(s));
    }

    /// <summary>A start screen in a window of the given size, laid out for it, with the screen opened over it.</summary>
    private static GameSceneFixture InWindow(int width, int height, string screen)
    {
        var manual = GameSceneFixture.FlowAds with { AutoWatch = false };
        var s = GameSceneFixture.ForFlow(st =>
        {
            st.SetInt(PC.tutorial, 6);
            st.SetInt(PC.lives, screen == "loss, a life" ? 1 : 0);
        }, manual).ReachStartScreenHeld();
        (s.Rt.Screen.Width, s.Rt.Screen.Height) = ScreenInfo.ForWindow(width, height);
        s.Host.Advance(0.2f); // laid out again for the new shape
        Open(s, screen);
        return s;
    }

    /// <summary>Moves the shown focus onto <paramref name="target"/> by Tab, which always goes round every button.</summary>
    private static void TabTo(GameSceneFixture s, Button target)
    {
        if (!s.Rt.Input.Focus.Visible) Key(s, Engine.UI.Key.Tab);
        for (int i = 0; i < 30 && s.Rt.Input.Focus.Current != target; i++) Key(s, Engine.UI.Key.Tab);
        Assert.Same(target, s.Rt.Input.Focus.Current);
    }

    public static TheoryData<int, int, string> WindowsAndScreens()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (540, 960), (1280, 800), (1920, 1080), (2560, 1080), (1080, 1920) })
            foreach (var screen in new[] { "start", "start, fever offer", "settings", "quit prompt", "level select", "popup", "tip", "pause",
                "loss, a life", "loss, no life", "results", "advert" })
                data.Add(w, h, screen);
        return data;
    }

    [Theory]
    [MemberData(nameof(WindowsAndScreens))]
    public void ThePadsDirectionsAlone_ReachEveryButtonOnTheScreen_FromWhereTheFocusStarts(int width, int height, string screen)
    {
        // A pad has no Tab: every button has to be reached by the d-pad from the first focus, at every window shape.
        using var s = InWindow(width, height, screen);
        var order = s.Rt.Input.Focus.Order().ToList();
        Key(s, Engine.UI.Key.Tab); // shows the focus where it starts
        var first = s.Rt.Input.Focus.Current!;
        var reached = new HashSet<Button> { first };
        var todo = new Queue<Button>([first]);
        while (todo.Count > 0)
        {
            var from = todo.Dequeue();
            foreach (var button in new[] { PadButton.DpadUp, PadButton.DpadDown, PadButton.DpadLeft, PadButton.DpadRight })
            {
                TabTo(s, from);
                Pad(s, button);
                if (s.Rt.Input.Focus.Current is { } to && reached.Add(to)) todo.Enqueue(to);
            }
        }
        Assert.Equal(order.Select(Name).Order(), reached.Select(Name).Order());
    }

    [Theory]
    // window, screen, the focused button, the arrow, where the focus is then
    [InlineData(540, 960, "start", "BuyAdsButton", Engine.UI.Key.Right, "BuyAdsButton")]  // not up to the vibration toggle in the top corner
    [InlineData(540, 960, "start", "LifeCard/Buy", Engine.UI.Key.Right, "LifeCard/Buy")]  // not down to NO ADS
    [InlineData(540, 960, "start", "KickCard/Buy", Engine.UI.Key.Left, "KickCard/Buy")]   // not down to the gear
    [InlineData(540, 960, "start", "StatsButton", Engine.UI.Key.Down, "LevelSelectButton")]
    [InlineData(1920, 1080, "start", "BuyAdsButton", Engine.UI.Key.Right, "BuyAdsButton")] // not up to the sound toggle
    [InlineData(1920, 1080, "start", "MuteButton", Engine.UI.Key.Down, "BuyAdsButton")]
    [InlineData(1920, 1080, "start", "PlayButton", Engine.UI.Key.Right, "BuyAdsButton")]
    [InlineData(1920, 1080, "settings", "SoundRow/Switch", Engine.UI.Key.Left, "SoundRow/Switch")] // not up to the effects bar
    [InlineData(1920, 1080, "settings", "ShapesRow/Switch", Engine.UI.Key.Right, "ShapesRow/Switch")]
    [InlineData(1920, 1080, "settings", "VibrationRow/Switch", Engine.UI.Key.Down, "SettingsQuitButton")]
    [InlineData(1280, 800, "settings", "CloseButton", Engine.UI.Key.Right, "SettingsQuitButton")]
    public void AnArrow_GoesOnlyToAButtonThatWay_OrLeavesTheFocusWhereItIs(int width, int height, string screen, string from, Key key, string to)
    {
        using var s = InWindow(width, height, screen);
        TabTo(s, s.Rt.Input.Focus.Order().Single(b => Name(b) == from));
        Key(s, key);
        Assert.Equal(to, Focused(s));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1920)]
    public void WhyAButtonCannotBePressed_IsShownWhereItHidesNoOtherButton_OnTheWindow(int width, int height)
    {
        // The pill as the window draws it: one line of the reason at the layout's smallest font, padded.
        const float Font = 46f;
        var problems = new List<string>();
        foreach (var screen in new[] { "start", "loss, no life" }) // no coins for the upgrades; no life to use
        {
            using var s = InWindow(width, height, screen);
            foreach (var b in s.Rt.Input.Focus.Order().Where(b => !b.Interactable).ToList())
            {
                TabTo(s, b);
                var size = new System.Numerics.Vector2(UiFont.Width(b.DisabledReason!) * Font + 2 * 0.6f * Font, 1.5f * Font);
                var spot = s.Rt.Input.Focus.ReasonSpot(size, 0.4f * Font)!.Value;
                var canvas = b.GameObject.GetComponent<UIElement>()!.Canvas!;
                if (!UiFont.Inside(spot, new Rect(0, 0, canvas.Size.X, canvas.Size.Y))) problems.Add($"{screen}: {Name(b)}'s reason leaves the window");
                foreach (var other in s.Rt.Input.Focus.Order().Where(o => o != b))
                    if (UiFont.Overlap(spot, other.GameObject.GetComponent<UIElement>()!.CanvasRect))
                        problems.Add($"{screen}: {Name(b)}'s reason covers {Name(other)}");
            }
        }
        Assert.True(problems.Count == 0, $"{width} × {height}:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void LeftAndRight_OnTheFrameRate_StepItsChoiceBackAndOn_AndOnASwitch_ChangeNothing()
    {
        using var s = InWindow(1280, 800, "settings");
        var choice = s.Rt.Input.Focus.Order().Single(b => Name(b) == "FrameRateRow/Choice");
        TabTo(s, choice);
        Key(s, Engine.UI.Key.Left); // from following the display, back round to uncapped
        Assert.Equal((WindowMode.Uncapped, WindowMode.Uncapped), (s.Store.GetInt(Prefs.framePacing, 0), s.Rt.Window.FramePacing));
        Key(s, Engine.UI.Key.Right);
        Key(s, Engine.UI.Key.Right);
        Assert.Equal((30, 30), (s.Store.GetInt(Prefs.framePacing, 0), s.Rt.Window.FramePacing));
        Assert.Equal("30", choice.GameObject.GetComponentInChildren<Label>()!.Text);
        Assert.Equal("FrameRateRow/Choice", Focused(s));

        var shapes = s.Rt.Input.Focus.Order().Single(b => Name(b) == "ShapesRow/Switch");
        TabTo(s, shapes);
        Key(s, Engine.UI.Key.Left);
        Key(s, Engine.UI.Key.D);
        Assert.Equal(("ShapesRow/Switch", 1), (Focused(s), s.Store.GetInt("opt.shapes", 1)));
    }

    [Fact]
    public void ArrowsAndWasd_MoveToTheNearestButtonThatWay_AndLeftRightMoveAFocusedVolumeBar()
    {
        using var s = StartScreen();
        Open(s, "settings");
        Key(s, Engine.UI.Key.Down); // shows the focus on the first row
        Assert.Equal("MusicRow/Bar", Focused(s));
        Key(s, Engine.UI.Key.S);
        Assert.Equal("EffectsRow/Bar", Focused(s));
        var effects = s.Find("EffectsRow").GetComponent<VolumeSliderUnit>()!;
        Key(s, Engine.UI.Key.Left, 3);
        Assert.Equal((70, "EffectsRow/Bar"), (effects.Percent, Focused(s))); // the bar moved, the focus stayed
        Key(s, Engine.UI.Key.D);
        Assert.Equal(80, effects.Percent);
        Assert.Equal(80, s.Store.GetInt("opt.effects", 100));
        Key(s, Engine.UI.Key.Down, 6); // the switches and the frame rate sit on the right: QUIT is the one under them
        Assert.Equal("SettingsQuitButton", Focused(s));
        Key(s, Engine.UI.Key.Left);
        Assert.Equal("CloseButton", Focused(s));
        Key(s, Engine.UI.Key.Down); // nothing further down: it stays
        Assert.Equal("CloseButton", Focused(s));
        Key(s, Engine.UI.Key.W); // up again: to the nearest control above, a row's switch
        Assert.Matches("Row/(Switch|Choice)$", Focused(s));
    }

    [Fact]
    public void ThePad_MovesWithTheDpadAndTheStick_PressesWithSouth_AndGoesBackWithEast()
    {
        using var s = StartScreen();
        Pad(s, PadButton.DpadUp); // shows the focus on PLAY
        Assert.Equal("PlayButton", Focused(s));
        Assert.Equal(InputDevice.Pad, s.Rt.Input.Focus.LastDevice);
        // Up the left column to the statistics button, by the stick: each push past half way is one move.
        s.Rt.Input.PadAxisMove(PadAxis.LeftX, -0.9f);
        s.Host.Step();
        Assert.Equal("LevelSelectButton", Focused(s));
        s.Rt.Input.PadAxisMove(PadAxis.LeftX, 0f);
        s.Rt.Input.PadAxisMove(PadAxis.LeftY, -0.8f);
        s.Host.Step();
        s.Rt.Input.PadAxisMove(PadAxis.LeftY, 0f);
        s.Host.Step();
        Assert.Equal("StatsButton", Focused(s));
        Pad(s, PadButton.South);
        s.Host.Advance(1f);
        Assert.True(s.Find("StatsPanel").ActiveSelf);
        Assert.Equal("CloseButton", Focused(s));
        Pad(s, PadButton.East); // back: the panel closes and the focus returns to the button that opened it
        Assert.False(s.Find("StatsPanel").ActiveSelf);
        Assert.Equal("StatsButton", Focused(s));
    }

    [Fact]
    public void AHeldDirection_Repeats_AfterAPause()
    {
        using var s = StartScreen();
        Open(s, "settings");
        Key(s, Engine.UI.Key.Down);
        s.Rt.Input.KeyDown(Engine.UI.Key.Down);
        s.Host.Step();
        Assert.Equal("EffectsRow/Bar", Focused(s));
        s.Host.Advance((float)FocusNavigator.RepeatDelay - 0.05f);
        Assert.Equal("EffectsRow/Bar", Focused(s));
        s.Host.Advance(0.1f + (float)FocusNavigator.RepeatInterval);
        Assert.Equal("ShapesRow/Switch", Focused(s)); // two repeats: one at the delay, one an interval later
        s.Rt.Input.KeyUp(Engine.UI.Key.Down);
        s.Host.Advance(1f);
        Assert.Equal("ShapesRow/Switch", Focused(s));
    }

    [Fact]
    public void ADisabledBuyButton_TakesTheFocus_SaysWhy_AndEnterBuysNothing()
    {
        using var s = StartScreen(st => st.SetString(PC.coins, "35"));
        var refused = new List<string>();
        s.Rt.Input.Focus.Refused += b => refused.Add(Name(b));
        Key(s, Engine.UI.Key.Tab);
        Key(s, Engine.UI.Key.Tab, 4); // past the sound and vibration toggles and the kick's card
        Assert.Equal("BonusCard/Buy", Focused(s));
        var bonus = s.Rt.Input.Focus.Current!;
        Assert.False(bonus.Interactable);
        Assert.Equal("Not enough coins: 50 needed, 35 owned", bonus.DisabledReason);
        Key(s, Engine.UI.Key.Enter);
        Assert.Equal(["BonusCard/Buy"], refused);
        Assert.Equal("35", s.Store.GetString(PC.coins, ""));
        Assert.False(s.Find("PopupWindow").ActiveSelf);
        Key(s, Engine.UI.Key.Left); // the kick costs 30: Space buys it
        Key(s, Engine.UI.Key.Space);
        Assert.Equal(("5", 2), (s.Store.GetString(PC.coins, ""), s.Store.GetInt(PC.kickLevel, 1)));
    }

    [Fact]
    public void ThePointer_HidesTheFocus_AndTheNextKeyShowsItWhereItWasWithoutMovingIt()
    {
        using var s = StartScreen();
        Key(s, Engine.UI.Key.Tab, 3);
        Assert.Equal(("VibrateButton", true), (Focused(s), s.Rt.Input.Focus.Visible));
        s.Rt.Input.PointerMove(new System.Numerics.Vector2(100, 100));
        s.Host.Step();
        Assert.False(s.Rt.Input.Focus.Visible);
        Assert.Equal(InputDevice.Pointer, s.Rt.Input.Focus.LastDevice);
        Key(s, Engine.UI.Key.Tab);
        Assert.Equal(("VibrateButton", true), (Focused(s), s.Rt.Input.Focus.Visible));
        // While hidden, Enter presses the main button as before, wherever the focus was.
        s.Rt.Input.PointerMove(new System.Numerics.Vector2(100, 100));
        Key(s, Engine.UI.Key.Enter);
        Assert.True(s.Player.go);
    }

    [Theory]
    // how the prompt is opened, and the key or button that then answers it
    [InlineData("escape", "enter")]
    [InlineData("pad back", "pad south")]
    [InlineData("pad east", "click quit")]
    [InlineData("settings quit", "enter")]
    public void TheQuitPrompt_OpensFromTheStartScreen_AndItsQuitEndsTheGame(string open, string answer)
    {
        using var s = StartScreen();
        switch (open)
        {
            case "escape": Key(s, Engine.UI.Key.Escape); break;
            case "pad back": Pad(s, PadButton.Back); break;
            case "pad east": Pad(s, PadButton.East); break;
            case "settings quit":
                s.Press("SettingsButton");
                s.Press("SettingsQuitButton");
                s.Host.Step();
                break;
        }
        Assert.True(s.Find("QuitPrompt").ActiveSelf);
        Assert.Equal("Quit the game?", s.Find("QuitPrompt").GetComponentInChildren<Label>()!.Text);
        Assert.False(s.Rt.Window.QuitRequested);
        switch (answer)
        {
            case "enter": Key(s, Engine.UI.Key.Enter); break;
            case "pad south": Pad(s, PadButton.South); break;
            case "click quit": s.Press("QuitButton"); break;
        }
        Assert.True(s.Rt.Window.QuitRequested);
    }

    [Fact]
    public void GoingBackFromTheQuitPrompt_Cancels_AndOverAPanel_ClosesThePanelInstead()
    {
        using var s = StartScreen();
        Key(s, Engine.UI.Key.Escape);
        Key(s, Engine.UI.Key.Escape);
        Assert.False(s.Find("QuitPrompt").ActiveSelf);
        Key(s, Engine.UI.Key.Escape);
        Key(s, Engine.UI.Key.Right); // to CANCEL
        Key(s, Engine.UI.Key.Enter);
        Assert.False(s.Find("QuitPrompt").ActiveSelf);
        Assert.Equal("PlayButton", Focused(s));

        s.Press("SettingsButton");
        s.Host.Advance(1f); // slid in
        Key(s, Engine.UI.Key.Escape);
        Assert.False(s.Find("SettingsPanel").ActiveSelf);
        Assert.False(s.Find("QuitPrompt").ActiveSelf);
        s.Play();
        Key(s, Engine.UI.Key.Escape); // during the run Escape pauses, never asks to quit
        Assert.True(s.Level.pauseScreen.ActiveSelf);
        Assert.False(s.Find("QuitPrompt").ActiveInHierarchy);
        Assert.False(s.Rt.Window.QuitRequested);
    }

    [Theory]
    [InlineData(Engine.UI.Key.LeftControl)]
    [InlineData(Engine.UI.Key.RightControl)]
    public void ControlQ_QuitsAtOnce_AndQAloneDoesNot(Key control)
    {
        using var s = StartScreen();
        Key(s, Engine.UI.Key.Q);
        Assert.False(s.Rt.Window.QuitRequested);
        s.Rt.Input.KeyDown(control);
        Key(s, Engine.UI.Key.Q);
        Assert.True(s.Rt.Window.QuitRequested);
        Assert.False(s.Find("QuitPrompt").ActiveSelf);
    }

    [Fact]
    public void AnAdvert_ClosesOnEscapeOrSouth_AndTheLossScreenGoesBackByItsRetry()
    {
        var manual = GameSceneFixture.FlowAds with { AutoWatch = false, VideoSeconds = 5 };
        using var s = GameSceneFixture.ForFlow(st => st.SetInt(PC.tutorial, 6), manual).ReachStartScreenHeld();
        s.Play();
        s.Level.EndIt();
        s.Press("VideoReviveButton");
        s.Host.Advance(0.5f);
        Assert.True(s.Ads.IsRewardedVideoShowing);
        Key(s, Engine.UI.Key.Escape); // as the close control: early, so no reward
        s.Settle();
        Assert.False(s.Ads.IsRewardedVideoShowing);
        Assert.True(s.Level.lost.ActiveSelf);
        s.AdsUnit.PlayInterstetialPostMatch();
        s.Settle();
        Assert.True(s.Ads.IsInterstitialShowing);
        Pad(s, PadButton.South);
        Assert.False(s.Ads.IsInterstitialShowing);
        int loads = s.Rt.SceneLoadCount;
        Pad(s, PadButton.East); // back from the loss: the retry, to the start screen
        Assert.Equal(loads + 1, s.Rt.SceneLoadCount);
    }
}
