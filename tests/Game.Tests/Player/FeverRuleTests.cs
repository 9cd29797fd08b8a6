/*
 * Follows fever and invulnerability along the clock. Fever started by the bar's StartSuper runs a
 * discharge coroutine, superCor, that ends it after superStackDuration, while invulnerability has
 * its own timer and can outlast the fever or exist without one. The tests shorten the duration,
 * move time with Host.Advance and compare the player's flags, events and stored counters at chosen
 * moments.
 */
using TowerRunner.Engine.Core;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Player;
using TowerRunner.Game.Presentation;

namespace TowerRunner.Game.Tests.Player;

/// <summary>Fever mode and invulnerability over time: discharge, pickups during a fever, revives.</summary>
public class FeverRuleTests
{
    [Fact]
    public void AFeverPickupDuringFever_RaisesTheStartAgain_RestartsInvulnerability_AndTheDischargeStillEndsFeverOnTime()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var p = fx.Player;
        // With a length of 1 s the fever runs from 0 to 1.0 s. The pickup at 0.6 s restarts
        // invulnerability alone, which then lasts until 1.6 s, so the checks at 1.5 s and 1.7 s
        // stand on either side of its end.
        fx.Bar.superStackDuration = 1f;
        int starts = 0, ends = 0;
        p.powerUpStarted += () => starts++;
        p.powerUpEnded += () => ends++;

        fx.Bar.StartSuper();
        var discharge = fx.Bar.superCor;
        fx.Host.Advance(0.6f);
        fx.Touch(fx.Rt.Spawn(fx.Templates.FeverPickup));

        // The pickup counts as a start of its own, both as an event and in the stored fever count,
        // yet only one end follows.
        Assert.Equal(2, starts);
        Assert.Equal(2, fx.Rt.Store.GetInt(PC.feverCount, 0));
        Assert.Same(discharge, fx.Bar.superCor); // the pickup leaves the running discharge alone

        fx.Host.Advance(0.3f); // 0.9 s into the fever
        Assert.True(p.superMode);
        fx.Host.Advance(0.2f); // 1.1 s: the first fever's discharge has run out
        Assert.False(p.superMode);
        Assert.Equal(1, ends);
        Assert.Null(fx.Bar.superCor);
        // The pickup's invulnerability runs a full fever length from 0.6 s.
        Assert.True(p.isInvulnerable);
        fx.Host.Advance(0.4f); // 1.5 s
        Assert.True(p.isInvulnerable);
        fx.Host.Advance(0.2f); // 1.7 s
        Assert.False(p.isInvulnerable);
        Assert.False(p.invul.ActiveSelf);
    }

    [Fact]
    public void TheDischarge_CountsTheBarDownOverTheFeverLength()
    {
        using var fx = GameSceneFixture.AtStartLine();
        fx.Bar.superStackDuration = 2f;
        fx.Bar.StartSuper();
        fx.Host.Advance(1f);
        // Half of the 2 s has passed, so both fills stand near 0.5. The margin allows for time
        // moving in whole frames.
        Assert.InRange(fx.Bar.disChargeBar.FillAmount, 0.47f, 0.53f);
        Assert.InRange(fx.Player.invulFiller.FillAmount, 0.47f, 0.53f);
        Assert.True(fx.Player.invul.ActiveSelf);
    }

    [Fact]
    public void AFeverOfLengthZero_EndsWithinStartSuper_AfterItsNotice()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var p = fx.Player;
        fx.Bar.superStackDuration = 0f;
        fx.Bar.chargebar.FillAmount = 0.7f;
        var order = new List<string>();
        p.powerUpStarted += () => order.Add("start");
        p.powerUpEnded += () => order.Add("end");

        fx.Bar.StartSuper();

        // No frame is stepped here: the start, the whole discharge and the end all happen inside
        // StartSuper. The start must still be raised first, and the notice stays on screen after
        // the fever is over.
        Assert.Equal(["start", "end"], order);
        Assert.False(p.superMode);
        Assert.True(p.normalStack.ActiveSelf);
        Assert.False(p.superStack.ActiveSelf);
        Assert.Equal(0f, fx.Bar.chargebar.FillAmount);
        Assert.Equal(0f, fx.Bar.disChargeBar.FillAmount);
        Assert.Equal("FEVER MODE!", FeedbackUnit.instance.message.Text);
    }

    [Fact]
    public void AfterARevive_AWrongBlockStillRemovesABlock_ButTheRunDoesNotEnd()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var p = fx.Player;
        var lu = LevelUnit.instance;
        p.go = true;
        fx.RunInPlace();
        fx.Bar.incrementAmount = 0f;
        var tower = fx.Tower(2);
        p.DropRoll();

        lu.StartIt(); // the revive: 3 s of invulnerability and the character runs on
        Assert.True(p.isInvulnerable);
        // Invulnerable without fever is the point here: colours are still judged, so wrong blocks
        // keep costing tower blocks.
        Assert.False(p.superMode);

        fx.Touch(fx.Block(StackColor.Green).GameObject);
        // Loss takes the block added last, so the first one is left.
        Assert.Equal([tower[0]], p.stacks);
        fx.Touch(fx.Block(StackColor.Green).GameObject);
        Assert.Empty(p.stacks);
        fx.Touch(fx.Block(StackColor.Green).GameObject); // empty tower: a loss, but ignored

        Assert.False(p.kickEngaged);
        Assert.False(lu.lost.ActiveSelf);
        Assert.Equal(0, fx.Rt.Store.GetInt(PC.deaths, 0));

        // 3.1 s goes just past the 3 s of the revive. The tower is already empty, so the next
        // wrong block is a loss.
        fx.Host.Advance(3.1f); // invulnerability over: the same hit now ends the run
        Assert.False(p.isInvulnerable);
        fx.Touch(fx.Block(StackColor.Green).GameObject);
        Assert.True(p.kickEngaged);
        Assert.Equal(1, fx.Rt.Store.GetInt(PC.deaths, 0));
    }

    [Fact]
    public void WithIncrementOneHalf_TheSecondBlockStartsFever_AndALostBlockDrainsTheBar()
    {
        using var fx = GameSceneFixture.AtStartLine();
        fx.Bar.incrementAmount = 0.5f;
        fx.Bar.chargebar.FillAmount = 0f;
        fx.Tower(1);
        // Takes the bar from 0.5 back to 0. If it stayed at 0.5, the next block would fill it and
        // start the fever one block too early. As it is, the bar goes 0.5, 0, 0.5 and then 1,
        // where fever starts.
        fx.Player.RemoveStack();
        Assert.Equal(0f, fx.Bar.chargebar.FillAmount);
        fx.Tower(1);
        Assert.False(fx.Player.superMode);
        fx.Tower(1);
        Assert.True(fx.Player.superMode);
    }
}
