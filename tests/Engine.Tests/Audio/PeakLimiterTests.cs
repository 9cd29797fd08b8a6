/*
 * Runs short synthetic mixes through a fresh limiter per test and checks the buffer, which Process
 * changes in place. Comparing against a copy kept from before the call shows where the gain was
 * exactly 1.
 */
using TowerRunner.Engine.Audio;

namespace TowerRunner.Engine.Tests.Audio;

public class PeakLimiterTests
{
    private const int Rate = 22050;

    private static float[] Sine(float seconds, float amp, float hz = 220f) =>
        [.. Enumerable.Range(0, (int)(seconds * Rate)).Select(i => amp * MathF.Sin(2 * MathF.PI * hz * i / Rate))];

    [Fact]
    public void AMixUnderTheCeiling_PassesUntouched()
    {
        var quiet = Sine(0.5f, 0.9f);
        var limited = quiet.ToArray();
        new PeakLimiter(Rate).Process(limited);
        Assert.Equal(quiet, limited);
    }

    [Fact]
    public void ALoudBurst_NeverPassesTheCeiling_StaysTheLoudest_AndTheGainComesBack()
    {
        var music = Sine(1.5f, 0.4f, 110f);
        var mix = music.ToArray();
        var burst = Sine(0.2f, 1.3f, 330f);
        // The burst covers samples 11025 to 15434, so 0.5 s of plain music comes before it and 0.8
        // s follows for the gain to recover.
        for (int i = 0; i < burst.Length; i++) mix[Rate / 2 + i] += burst[i];
        var limiter = new PeakLimiter(Rate);
        limiter.Process(mix);

        Assert.All(mix, v => Assert.True(MathF.Abs(v) <= PeakLimiter.Ceiling, $"{v} over the ceiling"));
        float loud = mix.Skip(Rate / 2).Take(burst.Length).Max(MathF.Abs);
        float before = mix.Take(Rate / 2).Max(MathF.Abs);
        Assert.True(loud > PeakLimiter.Ceiling - 0.01f && loud > 2f * before, $"burst {loud}, music {before}");
        // Half a second after the burst the music is back at its own level.
        Assert.Equal(1f, limiter.Gain, 3);
        // Exact equality on the last 100 samples needs a gain of exactly 1 there.
        Assert.Equal(music[^100..], mix[^100..]);
    }

    [Fact]
    public void TheChannelsOfAFrame_ShareOneGain()
    {
        var stereo = new float[2000];
        // Left is four times right: when 1.6 is pulled down to the ceiling, one shared gain leaves
        // 0.4 at a quarter of it.
        for (int i = 0; i < 1000; i++) { stereo[2 * i] = 1.6f; stereo[2 * i + 1] = 0.4f; }
        new PeakLimiter(Rate).Process(stereo, channels: 2);
        Assert.Equal(PeakLimiter.Ceiling, stereo[10], 4);
        Assert.Equal(PeakLimiter.Ceiling / 4f, stereo[11], 4); // the balance between them holds
    }
}
