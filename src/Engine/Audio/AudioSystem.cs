using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Audio;

/// <summary>
/// Sound of a runtime: the master volume, the two group volumes and the sources. Without a backend (headless,
/// no device) a silent mixer keeps "is playing" true for the clip's length on real time, looping clips until
/// stopped. A <see cref="MixCapture"/> may listen in: it mirrors every play and stop and writes the mix as the
/// frames go, but never answers "is playing", so recording the sound cannot change what the game does.
/// </summary>
public sealed class AudioSystem
{
    private readonly Runtime _runtime;
    private readonly IAudioBackend? _backend;
    private readonly Dictionary<AudioSource, double> _silentUntil = new();
    // Sources handed to the backend, so that a scene unload or shutdown can stop them all.
    private readonly HashSet<AudioSource> _backendSources = new();
    private readonly float[] _groupVolume = [1f, 1f];
    private float _master = 1f;

    internal AudioSystem(Runtime runtime, IAudioBackend? backend)
    {
        _runtime = runtime;
        _backend = backend;
    }

    /// <summary>Every play call, in order (clip names), for tests and the headless summary.</summary>
    public int PlayCount { get; private set; }
    public string? LastPlayed { get; private set; }

    /// <summary>Raised for every play call that has a clip, after the sound started.</summary>
    public event Action<AudioSource>? Played;

    /// <summary>The run's mix written to a file, if the host asked for one; it follows this system's plays and volumes.</summary>
    public MixCapture? Capture { get; private set; }

    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = Math.Clamp(value, 0f, 1f);
            _backend?.SetMasterVolume(_master);
        }
    }

    /// <summary>The volume of a group (0..1; 1 until the game sets it). Master volume and mute come on top.</summary>
    public float GetGroupVolume(AudioGroup group) => _groupVolume[GroupIndex(group)];

    public void SetGroupVolume(AudioGroup group, float volume) =>
        _groupVolume[GroupIndex(group)] = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;

    /// <summary>A source's volume times its group's, before the master volume.</summary>
    public float VolumeOf(AudioSource s) => Math.Clamp(s.Volume, 0f, 1f) * GetGroupVolume(s.Group);

    private static int GroupIndex(AudioGroup g) => g == AudioGroup.Music ? 1 : 0;

    /// <summary>
    /// Starts writing the mix to <paramref name="capture"/> from now on (at most one capture; the host
    /// disposes it after the run). Sounds already playing are not in it.
    /// </summary>
    public void StartCapture(MixCapture capture)
    {
        if (Capture != null) throw new InvalidOperationException("The mix is already being captured.");
        Capture = capture;
        capture.Begin(this, _runtime.Time.UnscaledTime);
    }

    /// <summary>Step 1 of the frame, once the clock moved: the capture mixes the time up to now.</summary>
    internal void FrameStarted() => Capture?.Advance(_runtime.Time.UnscaledTime);

    internal void Play(AudioSource s)
    {
        if (s.Clip == null) return;
        PlayCount++;
        LastPlayed = s.Clip.Name;
        if (_backend != null)
        {
            _backendSources.Add(s);
            _backend.Play(s);
        }
        else _silentUntil[s] = s.Loop ? double.PositiveInfinity : _runtime.Time.UnscaledTime + s.Clip.Length / Math.Max(0.01f, s.Pitch);
        Capture?.Mixer.Play(s);
        Played?.Invoke(s);
    }

    internal void Stop(AudioSource s)
    {
        Capture?.Mixer.Stop(s);
        if (_backend != null)
        {
            _backendSources.Remove(s);
            _backend.Stop(s);
            return;
        }
        _silentUntil.Remove(s);
    }

    internal bool IsPlaying(AudioSource s)
    {
        if (_backend != null) return _backend.IsPlaying(s);
        return _silentUntil.TryGetValue(s, out var until) && _runtime.Time.UnscaledTime < until;
    }

    /// <summary>True when a device plays the sound; false for the silent mixer.</summary>
    public bool HasBackend => _backend != null;

    /// <summary>Stops every sound; with <paramref name="letRingOut"/> (a scene unload) the one-shots marked to ring out go on.</summary>
    internal void StopAll(bool letRingOut = false)
    {
        foreach (var s in _silentUntil.Keys.ToArray())
            if (!(letRingOut && s.KeepsRinging && IsPlaying(s))) Stop(s);
        foreach (var s in _backendSources.ToArray())
            if (!(letRingOut && s.KeepsRinging && IsPlaying(s))) Stop(s);
        Capture?.Mixer.StopAll(letRingOut);
    }
}
