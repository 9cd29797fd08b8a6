using System.Buffers.Binary;

namespace TowerRunner.Engine.Audio;

/// <summary>Writes a clip as a 16-bit mono PCM WAV file image (what sound libraries load from memory).</summary>
public static class WavEncoder
{
    public const int HeaderSize = 44;

    public static byte[] Encode(AudioClip clip)
    {
        var samples = clip.Samples;
        int dataBytes = samples.Length * 2;
        var bytes = new byte[HeaderSize + dataBytes];
        var s = bytes.AsSpan();
        WriteHeader(s, clip.SampleRate, dataBytes);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(HeaderSize + i * 2)..], ToPcm16(samples[i]));
        return bytes;
    }

    /// <summary>The 44-byte header of a 16-bit mono PCM file with <paramref name="dataBytes"/> bytes of samples.</summary>
    public static void WriteHeader(Span<byte> s, int sampleRate, uint dataBytes)
    {
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);          // fmt chunk size
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);           // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);           // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2); // byte rate
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);           // block align
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);          // bits per sample
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[40..], dataBytes);
    }

    private static void WriteHeader(Span<byte> s, int sampleRate, int dataBytes) => WriteHeader(s, sampleRate, (uint)dataBytes);

    /// <summary>One sample as 16-bit PCM: clamped to [-1, 1], not-a-number as silence.</summary>
    public static short ToPcm16(float v)
    {
        v = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        return (short)MathF.Round(v * 32767f);
    }
}
