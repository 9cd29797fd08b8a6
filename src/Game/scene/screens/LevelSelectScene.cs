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

    public static void Build(Runtime rt)
    {
        var canvasGo = rt.CreateObject("LevelSelectCanvas");
        canvasGo.AddComponent<Canvas>().SortOrder = SortOrder;
        var root = canvasGo.Node;
        UiKit.Dimmer(rt, root, Ui.DimColor);
        var panel = UiKit.Panel(rt, root, "Panel", new Vector2(0, 40), new Vector2(880, 1360), Ui.PanelColor);
        var p = panel.Node;
        UiKit.Text(rt, p, "Heading", "LEVELS", new Vector2(0, 560), new Vector2(700, 120), 100, Ui.Yellow);
        int chosen = MasterUnit.instance.Alive() ? MasterUnit.instance.currentLevel : 0;
        var badge = UiKit.Panel(rt, p, "Badge", new Vector2(0, 360), new Vector2(240, 240), Ui.Pink, Sprite.Circle);
        UiKit.Text(rt, badge.Node, "ChosenLevel", chosen.ToString(CultureInfo.InvariantCulture), Vector2.Zero, new Vector2(230, 160), 90, Color.White);
        UiKit.Text(rt, p, "Note", "Your run goes on from here!", new Vector2(0, 185), new Vector2(780, 70), 50, Ui.SoftText, outline: false);
        BuildCodeRow(rt, p);
        UiKit.Closes(UiKit.ButtonBox(rt, p, "CloseButton", "CLOSE", new Vector2(0, -520), new Vector2(440, 120), Ui.Slate, () => rt.Destroy(canvasGo), 64));
    }

    /// <summary>
    /// The CODE row: the code typed so far in a field that keys, the arrows and the pad steer (it has the focus
    /// first, and Enter or South plays it), PLAY CODE for the pointer, and the sentence of a code that does not read.
    /// </summary>
    private static void BuildCodeRow(Runtime rt, Node p)
    {
        UiKit.Text(rt, p, "CodeCaption", "OR PLAY A LEVEL CODE", new Vector2(0, 85), new Vector2(780, 70), 48, Ui.SoftText, outline: false);
        var field = UiKit.Panel(rt, p, "CodeField", new Vector2(0, -30), new Vector2(720, 120), Ui.Card);
        var entry = field.GameObject.AddComponent<CodeEntryUnit>();
        entry.shown = UiKit.Text(rt, field.Node, "CodeText", "_", Vector2.Zero, new Vector2(690, 100), 60, Color.White);
        entry.problem = UiKit.Text(rt, p, "CodeProblem", "", new Vector2(0, -340), new Vector2(820, 180), 46, Ui.Pink, outline: false);
        // Keys and the pad only: a pointer plays the code with the button under the field.
        var keys = UiKit.Main(field.GameObject.AddComponent<Button>());
        keys.KeysOnly = true;
        keys.Steer = entry.Steer;
        keys.TypeText = entry.Key;
        keys.AddListener(() => entry.Submit());
        UiKit.ButtonBox(rt, p, "PlayCodeButton", "PLAY CODE", new Vector2(0, -170), new Vector2(480, 120), Ui.Green, () => entry.Submit(), 60);
    }
}
