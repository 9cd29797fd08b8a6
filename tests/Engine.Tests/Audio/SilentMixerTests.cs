/*
 * Checks when a source reads as playing under a headless host, where time moves through Step and
 * Advance instead of a sound device. Scene builds one speaker with a 0.38 s clip; the tests then
 * drive the source and read IsPlaying.
 */
using TowerRunner.Engine.Audio;
using TowerRunner.Engine.Hosting;

namespace TowerRunner.Engine.Tests.Audio;

public sealed class SilentMixerTests
{
    // A short sound of its own: what is played does not matter here, only how long it lasts.
    private static readonly AudioClip Chime = MakeChime();

    private static AudioClip MakeChime()
    {
        var s = new Synth((int)(0.38f * 22050), 22050);
        s.Tone(0f, 0.38f, 880f, 880f, Waveform.Sine, 0.6f, 0.002f, 0.2f);
        return new AudioClip("chime", s.Finish(0.6f), 22050);
    }

    private static (HeadlessHost Host, AudioSource Source) Scene(bool loop = false)
    {
        // Set from inside the scene builder, which has to run while the host is constructed, since
        // callers use the source straight away.
        AudioSource? src = null;
        var host = new HeadlessHost(rt => rt.RegisterScene(0, r =>
        {
            src = r.CreateObject("Speaker").AddComponent<AudioSource>();
            src.Clip = Chime;
            src.Loop = loop;
        }), new TowerRunner.Engine.Core.RuntimeOptions { RethrowErrors = true });
        return (host, src!);
    }

    [Fact]
    public void OneShot_PlaysForTheClipsLength_ThenStops()
    {
        var (host, s) = Scene();
        host.Step();
        s.Play();
        Assert.True(s.IsPlaying);
        host.Advance(s.Clip!.Length * 0.8f);
        Assert.True(s.IsPlaying);
        // The total is now 1.2 clip lengths, about 0.46 s against 0.38 s.
        host.Advance(s.Clip.Length * 0.4f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Loop_KeepsPlaying_UntilStopped()
    {
        var (host, s) = Scene(loop: true);
        s.Play();
        host.Advance(3f);
        Assert.True(s.IsPlaying);
        s.Stop();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void HidingTheSource_StopsIt_AndShowingItAgain_PlaysOnAwakeSourcesAgain()
    {
        var (host, s) = Scene(loop: true);
        // Set after the scene was built, so it can act first when the object is shown again.
        s.PlayOnAwake = true;
        s.Play();
        s.GameObject.SetActive(false);
        Assert.False(s.IsPlaying);
        s.GameObject.SetActive(true);
        Assert.True(s.IsPlaying);
        host.Step();
    }
}
