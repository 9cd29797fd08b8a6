using TowerRunner.Engine.Rendering;
using TowerRunner.Game.Presentation;

namespace TowerRunner.Game.Tests.Scene;

/// <summary>The character's animation sounds and the kick's burst, bound in the real scene.</summary>
public class RunnerEffectsTests
{
    [Fact]
    public void TheKicksThumpAndBurst_StartInTheFrameItsImpulsesSendTheTowerFlying_AfterTheSwingsWhoosh()
    {
        using var fx = new SceneFixture();
        fx.ReachStartScreen();
        var p = fx.Player;
        var sounds = p.GetComponentInChildren<KickFXUnit>()!;
        var burst = p.GameObject.Node.Children.Select(c => c.GameObject).First(g => g.Name == "KickBurst").GetComponent<ParticleEffect>()!;
        fx.Level.OnPlay();
        fx.Host.Steps(3);
        fx.GiveTower(5);

        p.StartKickSequence();
        int frame = 0, whoosh = -1, thump = -1, flying = -1, bursting = -1;
        for (; frame < 120 && (thump < 0 || flying < 0 || bursting < 0); frame++)
        {
            fx.Host.Step();
            if (whoosh < 0 && sounds.swoosh.IsPlaying) whoosh = frame;
            if (thump < 0 && sounds.kick.IsPlaying) thump = frame;
            if (bursting < 0 && burst.IsPlaying) bursting = frame;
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
        using var fx = new SceneFixture();
        fx.ReachStartScreen();
        var p = fx.Player;
        var steps = p.GetComponentInChildren<KickFXUnit>()!.footBu.sources;
        p.zInput = 0f; // running on the spot: the legs go round, nothing on the track is met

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
        Assert.InRange(perSecond, 2 * pose.strideRate - 0.6f, 2 * pose.strideRate + 0.6f);
        p.StartKickSequence();
        fx.Host.Steps(5);
        Assert.Equal(0, Starts(1f));
    }
}
