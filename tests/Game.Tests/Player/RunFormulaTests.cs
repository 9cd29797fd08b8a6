/*
 * Checks the movement arithmetic of the running character against values worked out in the test.
 * Velocity comes from a direct call to Run, while turning and the slow-down are followed over
 * physics steps.
 */
using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Game.Player;

namespace TowerRunner.Game.Tests.Player;

public class RunFormulaTests
{
    [Fact]
    public void APitchedRunNode_RunsSlowerByTheCosine_AndSteeringAndFallAddOnTop()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var p = fx.Player;
        p.go = true;
        p.player.Rotation = Mathx.Euler(new Vector3(30f, 0f, 0f)); // nose down 30 degrees
        p.smoothIX = 0.5f;
        p.rb.Velocity = new Vector3(0f, -1.5f, 0f);

        p.Run();

        float cos = MathF.Cos(30f * MathF.PI / 180f);
        // Flattening a forward vector pitched by 30 degrees leaves a length of cos 30, about
        // 0.866, and the run is slower by that factor.
        Assert.Equal(cos, p.runDirection.Length(), 4); // flattened, not re-normalised
        Assert.Equal(0f, p.runDirection.Y);
        var expected = p.runDirection * p.zInput * p.moveSpeed
                     + p.player.Right * 0.5f * p.straifSpeed
                     + p.player.Up * -1.5f;
        // The fall of -1.5 is carried along the tilted body's own up axis, not the world's.
        Assert.True(Vector3.Distance(expected, p.runVelocity) < 1e-4f, $"expected {expected}, got {p.runVelocity}");
    }

    [Fact]
    public void ACornerTurn_MovesAlongTheStraightLineByTurnRateEachPhysicsStep()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var p = fx.Player;
        p.go = true;
        p.turnRate = 2f;
        var body = p.rb.Node;
        var start = body.Position;
        var finalPos = start + new Vector3(4f, 0f, 4f);

        p.Turn(Vector3.UnitX, finalPos); // the first step runs at once: t = 0.04
        Assert.Equal(Vector3.Zero, p.rb.Velocity);
        for (int k = 1; k <= 5; k++)
        {
            // Each step adds 0.02 * 2 = 0.04, so the fifth is at 0.2, or 0.8 of the 4 units on
            // each axis.
            float t = k * fx.Rt.Time.FixedDeltaTime * p.turnRate;
            Assert.True(Vector3.Distance(Vector3.Lerp(start, finalPos, t), body.Position) < 1e-3f,
                $"step {k}: expected {Vector3.Lerp(start, finalPos, t)}, got {body.Position}");
            // Steps after the check, because Turn has already made the move for k = 1.
            fx.FixedStep();
        }
    }

    [Fact]
    public void ALeftOverSlowDown_BeforePlay_IsNotSpent()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var p = fx.Player;
        p.dmgOn = 0.5f;
        // The go flag is left unset, so these 0.2 s must not count the value down.
        fx.FixedStep(10);
        Assert.Equal(0.5f, p.dmgOn);
    }
}
