using TowerRunner.Engine.Audio;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Hosting;

namespace TowerRunner.Engine.Tests.Audio;

/// <summary>The recorded mix: what the sources play at the volumes the player hears, on the runtime's real clock.</summary>
public sealed class MixCaptureTests
{
    private const int Rate = 22050;

    /// <summary>
    /// Owns the host, the capture and the in-memory file for one test. The capture is attached in
    /// the constructor, so recording time zero is the runtime's state right after the host is
    /// built.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        private readonly MemoryStream _file = new();
        private readonly MixCapture _capture;

        public Rig(int sources = 2, MemoryLog? log = null, Stream? file = null)
        {
            Host = new HeadlessHost(rt => rt.RegisterScene(0, r =>
            {
                // Runs on each load of scene 0, so a reload appends new sources to the list, and
                // the earlier entries still refer to the previous scene's components.
                for (int i = 0; i < sources; i++)
                    Sources.Add(r.CreateObject("speaker" + i).AddComponent<AudioSource>());
            }), new RuntimeOptions { RethrowErrors = true, Log = log });
            // When a caller passes its own stream, _file stays empty and Finish has nothing to
            // parse.
            _capture = new MixCapture(new WavStreamWriter(file ?? _file, Rate), log ?? new MemoryLog());
            Host.Runtime.Audio.StartCapture(_capture);
        }

        public HeadlessHost Host { get; }
        public AudioSystem Audio => Host.Runtime.Audio;
        public List<AudioSource> Sources { get; } = new();

        public WavFile Finish()
        {
            // Closing the capture first completes the file and its header sizes. Rig.Dispose
            // disposes the capture again afterwards, so a second Dispose has to be harmless.
            _capture.Dispose();
            return WavFile.Parse(_file.ToArray());
        }

        public void Dispose()
        {
            Host.Dispose();
            _capture.Dispose();
        }
    }

    /// <summary>A sine of exactly 441 Hz (50 samples a period) and peak <paramref name="peak"/>, <paramref name="seconds"/> long.</summary>
    private static AudioClip Tone(float peak = 0.8f, float seconds = 2f, float hz = 441f) =>
        new("tone", [.. Enumerable.Range(0, (int)(seconds * Rate)).Select(i => peak * MathF.Sin(2 * MathF.PI * hz * i / Rate))], Rate);

    /// <summary>
    /// A constant level makes sums easy to read: its RMS is the level itself, and several of these
    /// playing together simply add up.
    /// </summary>
    private static AudioClip Dc(float level, float seconds) => new("dc", Enumerable.Repeat(level, (int)(seconds * Rate)).ToArray(), Rate);

    // source volume, group, effects volume, music volume, master -> gain on the 0.8 peak tone
    [Theory]
    [InlineData(1f, AudioGroup.Effects, 1f, 1f, 1f, 1f)]
    [InlineData(0.5f, AudioGroup.Effects, 0.5f, 1f, 1f, 0.25f)]
    [InlineData(0.5f, AudioGroup.Effects, 1f, 0f, 1f, 0.5f)]   // the music volume leaves effects alone
    [InlineData(0.8f, AudioGroup.Music, 0f, 0.5f, 1f, 0.4f)]   // and the other way round
    [InlineData(1f, AudioGroup.Music, 1f, 1f, 0f, 0f)]         // muted: silence
    public void AKnownTonesLevelIsItsSourceVolumeTimesItsGroupsTimesTheMaster(
        float volume, AudioGroup group, float effects, float music, float master, float gain)
    {
        using var rig = new Rig(sources: 1);
        var s = rig.Sources[0];
        (s.Clip, s.Loop, s.Volume, s.Group) = (Tone(), true, volume, group);
        rig.Audio.SetGroupVolume(AudioGroup.Effects, effects);
        rig.Audio.SetGroupVolume(AudioGroup.Music, music);
        rig.Audio.MasterVolume = master;
        s.Play();
        rig.Host.Advance(1f);
        var wav = rig.Finish();
        Assert.Equal(0.8f * gain / MathF.Sqrt(2f), wav.Rms(0.1, 0.8), 0.002f);
    }

    // frame times of the run -> the file lasts their sum, each capped as the clock caps it
    [Theory]
    [InlineData(new[] { 1f / 60f }, 600, 10.0)]
    [InlineData(new[] { 0.0169f, 0.0071f, 0.0333f }, 300, 5.73)]
    [InlineData(new[] { 1f }, 3, 0.999)]                         // a stall counts as 0.333 s, as the game saw it
    public void TheFileLastsAsLongAsTheRunsRealTime(float[] pattern, int frames, double seconds)
    {
        using var rig = new Rig();
        for (int f = 0; f < frames; f++)
        {
            // Slow motion and a stopped game do not stretch the sound.
            rig.Host.Runtime.Time.TimeScale = f % 3 == 0 ? 0.5f : f % 3 == 1 ? 0f : 1f;
            rig.Host.Step(pattern[f % pattern.Length]);
        }
        var wav = rig.Finish();
        Assert.Equal(rig.Host.Runtime.Time.UnscaledTime, wav.Seconds, 1.0 / Rate);
        Assert.Equal(seconds, wav.Seconds, 0.001);
    }

    [Fact]
    public void ASoundStartsInTheFileAtTheTimeOfTheFrameThatPlayedIt()
    {
        using var rig = new Rig();
        rig.Sources[0].Clip = Dc(0.5f, 0.1f);
        rig.Host.Steps(30);        // 0.5 s
        rig.Sources[0].Play();
        double playedAt = rig.Host.Runtime.Time.UnscaledTime;
        rig.Host.Steps(30);
        var wav = rig.Finish();
        Assert.Equal((int)Math.Round(playedAt * Rate), wav.FirstAbove(0.25f));
        // A one-shot ends with its clip: 0.1 s later it is silent again.
        Assert.Equal(0f, wav.Rms(playedAt + 0.11, 0.3));
        Assert.Equal(0.5f, wav.Rms(playedAt + 0.01, 0.08), 0.001f);
    }

    [Fact]
    public void LoopsWrapOneShotsEndPitchSpeedsAClipUpAndPlayingAgainRestarts()
    {
        using var rig = new Rig(sources: 3);
        var (loop, fast, again) = (rig.Sources[0], rig.Sources[1], rig.Sources[2]);
        (loop.Clip, loop.Loop) = (Dc(0.1f, 0.25f), true);
        (fast.Clip, fast.Pitch) = (Dc(0.2f, 1f), 2f);
        again.Clip = Dc(0.4f, 0.5f);
        loop.Play();
        fast.Play();
        again.Play();
        rig.Host.Advance(0.3f);
        again.Play();                 // 0.3 s in: runs on to 0.8 s instead of stopping at 0.5 s
        rig.Host.Advance(0.9f);
        var wav = rig.Finish();
        Assert.Equal(0.7f, wav.Rms(0.05, 0.4), 0.002f);   // all three
        Assert.Equal(0.5f, wav.Rms(0.55, 0.2), 0.002f);   // the fast one ended at 0.5 s, the restarted one goes on
        Assert.Equal(0.1f, wav.Rms(0.85, 0.3), 0.002f);   // the loop alone, long past its clip's length
    }

    [Fact]
    public void StoppingHidingAndASceneLoadCutTheSoundAtOnce()
    {
        using var rig = new Rig(sources: 2);
        var (a, b) = (rig.Sources[0], rig.Sources[1]);
        foreach (var s in rig.Sources) (s.Clip, s.Loop) = (Dc(0.25f, 1f), true);
        a.Play();
        b.Play();
        rig.Host.Advance(0.2f);
        a.Stop();
        rig.Host.Advance(0.2f);
        b.GameObject.SetActive(false);
        rig.Host.Advance(0.2f);
        b.GameObject.SetActive(true);
        b.Play();
        rig.Host.Advance(0.2f);
        rig.Host.Runtime.LoadSceneNow(0);
        rig.Host.Advance(0.2f);
        var wav = rig.Finish();
        float[] levels = [.. Enumerable.Range(0, 5).Select(i => wav.Rms(i * 0.2 + 0.03, 0.14))];
        Assert.Equal(new[] { 0.5f, 0.25f, 0f, 0.25f, 0f }, levels.Select(l => MathF.Round(l, 3)));
    }

    [Fact]
    public void SwappingTwoLoopsSwapsWhatSoundsAndTheSumIsLimitedUnderFullScale()
    {
        using var rig = new Rig(sources: 2);
        var (normal, fever) = (rig.Sources[0], rig.Sources[1]);
        (normal.Clip, normal.Loop, normal.Group) = (Tone(0.5f), true, AudioGroup.Music);
        (fever.Clip, fever.Loop, fever.Group) = (Dc(0.7f, 0.5f), true, AudioGroup.Music);
        normal.Play();
        rig.Host.Advance(0.5f);
        normal.Stop();
        fever.Play();
        rig.Host.Advance(0.5f);
        normal.Play();   // both: 0.7 plus a 0.5 sine tops out above 1
        rig.Host.Advance(0.5f);
        var wav = rig.Finish();
        Assert.Equal(0.5f / MathF.Sqrt(2f), wav.Rms(0.05, 0.4), 0.002f);
        Assert.Equal(0.7f, wav.Rms(0.55, 0.4), 0.002f);
        var both = wav.Samples.Skip(Rate + 200).ToArray();
        // The master limiter holds the sum just under full scale: no sample clips, and it is still the loudest part.
        Assert.InRange(both.Max(), 0.93f, PeakLimiter.Ceiling + 1e-4f);
        Assert.DoesNotContain(both, v => MathF.Abs(v) >= 1f);
        float alone = wav.Samples.Skip((int)(Rate * 0.55)).Take((int)(Rate * 0.4)).Max();
        Assert.True(both.Max() > alone + 0.2f, $"the two loops together peak at {both.Max()}, the fever loop alone at {alone}");
    }

    [Fact]
    public void CapturingLeavesIsPlayingToTheSilentMixer()
    {
        using var rig = new Rig(sources: 1);
        var s = rig.Sources[0];
        s.Clip = Dc(0.5f, 0.5f);
        s.Play();
        rig.Host.Advance(0.4f);
        Assert.True(s.IsPlaying);
        rig.Host.Advance(0.2f);
        Assert.False(s.IsPlaying);
    }

    /// <summary>
    /// Position is tested before writing, so the write that crosses the limit still succeeds and
    /// the next one throws. Both overloads are overridden so that the limit holds whichever one the
    /// writer calls.
    /// </summary>
    private sealed class FailingStream(int bytesBeforeFailing) : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Position > bytesBeforeFailing) throw new IOException("disk full");
            base.Write(buffer, offset, count);
        }

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (Position > bytesBeforeFailing) throw new IOException("disk full");
            base.Write(buffer);
        }
    }

    [Fact]
    public void ADiskThatFailsIsReportedOnceAndTheGameGoesOn()
    {
        var log = new MemoryLog();
        using var rig = new Rig(sources: 1, log: log, file: new FailingStream(20_000));
        var s = rig.Sources[0];
        (s.Clip, s.Loop) = (Dc(0.5f, 0.5f), true);
        s.Play();
        rig.Host.Advance(3f);
        Assert.True(s.IsPlaying);
        Assert.Single(log.Lines, l => l.StartsWith("error: Could not write", StringComparison.Ordinal));
    }
}
