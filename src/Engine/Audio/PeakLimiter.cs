namespace TowerRunner.Engine.Audio;

/// <summary>
/// The master bus's limiter: below <see cref="Ceiling"/> it passes the mix as it is; a peak above it turns the
/// gain down at once, so that no sample leaves louder than the ceiling, then the gain holds a moment and comes
/// back up smoothly. So a loud moment stays the loudest thing in the mix, only never at full scale. Frames of
/// interleaved channels share one gain. No allocation: it runs on a sound thread too.
/// </summary>
public sealed class PeakLimiter
{
    /// <summary>The loudest a sample may leave, 0..1 of full scale (about -0.5 dB).</summary>
    public const float Ceiling = 0.944f;
    private const float HoldSeconds = 0.02f;
    private const float ReleaseSeconds = 0.12f;

    private readonly int _holdSamples;
    private readonly float _release;
    private float _gain = 1f;
    private int _hold;

    public PeakLimiter(int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        _holdSamples = (int)(HoldSeconds * sampleRate);
        _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
    }

    /// <summary>The gain applied to the last frame (1 when nothing was too loud lately).</summary>
    public float Gain => _gain;

    /// <summary>Limits <paramref name="samples"/> in place: frames of <paramref name="channels"/> interleaved samples.</summary>
    public void Process(Span<float> samples, int channels = 1)
    {
        if (channels < 1) channels = 1;
        for (int i = 0; i + channels <= samples.Length; i += channels)
        {
            float peak = 0f;
            for (int c = 0; c < channels; c++) peak = MathF.Max(peak, MathF.Abs(samples[i + c]));
            if (!float.IsFinite(peak)) peak = float.MaxValue;
            float need = peak > Ceiling ? Ceiling / peak : 1f;
            if (need <= _gain)
            {
                _gain = need;
                _hold = _holdSamples;
            }
            else if (_hold > 0) _hold--;
            else
            {
                _gain = MathF.Min(need, _gain + (1f - _gain) * _release);
                if (_gain > 0.999f) _gain = MathF.Min(need, 1f); // back: the mix passes untouched again
            }
            if (_gain >= 1f) continue;
            // Rounding may leave a limited peak a hair over the ceiling: it stops there.
            for (int c = 0; c < channels; c++) samples[i + c] = Math.Clamp(samples[i + c] * _gain, -Ceiling, Ceiling);
        }
    }
}
