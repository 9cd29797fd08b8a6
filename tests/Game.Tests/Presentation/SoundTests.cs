/*
 * Tests the jukebox's mute, vibrate and music switching, and a sound set that plays a random
 * source, on a headless host without real audio output. The JukeBox helper writes the stored
 * settings, wires up the component and steps one frame, so the tests that use it begin with the
 * settings applied. They then call the toggles and compare the icon, the stored number and the
 * audio or haptics state. The sound set test builds its own host and predicts picks with a second
 * random generator of the same seed.
 */
using TowerRunner.Engine.Audio;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Hosting;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Presentation;
using TowerRunner.Game.Scene.Assets;

namespace TowerRunner.Game.Tests.Presentation;

public class SoundTests
{
    /// <summary>
    /// The names matter: the mute test compares them as text, and "off" means sound off. The
    /// vibrate test compares the sprite objects themselves.
    /// </summary>
    private static readonly Sprite Muted = new("off", GameIcons.SoundOff.Shapes);
    private static readonly Sprite UnMuted = new("on", GameIcons.SoundOn.Shapes);
    private static readonly Sprite VibOn = new("von", GameIcons.VibrateOn.Shapes);
    private static readonly Sprite VibOff = new("voff", GameIcons.VibrateOff.Shapes);

    /// <summary>
    /// A null argument leaves its key unwritten, so the component meets an empty setting as on a
    /// first launch. The caller owns the returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, JukeBoxUnit Jb) JukeBox(int? storedMute = null, int? storedVibrate = null)
    {
        JukeBoxUnit jb = null!;
        var host = Fixture.Host(rt =>
        {
            if (storedMute is int m) rt.Store.SetInt(PC.muteState, m);
            if (storedVibrate is int v) rt.Store.SetInt(PC.vibrate, v);
            var canvas = Fixture.Canvas(rt);
            var go = rt.CreateObject("jukebox");
            jb = go.AddComponent<JukeBoxUnit>();
            jb.bgMusic = Fixture.Source(rt, "normal", 5f, go.Node);
            jb.bgMusic.Loop = true;
            jb.boostMusic = Fixture.Source(rt, "fever", 5f, go.Node);
            jb.boostMusic.Loop = true;
            jb.im = rt.CreateObject("mute", canvas.Node).AddComponent<Image>();
            jb.vm = rt.CreateObject("vib", canvas.Node).AddComponent<Image>();
            (jb.muted, jb.unMuted, jb.vibrate, jb.unVibrate) = (Muted, UnMuted, VibOn, VibOff);
        });
        host.Step(); // Start applies the stored settings
        return (host, jb);
    }

    // stored mute, volume and icon at level start
    [Theory]
    [InlineData(null, 1f, "on")]
    [InlineData(0, 1f, "on")]
    [InlineData(1, 0f, "off")]
    public void LevelStartsWithTheStoredMuteSettingAndTogglingTwiceRestoresIt(int? stored, float volume, string icon)
    {
        var (host, jb) = JukeBox(storedMute: stored);
        using var _ = host;
        var rt = host.Runtime;
        // The read falls back to 0, so a missing setting and a stored 0 look the same here.
        var start = (rt.Audio.MasterVolume, jb.im!.Sprite!.Name, rt.Store.GetInt(PC.muteState, 0));
        Assert.Equal((volume, icon, stored ?? 0), start);

        jb.ToggleMute();
        // From a stored 1 the start is (0, "off", 1), and one toggle must give (1, "on", 0).
        Assert.Equal((1f - volume, icon == "on" ? "off" : "on", 1 - (stored ?? 0)),
            (rt.Audio.MasterVolume, jb.im.Sprite!.Name, rt.Store.GetInt(PC.muteState, 0)));
        jb.ToggleMute();
        Assert.Equal(start, (rt.Audio.MasterVolume, jb.im.Sprite!.Name, rt.Store.GetInt(PC.muteState, 0)));
    }

    [Fact]
    public void FreshInstallVibratesAndTheToggleSwitchesItOffAndOn()
    {
        var (host, jb) = JukeBox();
        using var _ = host;
        var rt = host.Runtime;
        Assert.Same(VibOn, jb.vm!.Sprite);
        jb.IJustWannaVibrate();
        Assert.Equal(1, rt.Haptics.VibrationCount);

        jb.ToggleVibrate();
        Assert.Same(VibOff, jb.vm.Sprite);
        // The stored flag is inverted: 1 means vibration is off, and a missing value counts as on.
        Assert.Equal(1, rt.Store.GetInt(PC.vibrate, 0));
        jb.IJustWannaVibrate();
        // The count stays at 1 because the request made while switched off must not reach the
        // haptics.
        Assert.Equal(1, rt.Haptics.VibrationCount);

        jb.ToggleVibrate();
        Assert.Same(VibOn, jb.vm.Sprite);
        jb.IJustWannaVibrate();
        Assert.Equal(2, rt.Haptics.VibrationCount);
    }

    [Fact]
    public void MusicFollowsFeverAndMutingLeavesItRunningSilently()
    {
        var (host, jb) = JukeBox();
        using var _ = host;
        Assert.Same(jb, JukeBoxUnit.instance);
        Assert.True(jb.bgMusic.IsPlaying);
        Assert.False(jb.boostMusic.IsPlaying);

        jb.GoSuperMusic();
        jb.ToggleMute();
        // One second is well inside the looping 5 s clip, so the fever source must still be
        // playing. Muting works on the master volume and leaves the sources alone.
        host.Advance(1f);
        Assert.Equal((false, true, 0f), (jb.bgMusic.IsPlaying, jb.boostMusic.IsPlaying, host.Runtime.Audio.MasterVolume));
        jb.ToggleMute();
        Assert.Equal(1f, host.Runtime.Audio.MasterVolume);

        jb.GoNormalMusic();
        Assert.Equal((true, false), (jb.bgMusic.IsPlaying, jb.boostMusic.IsPlaying));
    }

    [Fact]
    public void SoundSetStaysSilentWhenItsChosenSourceIsPlaying()
    {
        BoopUnit set = null!;
        AudioSource busy = null!, free = null!;
        using var host = Fixture.Host(rt =>
        {
            set = rt.CreateObject("set").AddComponent<BoopUnit>();
            // The order of adding fixes the indices used below: 0 is busy, 1 is free. At 100 s the
            // busy clip outlasts the 40 steps of 0.05 s, which take 2 s together.
            busy = Fixture.Source(rt, "busy", 100f, set.Node);
            free = Fixture.Source(rt, "free", 0.01f, set.Node);
            set.sources.Add(busy);
            set.sources.Add(free);
        });
        var audio = host.Runtime.Audio;
        busy.Play();
        // The draws come from the runtime's presentation stream; replay them alongside to know each call's pick.
        host.Runtime.EffectsRandom.Reseed(7);
        // The replay holds only while PlayRandom takes exactly one draw per call, including the
        // calls that stay silent. An extra or missing draw would put the two streams out of step.
        var draws = new GameRandom(7);
        int silentCalls = 0;
        for (int call = 0; call < 40; call++)
        {
            int before = audio.PlayCount;
            // Read before the call, since PlayRandom may itself start this source.
            bool freeWasIdle = !free.IsPlaying;
            set.PlayRandom();
            int pick = draws.Range(0, 2);
            bool expectSound = pick == 1 && freeWasIdle;
            Assert.Equal(expectSound ? before + 1 : before, audio.PlayCount);
            if (pick == 0) silentCalls++;
            host.Step(0.05f); // the short clip is over by the next call
        }
        // With 40 calls, this range means at least five picks of each source, so neither branch
        // goes untested.
        Assert.InRange(silentCalls, 5, 35); // both kinds of draw happened
        Assert.True(busy.IsPlaying); // never cut off and restarted

        // Asking for the busy source by index must be silent too, so the last sound played is
        // still the free one from the loop.
        set.PlayIndex(0);
        Assert.Equal("free", audio.LastPlayed);
    }
}
