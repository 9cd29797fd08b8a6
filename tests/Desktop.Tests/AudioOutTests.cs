/*
 * Runs the built program headless with --audio-out and judges it by its exit code, its output and
 * the sound file it leaves. Both tests work in a temp folder of their own, made in the constructor
 * and deleted in Dispose, so runs share no data.
 */
using System.Buffers.Binary;

namespace TowerRunner.Desktop.Tests;

/// <summary>--audio-out and --verbose through the built program.</summary>
public sealed class AudioOutTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tr-audio-" + Guid.NewGuid().ToString("N"));

    public AudioOutTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void AHeadlessRunWritesAFileAsLongAsItsFramesTheSameEveryTimeWithEachSoundLogged()
    {
        byte[] Run(string name, out string log)
        {
            var wav = Path.Combine(_dir, "out", name);
            // The data folder is named after the sound file, so the second run starts as fresh as
            // the first and equal bytes mean equal runs.
            var r = DesktopProgram.Run(["--headless", "--frames", "300", "--seed", "3", "--verbose", "--audio-out", wav,
                "--data-dir", Path.Combine(_dir, "data-" + name)], underXvfb: false, TimeSpan.FromMinutes(2));
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
            log = r.StdErr;
            return File.ReadAllBytes(wav);
        }

        var first = Run("a.wav", out var log);
        var second = Run("b.wav", out _);
        Assert.Equal(first, second);
        // Fields of a 44-byte WAV header: the sample rate at offset 24, the data size at 40. At
        // two bytes a sample, 5 seconds make 110250 samples or 220500 bytes.
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(first.AsSpan(24)));
        uint data = BinaryPrimitives.ReadUInt32LittleEndian(first.AsSpan(40));
        Assert.Equal(44 + data, (uint)first.Length);
        Assert.Equal(300 / 60.0, data / 2 / 22050.0, 0.001); // 300 frames of 1/60 s
        Assert.Contains("sound 0.000 s (frame 0): music_normal from JukeBox/bgMusic, volume 0.55", log);
        Assert.Contains("Sound written to ", log);
    }

    [Fact]
    public void ASoundFileThatCannotBeMadeStopsTheRunWithOneErrorLine()
    {
        // A plain file stands where the sound file's folder would have to be, so the path cannot
        // be made, not even by root.
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "");
        var r = DesktopProgram.Run(["--headless", "--frames", "5", "--audio-out", Path.Combine(blocker, "x.wav"),
            "--data-dir", Path.Combine(_dir, "data")], underXvfb: false, TimeSpan.FromMinutes(1));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("[error] ", r.StdErr);
        Assert.Contains("the sound file cannot be written", r.StdErr);
        Assert.DoesNotContain("final:", r.StdOut);
    }
}
