using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Audio;

/// <summary>Plays one clip at a time. Headless, "is playing" stays true for the clip's length.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool PlayOnAwake { get; set; }
    /// <summary>The volume control it follows (effects unless set).</summary>
    public AudioGroup Group { get; set; }
    /// <summary>
    /// A one-shot that plays to its end when its object goes with a scene unload (the press of a button that
    /// loads the next level); hiding it, stopping it or shutting down still cut it.
    /// </summary>
    public bool RingsOut { get; set; }

    /// <summary>What it sounds at before the master volume: its own volume times its group's.</summary>
    public float EffectiveVolume => Runtime.Audio.VolumeOf(this);

    public void Play() => Runtime.Audio.Play(this);
    public void Stop() => Runtime.Audio.Stop(this);
    public bool IsPlaying => Runtime.Audio.IsPlaying(this);

    // Like the conventional engine, "play on awake" fires each time the source is shown, not while hidden.
    internal override void EngineEnable()
    {
        if (PlayOnAwake) Play();
    }

    // Hiding a source's object cuts its sound, as the conventional engine does.
    internal override void EngineDisable()
    {
        if (!KeepsRinging) Runtime.Audio.Stop(this);
    }

    internal override void EngineDestroy()
    {
        if (!KeepsRinging) Runtime.Audio.Stop(this);
    }

    /// <summary>Going with its object, and let to ring out.</summary>
    internal bool KeepsRinging => RingsOut && !Loop && !GameObject.IsAlive;
}
