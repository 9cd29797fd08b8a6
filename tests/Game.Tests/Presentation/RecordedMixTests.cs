/*
 * Plays the real game scene with a capture attached to its audio and measures the WAV samples that
 * come out. A Recording builds the scene, starts the capture and logs the start time of each
 * sound. The tests drive its Fixture first and call Samples when the play is over, because that
 * call closes the capture. Rms and a local Peak turn stretches of the samples into loudness, with
 * the logged start times as offsets into the file.
 */
using TowerRunner.Autoplay;
using TowerRunner.Engine.Audio;
using TowerRunner.Engine.Core;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Scene.Assets;
using TowerRunner.Game.Scene;
using TowerRunner.Game.Tests.Scene;

namespace TowerRunner.Game.Tests.Presentation;

/// <summary>The real scene's sound, recorded: the player's volumes are what the file holds, and recording changes nothing.</summary>
public class RecordedMixTests
{
    /// <summary>
    /// Dispose ends only the scene; the capture is closed by Samples.
    /// </summary>
    private sealed class Recording : IDisposable
    {
        private readonly MemoryStream _file = new();
        private MixCapture? _capture;

        public Recording(int seed = 1, Action<TowerRunner.Engine.Storage.ISettingsStore>? store = null)
        {
            Fixture = GameSceneFixture.ForPlay(seed, store, setUp: rt =>
            {
                _capture = new MixCapture(new WavStreamWriter(_file, ClipLibrary.SampleRate), rt.Log);
                rt.Audio.StartCapture(_capture);
                rt.Audio.Played += s => Plays.Add((rt.Time.UnscaledTime, s.Clip!.Name, s.Group));
            });
        }

        public GameSceneFixture Fixture { get; }
        /// <summary>
        /// Initialised before the constructor body runs, so sounds started while the fixture is
        /// still being built can already be added.
        /// </summary>
        public List<(double Time, string Clip, AudioGroup Group)> Plays { get; } = new();

        /// <summary>The samples so far, as a player of the file would read them.</summary>
        public float[] Samples()
        {
            // Closed before the bytes are read, so nothing played later gets in;
            // MemoryStream.ToArray still works on a closed stream.
            _capture!.Dispose();
            var b = _file.ToArray();
            // The byte count of the sound data sits at offset 40 of the 44-byte header, and a
            // sample takes two bytes: 88200 bytes give 44100 samples.
            int n = BitConverter.ToInt32(b, 40) / 2;
            return [.. Enumerable.Range(0, n).Select(i => BitConverter.ToInt16(b, 44 + i * 2) / 32767f)];
        }

        public void Dispose() => Fixture.Dispose();
    }

    /// <summary>
    /// Divides by the full window even where the recording ends sooner, so the missing part counts
    /// as silence: a steady 0.2 that stops half-way through the window reads about 0.14. The window
    /// is at least one sample long, which keeps the division off zero.
    /// </summary>
    private static float Rms(float[] s, double from, double seconds)
    {
        int a = (int)(from * ClipLibrary.SampleRate), n = Math.Max(1, (int)(seconds * ClipLibrary.SampleRate));
        double sum = 0;
        for (int i = a; i < Math.Min(s.Length, a + n); i++) sum += s[i] * (double)s[i];
        return (float)Math.Sqrt(sum / n);
    }

    /// <summary>
    /// A null volume leaves the preference unstored, so the game's own default applies. Effects are
    /// at 0, which leaves the music alone in the stretch measured, from 0.5 s to 4 s.
    /// </summary>
    private static float StartScreenMusic(int? music, bool muted = false)
    {
        using var rec = new Recording(store: st =>
        {
            st.SetInt(Prefs.effectsVolume, 0);
            if (music is int m) st.SetInt(Prefs.musicVolume, m);
            if (muted) st.SetInt(PC.muteState, 1);
        });
        rec.Fixture.ReachStartScreen();
        rec.Fixture.Host.Advance(4f);
        return Rms(rec.Samples(), 0.5, 3.5);
    }

    [Fact]
    public void TheStoredMusicVolumeAndTheMuteAreWhatTheRecordedMusicSoundsAt()
    {
        float full = StartScreenMusic(null);
        // Without audible music here the ratio below would mean nothing and the zeros would prove
        // nothing.
        Assert.True(full > 0.05f, $"the start screen's music reads {full}");
        Assert.Equal(0.5f, StartScreenMusic(50) / full, 0.01f);
        Assert.Equal(0f, StartScreenMusic(0));
        Assert.Equal(0f, StartScreenMusic(100, muted: true));
    }

    [Fact]
    public void ARecordedLevelPlaysAsAnUnrecordedOneAndEverySoundStartedIsInTheFile()
    {
        LevelSummary[] plain;
        using (var fx = GameSceneFixture.ForPlay(seed: 5)) plain = fx.Autoplay(levels: 1).Completed.ToArray();

        // Effects only, so each start can be heard on its own.
        using var rec = new Recording(seed: 5, store: st => st.SetInt(Prefs.musicVolume, 0));
        var recorded = rec.Fixture.Autoplay(levels: 1).Completed.ToArray();
        // The plain run keeps the default music volume and the recorded one has it at 0, so equal
        // summaries show that neither the capture nor the volume alters play.
        Assert.Equal(plain, recorded);
        // The level ends with the press of NEXT LEVEL: it rings on over the next level's loading.
        rec.Fixture.Host.Advance(0.2f);

        var samples = rec.Samples();
        // The file is as long as the unscaled clock has run, to the millisecond; this is what lets
        // a logged start time be used as a position in the samples.
        Assert.Equal(rec.Fixture.Rt.Time.UnscaledTime, samples.Length / (double)ClipLibrary.SampleRate, 0.001);
        var effects = rec.Plays.Where(p => p.Group == AudioGroup.Effects).ToList();
        // Within its first tenth of a second (a whoosh swells in), or its whole length when shorter.
        var silent = effects.Where(p => Rms(samples, p.Time, Math.Min(0.1, GameClips.Get(p.Clip).Length)) < 0.01f).ToList();
        Assert.True(silent.Count == 0, "no sound after: " + string.Join(", ", silent.Take(5)));
        Assert.Equal(0f, Rms(samples, 0, effects[0].Time - 0.01)); // nothing before the first effect: the music is at 0
        var kinds = effects.Select(p => p.Clip).ToHashSet();
        foreach (var clip in new[] { "step", "coin", "gate", "whoosh", "thump", "win", "tap", "fever_on", "fever_off" })
            Assert.Contains(clip, kinds);
        // The pop clips are matched by prefix, so any one of them will do.
        Assert.Contains(kinds, k => k.StartsWith("pop", StringComparison.Ordinal));
    }

    [Fact]
    public void ALevelPlayedWithItsMusicNeverReachesFullScaleAndItsKickIsItsLoudestMoment()
    {
        using var rec = new Recording(seed: 7);
        Assert.Single(rec.Fixture.Autoplay(levels: 1).Completed);
        var samples = rec.Samples();
        // Samples divides by 32767, so a 16-bit value at either end of its range would read as 1
        // or more in size.
        Assert.DoesNotContain(samples, v => MathF.Abs(v) >= 1f);
        float Peak(double from, double seconds) => samples.Skip((int)(from * ClipLibrary.SampleRate)).Take((int)(seconds * ClipLibrary.SampleRate)).Max(MathF.Abs);
        var thump = rec.Plays.Single(p => p.Clip == "thump").Time;
        // Peaks are sorted so that the middle one stands for a usual step; a single step that
        // coincides with a louder sound then cannot decide the comparison.
        var steps = rec.Plays.Where(p => p.Clip == "step").Select(p => Peak(p.Time, 0.1)).Order().ToList();
        Assert.True(Peak(thump, 0.15) > steps[steps.Count / 2] * 1.5f, $"the kick peaks at {Peak(thump, 0.15)}, a step's moment at {steps[steps.Count / 2]}");
    }
}
