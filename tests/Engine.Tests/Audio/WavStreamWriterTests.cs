/*
 * Writes samples through WavStreamWriter and reads the bytes back with WavFile, which trusts the
 * sizes in the header. That makes the header as important as the samples: it is brought up to date
 * by Checkpoint and by Dispose, so tests dispose the writer before reading unless they imitate a
 * killed run.
 */
using TowerRunner.Engine.Audio;

namespace TowerRunner.Engine.Tests.Audio;

public sealed class WavStreamWriterTests
{
    [Fact]
    public void Header_describes_16_bit_mono_PCM_and_the_sizes_of_what_was_written()
    {
        var ms = new MemoryStream();
        using (var w = new WavStreamWriter(ms, 22050))
        {
            w.Write([0f, 0.5f, -0.5f]);
            w.Write([1f, 2f, -3f, float.NaN]);
            Assert.Equal(7, w.SampleCount);
        }
        var wav = WavFile.Parse(ms.ToArray());
        // Seven samples of two bytes are 14 bytes of data, and the RIFF size adds the 36 header
        // bytes that follow its own field.
        Assert.Equal((22050, 1, 16, 36u + 14u, 14u), (wav.SampleRate, wav.Channels, wav.Bits, wav.RiffSize, wav.DataSize));
        // WavFile divides by 32767, so multiplying and rounding gives back the stored integers;
        // 0.5 becomes 16383.5 and is stored as 16384.
        Assert.Equal(new[] { 0, 16384, -16384, 32767, 32767, -32767, 0 }, wav.Samples.Select(v => (int)MathF.Round(v * 32767f)));
    }

    [Fact]
    public void An_empty_file_is_a_valid_file_of_no_samples()
    {
        var ms = new MemoryStream();
        new WavStreamWriter(ms, 8000).Dispose();
        var wav = WavFile.Parse(ms.ToArray());
        Assert.Equal((0u, 36u, 0), (wav.DataSize, wav.RiffSize, wav.Samples.Length));
    }

    [Fact]
    public void A_file_cut_off_after_a_checkpoint_reads_whole_up_to_it()
    {
        // A kill leaves what the system was given: the header as last patched, and maybe samples after it.
        var ms = new MemoryStream();
        var w = new WavStreamWriter(ms, 1000);
        w.Write(new float[300]);
        w.Checkpoint();
        w.Write(new float[123]);
        var wav = WavFile.Parse(ms.ToArray()); // not disposed: as a killed run leaves it
        Assert.Equal(300, wav.Samples.Length);
        // All 423 samples are in the stream though the header admits only 300, so the write after
        // the checkpoint went on at the end and did not overwrite the start.
        Assert.Equal(2 * 423 + 44, ms.Length);
        w.Dispose();
        Assert.Equal(423, WavFile.Parse(ms.ToArray()).Samples.Length);
    }

    [Fact]
    public void Long_writes_go_out_in_pieces_and_come_back_in_order()
    {
        var ms = new MemoryStream();
        var ramp = Enumerable.Range(0, 50_000).Select(i => (i % 2000) / 2000f - 0.5f).ToArray();
        using (var w = new WavStreamWriter(ms, 44100)) w.Write(ramp);
        var back = WavFile.Parse(ms.ToArray()).Samples;
        Assert.Equal(ramp.Length, back.Length);
        // Stepping by 997 lands at varying places in the 2000-sample ramp, so pieces out of order
        // would show. The tolerance of 0.0001 is about three 16-bit steps.
        for (int i = 0; i < ramp.Length; i += 997) Assert.Equal(ramp[i], back[i], 1e-4f);
    }

    [Fact]
    public void Create_makes_the_folder_and_replaces_an_old_file()
    {
        var dir = Path.Combine(Path.GetTempPath(), "wav-" + Guid.NewGuid().ToString("N"));
        try
        {
            var path = Path.Combine(dir, "sub", "out.wav");
            using (var w = WavStreamWriter.Create(path, 22050)) w.Write(new float[1000]);
            // Shorter than the first file on purpose: leftovers of the old 1000 samples must not
            // be read back.
            using (var w = WavStreamWriter.Create(path, 22050)) w.Write(new float[10]);
            Assert.Equal(10, WavFile.Parse(File.ReadAllBytes(path)).Samples.Length);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
