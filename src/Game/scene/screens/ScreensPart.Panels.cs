/*
 * Builds the pause, loss, results, statistics, quit and loading screens as children of the one
 * canvas root. A builder makes its screen object, fills a panel with widgets and wires the buttons
 * to the level controller, the ad controller or a show/hide call. Handles needed later go two
 * ways: onto the level controller's fields, or into the shared Built object, from which Build
 * assembles the links for the track and the runner. The order in which Build calls these methods
 * matters twice: later screens draw over earlier ones, and a Built field is null until its own
 * builder has run.
 */
using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Presentation;
using TowerRunner.Game.Scene.Assets;
using TowerRunner.Game.Services;

namespace TowerRunner.Game.Scene.Screens;

// The panels over the run: pause, loss, results, statistics, and the loading screen.
public static partial class ScreensPart
{
    /// <summary>
    /// The level controller gets the screen through its pauseScreen field, so it must exist before
    /// this runs. The screen starts hidden, and nothing in this method shows it.
    /// </summary>
    private static void BuildPauseScreen(Built built, Node root, LevelUnit level)
    {
        var rt = built.Runtime;
        var screen = UiKit.Screen(rt, root, "PauseScreen", active: false);
        level.pauseScreen = screen;
        UiKit.Dimmer(rt, screen.Node, Ui.DimColor);
        var panel = UiKit.Panel(rt, screen.Node, "Panel", new Vector2(0, 60), new Vector2(780, 780), Ui.PanelColor);
        // SlideIn takes the panel's present position as the place to arrive at, then moves it by
        // the offset: built at (0, 60), this one waits at (0, -1340) and slides back up to (0,
        // 60). Set the position before this call, because a later change would move only the
        // waiting place.
        Ui.SlideIn(panel, new Vector2(0, -1400));
        UiKit.IconImage(rt, panel.Node, "Icon", GameIcons.Pause, new Vector2(0, 280), 120, Ui.Cyan);
        UiKit.Text(rt, panel.Node, "Heading", "PAUSED", new Vector2(0, 150), new Vector2(700, 130), 120, Color.White);
        var resume = UiKit.ButtonBox(rt, panel.Node, "ResumeButton", "RESUME", new Vector2(0, -60), new Vector2(560, 170), Ui.Green, level.Resume, 84, GameIcons.Play);
        UiKit.Main(UiKit.Closes(resume)).Bind(PadButton.Start); // the key that paused resumes
        // The lambda reads SettingsPanel when the button is pressed. The settings panel is built
        // after this screen, so the field is still null here, and passing its SetActive directly
        // would fail.
        UiKit.ButtonBox(rt, panel.Node, "PauseSettingsButton", "SETTINGS", new Vector2(0, -260), new Vector2(560, 140), Ui.Slate,
            () => built.SettingsPanel.SetActive(true), 64, GameIcons.Gear);
    }

    /// <summary>
    /// Offers a life, a video or a retry. The buttons call three different owners: the GameoverUnit
    /// on this screen, the ad controller and the level controller.
    /// </summary>
    private static void BuildLossScreen(Built built, Node root, LevelUnit level)
    {
        var rt = built.Runtime;
        var screen = UiKit.Screen(rt, root, "LostScreen", active: false);
        level.lost = screen;
        UiKit.Dimmer(rt, screen.Node, new Color(0.16f, 0.02f, 0.08f, 0.75f));
        // Room at the foot for what becomes of the run's coins, and the layout's code under it.
        var panel = UiKit.Panel(rt, screen.Node, "Panel", new Vector2(0, 40), new Vector2(900, 1400), Ui.PanelColor);
        Ui.SlideIn(panel, new Vector2(0, 1600)); // drops in from above
        var p = panel.Node;
        UiKit.Text(rt, p, "Heading", "OUCH!", new Vector2(0, 440), new Vector2(800, 170), 160, Ui.Pink);
        UiKit.Text(rt, p, "Subtitle", "Your run is over... or is it?", new Vector2(0, 320), new Vector2(820, 70), 50, Ui.SoftText, outline: false);

        var livesPill = UiKit.Panel(rt, p, "LivesPill", new Vector2(0, 190), new Vector2(300, 120), Ui.Pill);
        UiKit.IconImage(rt, livesPill.Node, "Heart", GameIcons.Heart, new Vector2(-70, 0), 86, Ui.Pink);
        // Added before the life button, which binds to this unit's Revive method. The unit in turn
        // needs the lives label and the button, so its two fields are filled as those are made.
        var gameover = screen.AddComponent<GameoverUnit>();
        // Positions count from the middle of the pill. The heart spans -113 to -27 and this
        // left-aligned text starts at -25, so the number stays beside the heart however many
        // digits it has.
        gameover.currentLives = UiKit.Text(rt, livesPill.Node, "CurrentLives", "0", new Vector2(50, 0), new Vector2(150, 100), 72, Color.White, align: TextAlign.Left);
        gameover.lifeButton = UiKit.Main(UiKit.ButtonBox(rt, p, "LifeButton", "USE A LIFE", new Vector2(0, 20), new Vector2(700, 170), Ui.Green,
            gameover.Revive, 72, GameIcons.Heart));
        UiKit.ButtonBox(rt, p, "VideoReviveButton", "WATCH & REVIVE", new Vector2(0, -180), new Vector2(700, 170), Ui.Orange,
            built.Ads.PlayRewardedAdForRevive, 64, GameIcons.Play);
        // Built after the life button: Enter retries when there is no life to use. Going back from the loss is
        // the retry too: it leads back to the start screen.
        UiKit.Closes(UiKit.Main(UiKit.ButtonBox(rt, p, "RetryButton", "RETRY", new Vector2(0, -380), new Vector2(460, 130), Ui.Slate, level.OnRestart, 64)));
        // What becomes of the run's coins: they are banked only when the level is completed.
        var note = UiKit.Text(rt, p, "CoinsNote", "", new Vector2(0, -540), new Vector2(860, 120), 46, Ui.SoftText, outline: false);
        // The note is created empty; this unit holds both the label and the level controller, so
        // the wording comes from the run and not from here.
        var coins = screen.AddComponent<LostCoinsUnit>();
        coins.note = note;
        coins.level = level;
        // The panel is 1400 high, so its foot is at -700. The code line is 70 high and spans -605
        // to -675, just under the coins note, which ends at -600.
        LevelCodeLine(built, p, "LossCode", -640);
    }

    /// <summary>The layout's level code, under the buttons: how a player comes back to this very track.</summary>
    private static void LevelCodeLine(Built built, Node panel, string name, float y)
    {
        var label = UiKit.Text(built.Runtime, panel, name, "CODE", new Vector2(0, y), new Vector2(840, 70), 48, Ui.SoftText, outline: false);
        var code = label.GameObject.AddComponent<LevelCodeText>();
        code.label = label;
        // The track's generator is not known while the screens are built. ShowLayout later walks
        // this list and gives it to each entry, so a code label left out of the list would not
        // receive it.
        built.LayoutCodes.Add(code);
    }

    /// <summary>
    /// Fills many fields of the level controller, which writes the figures after a run. The
    /// double-score button and the two x2 badges go into Built instead, because the track's side
    /// holds them.
    /// </summary>
    private static void BuildResultsScreen(Built built, Node root, LevelUnit level)
    {
        var rt = built.Runtime;
        var screen = UiKit.Screen(rt, root, "ResultsScreen", active: false);
        level.rest = screen;
        UiKit.Dimmer(rt, screen.Node, Ui.DimColor);
        var panel = UiKit.Panel(rt, screen.Node, "Panel", new Vector2(0, 30), new Vector2(920, 1400), Ui.PanelColor);
        Ui.SlideIn(panel, new Vector2(0, -1700));
        var p = panel.Node;

        var hs = UiKit.Element(rt, p, "NewHighScore", new Vector2(0, 590), new Vector2(880, 150));
        UiKit.IconImage(rt, hs.Node, "Trophy", GameIcons.Trophy, new Vector2(-370, 0), 110, Ui.Yellow);
        UiKit.Text(rt, hs.Node, "Heading", "NEW HIGH SCORE!", new Vector2(50, 0), new Vector2(760, 130), 70, Ui.Yellow);
        level.hsObject = hs;
        hs.SetActive(false); // the results show one heading: the level controller picks it
        var normal = UiKit.Element(rt, p, "LevelComplete", new Vector2(0, 590), new Vector2(880, 150));
        UiKit.Text(rt, normal.Node, "Heading", "LEVEL COMPLETE!", Vector2.Zero, new Vector2(860, 130), 76, Color.White);
        // Stands at the same place as the high score heading, (0, 590), and stays active while
        // that one is hidden. Showing both at once would print one over the other.
        level.normalObject = normal;

        UiKit.Text(rt, p, "ScoreCaption", "SCORE", new Vector2(0, 450), new Vector2(400, 60), 52, Ui.SoftText, outline: false);
        // The level controller writes the score (and the doubled one) into a label out of sight; the one shown
        // counts up to it once the player can see it.
        level.bonusText = UiKit.Text(rt, p, "Score", "0", new Vector2(0, 320), new Vector2(700, 200), 190, Ui.Yellow);
        level.bonusText.GameObject.SetActive(false);
        var countUp = screen.AddComponent<CountUpUnit>();
        // The count-up links two labels: source is the hidden one that receives the score, shown
        // is the one the player sees. Code that sets the score should write to level.bonusText,
        // not to the visible label.
        countUp.source = level.bonusText;
        countUp.shown = UiKit.Text(rt, p, "ScoreShown", "0", new Vector2(0, 320), new Vector2(700, 200), 190, Ui.Yellow);
        var x2 = UiKit.Panel(rt, p, "X2Score", new Vector2(330, 360), new Vector2(140, 140), Ui.Pink, Sprite.Circle);
        UiKit.Text(rt, x2.Node, "Label", "x2", Vector2.Zero, new Vector2(130, 110), 70, Color.White);
        built.X2Vier = x2.GameObject;
        // Hidden until the score is doubled; the object reaches the track's links as DoubledScore,
        // and X2Vier2 below as DoubledCoins.
        x2.GameObject.SetActive(false);

        // Returns only the value label, since that is the part the level controller updates. The
        // card becomes the newest child of the panel, which the coin icon below relies on.
        Label Row(float y, string name, string caption)
        {
            // The rows leave room at the right for the x2 badge of the doubled coins.
            var row = UiKit.Panel(rt, p, name, new Vector2(-20, y), new Vector2(740, 104), Ui.Card);
            UiKit.Text(rt, row.Node, "Caption", caption, new Vector2(-140, 0), new Vector2(420, 90), 52, Ui.SoftText, align: TextAlign.Left);
            return UiKit.Text(rt, row.Node, "Value", "0", new Vector2(200, 0), new Vector2(300, 90), 66, Color.White, align: TextAlign.Right);
        }
        level.maxBonusSplit = Row(150, "MultiplierRow", "MULTIPLIER");
        level.stacksSplit = Row(30, "BlocksRow", "BLOCKS");
        level.coinsAchievedText = Row(-90, "CoinsRow", "COINS");
        // Children[^1] is the coins row only because Row has just added it. Another child of the
        // panel created between these two lines would receive the icon instead.
        UiKit.IconImage(rt, p.Children[^1], "CoinIcon", GameIcons.Coin, new Vector2(-115, 0), 62, Ui.Yellow); // just after the caption
        // Shares the coins row's height of -90. That row is centred at -20 and 740 wide, so it
        // ends at 350; the badge starts at 355 and leaves the value uncovered.
        var x2Coins = UiKit.Panel(rt, p, "X2Coins", new Vector2(405, -90), new Vector2(100, 100), Ui.Pink, Sprite.Circle);
        UiKit.Text(rt, x2Coins.Node, "Label", "x2", Vector2.Zero, new Vector2(90, 80), 52, Color.White);
        built.X2Vier2 = x2Coins.GameObject;
        x2Coins.GameObject.SetActive(false);

        LevelCodeLine(built, p, "ResultsCode", -190);
        var doubleButton = UiKit.ButtonBox(rt, p, "AdDoubleScore", "x2 SCORE & COINS", new Vector2(0, -320), new Vector2(760, 160), Ui.Orange,
            built.Ads.PlayRewardedAdFor2xScore, 60, GameIcons.Play);
        built.AdDoubleScore = doubleButton.GameObject;
        // Runs the same OnRestart as RETRY on the loss screen, so a change to that method affects
        // both ways out of a run.
        level.restartButton = UiKit.Main(UiKit.ButtonBox(rt, p, "NextLevelButton", "NEXT LEVEL", new Vector2(0, -520), new Vector2(700, 180), Ui.Green,
            level.OnRestart, 88, GameIcons.Arrow));
    }

    /// <summary>
    /// The screen is stored in Built because the start screen, built earlier, opens it. Closing
    /// only hides the object, so the same panel serves again at the next opening.
    /// </summary>
    private static void BuildStatsPanel(Built built, Node root)
    {
        var rt = built.Runtime;
        var screen = UiKit.Screen(rt, root, "StatsPanel", active: false);
        built.StatsPanel = screen;
        UiKit.Dimmer(rt, screen.Node, Ui.DimColor);
        var panel = UiKit.Panel(rt, screen.Node, "Panel", new Vector2(0, 40), new Vector2(880, 1060), Ui.PanelColor);
        Ui.SlideIn(panel, new Vector2(3000, 0)); // in from the right, from beyond the edge of a 21:9 window too
        var p = panel.Node;
        UiKit.IconImage(rt, p, "Icon", GameIcons.Chart, new Vector2(-300, 430), 100, Ui.Cyan);
        UiKit.Text(rt, p, "Heading", "STATISTICS", new Vector2(40, 430), new Vector2(620, 120), 96, Color.White);
        UiKit.CloseButton(rt, p, "CloseX", GameIcons.Close, new Vector2(390, 480), 100, Ui.Pink, () => screen.SetActive(false));

        var status = screen.AddComponent<StatusUnit>();
        // Differs from the results rows by an icon at the left; the colour tints that icon alone,
        // while caption and value keep the same colours in all rows.
        Label Row(float y, string name, string caption, Sprite icon, Color color)
        {
            var row = UiKit.Panel(rt, p, name, new Vector2(0, y), new Vector2(760, 116), Ui.Card);
            UiKit.IconImage(rt, row.Node, "Icon", icon, new Vector2(-320, 0), 70, color);
            UiKit.Text(rt, row.Node, "Caption", caption, new Vector2(-40, 0), new Vector2(460, 90), 50, Ui.SoftText, align: TextAlign.Left);
            return UiKit.Text(rt, row.Node, "Value", "0", new Vector2(250, 0), new Vector2(220, 90), 64, Color.White, align: TextAlign.Right);
        }
        // Rows are 116 high and 135 apart, which leaves gaps of 19. The five run from 270 to -270,
        // evenly about the panel's middle, so a sixth needs new spacing or a taller panel.
        status.highScore = Row(270, "BestRow", "BEST SCORE", GameIcons.Trophy, Ui.Yellow);
        status.stacks = Row(135, "BlocksRow", "BLOCKS STACKED", GameIcons.Star, Ui.Cyan);
        status.fever = Row(0, "FeverRow", "FEVERS", GameIcons.Lightning, Ui.Orange);
        status.attempts = Row(-135, "RunsRow", "RUNS", GameIcons.Play, Ui.Green);
        status.deaths = Row(-270, "DeathsRow", "FALLS", GameIcons.Heart, Ui.Pink);
        UiKit.Main(UiKit.Closes(UiKit.ButtonBox(rt, p, "CloseButton", "CLOSE", new Vector2(0, -430), new Vector2(440, 130), Ui.Slate, () => screen.SetActive(false), 64)));
    }

    /// <summary>The question before quitting: opened by going back from the start screen, or by QUIT in the settings.</summary>
    public const string QuitQuestion = "Quit the game?";

    /// <summary>
    /// Built after the settings panel so that it draws over it: QUIT in the settings opens this
    /// prompt without closing the panel beneath, and CANCEL leads back there.
    /// </summary>
    private static void BuildQuitPrompt(Built built, Node root)
    {
        var rt = built.Runtime;
        var screen = UiKit.Screen(rt, root, "QuitPrompt", active: false);
        built.QuitPrompt = screen;
        UiKit.Dimmer(rt, screen.Node, Ui.DimColor);
        var panel = UiKit.Panel(rt, screen.Node, "Panel", new Vector2(0, 60), new Vector2(860, 560), Ui.PanelColor);
        var p = panel.Node;
        UiKit.Text(rt, p, "Heading", QuitQuestion, new Vector2(0, 150), new Vector2(780, 130), 96, Color.White);
        // The progress is in the store already: quitting here is closing the window.
        UiKit.Main(UiKit.ButtonBox(rt, p, "QuitButton", "QUIT", new Vector2(-200, -110), new Vector2(340, 150), Ui.Pink,
            rt.Window.RequestQuit, 72));
        // Closes marks CANCEL, not QUIT, so going back from the prompt declines and leaves the
        // game running.
        UiKit.Closes(UiKit.ButtonBox(rt, p, "CancelButton", "CANCEL", new Vector2(200, -110), new Vector2(340, 150), Ui.Slate,
            () => screen.SetActive(false), 64));
    }

    /// <summary>
    /// The one screen here that starts active, and the last on the canvas, so it covers the others
    /// from the first frame. Its LoaderUnit goes into the track's links, for the generator to
    /// control it.
    /// </summary>
    private static void BuildLoadingScreen(Built built, Node root)
    {
        var rt = built.Runtime;
        var screen = UiKit.Screen(rt, root, "LoadingScreen", active: true);
        // The gradient sits on the screen object itself, so the title, dots and text, being its
        // children, draw over it.
        var bg = screen.AddComponent<Image>();
        bg.Sprite = Sprite.Gradient;
        bg.Color = new Color(0.3f, 0.45f, 1f);
        built.Loader = screen.AddComponent<LoaderUnit>();
        UiKit.Text(rt, screen.Node, "Title1", "TOWER", new Vector2(0, 260), new Vector2(1000, 180), 180, Ui.Yellow);
        UiKit.Text(rt, screen.Node, "Title2", "RUNNER", new Vector2(0, 110), new Vector2(1000, 140), 128, Color.White);

        var dots = UiKit.Element(rt, screen.Node, "LoadingDots", new Vector2(0, -200), new Vector2(600, 160));
        var effect = dots.AddComponent<LoadingEffect>();
        var colours = new[] { Ui.Yellow, Ui.Pink, Ui.Cyan, Ui.Green };
        for (int i = 0; i < colours.Length; i++)
        {
            // Four dots land at -180, -60, 60 and 180, centred on the row. A fifth colour would
            // put a dot at 300, off balance and half outside the 600-wide element, so change the
            // start offset along with the array.
            var dot = UiKit.Panel(rt, dots.Node, "Dot" + i, new Vector2(-180 + 120 * i, 0), new Vector2(64, 64), colours[i], Sprite.Circle);
            // The effect receives the dots from left to right, in the order of the colours.
            effect.loadingGraphics.Add(dot.Node);
        }
        UiKit.Text(rt, screen.Node, "Loading", "LOADING...", new Vector2(0, -360), new Vector2(800, 90), 70, Color.White);
    }
}
