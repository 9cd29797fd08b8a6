using System.Buffers.Binary;
using System.Text;

namespace TowerRunner.Engine.Tests.Audio;

/// <summary>A 16-bit mono WAV read back the way a player reads it: by its header's sizes.</summary>
internal sealed record WavFile(int SampleRate, int Channels, int Bits, uint RiffSize, uint DataSize, float[] Samples)
{
    public double Seconds => Samples.Length / (double)SampleRate;

    public static WavFile Parse(byte[] b)
    {
        Assert.Equal("RIFF", Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(b, 8, 4));
        Assert.Equal("fmt ", Encoding.ASCII.GetString(b, 12, 4));
        Assert.Equal("data", Encoding.ASCII.GetString(b, 36, 4));
        var s = b.AsSpan();
        uint riff = BinaryPrimitives.ReadUInt32LittleEndian(s[4..]);
        int channels = BinaryPrimitives.ReadInt16LittleEndian(s[22..]);
        int rate = BinaryPrimitives.ReadInt32LittleEndian(s[24..]);
        int bits = BinaryPrimitives.ReadInt16LittleEndian(s[34..]);
        uint data = BinaryPrimitives.ReadUInt32LittleEndian(s[40..]);
        Assert.True(44 + data <= b.Length, $"the header claims {data} bytes of samples, the file holds {b.Length - 44}");
        var samples = new float[data / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(s[(44 + i * 2)..]) / 32767f;
        return new WavFile(rate, channels, bits, riff, data, samples);
    }

    /// <summary>Root mean square of the samples from <paramref name="start"/> seconds for <paramref name="seconds"/>.</summary>
    public float Rms(double start, double seconds)
    {
        int a = (int)(start * SampleRate), n = (int)(seconds * SampleRate);
        double sum = 0;
        for (int i = a; i < a + n; i++) sum += Samples[i] * (double)Samples[i];
        return (float)Math.Sqrt(sum / n);
    }

    /// <summary>Index of the first sample louder than <paramref name="threshold"/>, or -1.</summary>
    public int FirstAbove(float threshold, int from = 0)
    {
        for (int i = from; i < Samples.Length; i++)
            if (MathF.Abs(Samples[i]) > threshold) return i;
        return -1;
    }
}
