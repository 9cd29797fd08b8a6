using System.Globalization;
using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;

namespace TowerRunner.Game.Scene.Screens;

/// <summary>Scene 1: opened on top of the game by the level-select button; shows the chosen level and closes.</summary>
public static class LevelSelectScene
{
    /// <summary>
    /// Higher than PresentationPart's effects (50) and popup (100) canvases, so this screen sorts
    /// above both.
    /// </summary>
    public const int SortOrder = 500;

    /// <summary>Builds the overlay; its root.</summary>
    public static Node Build(Runtime rt)
    {
        var canvasGo = rt.CreateObject("LevelSelectCanvas");
        canvasGo.AddComponent<Canvas>().SortOrder = SortOrder;
        var root = canvasGo.Node;
        UiKit.Dimmer(rt, root, Ui.DimColor);
        var panel = UiKit.Panel(rt, root, "Panel", new Vector2(0, 40), new Vector2(820, 760), Ui.PanelColor);
        var p = panel.Node;
        UiKit.Text(rt, p, "Heading", "LEVELS", new Vector2(0, 270), new Vector2(700, 130), 110, Ui.Yellow);
        int chosen = MasterUnit.instance.Alive() ? MasterUnit.instance.currentLevel : 0;
        // The level as counted from the first (not the pink stage badge of the run), labelled.
        var badge = UiKit.Panel(rt, p, "Badge", new Vector2(0, 60), new Vector2(240, 240), Ui.Cyan, Sprite.Circle);
        UiKit.Text(rt, badge.Node, "ChosenLevel", chosen.ToString(CultureInfo.InvariantCulture), new Vector2(0, 22), new Vector2(230, 120), 90, Color.White);
        UiKit.Text(rt, badge.Node, "ChosenCaption", "LEVEL", new Vector2(0, -62), new Vector2(190, 52), 46, Color.White, outline: false);
        UiKit.Text(rt, p, "Note", "Your run goes on from here!", new Vector2(0, -130), new Vector2(760, 70), 50, Ui.SoftText, outline: false);
        UiKit.Main(UiKit.Closes(UiKit.ButtonBox(rt, p, "CloseButton", "CLOSE", new Vector2(0, -270), new Vector2(440, 130), Ui.Green, () => rt.Destroy(canvasGo), 64)));
        return root;
    }
}
