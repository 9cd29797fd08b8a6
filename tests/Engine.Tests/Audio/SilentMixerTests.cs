/*
 * Follows AudioSource.IsPlaying on a host that records nothing, through one-shots, loops, hiding
 * and showing. Scene builds a host with a single speaker holding the "coin" clip, and the tests
 * move time on with Step or Advance.
 */
using TowerRunner.Engine.Audio;
using TowerRunner.Engine.Hosting;

namespace TowerRunner.Engine.Tests.Audio;

public sealed class SilentMixerTests
{
    private static (HeadlessHost Host, AudioSource Source) Scene(bool loop = false)
    {
        AudioSource? src = null;
        var host = new HeadlessHost(rt => rt.RegisterScene(0, r =>
        {
            src = r.CreateObject("Speaker").AddComponent<AudioSource>();
            src.Clip = ClipLibrary.Get("coin");
            src.Loop = loop;
        }), new TowerRunner.Engine.Core.RuntimeOptions { RethrowErrors = true });
        // The scene callback has to run inside the HeadlessHost constructor, otherwise src would
        // still be null here.
        return (host, src!);
    }

    [Fact]
    public void OneShot_PlaysForTheClipsLength_ThenStops()
    {
        var (host, s) = Scene();
        host.Step();
        s.Play();
        Assert.True(s.IsPlaying);
        // 0.8 of the length is still inside the clip, and the next 0.4 brings the total to 1.2,
        // past its end.
        host.Advance(s.Clip!.Length * 0.8f);
        Assert.True(s.IsPlaying);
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
        s.PlayOnAwake = true;
        s.Play();
        s.GameObject.SetActive(false);
        Assert.False(s.IsPlaying);
        s.GameObject.SetActive(true);
        // Checked before any frame runs, so activation itself has to start the source.
        Assert.True(s.IsPlaying);
        host.Step();
    }
}
