using System.Numerics;
using TowerRunner.Engine.Audio;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Presentation;
using TowerRunner.Game.Scene.Assets;

namespace TowerRunner.Game.Scene.Screens;

// The settings panel, opened from the start screen and the pause screen: two volumes, then five switches and
// the frame pacing, which steps through its choices, and at the bottom CLOSE and QUIT (the quit prompt).
// A closable panel like the statistics: a dimmer, a close cross and a close button.
public static partial class ScreensPart
{
    private const float SettingsPreviewVolume = 0.8f;
    private static readonly Color NoteColor = new(0.64f, 0.69f, 0.95f);

    private static void BuildSettingsPanel(Built built, Node root)
    {
        var rt = built.Runtime;
        var screen = UiKit.Screen(rt, root, "SettingsPanel", active: false);
        built.SettingsPanel = screen;
        UiKit.Dimmer(rt, screen.Node, Ui.DimColor);
        var panel = UiKit.Panel(rt, screen.Node, "Panel", new Vector2(0, 30), new Vector2(920, 1620), Ui.PanelColor);
        Ui.SlideIn(panel, new Vector2(0, -1700)); // up from below
        var p = panel.Node;
        UiKit.IconImage(rt, p, "Icon", GameIcons.Gear, new Vector2(-310, 700), 100, Ui.Cyan);
        UiKit.Text(rt, p, "Heading", "SETTINGS", new Vector2(40, 700), new Vector2(620, 120), 96, Color.White);
        UiKit.CloseButton(rt, p, "CloseX", GameIcons.Close, new Vector2(400, 750), 100, Ui.Pink, () => screen.SetActive(false));

        var unit = screen.AddComponent<SettingsUnit>();

        VolumeSliderUnit Volume(string name, string caption, Sprite icon, Color color, float y)
        {
            var card = UiKit.Panel(rt, p, name, new Vector2(0, y), new Vector2(800, 210), Ui.Card);
            var c = card.Node;
            UiKit.IconImage(rt, c, "Icon", icon, new Vector2(-330, 50), 64, color);
            UiKit.Text(rt, c, "Caption", caption, new Vector2(-95, 50), new Vector2(360, 80), 52, Ui.SoftText, align: TextAlign.Left);
            var value = UiKit.Text(rt, c, "Value", "100%", new Vector2(250, 50), new Vector2(220, 80), 58, Color.White, align: TextAlign.Right);
            var fill = UiKit.Bar(rt, c, "Bar", new Vector2(0, -48), new Vector2(470, 60), Ui.Pill, color, FillMethod.Horizontal, 1f);
            var bar = fill.Node.Parent!.GameObject;
            var slider = card.GameObject.AddComponent<VolumeSliderUnit>();
            (slider.fill, slider.track, slider.valueText) = (fill, bar.GetComponent<UIElement>()!, value);
            (slider.fillColor, slider.dimColor) = (color, Ui.Slate);
            // A press on the bar sets the level there; dragging keeps following the pointer.
            var drag = bar.AddComponent<DragArea>();
            drag.PointerPressed += slider.FollowPointer;
            drag.Dragged += _ => slider.FollowPointer();
            // The keys and the pad move the bar itself: Left and Right step it while it has the focus, which
            // passes over the - and + buttons.
            UiKit.SliderKeys(bar, d => { if (d < 0) slider.StepDown(); else slider.StepUp(); });
            UiKit.ButtonBox(rt, c, "Down", "-", new Vector2(-323, -48), new Vector2(110, 90), Ui.Slate, slider.StepDown, 84).Focusable = false;
            UiKit.ButtonBox(rt, c, "Up", "+", new Vector2(323, -48), new Vector2(110, 90), Ui.Slate, slider.StepUp, 84).Focusable = false;
            return slider;
        }

        ToggleView Switch(string name, string caption, float y, Action onClick, string? note = null)
        {
            float height = note == null ? 120 : 150;
            var card = UiKit.Panel(rt, p, name, new Vector2(0, y), new Vector2(800, height), Ui.Card);
            var c = card.Node;
            float captionY = note == null ? 0 : 20;
            UiKit.Text(rt, c, "Caption", caption, new Vector2(-110, captionY), new Vector2(540, 80), 50, Ui.SoftText, align: TextAlign.Left);
            if (note != null)
                UiKit.Text(rt, c, "Note", note, new Vector2(-110, -38), new Vector2(540, 54), 46, NoteColor, outline: false, align: TextAlign.Left);
            var button = UiKit.ButtonBox(rt, c, "Switch", "ON", new Vector2(282, 0), new Vector2(190, 90), Ui.Green, onClick, 52);
            // Left and Right stay on the row (the rows stand one under the other; CLOSE and QUIT are reached by Down).
            button.Adjust = _ => { };
            var view = button.GameObject.AddComponent<ToggleView>();
            view.pill = button.GameObject.GetComponent<Image>()!;
            view.caption = button.GameObject.Node.Children[^1].GameObject.GetComponent<Label>()!;
            (view.onColor, view.offColor) = (Ui.Green, Ui.Slate);
            return view;
        }

        unit.music = Volume("MusicRow", "MUSIC", GameIcons.SoundOn, Ui.Cyan, 520);
        unit.effects = Volume("EffectsRow", "EFFECTS", GameIcons.Star, Ui.Yellow, 300);
        unit.sound = Switch("SoundRow", "SOUND", 125, unit.ToggleSound);
        unit.shapes = Switch("ShapesRow", "COLOUR SHAPES", -7, unit.ToggleShapes);
        unit.ghosts = Switch("GhostsRow", "GHOSTS", -139, unit.ToggleGhosts);
        unit.fullscreen = Switch("FullscreenRow", "FULLSCREEN", -271, unit.ToggleFullscreen);
        // Frames follow the display, or a rate of the player's choosing: one button steps through the choices.
        var pacing = UiKit.Panel(rt, p, "FrameRateRow", new Vector2(0, -403), new Vector2(800, 120), Ui.Card);
        UiKit.Text(rt, pacing.Node, "Caption", "FRAME RATE", new Vector2(-190, 0), new Vector2(380, 80), 50, Ui.SoftText, align: TextAlign.Left);
        var step = UiKit.ButtonBox(rt, pacing.Node, "Choice", "UNCAPPED", new Vector2(210, 0), new Vector2(350, 90), Ui.Slate, unit.StepFramePacing, 52);
        unit.framePacing = step.GameObject.Node.Children[^1].GameObject.GetComponent<Label>()!;
        step.Adjust = unit.StepFramePacing; // Left and Right step back and on through the choices, as a slider's keys do
        unit.vibration = Switch("VibrationRow", "VIBRATION", -550, unit.ToggleVibration, "Not on a computer");

        unit.preview = screen.AddComponent<AudioSource>();
        unit.preview.Clip = GameClips.Get("pop2");
        unit.preview.Volume = SettingsPreviewVolume;

        UiKit.ButtonBox(rt, p, "CloseButton", "CLOSE", new Vector2(-200, -710), new Vector2(360, 130), Ui.Slate, () => screen.SetActive(false), 64);
        UiKit.ButtonBox(rt, p, "SettingsQuitButton", "QUIT", new Vector2(200, -710), new Vector2(360, 130), Ui.Pink,
            () => built.QuitPrompt.SetActive(true), 64);
    }
}
