using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Player;
using TowerRunner.Game.Presentation;
using TowerRunner.Game.Scene.Assets;
using TowerRunner.Game.Scene.Player;

namespace TowerRunner.Game.Scene.Screens;

// What is on screen during the run: progress, coins of the run, the tower's count, pause, the fever and
// invulnerability indicators, the tap bar of the finish and the tutorial panels.
public static partial class ScreensPart
{
    private static readonly string[] TutorialTexts =
    {
        "Drag left and right to steer.\nGrab blocks of YOUR colour!",
        "Same colour: your tower grows.\nOther colours knock a block off!",
        "Run through a gate\nto change your colour.",
        "Dodge the obstacles!\nOnly fever smashes through them.",
        "FEVER! Every block is yours\nand nothing can stop you.",
    };

    /// <summary>The first tip's steering line for the keyboard and for the pad (the mouse's is the tip's own).</summary>
    private const string SteerKeys = "Hold \u2190 \u2192 or A D to steer.\nGrab blocks of YOUR colour!";
    private const string SteerPad = "Tilt the stick to steer.\nGrab blocks of YOUR colour!";

    /// <summary>Makes <paramref name="label"/> speak of the device in hand (<see cref="DevicePrompt"/>).</summary>
    private static DevicePrompt Prompt(Label label, string keys, string pad, float fitWidth = 0f)
    {
        var prompt = label.GameObject.AddComponent<DevicePrompt>();
        prompt.label = label;
        prompt.pointer = label.Text;
        prompt.keys = keys;
        prompt.pad = pad;
        prompt.fitWidth = fitWidth;
        return prompt;
    }

    private static void BuildGameplayScreen(Built built, Node root, LevelUnit level)
    {
        var rt = built.Runtime;
        var screen = UiKit.Screen(rt, root, "GameplayUI", active: false);
        level.gameplayUI = screen;
        var s = screen.Node;

        // Progress from the start line to the finish across the top, labelled with the world; the stage in the
        // pink badge on the left, labelled; the finish on the right; pause in the top-right corner.
        level.progressFill = UiKit.Bar(rt, s, "ProgressBar", new Vector2(-20, -110), new Vector2(640, 52), Ui.Pill, Ui.Yellow, FillMethod.Horizontal, 0f, UiKit.Top);
        var bar = level.progressFill.Node.Parent!;
        UiKit.Text(rt, bar, "WorldCaption2", "WORLD", new Vector2(-80, 0), new Vector2(200, 52), 46, Color.White, align: TextAlign.Right);
        level.worldText2 = UiKit.Text(rt, bar, "WorldText2", "1", new Vector2(112, 0), new Vector2(150, 52), 46, Color.White, align: TextAlign.Left);
        var stageChip = UiKit.Panel(rt, s, "StageChip", new Vector2(-428, -112), new Vector2(170, 124), Ui.Pink, anchor: UiKit.Top);
        built.CurrentLevelTxt2 = UiKit.Text(rt, stageChip.Node, "StageNumber", "1", new Vector2(0, 24), new Vector2(160, 64), 56, Color.White);
        UiKit.Text(rt, stageChip.Node, "StageCaption", "STAGE", new Vector2(0, -32), new Vector2(160, 52), 46, Color.White, outline: false);
        UiKit.IconImage(rt, s, "FinishIcon", GameIcons.Trophy, new Vector2(340, -110), 84, Ui.Yellow, UiKit.Top);
        var pause = UiKit.RoundButton(rt, s, "PauseButton", GameIcons.Pause, new Vector2(-80, -110), 104, Ui.Slate, level.Pause, UiKit.TopRight);
        // The keys that pause reach it wherever the run is, the finish and the kick included; the focus never
        // rests on it, so the arrows keep steering.
        pause.Bind(Key.Escape).Bind(PadButton.Start).Bind(PadButton.Back).Focusable = false;

        // Coins in the top-left corner: those owned as the run began and this run's gain ("45 +3"); the tower's
        // block count in the middle.
        var coins = UiKit.Panel(rt, s, "RunCoins", new Vector2(210, -230), new Vector2(380, 96), Ui.Pill, anchor: UiKit.TopLeft);
        UiKit.IconImage(rt, coins.Node, "CoinIcon", GameIcons.Coin, new Vector2(-150, 0), 66, Ui.Yellow);
        var owned = UiKit.Text(rt, coins.Node, "CoinTotal", "0", new Vector2(-55, 0), new Vector2(140, 80), 48, Color.White, align: TextAlign.Left);
        coins.GameObject.AddComponent<RunCoinsUnit>().total = owned;
        UiKit.Text(rt, coins.Node, "CoinPlus", "+", new Vector2(40, 0), new Vector2(40, 80), 48, Ui.Yellow);
        level.coinText2 = UiKit.Text(rt, coins.Node, "CoinText2", "0", new Vector2(127, 0), new Vector2(118, 80), 48, Ui.Yellow, align: TextAlign.Left);
        var tower = UiKit.Panel(rt, s, "TowerCount", new Vector2(0, -260), new Vector2(250, 170), Ui.Pill, anchor: UiKit.Top);
        built.TowerScore = UiKit.Text(rt, tower.Node, "TowerScore", "0", new Vector2(0, 22), new Vector2(230, 100), 92, Color.White);
        UiKit.Text(rt, tower.Node, "TowerCaption", "BLOCKS", new Vector2(0, -52), new Vector2(230, 52), 46, Ui.SoftText, outline: false);

        // Fever charge along the left edge.
        var chargeBack = UiKit.Panel(rt, s, "FeverCharge", new Vector2(70, 0), new Vector2(64, 560), Ui.Pill, anchor: UiKit.Left);
        var chargeImg = UiKit.Fill(rt, chargeBack.Node, "Fill", Ui.Pink, Sprite.Rounded, inset: 7);
        chargeImg.FillMethod = FillMethod.Vertical;
        chargeImg.FillAmount = 0f;
        built.FeverChargeBar = chargeImg;
        UiKit.IconImage(rt, chargeBack.Node, "Lightning", GameIcons.Lightning, new Vector2(0, 320), 76, Ui.Yellow);

        // Fever notice: the time left, between two bolts (hidden until fever mode starts). It carries no words:
        // the message line says "FEVER MODE!" once, just under it.
        var fever = UiKit.Panel(rt, s, "FeverNotice", new Vector2(0, -405), new Vector2(600, 110), Ui.Orange, anchor: UiKit.Top);
        UiKit.IconImage(rt, fever.Node, "BoltLeft", GameIcons.Lightning, new Vector2(-248, 0), 84, Color.White);
        UiKit.IconImage(rt, fever.Node, "BoltRight", GameIcons.Lightning, new Vector2(248, 0), 84, Color.White);
        built.FeverDischargeBar = UiKit.Bar(rt, fever.Node, "FeverTime", Vector2.Zero, new Vector2(400, 48), Ui.Pill, Ui.Yellow, FillMethod.Horizontal, 1f);
        built.FeverNotice = fever.GameObject;
        fever.GameObject.SetActive(false);

        // Invulnerability after a revive or in fever: a shield with a draining ring.
        var invul = UiKit.Panel(rt, s, "Invulnerable", new Vector2(380, -250), new Vector2(130, 130), Ui.Pill, Sprite.Circle, UiKit.Top);
        var ringImg = UiKit.Fill(rt, invul.Node, "Ring", Ui.Cyan, Sprite.Circle, inset: 4);
        ringImg.FillMethod = FillMethod.Radial;
        ringImg.FillAmount = 1f;
        UiKit.IconImage(rt, invul.Node, "Shield", GameIcons.Shield, Vector2.Zero, 76, Color.White);
        built.InvulFiller = ringImg;
        built.InvulIndicator = invul.GameObject;
        invul.GameObject.SetActive(false);
    }

    private static void BuildTapBar(Built built, Node root)
    {
        var rt = built.Runtime;
        var screen = UiKit.Screen(rt, root, "ClickUI", active: false);
        built.ClickUI = screen;
        var s = screen.Node;
        // The runner and the finish arch fill the lower middle of the view: the prompt and the bar sit under
        // the top bar (where the fever notice was; fever ends at the line), the round button in a bottom corner,
        // and a tap anywhere below the top bar counts as well, as a thumb on a phone would expect.
        var anywhere = UiKit.Fill(rt, s, "TapAnywhere", Color.Clear).GameObject;
        var area = anywhere.GetComponent<UIElement>()!;
        area.Size = new Vector2(0, -TapAreaTopGap);
        area.AnchoredPosition = new Vector2(0, -TapAreaTopGap / 2);
        built.TapAnywhere = anywhere.AddComponent<Button>();
        built.TapAnywhere.Focusable = false;
        var tapPrompt = UiKit.Text(rt, s, "TapPrompt", "TAP! TAP! TAP!", new Vector2(0, -385), new Vector2(1000, 120), 104, Ui.Yellow, anchor: UiKit.Top);
        Prompt(tapPrompt, "PRESS SPACE! SPACE!", "PRESS {South}! {South}!", fitWidth: 1000);
        built.ClickFiller = UiKit.Bar(rt, s, "KickPower", new Vector2(0, -490), new Vector2(820, 72), Ui.Pill, Ui.Orange, FillMethod.Horizontal, 0f, UiKit.Top);
        // Bottom left: the kick camera stands right of the runner, so the runner shows left of the middle and the
        // arch's right post sweeps out through the bottom right corner as the camera passes it.
        var tap = UiKit.Panel(rt, s, "TapButton", new Vector2(160, 165), new Vector2(210, 210), Ui.Pink, Sprite.Circle, UiKit.BottomLeft);
        built.TapButton = UiKit.Main(tap.GameObject.AddComponent<Button>()).Bind(Key.Space); // each press one tap
        built.TapButton.Focusable = false; // its keys press it as they are; there is nothing else to go to
        Ui.Pulse(tap.GameObject, 1.12f, 7f); // a quick throb: tap, tap, tap
        Prompt(UiKit.Text(rt, tap.Node, "TapCaption", "TAP", Vector2.Zero, new Vector2(190, 100), 74, Color.White), "SPACE", "{South}", fitWidth: 190);
    }

    /// <summary>Canvas units under the top of the screen where a tap does not count (the top bar and its pause button).</summary>
    private const float TapAreaTopGap = 330f;

    /// <summary>The first tips (steering and the colour rule) show the runner's colour.</summary>
    private const int TutorialChipPanels = 2;

    /// <summary>"YOUR COLOUR" and a swatch of it, the colour's shape on it (hidden when the shapes are off).</summary>
    private static void YourColourChip(Built built, Node card, Vector2 at)
    {
        var rt = built.Runtime;
        var row = UiKit.Element(rt, card, "YourColour", at, new Vector2(440, 110));
        UiKit.Text(rt, row.Node, "Caption", "YOUR COLOUR", new Vector2(-85, 0), new Vector2(340, 80), 46, Ui.SoftText, align: TextAlign.Right);
        var swatch = UiKit.Panel(rt, row.Node, "Swatch", new Vector2(160, 0), new Vector2(110, 110), PlayerMaterials.Palette[0]);
        var shape = UiKit.IconImage(rt, swatch.Node, "Shape", ShapeDecals.Icons[0], Vector2.Zero, 72, PlayerMaterials.InkColors[0]);
        var unit = row.AddComponent<ColorChipUnit>();
        unit.swatch = swatch;
        unit.shape = shape;
        unit.colors = PlayerMaterials.Palette;
        unit.shapes = ShapeDecals.Icons;
        unit.inks = PlayerMaterials.InkColors;
        built.ColourChips.Add(unit);
    }

    // A tip's card hangs under the top bar and ends well above the runner's lane 12 m ahead (a little over halfway
    // up the view) and the runner under it: the player reads it with what it talks of in sight.
    private const float TipTop = 345f;                 // canvas units from the top: under the top bar
    private static readonly Vector2 TipCard = new(1000f, 370f);
    private static readonly Color TipDim = new(0.02f, 0.02f, 0.1f, 0.3f);

    private static void BuildTutorialPanels(Built built, Node root)
    {
        var rt = built.Runtime;
        float h = TipCard.Y;
        for (int i = 0; i < TutorialTexts.Length; i++)
        {
            int index = i;
            var panel = UiKit.Screen(rt, root, "TutorialPanel" + i, active: false);
            UiKit.Dimmer(rt, panel.Node, TipDim);
            var card = UiKit.Panel(rt, panel.Node, "Card", new Vector2(0, -TipTop - h / 2), TipCard, Ui.PanelColor, anchor: UiKit.Top);
            Ui.SlideIn(card, new Vector2(0, 1000)); // down from above while the game waits
            var tip = UiKit.Panel(rt, card.Node, "TipBadge", new Vector2(0, h / 2 - 45), new Vector2(200, 70), Ui.Yellow);
            UiKit.Text(rt, tip.Node, "TipText", "TIP " + (i + 1), Vector2.Zero, new Vector2(190, 60), 48, Ui.Ink, outline: false);
            var text = UiKit.Text(rt, card.Node, "Text", TutorialTexts[i], new Vector2(0, 35), new Vector2(940, 140), 52, Color.White);
            if (i == 0) Prompt(text, SteerKeys, SteerPad);
            // The tips about "your colour" show it: a swatch with the colour's shape, beside the button.
            bool chip = i < TutorialChipPanels;
            if (chip) YourColourChip(built, card.Node, new Vector2(-230, -h / 2 + 75));
            var gotIt = UiKit.ButtonBox(rt, card.Node, "Close", "GOT IT!", new Vector2(chip ? 250 : 0, -h / 2 + 75), new Vector2(400, 110), Ui.Green,
                () => built.Level.pu.CompleteTut(index), 60, GameIcons.Check);
            UiKit.Main(UiKit.Closes(gotIt));
            // Under the card: which key or pad button goes on (nothing for the mouse, which sees the button).
            var hint = UiKit.Text(rt, card.Node, "Hint", "", new Vector2(0, -h / 2 - 38), new Vector2(900, 60), 46, Color.White);
            Prompt(hint, "Press ENTER or SPACE to go on", "Press {South} to go on");
            built.TutorialPanels.Add(panel);
        }
    }
}
