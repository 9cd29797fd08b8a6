namespace TowerRunner.Engine.Audio;

/// <summary>
/// Mixes what the sources play into mono samples, as the sound device does: each voice reads its clip at
/// its source's pitch (linear interpolation between samples), times its source's volume, its group's and
/// the master volume, read afresh for every block and ramped across it so a change never clicks; a looping
/// voice wraps, a one-shot ends with its clip (also after its object went, if it rings out); playing a source
/// again restarts it. The sum goes through the master bus's <see cref="PeakLimiter"/>, as the device's mix does,
/// so loud moments never reach full scale (and the clamp to [-1, 1] of a 16-bit output never bites). Voices mix
/// in the order they started, so the same plays give the same samples.
/// </summary>
public sealed class SoftwareMixer(int sampleRate)
{
    private sealed class Voice
    {
        public required AudioSource Source;
        public required AudioClip Clip;
        public required bool Loop;
        public double Position;   // in the clip's samples
        public float Gain = -1f;  // the gain at the end of the last block; < 0 before the first
    }

    private readonly List<Voice> _voices = new();
    private readonly Dictionary<AudioSource, Voice> _bySource = new();

    public int SampleRate { get; } = sampleRate > 0 ? sampleRate : throw new ArgumentOutOfRangeException(nameof(sampleRate));

    /// <summary>The master bus's limiter, with its state from block to block.</summary>
    public PeakLimiter Limiter { get; } = new(sampleRate > 0 ? sampleRate : 1);

    /// <summary>Voices still sounding.</summary>
    public int VoiceCount => _voices.Count;

    public bool IsVoiced(AudioSource source) => _bySource.ContainsKey(source);

    /// <summary>Starts the source's clip from its beginning (again, if it was sounding); whether it loops is fixed now.</summary>
    public void Play(AudioSource source)
    {
        if (source.Clip is not { } clip || clip.Samples.Length == 0) return;
        if (_bySource.Remove(source, out var old)) _voices.Remove(old);
        var v = new Voice { Source = source, Clip = clip, Loop = source.Loop };
        _voices.Add(v);
        _bySource[source] = v;
    }

    public void Stop(AudioSource source)
    {
        if (_bySource.Remove(source, out var v)) _voices.Remove(v);
    }

    /// <summary>Stops every voice; with <paramref name="letRingOut"/> the one-shots whose sources ring out go on.</summary>
    public void StopAll(bool letRingOut = false)
    {
        for (int k = _voices.Count - 1; k >= 0; k--)
        {
            var v = _voices[k];
            if (letRingOut && v.Source.KeepsRinging) continue;
            _bySource.Remove(v.Source);
            _voices.RemoveAt(k);
        }
    }

    /// <summary>Mixes the next <c>output.Length</c> samples into <paramref name="output"/> (which it overwrites) and moves the voices on.</summary>
    public void Render(Span<float> output, AudioSystem audio)
    {
        output.Clear();
        if (output.Length == 0) return;
        float master = audio.MasterVolume;
        for (int k = 0; k < _voices.Count; k++)
        {
            var v = _voices[k];
            if (!v.Source.GameObject.IsAlive && !v.Source.KeepsRinging || !MixVoice(v, output, audio.VolumeOf(v.Source) * master))
            {
                _bySource.Remove(v.Source);
                _voices.RemoveAt(k--);
            }
        }
        Limiter.Process(output);
        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    // False when the voice came to its end.
    private bool MixVoice(Voice v, Span<float> output, float gain)
    {
        var src = v.Clip.Samples;
        int n = src.Length;
        double step = Math.Max(0.01f, v.Source.Pitch) * (double)v.Clip.SampleRate / SampleRate;
        float from = v.Gain < 0f ? gain : v.Gain;
        float slope = (gain - from) / output.Length;
        double pos = v.Position;
        for (int i = 0; i < output.Length; i++)
        {
            if (pos >= n)
            {
                if (!v.Loop) return false;
                pos %= n;
            }
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            float a = src[i0];
            float b = i0 + 1 < n ? src[i0 + 1] : v.Loop ? src[0] : 0f;
            output[i] += (from + slope * (i + 1)) * (a + (b - a) * frac);
            pos += step;
        }
        v.Position = pos;
        v.Gain = gain;
        return v.Loop || pos < n;
    }
}
