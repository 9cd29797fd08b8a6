using TowerRunner.Engine.Audio;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Presentation;
using TowerRunner.Game.Scene.Assets;
using TowerRunner.Game.Scene.Screens;

namespace TowerRunner.Game.Scene.Presentation;

/// <summary>
/// The menus' sounds: the set itself, and every button of a scene given its answer once the scene is built. A
/// close control (Escape presses it) closes; the buttons that open a panel open; a purchase answers with the
/// shop's popup instead (bought or denied); play and the tap bar have sounds of their own; anything else
/// presses. A press on a disabled button is denied.
/// </summary>
internal static class UiSounds
{
    private const float Volume = 0.55f;

    // Buttons by name whose answer is not a press or a close.
    private static readonly Dictionary<string, UiCue> ByName = new(StringComparer.Ordinal)
    {
        ["SettingsButton"] = UiCue.Open,
        ["StatsButton"] = UiCue.Open,
        ["LevelSelectButton"] = UiCue.Open,
        ["PauseButton"] = UiCue.Open,
        ["PauseSettingsButton"] = UiCue.Open,
        ["ResumeButton"] = UiCue.Close,
        ["RetryButton"] = UiCue.Press,
        ["PlayButton"] = UiCue.None,
        ["TapButton"] = UiCue.None,
        ["TapAnywhere"] = UiCue.None,
        ["Buy"] = UiCue.None,
    };

    /// <summary>The set, on its own object.</summary>
    public static UiSoundUnit Build(Runtime rt)
    {
        var go = rt.CreateObject("UiSounds");
        AudioSource Source(string name, string clip)
        {
            var s = rt.CreateObject(name, go.Node).AddComponent<AudioSource>();
            s.Clip = GameClips.Get(clip);
            s.Volume = Volume;
            s.RingsOut = true; // a press that loads the next level is heard over the loading screen
            return s;
        }

        var unit = go.AddComponent<UiSoundUnit>();
        unit.press = Source("UiPress", "ui_press");
        unit.open = Source("UiOpen", "ui_open");
        unit.close = Source("UiClose", "ui_close");
        unit.buy = Source("UiBuy", "ui_buy");
        unit.denied = Source("UiDenied", "ui_denied");
        return unit;
    }

    /// <summary>The answer a button gives when pressed.</summary>
    public static UiCue CueOf(Button b) =>
        ByName.TryGetValue(b.GameObject.Name, out var cue) ? cue : b.IsBoundTo(Key.Escape) ? UiCue.Close : UiCue.Press;

    /// <summary>
    /// Every button of the scene so far (or under <paramref name="under"/>: a scene opened on top) answers with its
    /// cue after its own work, and a disabled one is denied.
    /// </summary>
    public static void Wire(Runtime rt, Node? under = null)
    {
        var buttons = under == null ? rt.FindComponents<Button>() : under.GameObject.GetComponentsInChildren<Button>(includeInactive: true);
        foreach (var b in buttons)
        {
            var cue = CueOf(b);
            if (cue != UiCue.None) b.AddListener(() => Play(cue));
            b.Refused += () => Play(UiCue.Denied);
        }
    }

    /// <summary>
    /// The game scene's own: the panels the game opens by itself (the tips, the pause on a lost focus) open with
    /// the cue too, and the effects volume is tried with the press it sets the loudness of.
    /// </summary>
    public static void WireGame(Runtime rt, ScreensLinks screens)
    {
        Wire(rt);
        foreach (var tip in screens.ForRunner.TutorialPanels) tip.AddComponent<PanelSoundUnit>();
        screens.Level.pauseScreen.AddComponent<PanelSoundUnit>();
        if (rt.FindComponent<SettingsUnit>() is { } settings && rt.FindComponent<UiSoundUnit>() is { } set) settings.preview = set.press;
    }

    private static void Play(UiCue cue)
    {
        if (UiSoundUnit.instance.Alive()) UiSoundUnit.instance.Play(cue);
    }
}
