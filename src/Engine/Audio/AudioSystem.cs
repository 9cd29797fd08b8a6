using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Audio;

/// <summary>What a host plays sound with.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    bool IsPlaying(AudioSource source);
    void SetMasterVolume(float volume);
}

/// <summary>
/// Sound of a runtime: the master volume and the sources. Without a backend (headless, no device) a
/// silent mixer keeps "is playing" true for the clip's length on real time, looping clips until stopped.
/// </summary>
public sealed class AudioSystem
{
    private readonly Runtime _runtime;
    private readonly IAudioBackend? _backend;
    private readonly Dictionary<AudioSource, double> _silentUntil = new();
    // Sources handed to the backend, so that a scene unload or shutdown can stop them all.
    private readonly HashSet<AudioSource> _backendSources = new();
    private float _master = 1f;

    internal AudioSystem(Runtime runtime, IAudioBackend? backend)
    {
        _runtime = runtime;
        _backend = backend;
    }

    /// <summary>Every play call, in order (clip names), for tests and the headless summary.</summary>
    public int PlayCount { get; private set; }
    public string? LastPlayed { get; private set; }

    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = Math.Clamp(value, 0f, 1f);
            _backend?.SetMasterVolume(_master);
        }
    }

    internal void Play(AudioSource s)
    {
        if (s.Clip == null) return;
        PlayCount++;
        LastPlayed = s.Clip.Name;
        if (_backend != null)
        {
            _backendSources.Add(s);
            _backend.Play(s);
            return;
        }
        _silentUntil[s] = s.Loop ? double.PositiveInfinity : _runtime.Time.UnscaledTime + s.Clip.Length / Math.Max(0.01f, s.Pitch);
    }

    internal void Stop(AudioSource s)
    {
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

    internal void StopAll()
    {
        foreach (var s in _silentUntil.Keys.ToArray()) Stop(s);
        _silentUntil.Clear();
        foreach (var s in _backendSources.ToArray()) Stop(s);
        _backendSources.Clear();
    }
}
