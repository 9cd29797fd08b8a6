using System.Buffers.Binary;
using TowerRunner.Engine.Storage;

namespace TowerRunner.Engine.Audio;

/// <summary>
/// A 16-bit mono PCM WAV file written as the samples come, in bounded memory: the header goes first with the
/// sizes so far, the samples follow, and <see cref="Checkpoint"/> patches the sizes and hands the bytes to the
/// system, so a run killed between checkpoints leaves a file that reads up to the last one. A file is at most
/// 4 GB: samples past that are dropped (<see cref="IsFull"/>).
/// </summary>
public sealed class WavStreamWriter : IDisposable
{
    private const uint MaxDataBytes = uint.MaxValue - 36u - 1u;
    private readonly Stream _stream;
    private readonly byte[] _chunk = new byte[8192];
    private readonly byte[] _header = new byte[WavEncoder.HeaderSize];
    private bool _disposed;

    public WavStreamWriter(Stream stream, int sampleRate)
    {
        if (!stream.CanSeek || !stream.CanWrite) throw new ArgumentException("The WAV stream must be writable and seekable.", nameof(stream));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        _stream = stream;
        SampleRate = sampleRate;
        _stream.SetLength(0);
        WriteHeader();
    }

    /// <summary>
    /// Creates (or replaces) the file at <paramref name="path"/>, the owner's alone, making its folder if needed
    /// (<see cref="DurableFile.CreateReplacing"/>).
    /// </summary>
    public static WavStreamWriter Create(string path, int sampleRate)
    {
        var fs = DurableFile.CreateReplacing(path);
        try { return new WavStreamWriter(fs, sampleRate); }
        catch
        {
            fs.Dispose();
            throw;
        }
    }

    public int SampleRate { get; }
    /// <summary>Samples written so far.</summary>
    public long SampleCount { get; private set; }
    public double Seconds => SampleCount / (double)SampleRate;
    public bool IsFull { get; private set; }

    /// <summary>Appends samples (clamped to [-1, 1]; not-a-number as silence).</summary>
    public void Write(ReadOnlySpan<float> samples)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        while (samples.Length > 0 && !IsFull)
        {
            long room = (MaxDataBytes - SampleCount * 2) / 2;
            int n = (int)Math.Min(Math.Min(samples.Length, _chunk.Length / 2), room);
            if (n <= 0) { IsFull = true; break; }
            for (int i = 0; i < n; i++) BinaryPrimitives.WriteInt16LittleEndian(_chunk.AsSpan(i * 2), WavEncoder.ToPcm16(samples[i]));
            _stream.Write(_chunk, 0, n * 2);
            SampleCount += n;
            samples = samples[n..];
        }
    }

    /// <summary>Patches the header's sizes to what was written and flushes: the file reads whole as it stands.</summary>
    public void Checkpoint()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        long end = _stream.Position;
        _stream.Position = 0;
        WriteHeader();
        _stream.Position = end;
        _stream.Flush();
    }

    private void WriteHeader()
    {
        WavEncoder.WriteHeader(_header, SampleRate, (uint)(SampleCount * 2));
        _stream.Write(_header);
    }

    /// <summary>The final sizes, then the file is closed.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        try { Checkpoint(); }
        finally
        {
            _disposed = true;
            _stream.Dispose();
        }
    }
}
