using TowerRunner.Engine.Audio;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Hosting;

namespace TowerRunner.Engine.Tests.Audio;

/// <summary>
/// The silent mixer's "is playing" is what keeps a sound set from cutting off its own sources, so its length
/// must be the clip's real playing time: slow motion and pauses do not stretch it, pitch does, a replay restarts it.
/// </summary>
public sealed class SilentMixerTimingTests
{
    private static (HeadlessHost Host, AudioSource Source) Speaker(float clipSeconds)
    {
        AudioSource src = null!;
        var host = new HeadlessHost(rt => rt.RegisterScene(0, r =>
        {
            src = r.CreateObject("speaker").AddComponent<AudioSource>();
            src.Clip = new AudioClip("beep", new float[(int)(clipSeconds * 1000)], 1000);
        }), new RuntimeOptions { RethrowErrors = true });
        host.Step();
        return (host, src);
    }

    // time scale, pitch -> real seconds the one-second clip reads as playing
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.5f, 1f, 1f)]
    [InlineData(1f, 2f, 0.5f)]
    public void AOneShotReadsAsPlayingForItsRealPlayingTime(float timeScale, float pitch, float seconds)
    {
        var (host, s) = Speaker(1f);
        using var _ = host;
        host.Runtime.Time.TimeScale = timeScale;
        s.Pitch = pitch;
        s.Play();
        host.Advance(seconds - 0.05f);
        Assert.True(s.IsPlaying);
        host.Advance(0.1f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void PlayingAgainRestartsTheLengthAndStopEndsItAtOnce()
    {
        var (host, s) = Speaker(0.5f);
        using var _ = host;
        s.Play();
        host.Advance(0.4f);
        s.Play();
        host.Advance(0.4f);
        Assert.True(s.IsPlaying); // 0.8 s after the first play, 0.4 s into the second
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(2, host.Runtime.Audio.PlayCount);
    }

    [Fact]
    public void MasterVolumeIsKeptWithinZeroAndOneAndDoesNotStopTheSound()
    {
        var (host, s) = Speaker(1f);
        using var _ = host;
        var audio = host.Runtime.Audio;
        s.Play();
        audio.MasterVolume = 0f;
        Assert.True(s.IsPlaying);
        audio.MasterVolume = 3f;
        Assert.Equal(1f, audio.MasterVolume);
        audio.MasterVolume = -1f;
        Assert.Equal(0f, audio.MasterVolume);
    }
}
