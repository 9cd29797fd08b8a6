/*
 * Checks the clips that GameClips hands out by name: each is cached, long enough, finite in every
 * sample and neither near-silent nor above full scale. The two music loops must also have a
 * suitable length and a smooth seam, and an unknown name must be refused with a message that lists
 * known ones.
 */
using TowerRunner.Engine.Audio;
using TowerRunner.Game.Scene.Assets;

namespace TowerRunner.Game.Tests.Assets;

public sealed class GameClipsTests
{
    /// <summary>
    /// Built from GameClips.Names, so a name added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> AllNames => new(GameClips.Names);

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EveryClip_IsAudible_InRange_AndCached(string name)
    {
        var clip = GameClips.Get(name);
        Assert.Same(clip, GameClips.Get(name));
        Assert.Equal(name, clip.Name);
        Assert.Equal(ClipLibrary.SampleRate, clip.SampleRate);
        Assert.True(clip.Length > 0.04f, $"{name} lasts {clip.Length} s");
        float peak = 0;
        foreach (var s in clip.Samples)
        {
            Assert.True(float.IsFinite(s));
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        Assert.InRange(peak, 0.2f, 1f);
    }

    [Theory]
    // clip, shortest and longest length in seconds
    [InlineData("music_normal", 8f, 16.5f)]
    [InlineData("music_fever", 8f, 16.5f)]
    public void MusicLoops_LastEightToSixteenSeconds_AndJoinWithoutAClick(string name, float min, float max)
    {
        var clip = GameClips.Get(name);
        Assert.InRange(clip.Length, min, max);
        // Seamless: the jump from the last sample to the first is no bigger than an ordinary step.
        var s = clip.Samples;
        // The limit comes from the clip itself: for samples 0, 0.3, 0.1 the largest step is 0.3,
        // so a seam of 0.1 passes.
        float worstStep = 0;
        for (int i = 1; i < s.Length; i++) worstStep = MathF.Max(worstStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= worstStep, $"seam {MathF.Abs(s[0] - s[^1])} vs worst step {worstStep}");
    }

    [Fact]
    public void FeverMusic_IsFasterThanNormal()
    {
        Assert.True(GameClips.Get("music_fever").Length < GameClips.Get("music_normal").Length);
    }

    [Fact]
    public void UnknownName_IsRefused_WithTheKnownNames()
    {
        var e = Assert.Throws<ArgumentException>(() => GameClips.Get("nope"));
        Assert.Contains("music_fever", e.Message);
    }
}
