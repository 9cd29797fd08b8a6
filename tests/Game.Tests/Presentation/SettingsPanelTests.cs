using TowerRunner.Engine.Audio;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Presentation;
using TowerRunner.Game.Tests.Flow;

namespace TowerRunner.Game.Tests.Presentation;

/// <summary>The settings panel in the real scene: its controls move the mixer's volumes and the stored preferences.</summary>
public class SettingsPanelTests
{
    private static GameObject Panel(GameSceneFixture s) => s.Find("SettingsPanel");

    private static GameObject Child(GameObject root, string path)
    {
        // The walk goes one level per name through direct children and takes the first match. A
        // renamed or moved object throws with the name that was not found, instead of failing
        // later on a null.
        var node = root.Node;
        foreach (var name in path.Split('/'))
            node = node.Children.FirstOrDefault(c => c.GameObject.Name == name) ?? throw new InvalidOperationException($"no {name} under {node.GameObject.Name}");
        return node.GameObject;
    }

    /// <summary>
    /// The click's result is asserted because a refused click would otherwise surface only as a
    /// puzzling wrong value further on.
    /// </summary>
    private static void Click(GameObject root, string path) =>
        Assert.True(Child(root, path).GetComponent<Button>()!.Click(), path + " did not take the click");

    /// <summary>A press and release through the pointer, at a share of the element's width from its left edge.</summary>
    private static void TapAt(GameSceneFixture s, GameObject element, float share)
    {
        var el = element.GetComponent<UIElement>()!;
        // The point is worked out in canvas units and then converted to pixels. For a bar with its
        // left edge at 100 and a width of 200, a share of 0.32 gives x = 164, at half its height.
        var r = el.CanvasRect;
        var pixel = s.Rt.Input.CanvasToPixel(el.Canvas!, new System.Numerics.Vector2(r.X + r.Width * share, r.Y + r.Height / 2));
        s.Rt.Input.Tap(pixel);
        // The tap is only queued as input; the frame is what delivers it to the element.
        s.Host.Step();
    }

    private static GameSceneFixture OpenFromStart(Action<TowerRunner.Engine.Storage.ISettingsStore>? seed = null)
    {
        // The seed fills the settings store for the scene, so stored values apply from its start.
        // The caller owns the returned fixture and disposes it.
        var s = GameSceneFixture.ForFlow(seed).ReachStartScreenHeld();
        s.Press("SettingsButton");
        s.Host.Step();
        Assert.True(Panel(s).ActiveInHierarchy);
        return s;
    }

    [Fact]
    public void OpensFromTheStartScreenAndFromThePauseScreenAndClosesLikeTheOtherPanels()
    {
        using var s = OpenFromStart();
        var panel = Panel(s);
        Click(panel, "Panel/CloseX");
        Assert.False(panel.ActiveSelf);

        s.Play();
        s.Level.Pause();
        s.Press("PauseSettingsButton");
        s.Host.Step();
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal(0f, s.Rt.Time.TimeScale); // the game stays paused under it
        Click(panel, "Panel/CloseButton");
        Assert.False(panel.ActiveSelf);
        Assert.True(s.Level.pauseScreen.ActiveSelf);
    }

    [Fact]
    public void VolumeButtonsAndTheBarSetTheMixersGroupVolumesAndStoreThem()
    {
        using var s = OpenFromStart();
        s.Host.Advance(1.5f); // the panel has slid in: the bars are where a finger finds them, clear of the banner
        var panel = Panel(s);
        var audio = s.Rt.Audio;
        var unit = panel.GetComponent<SettingsUnit>()!;

        Click(panel, "Panel/MusicRow/Down");
        Click(panel, "Panel/MusicRow/Down");
        Click(panel, "Panel/EffectsRow/Up"); // already full: stays
        Assert.Equal((0.8f, 1f), (audio.GetGroupVolume(AudioGroup.Music), audio.GetGroupVolume(AudioGroup.Effects)));
        Assert.Equal((80, 100), (s.Store.GetInt(Prefs.musicVolume, -1), s.Store.GetInt(Prefs.effectsVolume, 100)));
        Assert.Equal("80%", unit.music.valueText.Text);

        // Pressing on the bar sets the level under the pointer, to the step.
        TapAt(s, Child(panel, "Panel/EffectsRow/Bar"), 0.32f);
        Assert.Equal(30, s.Store.GetInt(Prefs.effectsVolume, -1));
        Assert.Equal(0.3f, audio.GetGroupVolume(AudioGroup.Effects), 1e-6f);
        Assert.Equal(0.3f, unit.effects.fill.FillAmount, 1e-6f);
        TapAt(s, Child(panel, "Panel/MusicRow/Bar"), 0f);
        Assert.Equal(0f, audio.GetGroupVolume(AudioGroup.Music));
        Assert.Equal(1f, audio.MasterVolume); // the volumes never touch the mute

        // The next launch starts with them: in the mixer before the music plays, and on the panel.
        var stored = (Music: s.Store.GetInt(Prefs.musicVolume, -1), Effects: s.Store.GetInt(Prefs.effectsVolume, -1));
        using var next = OpenFromStart(st => { st.SetInt(Prefs.musicVolume, stored.Music); st.SetInt(Prefs.effectsVolume, stored.Effects); });
        Assert.Equal((0f, 0.3f), (next.Rt.Audio.GetGroupVolume(AudioGroup.Music), next.Rt.Audio.GetGroupVolume(AudioGroup.Effects)));
        var nextUnit = Panel(next).GetComponent<SettingsUnit>()!;
        Assert.Equal(("0%", "30%"), (nextUnit.music.valueText.Text, nextUnit.effects.valueText.Text));
    }

    [Fact]
    public void TheSoundSwitchIsTheMuteToggleAndKeepsTheVolumesForWhenSoundComesBack()
    {
        using var s = OpenFromStart(st => st.SetInt(Prefs.musicVolume, 60));
        var panel = Panel(s);
        var unit = panel.GetComponent<SettingsUnit>()!;
        var jb = JukeBoxUnit.instance;

        Click(panel, "Panel/SoundRow/Switch");
        Assert.Equal((1, 0f, "sound_off"), (s.Store.GetInt(PC.muteState, 0), s.Rt.Audio.MasterVolume, jb.im!.Sprite!.Name));
        Assert.Equal((false, 0.6f), (unit.sound.IsOn, s.Rt.Audio.GetGroupVolume(AudioGroup.Music)));
        Assert.Equal(unit.music.dimColor, unit.music.fill.Color);

        // Unmuted from the start screen's own toggle, the open panel follows.
        jb.ToggleMute();
        s.Host.Step();
        Assert.True(unit.sound.IsOn);
        Assert.Equal((1f, 0.6f), (s.Rt.Audio.MasterVolume, s.Rt.Audio.GetGroupVolume(AudioGroup.Music)));
        Assert.Equal(unit.music.fillColor, unit.music.fill.Color);
    }

    [Fact]
    public void ShapesFullscreenAndVibrationSwitchesStoreOrRequestWhatTheyShow()
    {
        using var s = OpenFromStart();
        var panel = Panel(s);
        var unit = panel.GetComponent<SettingsUnit>()!;
        Assert.Equal((true, false, true), (unit.shapes.IsOn, unit.fullscreen.IsOn, unit.vibration.IsOn));

        Click(panel, "Panel/ShapesRow/Switch");
        Click(panel, "Panel/VibrationRow/Switch");
        Click(panel, "Panel/FullscreenRow/Switch");
        s.Host.Step();
        Assert.Equal((0, 1), (s.Store.GetInt(Prefs.colourShapes, 1), s.Store.GetInt(PC.vibrate, 0)));
        // Fullscreen is the window's: the game asks, and headless nobody answers.
        Assert.Equal((true, false), (s.Rt.Window.Requested, s.Rt.Window.IsFullscreen));
        Assert.Equal(("OFF", "OFF", "ON"), (unit.shapes.caption.Text, unit.vibration.caption.Text, unit.fullscreen.caption.Text));

        // The host takes the request and reports the window: the switch shows what the window is.
        Assert.True(s.Rt.Window.TakeRequest(out bool wanted) && wanted);
        s.Rt.Window.Report(false);
        s.Host.Step();
        Assert.False(unit.fullscreen.IsOn);
    }

    // stored percentage -> what the panel and the mixer use
    [Theory]
    [InlineData(null, 100)]
    [InlineData(70, 70)]
    [InlineData(55, 60)]
    [InlineData(45, 40)]
    [InlineData(-20, 0)]
    [InlineData(int.MaxValue, 100)]
    public void StoredVolumesReadAsTheNearestStepWithin0And100(int? stored, int read)
    {
        var store = TowerRunner.Engine.Storage.SettingsStore.InMemory();
        if (stored is int v) store.SetInt(Prefs.musicVolume, v);
        Assert.Equal(read, Prefs.MusicPercent(store));
        Assert.Equal(read, Prefs.SetPercent(store, Prefs.effectsVolume, stored ?? 100));
    }

    [Fact]
    public void TheFrameRateRowStepsThroughItsChoicesStoresEachApartFromTheProgressAndTellsTheWindow()
    {
        using var s = OpenFromStart();
        var panel = Panel(s);
        var caption = Child(panel, "Panel/FrameRateRow/Choice/Caption").GetComponent<Label>()!;
        Assert.Equal(("DISPLAY", 0), (caption.Text, s.Rt.Window.FramePacing)); // the display's refresh unless chosen

        var seen = new List<(string, int, int)>();
        for (int i = 0; i < Prefs.FramePacings.Length; i++)
        {
            Click(panel, "Panel/FrameRateRow/Choice");
            seen.Add((caption.Text, s.Rt.Window.FramePacing, s.Store.GetInt("opt.frames", 99)));
        }
        Assert.Equal(new[] { ("30", 30, 30), ("60", 60, 60), ("120", 120, 120), ("144", 144, 144), ("UNCAPPED", -1, -1), ("DISPLAY", 0, 0) }, seen);
    }

    [Theory]
    // stored value, what the window is told at load
    [InlineData(120, 120)]
    [InlineData(-1, -1)]
    [InlineData(75, 0)]   // not a choice: the display's
    [InlineData(-5, 0)]
    public void TheStoredFrameRateReachesTheWindowAsTheSceneLoads(int stored, int told)
    {
        using var s = GameSceneFixture.ForFlow(store => store.SetInt(Prefs.framePacing, stored)).ReachStartScreenHeld();
        Assert.Equal(told, s.Rt.Window.FramePacing);
    }
}
