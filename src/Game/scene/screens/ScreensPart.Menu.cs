using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Player;
using TowerRunner.Game.Presentation;
using TowerRunner.Game.Scene.Assets;
using TowerRunner.Game.Services;

namespace TowerRunner.Game.Scene.Screens;

// The start screen: menu texts, the shop, the fever offer, play, settings, statistics, level select,
// remove-ads and the sound and vibration toggles. The bottom 170 units stay free for the banner. Everything keeps clear of
// the middle of the lower half, where the follow camera shows the runner (from about 1200 to 1560 units
// from the top, 200 across): title and shop above it, the small buttons beside it, play under its feet.
// A wide window lays it out again (WideLayoutUnit): the shop moves to the left of the runner with the small
// buttons under it, and the statistics, on a card of their own, with remove-ads to its right; the top bar's
// pieces keep to the window's corners either way.
public static partial class ScreensPart
{
    private static void BuildStartScreen(Built built, Node root, LevelUnit level, AdsUnit ads)
    {
        var rt = built.Runtime;
        var screen = UiKit.Screen(rt, root, "PlayUI", active: false);
        level.playUI = screen;
        var s = screen.Node;
        var wide = screen.AddComponent<WideLayoutUnit>();
        wide.wideFrom = WideStartScreen;
        // Going back from the start screen asks whether to quit.
        UiKit.OnBack(rt, s, () => built.QuitPrompt.SetActive(true));

        // Top bar: coins and lives owned in the top-left corner, sound and vibration in the top-right one.
        var coins = UiKit.Panel(rt, s, "CoinsPill", new Vector2(220, -100), new Vector2(340, 104), Ui.Pill, anchor: UiKit.TopLeft);
        UiKit.IconImage(rt, coins.Node, "CoinIcon", GameIcons.Coin, new Vector2(-118, 0), 80, Ui.Yellow);
        level.coinText = UiKit.Text(rt, coins.Node, "CoinText", "0", new Vector2(40, 0), new Vector2(220, 90), 62, Color.White, align: TextAlign.Left);
        var lives = UiKit.Panel(rt, s, "LivesPill", new Vector2(580, -100), new Vector2(240, 104), Ui.Pill, anchor: UiKit.TopLeft);
        UiKit.IconImage(rt, lives.Node, "HeartIcon", GameIcons.Heart, new Vector2(-70, 0), 74, Ui.Pink);
        level.livesText = UiKit.Text(rt, lives.Node, "LivesText", "0", new Vector2(45, 0), new Vector2(130, 90), 62, Color.White, align: TextAlign.Left);
        // The music controller shows the mute and vibration states on the buttons' icons.
        var jukeBox = built.JukeBox;
        var mute = UiKit.RoundButton(rt, s, "MuteButton", GameIcons.SoundOn, new Vector2(-240, -100), 112, Ui.Cyan, jukeBox.ToggleMute, UiKit.TopRight);
        var vibrate = UiKit.RoundButton(rt, s, "VibrateButton", GameIcons.VibrateOn, new Vector2(-105, -100), 112, Ui.Cyan, jukeBox.ToggleVibrate, UiKit.TopRight);
        jukeBox.im = mute.GameObject.Node.Children[0].GameObject.GetComponent<Image>();
        jukeBox.vm = vibrate.GameObject.Node.Children[0].GameObject.GetComponent<Image>();

        // Title, world and stage.
        UiKit.Text(rt, s, "Title1", "TOWER", new Vector2(0, -225), new Vector2(1000, 140), 132, Ui.Yellow, anchor: UiKit.Top);
        UiKit.Text(rt, s, "Title2", "RUNNER", new Vector2(0, -330), new Vector2(1000, 100), 96, Color.White, anchor: UiKit.Top);
        // Room for a four-digit world and the last stage of ten beside their captions.
        var world = UiKit.Panel(rt, s, "WorldPill", new Vector2(-285, -445), new Vector2(400, 104), Ui.Card, anchor: UiKit.Top);
        UiKit.Text(rt, world.Node, "WorldCaption", "WORLD", new Vector2(-80, 0), new Vector2(200, 90), 50, Ui.SoftText);
        level.worldText = UiKit.Text(rt, world.Node, "WorldText", "1", new Vector2(105, 0), new Vector2(160, 90), 62, Color.White);
        var stage = UiKit.Panel(rt, s, "StagePill", new Vector2(285, -445), new Vector2(400, 104), Ui.Card, anchor: UiKit.Top);
        UiKit.Text(rt, stage.Node, "StageCaption", "STAGE", new Vector2(-90, 0), new Vector2(190, 90), 50, Ui.SoftText);
        built.CurrentLevelTxt = UiKit.Text(rt, stage.Node, "StageText", "1/10", new Vector2(100, 0), new Vector2(170, 90), 60, Ui.Yellow);
        // The stage's own number stands in the run's pink badge (the gameplay screen): one badge, one meaning.

        var shop = BuildShopPanel(built, s);
        wide.Add(shop, UiKit.Left, new Vector2(545, 60));
        BuildFeverOffer(built, s, ads);
        wide.wideOnly.Add(BuildStatsCard(built, s));

        // Play under the runner's feet, just above the banner strip.
        var play = UiKit.Main(UiKit.ButtonBox(rt, s, "PlayButton", "PLAY", new Vector2(0, 262), new Vector2(600, 170), Ui.Green, level.OnPlay, 112, GameIcons.Play, UiKit.Bottom));
        Ui.Pulse(play.GameObject);
        built.PlayButton = play;

        // Beside the runner: statistics and level select on the left, remove-ads on the right. Wide, the round
        // buttons make a row under the shop and remove-ads goes under the statistics.
        var settingsButton = UiKit.RoundButton(rt, s, "SettingsButton", GameIcons.Gear, new Vector2(110, 722), 150, Ui.Slate, () => { }, UiKit.BottomLeft);
        settingsButton.AddListener(() => built.SettingsPanel.SetActive(true));
        var statsButton = UiKit.RoundButton(rt, s, "StatsButton", GameIcons.Chart, new Vector2(110, 560), 150, Ui.Slate, () => { }, UiKit.BottomLeft);
        statsButton.AddListener(() => built.StatsPanel.SetActive(true));
        var select = UiKit.RoundButton(rt, s, "LevelSelectButton", GameIcons.Star, new Vector2(110, 395), 150, Ui.Slate, () => { }, UiKit.BottomLeft);
        var levelButton = select.GameObject.AddComponent<LevelButton>();
        select.AddListener(() => levelButton.StartLevel(StoredProgress.CurrentLevel.Read(rt.Store)));
        wide.Add(settingsButton.GameObject, UiKit.Left, new Vector2(365, -290));
        wide.Add(statsButton.GameObject, UiKit.Left, new Vector2(545, -290));
        wide.Add(select.GameObject, UiKit.Left, new Vector2(725, -290));
        // There is no store to buy the ads away from on the desktop: the button says so in the shop's message box.
        level.buyAds = UiKit.ButtonBox(rt, s, "BuyAdsButton", "NO ADS", new Vector2(-200, 470), new Vector2(360, 130), Ui.Orange,
            () => NoStore(rt, built.Popup), 54, GameIcons.Close, UiKit.BottomRight);
        var arrow = UiKit.IconImage(rt, s, "BuyArrow", GameIcons.Check, new Vector2(-200, 600), 90, Ui.Green, UiKit.BottomRight);
        // It bobs above the button it marks (beside it, wide), a second each way.
        var bob = arrow.GameObject.AddComponent<PingPongUI>();
        bob.root = arrow.GameObject.GetComponent<UIElement>()!;
        var near = UiKit.Element(rt, s, "BuyArrowNear", new Vector2(-200, 590), Vector2.Zero, UiKit.BottomRight);
        var far = UiKit.Element(rt, s, "BuyArrowFar", new Vector2(-200, 630), Vector2.Zero, UiKit.BottomRight);
        (bob.ping1, bob.ping2) = (near.GetComponent<UIElement>()!, far.GetComponent<UIElement>()!);
        wide.Add(level.buyAds.GameObject, UiKit.Right, new Vector2(-490, -320));
        wide.Add(arrow.GameObject, UiKit.Right, new Vector2(-235, -320));
        wide.Add(near, UiKit.Right, new Vector2(-235, -340));
        wide.Add(far, UiKit.Right, new Vector2(-235, -300));
        level.buyArrow = arrow.GameObject;
        level.buyArrow.SetActive(false);
    }

    /// <summary>
    /// Canvas width (units) from which the start screen takes its wide layout: the shop and the statistics card
    /// fit beside the fever offer in the middle (16:10 and wider).
    /// </summary>
    public const float WideStartScreen = 3050f;

    /// <summary>The statistics on a card of the start screen, right of the runner, for a wide window.</summary>
    private static GameObject BuildStatsCard(Built built, Node s)
    {
        var rt = built.Runtime;
        var card = UiKit.Panel(rt, s, "StatsCard", new Vector2(-490, 100), new Vector2(900, 640), Ui.PanelColor, anchor: UiKit.Right);
        var c = card.Node;
        UiKit.Text(rt, c, "StatsHeading", "STATISTICS", new Vector2(0, 260), new Vector2(600, 70), 58, Ui.Yellow);
        var status = card.GameObject.AddComponent<StatusUnit>();
        Label Row(float y, string name, string caption, Sprite icon, Color color)
        {
            var row = UiKit.Panel(rt, c, name, new Vector2(0, y), new Vector2(840, 92), Ui.Card);
            UiKit.IconImage(rt, row.Node, "Icon", icon, new Vector2(-375, 0), 56, color);
            UiKit.Text(rt, row.Node, "Caption", caption, new Vector2(-95, 0), new Vector2(480, 80), 46, Ui.SoftText, align: TextAlign.Left);
            return UiKit.Text(rt, row.Node, "Value", "0", new Vector2(265, 0), new Vector2(260, 80), 56, Color.White, align: TextAlign.Right);
        }
        status.highScore = Row(150, "BestRow", "BEST SCORE", GameIcons.Trophy, Ui.Yellow);
        status.stacks = Row(50, "BlocksRow", "BLOCKS STACKED", GameIcons.Star, Ui.Cyan);
        status.fever = Row(-50, "FeverRow", "FEVERS", GameIcons.Lightning, Ui.Orange);
        status.attempts = Row(-150, "RunsRow", "RUNS", GameIcons.Play, Ui.Green);
        status.deaths = Row(-250, "DeathsRow", "FALLS", GameIcons.Heart, Ui.Pink);
        return card.GameObject;
    }

    /// <summary>The remove-ads purchase where no store exists: the player is told, the stored flag stays as it is.</summary>
    public const string NoStoreTitle = "No store here";
    public const string NoStoreMessage = "Ads cannot be removed on this\nplatform: it has no store.";

    private static void NoStore(Runtime rt, PopupUnit popup)
    {
        rt.Log.Info("Remove ads: no store on this platform.");
        if (popup.Alive()) popup.ShowPop(NoStoreTitle, NoStoreMessage);
    }

    private static GameObject BuildShopPanel(Built built, Node s)
    {
        var rt = built.Runtime;
        var level = built.Level;
        var panel = UiKit.Panel(rt, s, "ShopPanel", new Vector2(0, 225), new Vector2(1010, 440), Ui.PanelColor);
        var shop = panel.GameObject.AddComponent<ShopUnit>();
        built.Shop = shop;
        shop.kickBase = KickBasePrice;
        shop.kickScale = KickPriceStep;
        shop.bonusBase = BonusBasePrice;
        shop.bonusScale = BonusPriceStep;
        shop.lifeCost = LifePrice;
        UiKit.Text(rt, panel.Node, "ShopHeading", "UPGRADES", new Vector2(0, 180), new Vector2(600, 70), 58, Ui.Yellow);

        (Button buy, Label price) Card(float x, string name, string title, Sprite icon, Color color, out Label value, string valueText, Action onBuy)
        {
            var card = UiKit.Panel(rt, panel.Node, name, new Vector2(x, -30), new Vector2(310, 330), Ui.Card);
            UiKit.IconImage(rt, card.Node, "Icon", icon, new Vector2(-106, 110), 76, color);
            UiKit.Text(rt, card.Node, "Title", title, new Vector2(40, 110), new Vector2(190, 70), 48, Color.White, align: TextAlign.Left);
            value = UiKit.Text(rt, card.Node, "Value", valueText, new Vector2(0, 20), new Vector2(280, 100), 86, color);
            var buy = UiKit.ButtonBox(rt, card.Node, "Buy", "", new Vector2(0, -100), new Vector2(270, 104), Ui.Green, onBuy);
            UiKit.IconImage(rt, buy.GameObject.Node, "CoinIcon", GameIcons.Coin, new Vector2(-80, 0), 60, Ui.Yellow);
            var price = UiKit.Text(rt, buy.GameObject.Node, "Price", "0", new Vector2(42, 0), new Vector2(160, 90), 58, Color.White, align: TextAlign.Left);
            return (buy, price);
        }

        var kick = Card(-335, "KickCard", "KICK", GameIcons.Lightning, Ui.Orange, out var kickValue, "1", shop.BuyKick);
        var bonus = Card(0, "BonusCard", "BONUS", GameIcons.Star, Ui.Yellow, out var bonusValue, "5x", shop.BuyMaxBonus);
        var life = Card(335, "LifeCard", "LIFE", GameIcons.Heart, Ui.Pink, out _, "+1", shop.BuyLifeCost);
        level.kickText = kickValue;
        level.maxBonusText = bonusValue;
        (shop.kickButt, shop.kickCostTxt) = kick;
        (shop.bonusButt, shop.bonusCostTxt) = bonus;
        (shop.lifeButt, shop.lifeCostTxt) = life;
        return panel.GameObject;
    }

    private static void BuildFeverOffer(Built built, Node s, AdsUnit ads)
    {
        var rt = built.Runtime;
        var offer = UiKit.Panel(rt, s, "AdFever", new Vector2(0, -82), new Vector2(940, 150), Ui.Orange);
        UiKit.IconImage(rt, offer.Node, "Lightning", GameIcons.Lightning, new Vector2(-410, 0), 96, Color.White);
        UiKit.Text(rt, offer.Node, "Caption", "START IN FEVER!", new Vector2(-115, 0), new Vector2(470, 130), 54, Color.White);
        var watch = UiKit.ButtonBox(rt, offer.Node, "FeverButton", "WATCH", new Vector2(305, 0), new Vector2(310, 110), Ui.Pink,
            ads.PlayRewardedAdForFeverStart, 48, GameIcons.Play);
        ads.feverButton = watch;
        // Once earned, the check takes the bolt's place: the WATCH button (disabled, greyed) keeps its label readable.
        ads.feverTick = UiKit.Panel(rt, offer.Node, "FeverTick", new Vector2(-410, 0), new Vector2(120, 120), Ui.Green, Sprite.Circle).GameObject;
        UiKit.IconImage(rt, ads.feverTick.Node, "Check", GameIcons.Check, Vector2.Zero, 80, Color.White);
        ads.feverTick.SetActive(false);
        built.AdFever = offer.GameObject;
        offer.GameObject.SetActive(false); // the generator shows it by chance
    }
}
