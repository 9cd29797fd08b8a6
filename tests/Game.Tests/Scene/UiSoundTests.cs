/*
 * The tests tap real UI elements in a built scene and compare the names of the clips that start
 * with the cue expected for that press. Everything goes through Sounds, which listens to the audio
 * system while an action and one further frame run. An exact list means that one sound and no
 * other was heard, whereas Contains allows others beside it. The popup is also checked for the
 * colour and icon that go with its kind.
 */
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Presentation;
using TowerRunner.Game.Scene.Assets;
using TowerRunner.Game.Scene.Presentation;

namespace TowerRunner.Game.Tests.Scene;

/// <summary>The menus answer every press with a sound of its kind; a popup looks and sounds like what it says.</summary>
public class UiSoundTests
{
    /// <summary>The clips started while <paramref name="act"/> and the next frame ran.</summary>
    private static List<string> Sounds(GameSceneFixture fx, Action act)
    {
        var heard = new List<string>();
        void Played(Engine.Audio.AudioSource s) => heard.Add(s.Clip!.Name);
        // Listening starts before the action and lasts one frame more, because a cue may start
        // only when the frame is processed. The handler is removed afterwards, so each call hears
        // its own action alone.
        fx.Rt.Audio.Played += Played;
        act();
        fx.Host.Step();
        fx.Rt.Audio.Played -= Played;
        return heard;
    }

    private static UIElement Element(GameSceneFixture fx, string name) => fx.Find(name).GetComponent<UIElement>()!;

    [Fact]
    public void EveryButtonOfTheGame_AnswersWithACue_OrASoundOfItsOwn()
    {
        using var fx = GameSceneFixture.ForPlay();
        fx.ReachStartScreen();
        // These buttons may have no cue assigned; any other button without one fails the test.
        var own = new HashSet<string> { "PlayButton", "TapButton", "TapAnywhere", "Buy" };
        var buttons = fx.Rt.FindComponents<Button>().Where(b => b.GameObject.Node.Parent != null).ToList();
        // A check over an empty list passes, so a minimum number of buttons is asked for first.
        Assert.True(buttons.Count > 20, $"only {buttons.Count} buttons");
        Assert.All(buttons, b => Assert.True(UiSounds.CueOf(b) != UiCue.None || own.Contains(b.GameObject.Name),
            $"{b.GameObject.Name} makes no sound"));
    }

    [Fact]
    public void APanelOpensAndClosesWithItsCues_AnOptionPresses_OnlyOneAnswerAFrame()
    {
        using var fx = GameSceneFixture.ForPlay();
        fx.ReachStartScreen();
        var input = fx.Rt.Input;
        Assert.Equal(["ui_open"], Sounds(fx, () => input.Tap(Element(fx, "StatsButton"))));
        var close = fx.Find("StatsPanel").Node.Find("Panel")!.Find("CloseButton")!.GameObject.GetComponent<UIElement>()!;
        Assert.Equal(["ui_close"], Sounds(fx, () => input.Tap(close)));
        Assert.Equal(["ui_open"], Sounds(fx, () => input.Tap(Element(fx, "SettingsButton"))));
        fx.Host.Advance(0.5f); // slid in
        var shapes = fx.Find("ShapesRow").Node.Find("Switch")!.GameObject.GetComponent<UIElement>()!;
        Assert.Equal(["ui_press"], Sounds(fx, () => input.Tap(shapes)));
        // Key down and key up both fall before the frame is stepped, so one frame sees the whole
        // press.
        Assert.Equal(["ui_close"], Sounds(fx, () => { input.KeyDown(Key.Escape); input.KeyUp(Key.Escape); }));
    }

    [Fact]
    public void ABuy_RingsAndShowsASuccess_ADisabledOneIsDenied_AndAFailureLooksLikeOne()
    {
        using var fx = GameSceneFixture.ForPlay(store: s => s.SetString(PC.coins, "100000"));
        fx.ReachStartScreen();
        var shop = ShopUnit.instance;
        var pop = PopupUnit.instance;
        var buy = shop.kickButt.GameObject.GetComponent<UIElement>()!;
        Assert.Contains("ui_buy", Sounds(fx, () => fx.Rt.Input.Tap(buy)));
        Assert.Equal(PopupKind.Success, pop.Kind);
        Assert.Equal(pop.successColor, pop.badge.Color);
        Assert.Same(GameIcons.Check, pop.badgeIcon.Sprite);
        // The popup is closed by hand, so that finding it still closed further down shows that the
        // tap on the disabled button opened nothing.
        pop.window.SetActive(false);

        // The coins are changed directly in the store, which the button does not show until
        // UpdateUI has run.
        StoredProgress.Coins.Write(fx.Rt.Store, 0);
        LevelUnit.instance.UpdateUI();
        Assert.False(shop.kickButt.Interactable);
        Assert.Equal(["ui_denied"], Sounds(fx, () => fx.Rt.Input.Tap(buy)));
        Assert.False(pop.window.ActiveSelf); // a disabled button only says no

        // One more frame keeps the tap's own answer apart from the next one. Calling the shop's
        // method directly then goes past the disabled button and reaches the shop's own refusal.
        fx.Host.Step();
        Assert.Equal(["ui_denied"], Sounds(fx, shop.BuyLifeCost)); // bought anyway, without the coins: the shop's failure
        Assert.Equal(PopupKind.Failure, pop.Kind);
        Assert.Equal(pop.failureColor, pop.badge.Color);
        Assert.NotEqual(pop.successColor, pop.failureColor);
    }

    [Fact]
    public void ATutorialTipOpensWithTheOpenCue_AndClosesWithTheCloseCue()
    {
        // A stored tutorial value of 0 makes OnPlay bring up the first tip.
        using var fx = GameSceneFixture.ForPlay(store: s => s.SetInt(PC.tutorial, 0));
        fx.ReachStartScreen();
        Assert.Contains("ui_open", Sounds(fx, fx.Level.OnPlay));
        var gotIt = fx.Player.tuts[0].Node.Find("Card")!.Find("Close")!.GameObject.GetComponent<UIElement>()!;
        Assert.Equal(["ui_close"], Sounds(fx, () => fx.Rt.Input.Tap(gotIt)));
    }
}
