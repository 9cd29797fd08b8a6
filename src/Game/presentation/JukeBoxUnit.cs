using TowerRunner.Engine.Audio;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// Music, the mute and vibration settings and the device vibration. Muting works through the master volume
/// alone, so the music plays on silently. Every call reads the store afresh; nothing is cached.
/// The settings icons are optional: without them the settings still apply.
/// </summary>
public sealed class JukeBoxUnit : Behaviour
{
    public static JukeBoxUnit instance = null!;

    public Image? im;
    public Sprite muted = null!;
    public Sprite unMuted = null!;
    public Image? vm;
    public Sprite vibrate = null!;
    public Sprite unVibrate = null!;
    public AudioSource bgMusic = null!;
    public AudioSource boostMusic = null!;

    /// <summary>When created: publishes the controller, sets the stored volumes and starts the normal music.</summary>
    protected override void Awake()
    {
        instance = this;
        // Before the music starts, so its first moment already sounds at the player's levels (and muted stays silent).
        ApplyStoredVolumes();
        GoNormalMusic();
    }

    /// <summary>Destroyed (its scene unloads): no longer published.</summary>
    protected override void OnDestroy() => Singleton.Clear(ref instance, this);

    /// <summary>The player's music and effects volumes, and the mute, as stored.</summary>
    public void ApplyStoredVolumes()
    {
        var store = Runtime.Store;
        Runtime.Audio.SetGroupVolume(AudioGroup.Music, Prefs.MusicPercent(store) / 100f);
        Runtime.Audio.SetGroupVolume(AudioGroup.Effects, Prefs.EffectsPercent(store) / 100f);
        Runtime.Audio.MasterVolume = StoredProgress.MuteState.Read(store) != 0 ? 0f : 1f;
    }

    /// <summary>Before its first frame: applies the stored settings.</summary>
    protected override void Start()
    {
        var store = Runtime.Store;
        if (StoredProgress.MuteState.Read(store) != 0)
        {
            SetIcon(im, muted);
            Runtime.Audio.MasterVolume = 0f;
        }
        else
        {
            SetIcon(im, unMuted);
            Runtime.Audio.MasterVolume = 1f;
        }
        SetIcon(vm, StoredProgress.Vibrate.Read(store) != 0 ? unVibrate : vibrate);
    }

    public void GoNormalMusic()
    {
        boostMusic.Stop();
        bgMusic.Play();
    }

    public void GoSuperMusic()
    {
        bgMusic.Stop();
        boostMusic.Play();
    }

    /// <summary>One vibration, unless the player switched vibration off.</summary>
    public void IJustWannaVibrate()
    {
        if (StoredProgress.Vibrate.Read(Runtime.Store) == 0) Runtime.Haptics.Vibrate();
    }

    /// <summary>Handler of the mute button.</summary>
    public void ToggleMute()
    {
        var store = Runtime.Store;
        if (StoredProgress.MuteState.Read(store) != 0)
        {
            SetIcon(im, unMuted);
            Runtime.Audio.MasterVolume = 1f;
            StoredProgress.MuteState.Write(store, 0);
        }
        else
        {
            SetIcon(im, muted);
            Runtime.Audio.MasterVolume = 0f;
            StoredProgress.MuteState.Write(store, 1);
        }
    }

    /// <summary>Handler of the vibration button.</summary>
    public void ToggleVibrate()
    {
        var store = Runtime.Store;
        if (StoredProgress.Vibrate.Read(store) != 0)
        {
            SetIcon(vm, vibrate);
            StoredProgress.Vibrate.Write(store, 0);
        }
        else
        {
            SetIcon(vm, unVibrate);
            StoredProgress.Vibrate.Write(store, 1);
        }
    }

    private static void SetIcon(Image? icon, Sprite sprite)
    {
        if (icon != null) icon.Sprite = sprite;
    }
}
