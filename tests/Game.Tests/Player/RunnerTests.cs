/*
 * Checks how the player unit runs, steers, turns corners, drops, slows after a hit and pauses for
 * tutorials, using a scene placed at the start line. Each test builds its own fixture, writes the
 * player's public fields directly and disposes the scene when it ends. Setting go stands for play
 * having begun, and FixedStep then advances physics. Steering enters either as drag events raised
 * on the input unit's DragArea or through a direct call to Straif, and both end in xInput. Most
 * expected values are worked out from the player's own speeds and rates, so tuning those leaves
 * the tests valid.
 */
using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Player;
using TowerRunner.Game.Scene;
using TowerRunner.Game.Scene.Track;

namespace TowerRunner.Game.Tests.Player;

public class RunnerTests
{
    [Fact]
    public void BeforePlay_PhysicsStepsNeitherMoveTheCharacterNorLayOutTheTower()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var p = fx.Player;
        // Velocity is cleared first, so a run started by mistake would show up as a non-zero
        // value.
        p.rb.Velocity = Vector3.Zero;
        var block = fx.Block(p.currentColor);
        fx.Touch(block.GameObject);
        // The place is read after the touch because collecting a block already eases it once
        // towards its slot; only movement by the physics steps should count here.
        var placed = block.Node.LocalPosition;

        fx.FixedStep(10);

        Assert.Equal(Vector3.Zero, p.rb.Velocity);
        Assert.Equal(placed, block.Node.LocalPosition);
    }

    [Fact]
    public void Running_SetsForwardVelocityAndKeepsTheVerticalOne()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var p = fx.Player;
        p.go = true;
        // A falling speed of 2 makes it visible that the run replaces X and Z but passes Y
        // through.
        p.rb.Velocity = new Vector3(0, -2f, 0);

        fx.FixedStep();

        // The run carries the body's vertical velocity over; the pad's contact then takes the downward part.
        Assert.Equal(new Vector3(0f, -2f, p.moveSpeed * p.zInput), p.runVelocity);
        Assert.Equal(p.moveSpeed * p.zInput, p.rb.Velocity.Z, 3);
        Assert.Equal(0f, p.rb.Velocity.X, 3);
        Assert.True(p.anim.GetBool("run"));
    }

    [Fact]
    public void DragHeldStill_KeepsSteering_AndReleaseStopsIt()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var p = fx.Player;
        p.go = true;
        var area = fx.Rt.FindComponent<InputUnit>()!.GetComponent<DragArea>()!; // the steering one, not a slider's
        // The expected input is the 12 pixels as a share of the screen width, scaled by
        // deltaNormalizer. It works as a share so that wider screens need proportionally longer
        // drags. The vertical 3 pixels have no part in it.
        float expected = 12f / (fx.Rt.FindComponent<InputUnit>()!.deltaNormalizer * fx.Rt.Screen.Width);

        area.RaiseDrag(new Vector2(12f, 3f));
        fx.FixedStep(30); // the finger stays down and still: no more drag events

        Assert.Equal(Math.Min(expected, p.maxStraif), p.xInput, 4);
        // smoothIX trails xInput by easing, so it is only required to have covered nine tenths of
        // the way after 30 steps, which is 0.6 seconds.
        Assert.True(p.smoothIX > 0.9f * p.xInput);
        // Still steering right; by now the runner leans on the right rail, which holds the body itself.
        Assert.True(p.runVelocity.X > 0f);
        Assert.True(p.rb.Node.Position.X > TrackLayout.LaneX(2));

        area.RaiseRelease();
        // Release has to clear xInput at once, before a physics step has run.
        Assert.Equal(0f, p.xInput);
        float before = p.smoothIX;
        fx.FixedStep();
        // One 0.02 s step removes at least a 0.02 × lerpSpeed share of the smoothed value. The
        // lower bound of zero also rules out swinging over to the left, and 1e-4 allows for
        // rounding.
        Assert.InRange(p.smoothIX, 0f, before * (1f - 0.02f * p.lerpSpeed) + 1e-4f);
    }

    [Theory]
    // pixels moved, in seconds: all the same speed of hand, so the same input
    [InlineData(12f, 1f / 60f)]
    [InlineData(2.4f, 1f / 300f)]
    [InlineData(4.8f, 1f / 150f)]  // a mouse that reported once in two frames at 300 a second
    [InlineData(24f, 1f / 30f)]
    public void TheSameSpeedOfDrag_GivesTheSameInput_AtAnyFrameRate(float pixels, float seconds)
    {
        using var fx = GameSceneFixture.AtStartLine();
        var area = fx.Rt.FindComponent<InputUnit>()!.GetComponent<DragArea>()!; // the steering one, not a slider's
        // The four cases are 720 pixels a second: 12 × 60, 2.4 × 300, 4.8 × 150 and 24 × 30. The
        // expected value is therefore written for 12 pixels in a sixtieth of a second. It isn't
        // capped here, so the test needs that speed to stay within maxStraif.
        float expected = 12f / (fx.Rt.FindComponent<InputUnit>()!.deltaNormalizer * fx.Rt.Screen.Width);
        area.RaiseDrag(new Vector2(pixels, 0f), seconds);
        Assert.Equal(expected, fx.Player.xInput, 4);
    }

    [Theory]
    [InlineData("drag")]
    [InlineData("leave")]
    [InlineData("end")]
    public void EndingTheDragInAnyWay_ZeroesTheInput(string how)
    {
        using var fx = GameSceneFixture.AtStartLine();
        var area = fx.Rt.FindComponent<InputUnit>()!.GetComponent<DragArea>()!; // the steering one, not a slider's
        area.RaiseDrag(new Vector2(-8f, 0f));
        // Proves the drag was taken, so that the zero below comes from the ending and not from an
        // input that was never set.
        Assert.True(fx.Player.xInput < 0f);
        switch (how)
        {
            case "drag": area.RaiseDragEnd(); break;
            case "leave": area.RaiseLeave(); break;
            // The "end" case lands here and raises the release, while "drag" raises the drag's own
            // end event.
            default: area.RaiseRelease(); break;
        }
        Assert.Equal(0f, fx.Player.xInput);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void SteeringDuringTheFinishOrATurn_GivesZeroInput(bool finish, bool turning)
    {
        using var fx = GameSceneFixture.AtStartLine();
        // The two cases set one flag each, which shows that either is enough by itself to block
        // steering.
        fx.Player.finishEngaged = finish;
        fx.Player.isTurning = turning;
        fx.Player.Straif(0.8f);
        Assert.Equal(0f, fx.Player.xInput);
    }

    [Fact]
    public void Steering_IsClampedToMaxStraif()
    {
        using var fx = GameSceneFixture.AtStartLine();
        // Straif is called directly so that the limit is tested apart from the pixel and time
        // scaling; 50 is meant to lie far beyond maxStraif on both sides.
        fx.Player.Straif(50f);
        Assert.Equal(fx.Player.maxStraif, fx.Player.xInput);
        fx.Player.Straif(-50f);
        Assert.Equal(-fx.Player.maxStraif, fx.Player.xInput);
    }

    [Fact]
    public void CornerTurn_EndsExactlyOnItsFinalPositionAndDirection_AndASecondCornerIsIgnored()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var p = fx.Player;
        p.go = true;
        var finalPos = new Vector3(3.3f, 0f, 12.7f);
        var finalDir = Vector3.UnitX;

        p.Turn(finalDir, finalPos);
        Assert.True(p.isTurning);
        // The second target points the other way and lies far off at X = -50, so if it replaced
        // the first turn the final position check would fail.
        p.Turn(-Vector3.UnitX, new Vector3(-50, 0, 0)); // ignored
        int steps = 0;
        // The limit of 500 steps keeps a turn that never finishes from hanging the test; the
        // assertion after the loop then reports it.
        while (p.isTurning && steps < 500) { fx.FixedStep(); steps++; }

        Assert.False(p.isTurning);
        // Position is compared exactly: a turn must land on its target and not merely ease close
        // to it, or errors would add up from corner to corner.
        Assert.Equal(finalPos, p.rb.Node.Position);
        Assert.True(Vector3.Distance(finalDir, p.rb.Node.Forward) < 1e-5f);
        // About 1 / turnRate seconds of physics steps.
        Assert.InRange(steps, (int)(1f / (p.turnRate * 0.02f)) - 2, (int)(1f / (p.turnRate * 0.02f)) + 2);
    }

    [Fact]
    public void ACornerMetAgainAfterItsTurn_TurnsNothing()
    {
        // The corner volume lies across the exit: steering out of it and back in after the turn touches it again.
        using var fx = GameSceneFixture.AtStartLine();
        var p = fx.Player;
        p.go = true;
        p.Turn(Vector3.UnitX, new Vector3(3f, 0f, 10f));
        for (int i = 0; i < 500 && p.isTurning; i++) fx.FixedStep();
        var after = p.rb.Node.Position;

        // The direction equals the heading the runner already has, which is what must make this
        // call do nothing.
        p.Turn(Vector3.UnitX, new Vector3(6f, 0f, 7f)); // the same corner, mapped again from the new heading
        Assert.False(p.isTurning);
        fx.FixedStep();
        // The runner still runs during that step, so a little movement is allowed. The ignored
        // target is about 4.2 units from the first one, well beyond 0.5.
        Assert.True(Vector3.Distance(after, p.rb.Node.Position) < 0.5f, $"moved from {after} to {p.rb.Node.Position}");
    }

    [Fact]
    public void DuringATurn_TheRunLeavesTheVelocityToTheTurn()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var p = fx.Player;
        p.go = true;
        p.Turn(Vector3.UnitX, new Vector3(5, 0, 5));
        fx.FixedStep();
        // The turn places the body itself, so a run velocity left on it would push it off the
        // turn's path.
        Assert.Equal(Vector3.Zero, p.rb.Velocity);
        Assert.True(p.anim.GetBool("run"));
    }

    [Fact]
    public void AfterDropRoll_TheBodyIsHeldStill_AndGetBackUpRunsAgain()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var p = fx.Player;
        p.go = true;
        fx.FixedStep();
        p.DropRoll();
        Assert.True(p.anim.GetBool("drop"));
        Assert.False(p.anim.GetBool("run"));
        // Written straight to the field, past Straif, to show that the steps taken while down
        // clear an input that is already there.
        p.xInput = 0.5f;
        fx.FixedStep(3);
        Assert.Equal(Vector3.Zero, p.rb.Velocity);
        Assert.Equal(0f, p.xInput);

        p.GetBackUp();
        Assert.True(p.anim.GetBool("run"));
        Assert.False(p.anim.GetBool("drop"));
        fx.FixedStep();
        // zInput is left out of the comparison, so this counts on it being 1.
        Assert.Equal(p.moveSpeed, p.rb.Velocity.Z, 3);
    }

    [Fact]
    public void AHitSlowDown_RunsAtDmgSpeedForDmgDurationOfPhysicsTime()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var p = fx.Player;
        p.go = true;
        p.dmgDuration = 0.1f;
        // Setting dmgOn to the full duration puts the runner in the state a hit leaves, without
        // needing a block or a tower.
        p.dmgOn = p.dmgDuration;
        int slow = 0;
        for (int i = 0; i < 20; i++)
        {
            fx.FixedStep();
            // Counting works only while dmgSpeed and moveSpeed differ by more than this tolerance;
            // otherwise normal steps would be counted as slow ones.
            if (MathF.Abs(p.rb.Velocity.Z - p.dmgSpeed) < 1e-3f) slow++;
        }
        Assert.Equal(5, slow); // 0.1 s of 0.02 s steps
        Assert.Equal(p.moveSpeed, p.rb.Velocity.Z, 3);
    }

    [Fact]
    public void Tutorials_PauseTheGame_AndCompletingStepTwoArmsStepThree()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var p = fx.Player;
        // Tutorials are addressed by their index in tuts, so the list is filled with hidden panels
        // up to index 4 before number 2 is opened.
        for (int i = 0; i < 5; i++)
        {
            var panel = fx.Rt.CreateObject("Tut" + i);
            panel.SetActive(false);
            p.tuts.Add(panel);
        }
        p.OpenTut(2);
        Assert.True(p.tuts[2].ActiveSelf);
        Assert.Equal(0f, fx.Rt.Time.TimeScale);

        p.CompleteTut(2);
        Assert.False(p.tuts[2].ActiveSelf);
        Assert.Equal(1f, fx.Rt.Time.TimeScale);
        // The stored value is the number of the next tutorial, one more than the one completed, so
        // progress outlives the pause.
        Assert.Equal(3, fx.Rt.Store.GetInt(PC.tutorial, 0));
    }
}
