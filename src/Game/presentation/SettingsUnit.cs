using TowerRunner.Engine.Audio;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// The settings panel: music and effects volumes, sound on/off (the mute setting, through the sound
/// controller so the start screen's icon follows), shapes on the colours, fullscreen (a request the window
/// host honours; headless nothing takes it), frame pacing (the window follows it) and vibration (the stored
/// setting; a computer has no motor).
/// Each change is stored at once and heard at once. It shows the stored values each time it opens and keeps
/// the fullscreen and sound switches in step while open (a key can change them).
/// </summary>
public sealed class SettingsUnit : Behaviour
{
    public VolumeSliderUnit music = null!;
    public VolumeSliderUnit effects = null!;
    public ToggleView sound = null!;
    public ToggleView shapes = null!;
    public ToggleView fullscreen = null!;
    public ToggleView vibration = null!;
    /// <summary>The frame pacing row's button caption: the choice in force.</summary>
    public Label framePacing = null!;
    /// <summary>Played at the new level when the effects volume changes, so the player hears it.</summary>
    public AudioSource? preview;

    /// <summary>When created: the sliders report to this panel, and the window hears the stored frame pacing.</summary>
    protected override void Awake()
    {
        music.Changed += SetMusic;
        effects.Changed += SetEffects;
        Runtime.Window.FramePacing = Prefs.FramePacing(Runtime.Store);
    }

    /// <summary>Each time the panel is shown.</summary>
    protected override void OnEnable() => Refresh();

    /// <summary>Every frame while shown: what a key or the host may have changed.</summary>
    protected override void Update()
    {
        bool full = Runtime.Window.ShownFullscreen;
        if (full != fullscreen.IsOn) fullscreen.Show(full);
        bool on = StoredProgress.MuteState.Read(Runtime.Store) == 0;
        if (on != sound.IsOn) ShowSound(on);
    }

    public void Refresh()
    {
        var store = Runtime.Store;
        music.Show(Prefs.MusicPercent(store));
        effects.Show(Prefs.EffectsPercent(store));
        ShowSound(StoredProgress.MuteState.Read(store) == 0);
        shapes.Show(Prefs.ShapesOn(store));
        fullscreen.Show(Runtime.Window.ShownFullscreen);
        vibration.Show(StoredProgress.Vibrate.Read(store) == 0);
        framePacing.Text = PacingCaption(Prefs.FramePacing(store));
    }

    /// <summary>The frame pacing row's caption for a choice.</summary>
    public static string PacingCaption(int pacing) => pacing switch
    {
        Engine.Platform.WindowMode.FollowDisplay => "DISPLAY",
        Engine.Platform.WindowMode.Uncapped => "UNCAPPED",
        _ => pacing.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>The next frame pacing (or <paramref name="by"/> choices on, -1 the one before), stored and passed to the window at once.</summary>
    public void StepFramePacing() => StepFramePacing(1);

    public void StepFramePacing(int by)
    {
        Runtime.Window.FramePacing = Prefs.StepFramePacing(Runtime.Store, by);
        Refresh();
    }

    public void SetMusic(int percent)
    {
        int v = Prefs.SetPercent(Runtime.Store, Prefs.musicVolume, percent);
        Runtime.Audio.SetGroupVolume(AudioGroup.Music, v / 100f);
    }

    public void SetEffects(int percent)
    {
        int v = Prefs.SetPercent(Runtime.Store, Prefs.effectsVolume, percent);
        Runtime.Audio.SetGroupVolume(AudioGroup.Effects, v / 100f);
        preview?.Play();
    }

    public void ToggleSound()
    {
        JukeBoxUnit.instance.ToggleMute();
        Refresh();
    }

    public void ToggleShapes()
    {
        ColorShapesSetting.Toggle(Runtime); // stored, and every shape in the level shows or hides at once
        Refresh();
    }

    public void ToggleFullscreen()
    {
        Runtime.Window.ToggleFullscreen();
        Refresh();
    }

    public void ToggleVibration()
    {
        JukeBoxUnit.instance.ToggleVibrate();
        Refresh();
    }

    // Muted, the volumes keep their levels but read as greyed out: unmuting brings them back as they were.
    private void ShowSound(bool on)
    {
        sound.Show(on);
        music.SetDimmed(!on);
        effects.SetDimmed(!on);
    }
}
