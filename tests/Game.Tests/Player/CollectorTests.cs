/*
 * Checks what happens to the tower when the player gains, loses or touches blocks: the stack list,
 * score, stored totals, sounds, vibration and messages. Tower(n) makes the player collect n
 * blocks, Touch delivers a contact, and AddStack, RemoveStack and UpdateStacks are also called
 * directly. Collected blocks charge the fever bar too, so tests that are not about the bar set
 * incrementAmount to 0.
 */
using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Player;
using TowerRunner.Game.Presentation;

namespace TowerRunner.Game.Tests.Player;

public class CollectorTests
{
    [Fact]
    public void AContactThatIsBothABlockAndAGate_IsJudgedAsABlockFirst_ThenRecolours()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var p = fx.Player;
        p.go = true;
        fx.RunInPlace();
        // Without this, the collected block would charge the bar, and a fever would change how the
        // contact below is judged.
        fx.Bar.incrementAmount = 0f;
        fx.Tower(1);
        var both = fx.Block(StackColor.Blue);
        var gate = both.GameObject.AddComponent<SwitchColorUnit>();
        gate.color = StackColor.Blue;
        // Both points of the gate are set to the block's own node, so a single object acts as
        // block and gate in one contact.
        gate.p1 = gate.p2 = both.Node;

        fx.Touch(both.GameObject);

        // Judged as a block with the old colour: a wrong block, so the tower loses one and the block goes;
        // the gate test then acts too. The other order would have collected it.
        Assert.Empty(p.stacks);
        Assert.False(both.GameObject.Alive());
        Assert.Equal(StackColor.Blue, p.currentColor);
    }

    [Fact]
    public void ABlockOfferedTwice_PlaysItsSoundBothTimes_ButJoinsAndCountsOnce()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var p = fx.Player;
        fx.Bar.incrementAmount = 0.25f;
        fx.Bar.chargebar.FillAmount = 0f;
        var su = fx.Block(p.currentColor);
        int plays = fx.Rt.Audio.PlayCount;

        p.AddStack(su);
        fx.Host.Advance(1f); // the join sound has played out, so its source is free again
        p.AddStack(su);

        Assert.Equal(plays + 2, fx.Rt.Audio.PlayCount);
        Assert.Equal([su], p.stacks);
        // The second offer must leave each tally at one: the tower, the running counter, one bar
        // increment of 0.25, the stored total and the score.
        Assert.Equal(1, p.tempStackCounter);
        Assert.Equal(0.25f, fx.Bar.chargebar.FillAmount);
        Assert.Equal(1, fx.Rt.Store.GetInt(PC.totalStacks, 0));
        Assert.Equal("1", p.score.Text);
    }

    [Fact]
    public void WithMessageCounterFour_EveryFifthBlockBringsAMessage()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var p = fx.Player;
        fx.Bar.incrementAmount = 0f;
        // A message comes when the count goes past messageCounter, and counting then starts
        // afresh: with 4 that is the 5th and the 10th block.
        p.messageCounter = 4;
        p.messageList = ["one", "two"];
        var line = FeedbackUnit.instance.message;
        var shownAt = new List<int>();
        for (int n = 1; n <= 10; n++)
        {
            // Cleared before each block, so any text found afterwards was set by this block.
            line.Text = "";
            fx.Tower(1);
            if (line.Text != "")
            {
                Assert.Contains(line.Text, p.messageList);
                shownAt.Add(n);
            }
        }
        Assert.Equal([5, 10], shownAt);
    }

    [Fact]
    public void ALostBlock_PlaysItsLossSound_AndTheScoreFollowsTheTower()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var p = fx.Player;
        fx.Bar.incrementAmount = 0f;
        fx.Tower(3);
        Assert.Equal("3", p.score.Text);
        int plays = fx.Rt.Audio.PlayCount;
        int vibrations = fx.Rt.Haptics.VibrationCount;

        p.RemoveStack();

        Assert.Equal(plays + 1, fx.Rt.Audio.PlayCount);
        Assert.Equal("2", p.score.Text);
        Assert.Equal(vibrations + 1, fx.Rt.Haptics.VibrationCount);
        // The damage timer stands at its full length because no time has passed since the loss.
        Assert.Equal(p.dmgDuration, p.dmgOn);
    }

    [Fact]
    public void ABlock_CapsItsSpinBeforeItsFirstFrame()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var su = fx.Block(StackColor.Green);
        Assert.Equal(0.5f, su.rb.MaxAngularVelocity);
        // Materials are indexed by the colour's enum value, so their order must match StackColor.
        Assert.Same(su.materials[(int)StackColor.Green], su.meshes[0].Material);
    }

    [Fact]
    public void TheLayout_TurnsEveryBlockToTheTowersForward()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var p = fx.Player;
        fx.Bar.incrementAmount = 0f;
        var tower = fx.Tower(2);
        // The two blocks face opposite ways, so at least one has to be turned whichever way the
        // tower faces.
        tower[0].Node.Forward = Vector3.UnitX;
        tower[1].Node.Forward = -Vector3.UnitX;
        p.UpdateStacks();
        Assert.All(tower, t => Assert.True(Vector3.Distance(p.stackRoot.Forward, t.Node.Forward) < 1e-4f));
    }
}
