/*
 * Builds the UI used during a run as three separate groups: the gameplay screen, the tap bar and
 * one panel for each tutorial text. Each screen is created inactive, so building it shows nothing
 * until other code activates it. The builders leave the elements that change during play in the
 * scene context or directly on the level controller. WireParts then passes the context's share to
 * the player and its fever bar, so these builders must have run before it does.
 */
using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Player;

namespace TowerRunner.Game.Scene;

// What is on screen during the run: progress, coins of the run, the tower's count, pause, the fever and
// invulnerability indicators, the tap bar of the finish and the tutorial panels.
public static partial class GameScene
{
    /// <summary>
    /// The position in this array is the tutorial's identity: entry i becomes
    /// ctx.TutorialPanels[i], and its button reports i to CompleteTut. Reordering the texts
    /// therefore changes which tip belongs to which index, and adding one adds a panel.
    /// </summary>
    private static readonly string[] TutorialTexts =
    {
        "Drag left and right to steer.\nGrab blocks of YOUR colour!",
        "Same colour: your tower grows.\nOther colours knock a block off!",
        "Run through a gate\nto change your colour.",
        "Dodge the obstacles!\nOnly fever smashes through them.",
        "FEVER! Every block is yours\nand nothing can stop you.",
    };

    /// <summary>
    /// Needs a level that already exists: its progress fill, world label and coin label are
    /// assigned here directly, and the pause button takes its Pause method. The remaining live
    /// elements go through ctx instead.
    /// </summary>
    private static void BuildGameplayScreen(SceneContext ctx, Node root, LevelUnit level)
    {
        var rt = ctx.Runtime;
        var screen = Ui.Screen(rt, root, "GameplayUI", active: false);
        ctx.GameplayUI = screen;
        var s = screen.Node;

        // Progress from the start line to the finish, world number on the left, the finish on the right.
        level.progressFill = Ui.Bar(rt, s, "ProgressBar", new Vector2(-20, -110), new Vector2(640, 52), Ui.Yellow, FillMethod.Horizontal, 0f, Ui.Top);
        var worldChip = Ui.Panel(rt, s, "WorldChip", new Vector2(-380, -110), new Vector2(96, 96), Ui.Pink, Sprite.Circle, Ui.Top);
        level.worldText2 = Ui.Text(rt, worldChip.Node, "WorldText2", "1", Vector2.Zero, new Vector2(90, 80), 56, Color.White);
        Ui.IconImage(rt, s, "FinishIcon", SpriteKind.Trophy, new Vector2(340, -110), 84, Ui.Yellow, Ui.Top);
        var pause = Ui.RoundButton(rt, s, "PauseButton", SpriteKind.Pause, new Vector2(460, -110), 104, Ui.Slate, level.Pause, Ui.Top);
        // Both keys are bound to the button itself, so they lead to the same level.Pause as a
        // press on it.
        pause.Bind(Key.Escape).Bind(PadButton.Start);

        // Coins of this run and the tower's block count.
        var coins = Ui.Panel(rt, s, "RunCoins", new Vector2(-360, -230), new Vector2(250, 96), Ui.Pill, anchor: Ui.Top);
        Ui.IconImage(rt, coins.Node, "CoinIcon", SpriteKind.Coin, new Vector2(-78, 0), 70, Ui.Yellow);
        level.coinText2 = Ui.Text(rt, coins.Node, "CoinText2", "0", new Vector2(35, 0), new Vector2(150, 86), 58, Color.White, align: TextAlign.Left);
        var tower = Ui.Panel(rt, s, "TowerCount", new Vector2(0, -250), new Vector2(230, 150), Ui.Pill, anchor: Ui.Top);
        ctx.TowerScore = Ui.Text(rt, tower.Node, "TowerScore", "0", new Vector2(0, 18), new Vector2(220, 100), 92, Color.White);
        Ui.Text(rt, tower.Node, "TowerCaption", "BLOCKS", new Vector2(0, -50), new Vector2(220, 40), 32, Ui.SoftText, outline: false);

        // Fever charge along the left edge.
        var chargeBack = Ui.Panel(rt, s, "FeverCharge", new Vector2(70, 0), new Vector2(64, 560), Ui.Pill, anchor: Ui.Left);
        // The fill is a child stretched over the pill rather than given a size, so resizing the
        // pill carries it along. It starts empty and grows vertically; WireParts hands it to the
        // fever bar controller as chargebar.
        var charge = rt.CreateObject("Fill", chargeBack.Node);
        charge.AddComponent<UIElement>().Stretch(7);
        var chargeImg = charge.AddComponent<Image>();
        chargeImg.Color = Ui.Pink;
        chargeImg.Sprite = Sprite.Rounded;
        chargeImg.FillMethod = FillMethod.Vertical;
        chargeImg.FillAmount = 0f;
        ctx.FeverChargeBar = chargeImg;
        Ui.IconImage(rt, chargeBack.Node, "Lightning", SpriteKind.Lightning, new Vector2(0, 320), 76, Ui.Yellow);

        // Fever notice with its time left (hidden until fever mode starts).
        var fever = Ui.Panel(rt, s, "FeverNotice", new Vector2(0, -400), new Vector2(560, 150), Ui.Orange, anchor: Ui.Top);
        Ui.Text(rt, fever.Node, "FeverLabel", "FEVER!", new Vector2(0, 25), new Vector2(520, 90), 88, Color.White);
        // Created full, but WireParts sets it to 0 when it links it to the fever bar controller,
        // so the 1 given here does not last where that controller exists.
        ctx.FeverDischargeBar = Ui.Bar(rt, fever.Node, "FeverTime", new Vector2(0, -45), new Vector2(480, 36), Ui.Yellow, FillMethod.Horizontal, 1f);
        ctx.FeverNotice = fever.GameObject;
        // Switched off by itself, because activating the gameplay screen would otherwise show the
        // notice too. WireParts gives this object to the player as stackPowerUI.
        fever.GameObject.SetActive(false);

        // Invulnerability after a revive or in fever: a shield with a draining ring.
        var invul = Ui.Panel(rt, s, "Invulnerable", new Vector2(380, -250), new Vector2(130, 130), Ui.Pill, Sprite.Circle, Ui.Top);
        var ring = rt.CreateObject("Ring", invul.Node);
        ring.AddComponent<UIElement>().Stretch(4);
        var ringImg = ring.AddComponent<Image>();
        ringImg.Color = Ui.Cyan;
        ringImg.Sprite = Sprite.Circle;
        ringImg.FillMethod = FillMethod.Radial;
        ringImg.FillAmount = 1f;
        Ui.IconImage(rt, invul.Node, "Shield", SpriteKind.Shield, Vector2.Zero, 76, Color.White);
        ctx.InvulFiller = ringImg;
        ctx.InvulIndicator = invul.GameObject;
        // Hidden separately from its screen, like the fever notice. The player receives both this
        // object and the ring, one to show or hide and one to drain.
        invul.GameObject.SetActive(false);
    }

    /// <summary>
    /// A screen of its own, so the tap prompt can be shown independently of the gameplay screen.
    /// WireParts passes it to the player as clickUI and the power bar as clickFiller.
    /// </summary>
    private static void BuildTapBar(SceneContext ctx, Node root)
    {
        var rt = ctx.Runtime;
        var screen = Ui.Screen(rt, root, "ClickUI", active: false);
        ctx.ClickUI = screen;
        var s = screen.Node;
        Ui.Text(rt, s, "TapPrompt", "TAP! TAP! TAP!", new Vector2(0, 760), new Vector2(1000, 130), 110, Ui.Yellow, anchor: Ui.Bottom);
        ctx.ClickFiller = Ui.Bar(rt, s, "KickPower", new Vector2(0, 640), new Vector2(820, 80), Ui.Orange, FillMethod.Horizontal, 0f, Ui.Bottom);
        var tap = Ui.Panel(rt, s, "TapButton", new Vector2(0, 400), new Vector2(320, 320), Ui.Pink, Sprite.Circle, Ui.Bottom);
        // No action is attached here: WireParts later adds the player's Boink and the tick sound
        // as listeners.
        ctx.TapButton = Ui.Main(tap.GameObject.AddComponent<Button>()).Bind(Key.Space); // each press one tap
        Ui.Pulse(tap.GameObject, 1.12f, 7f); // a quick throb: tap, tap, tap
        Ui.Text(rt, tap.Node, "TapCaption", "TAP", Vector2.Zero, new Vector2(300, 150), 110, Color.White);
    }

    /// <summary>
    /// Call once per context: panels are appended, so a second call would leave two panels for each
    /// index. WireParts copies the list for the player, so panels added after that do not reach it.
    /// </summary>
    private static void BuildTutorialPanels(SceneContext ctx, Node root)
    {
        var rt = ctx.Runtime;
        for (int i = 0; i < TutorialTexts.Length; i++)
        {
            // A for loop's variable is shared by the lambdas made in it. Capturing i would make
            // each button report its final value, 5 with five texts; this copy keeps 0 to 4 apart.
            int index = i;
            var panel = Ui.Screen(rt, root, "TutorialPanel" + i, active: false);
            Ui.Dimmer(rt, panel.Node, new Color(0.02f, 0.02f, 0.1f, 0.45f));
            var card = Ui.Panel(rt, panel.Node, "Card", new Vector2(0, -330), new Vector2(940, 460), Ui.PanelColor);
            Ui.SlideIn(card, new Vector2(0, -1000)); // up from below while the game waits
            var tip = Ui.Panel(rt, card.Node, "TipBadge", new Vector2(0, 230), new Vector2(220, 84), Ui.Yellow);
            // The badge counts from 1 while the index counts from 0: the panel reading "TIP 1"
            // completes tutorial 0.
            Ui.Text(rt, tip.Node, "TipText", "TIP " + (i + 1), Vector2.Zero, new Vector2(200, 70), 52, Ui.Ink, outline: false);
            Ui.Text(rt, card.Node, "Text", TutorialTexts[i], new Vector2(0, 60), new Vector2(880, 200), 56, Color.White);
            // PlayerUnit.instance is read when the button is pressed, not while the panel is
            // built, so the player need not exist yet at this point.
            var gotIt = Ui.ButtonBox(rt, card.Node, "Close", "GOT IT!", new Vector2(0, -140), new Vector2(460, 130), Ui.Green,
                () => PlayerUnit.instance.CompleteTut(index), 64, SpriteKind.Check);
            Ui.Main(Ui.Closes(gotIt));
            ctx.TutorialPanels.Add(panel);
        }
    }
}
