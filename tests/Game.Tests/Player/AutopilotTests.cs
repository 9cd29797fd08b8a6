/*
 * Puts a coloured block or an obstacle in front of the player and lets the autopilot decide with
 * one Tick. LastTarget is the sideways position it chose, and in Direct mode the tick also sets
 * the player's xInput, whose sign gives the steering direction.
 */
using System.Numerics;
using TowerRunner.Autoplay;
using TowerRunner.Game.Player;

namespace TowerRunner.Game.Tests.Player;

public class AutopilotTests
{
    /// <summary>
    /// The player must be running before the bot ticks. The caller owns the returned fixture and
    /// disposes it, hence the using line in each test.
    /// </summary>
    private static (GameSceneFixture, Autopilot) Running()
    {
        var fx = GameSceneFixture.AtStartLine();
        fx.Player.go = true;
        return (fx, new Autopilot(fx.Rt, AutopilotMode.Direct));
    }

    [Fact]
    public void SteersTowardABlockOfItsColourAhead()
    {
        var (fx, bot) = Running();
        using var _ = fx;
        fx.Block(fx.Player.currentColor, at: new Vector3(1.8f, 0, 10f));

        bot.Tick();
        fx.FixedStep();

        Assert.Equal(1.8f, bot.LastTarget, 3);
        Assert.True(fx.Player.xInput > 0f);
    }

    [Fact]
    public void AvoidsAWrongBlockInItsPath_ForAGoodOneBeside()
    {
        var (fx, bot) = Running();
        using var _ = fx;
        // The wrong block is nearer, at 6 against 9, so simply heading for the closest block would
        // fail.
        fx.Block(StackColor.Blue, at: new Vector3(0f, 0, 6f));
        fx.Block(fx.Player.currentColor, at: new Vector3(-1.8f, 0, 9f));

        bot.Tick();

        Assert.Equal(-1.8f, bot.LastTarget, 3);
        Assert.True(fx.Player.xInput < 0f);
    }

    [Fact]
    public void DodgesAnObstacleStraightAhead()
    {
        var (fx, bot) = Running();
        using var _ = fx;
        fx.Rt.Spawn(fx.Templates.SingleObstacles[0]).Node.Position = new Vector3(0f, 0, 8f);
        fx.Host.Step(0f);

        bot.Tick();

        // Either side will do, as long as the target is more than 1 from the centre.
        Assert.True(MathF.Abs(bot.LastTarget) > 1f);
        Assert.NotEqual(0f, fx.Player.xInput);
    }

    [Fact]
    public void WithNothingToChase_ItLiftsTheFinger_AndTheInputReturnsToZero()
    {
        var (fx, bot) = Running();
        using var _ = fx;
        var good = fx.Block(fx.Player.currentColor, at: new Vector3(1.8f, 0, 10f));
        bot.Tick();
        Assert.True(fx.Player.xInput > 0f);

        TowerRunner.Engine.Core.Behaviour.Destroy(good.GameObject);
        // A step of zero length lets the destruction take effect without moving the game on.
        fx.Host.Step(0f);
        bot.Tick();

        Assert.Equal(0f, fx.Player.xInput);
    }
}
