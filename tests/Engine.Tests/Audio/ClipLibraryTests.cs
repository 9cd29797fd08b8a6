/*
 * Runs each clip that ClipLibrary.Names lists through one theory, then checks the two music loops,
 * the error for an unknown name, and the WAV encoder. The clip tests read samples straight from
 * the library. The encoder test builds its own five-sample clip and decodes the resulting bytes by
 * offset.
 */
using TowerRunner.Engine.Audio;

namespace TowerRunner.Engine.Tests.Audio;

public sealed class ClipLibraryTests
{
    public static TheoryData<string> AllNames => new(ClipLibrary.Names);

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EveryClip_IsAudible_InRange_AndCached(string name)
    {
        var clip = ClipLibrary.Get(name);
        // Assert.Same compares references, so the second Get must return the very same object and
        // not an equal copy.
        Assert.Same(clip, ClipLibrary.Get(name));
        Assert.Equal(name, clip.Name);
        Assert.Equal(ClipLibrary.SampleRate, clip.SampleRate);
        Assert.True(clip.Length > 0.04f, $"{name} lasts {clip.Length} s");
        float peak = 0;
        foreach (var s in clip.Samples)
        {
            Assert.True(float.IsFinite(s));
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        // A peak under 0.2 would be too quiet to count as audible, and one over 1 would be clipped
        // in 16-bit output.
        Assert.InRange(peak, 0.2f, 1f);
    }

    [Theory]
    // clip, shortest and longest length in seconds
    [InlineData("music_normal", 8f, 16.5f)]
    [InlineData("music_fever", 8f, 16.5f)]
    public void MusicLoops_LastEightToSixteenSeconds_AndJoinWithoutAClick(string name, float min, float max)
    {
        var clip = ClipLibrary.Get(name);
        Assert.InRange(clip.Length, min, max);
        // Seamless: the jump from the last sample to the first is no bigger than an ordinary step.
        var s = clip.Samples;
        float worstStep = 0;
        for (int i = 1; i < s.Length; i++) worstStep = MathF.Max(worstStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= worstStep, $"seam {MathF.Abs(s[0] - s[^1])} vs worst step {worstStep}");
    }

    [Fact]
    public void FeverMusic_IsFasterThanNormal()
    {
        Assert.True(ClipLibrary.Get("music_fever").Length < ClipLibrary.Get("music_normal").Length);
    }

    [Fact]
    public void UnknownName_IsRefused_WithTheKnownNames()
    {
        var e = Assert.Throws<ArgumentException>(() => ClipLibrary.Get("nope"));
        Assert.Contains("music_fever", e.Message);
    }

    [Fact]
    public void WavEncoder_WritesA16BitMonoFile_OfTheClip()
    {
        // The samples cover the encoder's edge cases: 2 is clipped to 32767, NaN becomes 0, and -1
        // maps to -32767 and not -32768. Five samples of two bytes give the 10 bytes after the
        // header.
        var clip = new AudioClip("t", [0f, 1f, -1f, 2f, float.NaN], 22050);
        var wav = WavEncoder.Encode(clip);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
        Assert.Equal(WavEncoder.HeaderSize + 10, wav.Length);
        short[] pcm = [.. Enumerable.Range(0, 5).Select(i => BitConverter.ToInt16(wav, WavEncoder.HeaderSize + i * 2))];
        Assert.Equal(new short[] { 0, 32767, -32767, 32767, 0 }, pcm);
    }
}
