namespace TowerRunner.Engine.Audio;

/// <summary>
/// A tiny additive synthesiser writing into one sample buffer: what a game makes its clips with. With
/// <see cref="Wrap"/> on, sound that runs past the end continues at the start, so a music loop's tails blend
/// into its first bar without a seam.
/// </summary>
public sealed class Synth(int length, int sampleRate, bool wrap = false)
{
    public readonly float[] Buffer = new float[length];
    public readonly int SampleRate = sampleRate;
    public readonly bool Wrap = wrap;
    private uint _noise = 0x9E3779B9u;

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    private void Put(int i, float v)
    {
        if (i < 0) return;
        if (i >= Buffer.Length)
        {
            if (!Wrap) return;
            i %= Buffer.Length;
        }
        Buffer[i] += v;
    }

    private static float Osc(Waveform w, float phase)
    {
        float p = phase - MathF.Floor(phase);
        return w switch
        {
            Waveform.Sine => MathF.Sin(p * 2f * MathF.PI),
            Waveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
            Waveform.Square => p < 0.5f ? 0.8f : -0.8f,
            Waveform.Pulse25 => p < 0.25f ? 0.8f : -0.8f,
            _ => 2f * p - 1f,
        };
    }

    /// <summary>A note: frequency glides exponentially from <paramref name="f0"/> to <paramref name="f1"/>;
    /// linear attack, then exponential decay with <paramref name="decay"/> as the time constant in seconds;
    /// a short release at the end keeps it click-free.</summary>
    public void Tone(float start, float duration, float f0, float f1, Waveform wave, float amp,
                     float attack = 0.005f, float decay = 10f, float vibrato = 0f)
    {
        int s0 = (int)(start * SampleRate);
        int n = (int)(duration * SampleRate);
        float phase = 0f;
        float release = MathF.Min(0.01f, duration * 0.3f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float k = n > 1 ? i / (float)(n - 1) : 0f;
            float f = f0 * MathF.Pow(f1 / f0, k);
            if (vibrato > 0f) f *= 1f + vibrato * MathF.Sin(t * 2f * MathF.PI * 5.5f);
            phase += f / SampleRate;
            float env = Envelope(t, duration, attack, decay, release);
            Put(s0 + i, Osc(wave, phase) * amp * env);
        }
    }

    /// <summary>Noise through a one-pole low-pass whose cutoff (0..1 of a step) moves from <paramref name="c0"/> to <paramref name="c1"/>.</summary>
    public void Noise(float start, float duration, float amp, float c0, float c1,
                      float attack = 0.002f, float decay = 10f, bool highPass = false)
    {
        int s0 = (int)(start * SampleRate);
        int n = (int)(duration * SampleRate);
        float lp = 0f;
        float release = MathF.Min(0.01f, duration * 0.3f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float k = n > 1 ? i / (float)(n - 1) : 0f;
            float c = c0 + (c1 - c0) * k;
            float white = NextNoise();
            lp += (white - lp) * c;
            float v = highPass ? white - lp : lp;
            Put(s0 + i, v * amp * Envelope(t, duration, attack, decay, release));
        }
    }

    private static float Envelope(float t, float duration, float attack, float decay, float release)
    {
        float env = t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);
        float tail = duration - t;
        if (tail < release) env *= MathF.Max(0f, tail / release);
        return env;
    }

    private float NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise / (float)uint.MaxValue) * 2f - 1f;
    }

    /// <summary>Scales the buffer to <paramref name="peak"/> with a gentle soft clip.</summary>
    public float[] Finish(float peak = 0.8f)
    {
        float max = 1e-6f;
        foreach (var v in Buffer) max = MathF.Max(max, MathF.Abs(v));
        float g = 1.6f / max;
        float norm = MathF.Tanh(1.6f);
        for (int i = 0; i < Buffer.Length; i++) Buffer[i] = MathF.Tanh(Buffer[i] * g) / norm * peak;
        return Buffer;
    }
}
