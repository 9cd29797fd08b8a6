using System.Globalization;
using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;

namespace TowerRunner.Game.Scene.Screens;

/// <summary>
/// Scene 1: opened on top of the game by the level-select button; shows the chosen level, and its CODE row takes
/// a level code, by keys or pad, and plays that layout.
/// </summary>
public static class LevelSelectScene
{
    public const int SortOrder = 500;

    /// <summary>Builds the overlay; its root.</summary>
    public static Node Build(Runtime rt)
    {
        var canvasGo = rt.CreateObject("LevelSelectCanvas");
        canvasGo.AddComponent<Canvas>().SortOrder = SortOrder;
        var root = canvasGo.Node;
        UiKit.Dimmer(rt, root, Ui.DimColor);
        var panel = UiKit.Panel(rt, root, "Panel", new Vector2(0, 40), new Vector2(880, 1260), Ui.PanelColor);
        var p = panel.Node;
        UiKit.Text(rt, p, "Heading", "LEVELS", new Vector2(0, 520), new Vector2(700, 120), 100, Ui.Yellow);
        int chosen = MasterUnit.instance.Alive() ? MasterUnit.instance.currentLevel : 0;
        // The level as counted from the first (not the pink stage badge of the run), labelled.
        var badge = UiKit.Panel(rt, p, "Badge", new Vector2(0, 325), new Vector2(240, 240), Ui.Cyan, Sprite.Circle);
        UiKit.Text(rt, badge.Node, "ChosenLevel", chosen.ToString(CultureInfo.InvariantCulture), new Vector2(0, 22), new Vector2(230, 120), 90, Color.White);
        UiKit.Text(rt, badge.Node, "ChosenCaption", "LEVEL", new Vector2(0, -62), new Vector2(190, 52), 46, Color.White, outline: false);
        UiKit.Text(rt, p, "Note", "Your run goes on from here!", new Vector2(0, 165), new Vector2(780, 70), 50, Ui.SoftText, outline: false);
        BuildCodeRow(rt, p);
        UiKit.Closes(UiKit.ButtonBox(rt, p, "CloseButton", "CLOSE", new Vector2(0, -440), new Vector2(440, 120), Ui.Slate, () => rt.Destroy(canvasGo), 64));
        return root;
    }

    /// <summary>
    /// The CODE row: the code typed so far in a field that keys type into and a pad edits (it has the focus first;
    /// see <see cref="CodeEntryUnit"/>), PLAY beside it, and under them the sentence of a code that does not read.
    /// </summary>
    private static void BuildCodeRow(Runtime rt, Node p)
    {
        UiKit.Text(rt, p, "CodeCaption", "OR PLAY A LEVEL CODE", new Vector2(0, 75), new Vector2(780, 70), 48, Ui.SoftText, outline: false);
        var field = UiKit.Panel(rt, p, "CodeField", new Vector2(-125, -30), new Vector2(570, 120), Ui.Card);
        var entry = field.GameObject.AddComponent<CodeEntryUnit>();
        entry.shown = UiKit.Text(rt, field.Node, "CodeText", "_", Vector2.Zero, new Vector2(540, 100), 52, Color.White);
        entry.problem = UiKit.Text(rt, p, "CodeProblem", "", new Vector2(0, -200), new Vector2(820, 180), 46, Ui.Pink, outline: false);
        // Keys and the pad only: a pointer plays the code with the button beside the field.
        var keys = UiKit.Main(field.GameObject.AddComponent<Button>());
        keys.KeysOnly = true;
        keys.Steer = entry.Steer;
        keys.TypeText = entry.Key;
        keys.AddListener(entry.Press);
        entry.field = keys;
        UiKit.ButtonBox(rt, p, "PlayCodeButton", "PLAY", new Vector2(295, -30), new Vector2(230, 120), Ui.Green, () => entry.Submit(), 60);
    }
}
