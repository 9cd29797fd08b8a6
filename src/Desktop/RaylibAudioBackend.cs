using System.Runtime.InteropServices;
using Raylib_cs;
using TowerRunner.Engine.Audio;
using TowerRunner.Engine.Core;

namespace TowerRunner.Desktop;

/// <summary>
/// Sound through the raylib device. Each clip is loaded once (cached in its BackendData); each source gets
/// its own voice: an alias of the clip's sound for one-shots, a streamed loop for looping sources (music).
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private sealed class ClipData : IDisposable
    {
        public AudioClip Clip = null!;
        public Sound Sound;
        public byte* Wav;      // streams read the file image while they play, so it lives in native memory
        public int WavLength;

        public void Dispose()
        {
            Raylib.UnloadSound(Sound);
            if (Wav != null) NativeMemory.Free(Wav);
            Wav = null;
            Clip.BackendData = null; // clips are shared: a later device loads them afresh
        }
    }

    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public bool Streamed;
        public Sound Alias;
        public Music Music;
    }

    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<ClipData> _clips = new();
    private readonly List<AudioSource> _gone = new();

    private RaylibAudioBackend() { }

    /// <summary>Opens the sound device; with none, says so once in the log and returns null (the silent mixer takes over).</summary>
    public static RaylibAudioBackend? TryCreate(ILog log)
    {
        // The mix never clips on the device, as in the recorded file; a library without the hook is said at
        // once, device or not.
        bool limiter = DeviceLimiter.TryResolve(out _, out _, out var problem);
        if (!limiter) log.Warn($"No limiter for the sound device ({problem}): loud moments may clip.");
        if (NativeLog.InitAudioQuietly())
        {
            if (limiter && !DeviceLimiter.TryAttach(out problem)) log.Warn($"No limiter for the sound device ({problem}): loud moments may clip.");
            return new RaylibAudioBackend();
        }
        log.Warn("No sound device: running silently.");
        return null;
    }

    private ClipData Load(AudioClip clip)
    {
        if (clip.BackendData is ClipData d) return d;
        var bytes = WavEncoder.Encode(clip);
        d = new ClipData { Clip = clip, WavLength = bytes.Length, Wav = (byte*)NativeMemory.Alloc((nuint)bytes.Length) };
        bytes.CopyTo(new Span<byte>(d.Wav, bytes.Length));
        var wave = Raylib.LoadWaveFromMemory(".wav", bytes);
        d.Sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        clip.BackendData = d;
        _clips.Add(d);
        return d;
    }

    public void Play(AudioSource source)
    {
        var clip = source.Clip;
        if (clip == null) return;
        if (_voices.TryGetValue(source, out var v) && (v.Clip != clip || v.Streamed != source.Loop))
        {
            Release(v);
            _voices.Remove(source);
            v = null;
        }
        if (v == null)
        {
            var data = Load(clip);
            v = new Voice { Clip = clip, Streamed = source.Loop };
            if (v.Streamed)
            {
                fixed (byte* ext = ".wav"u8)
                    v.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, data.Wav, data.WavLength);
                v.Music.Looping = true;
            }
            else v.Alias = Raylib.LoadSoundAlias(data.Sound);
            _voices[source] = v;
        }
        Apply(source, v);
        if (v.Streamed)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.PlayMusicStream(v.Music);
        }
        else Raylib.PlaySound(v.Alias);
    }

    public void Stop(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v)) return;
        if (v.Streamed) Raylib.StopMusicStream(v.Music);
        else Raylib.StopSound(v.Alias);
    }

    public bool IsPlaying(AudioSource source) =>
        _voices.TryGetValue(source, out var v) && (v.Streamed ? Raylib.IsMusicStreamPlaying(v.Music) : Raylib.IsSoundPlaying(v.Alias));

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    /// <summary>Once a frame: keeps streams fed, follows volume (the source's times its group's) and pitch changes, frees voices of destroyed sources.</summary>
    public void Update()
    {
        foreach (var (source, v) in _voices)
        {
            if (!source.GameObject.IsAlive)
            {
                // A one-shot let to ring out goes when it has played.
                if (!(source.RingsOut && !v.Streamed && Raylib.IsSoundPlaying(v.Alias))) _gone.Add(source);
                continue;
            }
            Apply(source, v);
            if (v.Streamed) Raylib.UpdateMusicStream(v.Music);
        }
        foreach (var s in _gone)
        {
            Release(_voices[s]);
            _voices.Remove(s);
        }
        _gone.Clear();
    }

    private static void Apply(AudioSource s, Voice v)
    {
        float vol = s.EffectiveVolume;
        float pitch = Math.Max(0.01f, s.Pitch);
        if (v.Streamed)
        {
            Raylib.SetMusicVolume(v.Music, vol);
            Raylib.SetMusicPitch(v.Music, pitch);
        }
        else
        {
            Raylib.SetSoundVolume(v.Alias, vol);
            Raylib.SetSoundPitch(v.Alias, pitch);
        }
    }

    private static void Release(Voice v)
    {
        if (v.Streamed) Raylib.UnloadMusicStream(v.Music);
        else Raylib.UnloadSoundAlias(v.Alias);
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var c in _clips) c.Dispose();
        _clips.Clear();
        DeviceLimiter.Detach();
        Raylib.CloseAudioDevice();
    }
}
