using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Player;

namespace TowerRunner.Game.Tests.Scene;

/// <summary>What the generated track holds, met the way a player meets it: ramps, fever pickups, bounce pads.</summary>
public class TrackInPlayTests
{
    /// <summary>Pitch of a node's forward direction above the horizontal, in degrees.</summary>
    internal static float Pitch(Node n)
    {
        var f = n.Forward;
        return MathF.Atan2(f.Y, new Vector2(f.X, f.Z).Length()) * 180f / MathF.PI;
    }

    [Fact]
    public void RunningUpTheRealRamp_TiltsTheRunnersModelAlongTheSlope_AndLevelsItAgainAfter()
    {
        using var fx = new SceneFixture(seed: 3);
        fx.ReachStartScreen();
        var ramp = fx.Rt.FindComponents<RampUnit>().First(r => r.GameObject.ActiveInHierarchy);
        var p = fx.Player;
        var model = p.GameObject.GetComponentInChildren<AutoAlignUnit>()!.Node;
        // Its blocks are good blocks: take on their colour so they join the tower instead of ending the run.
        p.SetColor(ramp.stackUnit[0].color);
        var fwd = Vector3.Normalize(Mathx.Flatten(ramp.Node.Forward));
        p.rb.Node.Position = ramp.Node.Position - fwd * 2f + new Vector3(0f, 0.05f, 0f);
        p.rb.Node.Forward = fwd;
        fx.Level.OnPlay();

        float level = 0f, onSlope = float.MinValue, top = float.MinValue;
        fx.Host.Steps(5);
        level = Pitch(model);
        for (int i = 0; i < 50; i++) // 0.8 s: up the 7 m slope and off its top
        {
            fx.Host.Step();
            float along = Vector3.Dot(p.rb.Node.Position - ramp.Node.Position, fwd);
            if (along > 1.5f && along < 5.5f) onSlope = Math.Max(onSlope, Pitch(model));
            top = Math.Max(top, p.rb.Node.Position.Y);
        }

        float slope = MathF.Atan2(1.6f, 7f) * 180f / MathF.PI; // the ramp template's rise over its run
        Assert.InRange(level, -0.5f, 0.5f);
        Assert.InRange(onSlope, slope - 1.5f, slope + 1.5f);
        Assert.True(top > 1.4f, $"the body only rose to {top:0.00} m");
        Assert.True(fx.Host.RunUntil(() => p.rb.Node.Position.Y < 0.1f && MathF.Abs(Pitch(model)) < 0.5f, 3f),
            "the model never levelled out on the floor past the ramp");
    }
}
