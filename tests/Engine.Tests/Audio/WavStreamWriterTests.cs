/*
 * Writes samples through the streaming writer and reads the bytes back with WavFile.Parse, which
 * trusts the header's sizes and not the stream's length. That makes the moment the header is
 * patched, at a checkpoint or on dispose, visible in the sample count.
 */
using TowerRunner.Engine.Audio;

namespace TowerRunner.Engine.Tests.Audio;

public sealed class WavStreamWriterTests
{
    [Fact]
    public void HeaderDescribes16BitMonoPCMAndTheSizesOfWhatWasWritten()
    {
        var ms = new MemoryStream();
        using (var w = new WavStreamWriter(ms, 22050))
        {
            w.Write([0f, 0.5f, -0.5f]);
            w.Write([1f, 2f, -3f, float.NaN]);
            Assert.Equal(7, w.SampleCount);
        }
        // ToArray still works on a closed MemoryStream, so it can follow the writer's dispose.
        var wav = WavFile.Parse(ms.ToArray());
        Assert.Equal((22050, 1, 16, 36u + 14u, 14u), (wav.SampleRate, wav.Channels, wav.Bits, wav.RiffSize, wav.DataSize));
        // Parse divided by 32767, so this recovers the stored integers: 0.5 gives 16383.5, stored
        // as 16384.
        Assert.Equal(new[] { 0, 16384, -16384, 32767, 32767, -32767, 0 }, wav.Samples.Select(v => (int)MathF.Round(v * 32767f)));
    }

    [Fact]
    public void AnEmptyFileIsAValidFileOfNoSamples()
    {
        var ms = new MemoryStream();
        new WavStreamWriter(ms, 8000).Dispose();
        var wav = WavFile.Parse(ms.ToArray());
        Assert.Equal((0u, 36u, 0), (wav.DataSize, wav.RiffSize, wav.Samples.Length));
    }

    [Fact]
    public void AFileCutOffAfterACheckpointReadsWholeUpToIt()
    {
        // A kill leaves what the system was given: the header as last patched, and maybe samples after it.
        var ms = new MemoryStream();
        var w = new WavStreamWriter(ms, 1000);
        w.Write(new float[300]);
        w.Checkpoint();
        w.Write(new float[123]);
        var wav = WavFile.Parse(ms.ToArray()); // not disposed: as a killed run leaves it
        Assert.Equal(300, wav.Samples.Length);
        // The 123 later samples are in the stream though the header still counts 300: 846 bytes of
        // samples plus 44 of header.
        Assert.Equal(2 * 423 + 44, ms.Length);
        w.Dispose();
        Assert.Equal(423, WavFile.Parse(ms.ToArray()).Samples.Length);
    }

    [Fact]
    public void LongWritesGoOutInPiecesAndComeBackInOrder()
    {
        var ms = new MemoryStream();
        var ramp = Enumerable.Range(0, 50_000).Select(i => (i % 2000) / 2000f - 0.5f).ToArray();
        using (var w = new WavStreamWriter(ms, 44100)) w.Write(ramp);
        var back = WavFile.Parse(ms.ToArray()).Samples;
        Assert.Equal(ramp.Length, back.Length);
        // The stride of 997 shares no factor with the ramp's period of 2000, so checks land on
        // differing values; the tolerance leaves room for 16-bit rounding.
        for (int i = 0; i < ramp.Length; i += 997) Assert.Equal(ramp[i], back[i], 1e-4f);
    }

    [Fact]
    public void CreateMakesTheFolderAndReplacesAnOldFile()
    {
        var dir = Path.Combine(Path.GetTempPath(), "wav-" + Guid.NewGuid().ToString("N"));
        try
        {
            var path = Path.Combine(dir, "sub", "out.wav");
            using (var w = WavStreamWriter.Create(path, 22050)) w.Write(new float[1000]);
            using (var w = WavStreamWriter.Create(path, 22050)) w.Write(new float[10]);
            Assert.Equal(10, WavFile.Parse(File.ReadAllBytes(path)).Samples.Length);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
