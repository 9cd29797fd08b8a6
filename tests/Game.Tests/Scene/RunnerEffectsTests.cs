/*
 * Checks that sounds and the kick's particle burst start at the right moments of a run in the real
 * scene. The first class polls IsPlaying after each frame, either noting the first frame in which
 * something plays or counting changes from silent to playing. The second listens to the audio
 * system's Played event instead, which reports a start even while the same sound is still going.
 */
using TowerRunner.Engine.Rendering;
using TowerRunner.Game.Presentation;

namespace TowerRunner.Game.Tests.Scene;

/// <summary>The character's animation sounds and the kick's burst, bound in the real scene.</summary>
public class RunnerEffectsTests
{
    [Fact]
    public void TheKicksThumpAndBurst_StartInTheFrameItsImpulsesSendTheTowerFlying_AfterTheSwingsWhoosh()
    {
        using var fx = GameSceneFixture.ForPlay();
        fx.ReachStartScreen();
        var p = fx.Player;
        var sounds = p.GetComponentInChildren<KickFXUnit>()!;
        var burst = p.GameObject.Node.Children.Select(c => c.GameObject).First(g => g.Name == "KickBurst").GetComponent<ParticleEffect>()!;
        fx.Level.OnPlay();
        fx.Host.Steps(3);
        fx.GiveTower(5);

        p.StartKickSequence();
        // -1 means not seen yet. The loop does not wait for the whoosh, because it has to come
        // before the other three anyway; if it never plays, -1 falls below the range's lower bound
        // of 1 and the test fails.
        int frame = 0, whoosh = -1, thump = -1, flying = -1, bursting = -1;
        for (; frame < 120 && (thump < 0 || flying < 0 || bursting < 0); frame++)
        {
            fx.Host.Step();
            if (whoosh < 0 && sounds.swoosh.IsPlaying) whoosh = frame;
            if (thump < 0 && sounds.kick.IsPlaying) thump = frame;
            if (bursting < 0 && burst.IsPlaying) bursting = frame;
            // The bottom block ceasing to be kinematic marks the moment physics takes over the
            // tower. With flying at 30, the whoosh must fall in frames 1 to 25 and the thump and
            // burst in 29 to 31.
            if (flying < 0 && !p.stacks[0].rb.IsKinematic) flying = frame;
        }

        Assert.True(flying > 0, "the tower never flew");
        Assert.InRange(whoosh, 1, flying - 5);  // the swing comes well before the impact
        Assert.InRange(thump, flying - 1, flying + 1);
        Assert.InRange(bursting, flying - 1, flying + 1);
    }

    [Fact]
    public void TheRun_SoundsAFootstepTwicePerStride_AndNoneBeforePlayOrAfterTheKick()
    {
        using var fx = GameSceneFixture.ForPlay();
        fx.ReachStartScreen();
        var p = fx.Player;
        var steps = p.GetComponentInChildren<KickFXUnit>()!.footBu.sources;
        p.zInput = 0f; // running on the spot: the legs go round, nothing on the track is met

        // Counts changes from silent to playing on each source over the given time, at 60 frames a
        // second. A sound already playing at the start is not counted.
        int Starts(float seconds)
        {
            int starts = 0;
            var was = steps.Select(s => s.IsPlaying).ToArray();
            for (int f = 0; f < seconds * 60; f++)
            {
                fx.Host.Step();
                for (int i = 0; i < steps.Count; i++)
                {
                    bool now = steps[i].IsPlaying;
                    if (now && !was[i]) starts++;
                    was[i] = now;
                }
            }
            return starts;
        }

        Assert.Equal(0, Starts(1f));
        fx.Level.OnPlay();
        fx.Host.Steps(10);
        var pose = p.GetComponentInChildren<TowerRunner.Game.Player.FigurePoseUnit>()!;
        float perSecond = Starts(2f) / 2f;
        // Two footsteps per stride, within 0.6 a second: a strideRate of 1.5 would allow 2.4 to
        // 3.6.
        Assert.InRange(perSecond, 2 * pose.strideRate - 0.6f, 2 * pose.strideRate + 0.6f);
        p.StartKickSequence();
        fx.Host.Steps(5);
        Assert.Equal(0, Starts(1f));
    }
}

/// <summary>The sounds of fever and of the tap bar, bound in the real scene.</summary>
public class FeverAndTapSoundTests
{
    [Fact]
    public void FeverRingsInAndOutAndAFinishLineThatEndsNoFeverStaysQuiet()
    {
        using var fx = GameSceneFixture.ForPlay();
        fx.ReachStartScreen();
        var played = new List<string>();
        // Subscribed before play starts, so that the first music_normal is caught.
        fx.Rt.Audio.Played += s => played.Add(s.Clip!.Name);
        fx.Level.OnPlay();
        fx.Host.Steps(3);

        TowerRunner.Game.Player.SuperBarUnit.instance.EndSuper(); // what the finish line does, fever or not
        fx.Player.GoSuperStack();
        fx.Host.Steps(3);
        TowerRunner.Game.Player.SuperBarUnit.instance.EndSuper();
        fx.Host.Steps(3);

        // Other sounds are filtered out and the order is compared exactly, so a fever_off from the
        // first EndSuper would break the match.
        Assert.Equal(new[] { "music_normal", "fever_on", "music_fever", "fever_off", "music_normal" },
            played.Where(n => n.StartsWith("music", StringComparison.Ordinal) || n.StartsWith("fever", StringComparison.Ordinal)));
    }

    [Fact]
    public void EveryTapOnTheTapBarTicksAlsoWhileTheLastTickSounds()
    {
        using var fx = GameSceneFixture.ForPlay();
        fx.ReachStartScreen();
        int ticks = 0;
        fx.Rt.Audio.Played += s => { if (s.Clip!.Name == "tap") ticks++; };
        fx.Level.OnPlay();
        fx.Host.Steps(3);
        fx.Player.StartFinishSequence();
        var tap = fx.Player.clickUI.GetComponentInChildren<TowerRunner.Engine.UI.Button>()!;
        for (int i = 0; i < 3; i++)
        {
            Assert.True(tap.Click());
            fx.Host.Step();
        }
        Assert.Equal(3, ticks);
        // Not exactly 3, because the drain is left on here and takes a little off between taps.
        Assert.True(fx.Player.clicks > 2f, "the taps charge the bar as before");
    }
}
