/*
 * Checks what the character and its blocks meet on the track: coins, bounce volumes, patrols,
 * obstacles and the tutorial trigger. Most tests place objects by hand, run one or more steps and
 * then read the state of the objects, the level's coin count or the time scale. Where a result
 * could also come from a contact that did not happen, a ContactProbe on or beside the object
 * records what entered, and the test checks that record as well.
 */
using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Physics;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Player;

namespace TowerRunner.Game.Tests.Player;

public class HazardTests
{
    [Fact]
    public void ACoin_CountsOnce_EvenWhenTheCharacterAndABlockReachItTogether()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var body = fx.Player.player;
        // Beside the character's chest, overlapping its body; the block stands further out, in the coin but
        // clear of the collector, so it is not collected and both reach the coin in the same physics step.
        var coinGo = fx.Rt.Spawn(fx.Templates.Coin);
        coinGo.Node.Position = body.TransformPoint(new Vector3(0.55f, 0.75f, 0f));
        var coin = coinGo.GetComponent<CoinUnit>()!;
        // A bare volume of the coin's size in the same place witnesses what reaches the coin in that step.
        var witness = fx.Rt.CreateObject("Witness");
        witness.Node.Position = coinGo.Node.Position;
        var box = witness.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = coin.coll.Size;
        var seen = witness.AddComponent<ContactProbe>();
        var block = fx.Block(StackColor.Red, at: body.TransformPoint(new Vector3(1.3f, 0.5f, 0f)));

        fx.FixedStep();

        // Both contacts must be on record, otherwise a count of one would not show that the second
        // visitor was turned away.
        Assert.Contains(fx.Player.GameObject, seen.entered);
        Assert.Contains(block.GameObject, seen.entered);
        // The block is still loose, so it met the coin by itself and not as part of the tower.
        Assert.False(block.added);
        Assert.False(coin.mesh.Enabled);
        // The first contact switches the collider off and the coin counts 1, not 2, although two
        // bodies arrived in the same step.
        Assert.False(coin.coll.Enabled);
        Assert.True(coin.vfx.GameObject.ActiveSelf);
        Assert.True(coin.vfx.IsPlaying);
        Assert.Equal(1.0, LevelUnit.instance.coinsCollected);
    }

    [Fact]
    public void ABuiltLevel_HasEveryCoinStillToCollect_NoneTakenByTheLooseBlocksBelowThem()
    {
        // Level 3: the sparse first level of this seed holds no coin column.
        using var fx = GameSceneFixture.AtStartLine(rt => rt.Store.SetInt(PC.currentLevel, 3));
        var gen = TowerRunner.Game.LevelGen.LevelGeneratorUnit.instance;
        // The pattern also fails on null, so a build that has not been started does not pass for a
        // finished one.
        Assert.True(fx.Host.RunUntil(() => gen.BuildRoutine is { IsRunning: false }, 60f), "the build did not finish");
        fx.FixedStep(5); // the trigger pass sees the finished level

        // GetComponent gives null for objects without a coin, and OfType drops those.
        var coins = fx.Rt.Objects.Where(g => g.IsAlive).Select(g => g.GetComponent<CoinUnit>()).OfType<CoinUnit>().ToList();
        Assert.NotEmpty(coins);
        Assert.All(coins, c => Assert.True(c.coll.Enabled, $"coin at {c.Node.Position} was taken before the run"));
        Assert.Equal(0.0, LevelUnit.instance.coinsCollected);
    }

    // tag of the moving object that reaches the coin; whether the coin counts (tags compare whole and case-sensitive)
    [Theory]
    [InlineData("stack", true)]
    [InlineData("Player", true)]
    [InlineData("Untagged", false)]
    [InlineData("Stack", false)]
    [InlineData("finish", false)]
    public void ACoin_CountsForTheCharacterAndBlocks_AndIgnoresEveryOtherCollider(string tag, bool counts)
    {
        using var fx = GameSceneFixture.AtStartLine();
        var coinGo = fx.Rt.Spawn(fx.Templates.Coin);
        coinGo.Node.Position = fx.Aside;
        var coin = coinGo.GetComponent<CoinUnit>()!;
        var probe = coinGo.AddComponent<ContactProbe>();
        var visitor = fx.Rt.CreateObject("Visitor");
        visitor.Tag = tag;
        visitor.Node.Position = fx.Aside;
        // Kinematic, so that gravity does not move the visitor away from the coin during the step.
        visitor.AddComponent<RigidBody>().IsKinematic = true;
        visitor.AddComponent<BoxCollider>().IsTrigger = true;

        fx.FixedStep();

        // The contact is checked for the ignored tags too: a coin left enabled then means that it
        // refused the visitor, not that the two missed each other.
        Assert.Equal([visitor], probe.entered);
        Assert.Equal(!counts, coin.coll.Enabled);
        Assert.Equal(counts ? 1.0 : 0.0, LevelUnit.instance.coinsCollected);
    }

    [Fact]
    public void ABlock_IsKnockedOnce_ByTheFirstOfTwoBounceVolumes()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var block = fx.Block(StackColor.Red, at: fx.Aside);
        // A kinematic body would not take up the velocity that a knock gives it.
        block.rb.IsKinematic = false;
        block.rb.UseGravity = false; // only the knocks change its velocity
        BoinkUnit Volume(string name, float bouncer)
        {
            var g = fx.Rt.CreateObject(name);
            g.Node.Position = fx.Aside + new Vector3(0f, 0f, -50f); // away until the block is to meet it
            var box = g.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(2f, 2f, 2f);
            var b = g.AddComponent<BoinkUnit>();
            b.bouncer = bouncer;
            return b;
        }
        var first = Volume("Boink1", 3f);
        // The two strengths differ, so a second knock would show up as a changed velocity.
        var second = Volume("Boink2", 7f);
        var secondProbe = second.GameObject.AddComponent<ContactProbe>();

        first.Node.Position = block.Node.Position;
        fx.FixedStep();
        var afterFirst = block.rb.Velocity;
        second.Node.Position = block.Node.Position;
        fx.FixedStep();

        Assert.True(block.boinked);
        Assert.True(afterFirst.Y > 0f && afterFirst.Z > 0f, $"not knocked up and forward: {afterFirst}");
        // The block did enter the second volume, so its unchanged velocity comes from the boinked
        // flag set by the first and not from a miss.
        Assert.Equal([block.GameObject], secondProbe.entered);
        Assert.Equal(afterFirst, block.rb.Velocity);
    }

    [Fact]
    public void APatrol_RunsFromP2ToP1First_TakesAboutASecondPerLeg_AndStartsTheReturnExactlyAtTheEnd()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var (patrol, mover) = Patrol(fx, 1f);
        fx.Host.Step(1f / 60f);
        Assert.Equal(patrol.p2.Position, mover.Position); // first frame: temp 0 on the p2 → p1 leg

        // Starts at 1 because the step above already ran the first frame.
        int frames = 1;
        while (!patrol.toggler && frames < 200) { fx.Host.Step(1f / 60f); frames++; }
        // One second at 60 frames is 60 steps; the range leaves room for rounding and for the
        // frame on which the leg turns over.
        Assert.InRange(frames, 60, 62);
        fx.Host.Step(1f / 60f);
        Assert.Equal(patrol.p1.Position, mover.Position); // the return leg starts exactly at p1
    }

    [Fact]
    public void APatrolWithSpeedZero_RestsAtP2_AndAStoppedPatrolLeavesItsNode()
    {
        using var fx = GameSceneFixture.AtStartLine();
        // Speed zero keeps the progress along the leg at 0, which is the p2 end.
        var (still, stillMover) = Patrol(fx, 0f);
        var (stopped, stoppedMover) = Patrol(fx, 1f);
        fx.Host.Advance(0.3f);
        var where = stoppedMover.Position;
        // Clearing the target stops the patrol; the node must then stay where the first 0.3 s had
        // brought it.
        stopped.target = null;
        fx.Host.Advance(0.3f);

        Assert.Equal(still.p2.Position, stillMover.Position);
        Assert.Equal(where, stoppedMover.Position);
    }

    /// <summary>
    /// Builds a patrol with ends 4 units apart. Speed counts legs per second, not units: at speed 1
    /// the 4 units take about one second.
    /// </summary>
    private static (PatrolUnit, Node) Patrol(GameSceneFixture fx, float speed)
    {
        var g = fx.Rt.CreateObject("Patrol");
        var p = g.AddComponent<PatrolUnit>();
        p.p1 = fx.Rt.CreateObject("P1").Node;
        p.p1.Position = new Vector3(-2f, 0, 10f);
        p.p2 = fx.Rt.CreateObject("P2").Node;
        p.p2.Position = new Vector3(2f, 0, 10f);
        p.target = fx.Rt.CreateObject("Mover").Node;
        p.moveSpeed = speed;
        return (p, p.target);
    }

    [Fact]
    public void AnObstacleMetInFever_BreaksAndTheRunGoesOn()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var p = fx.Player;
        p.go = true;
        // Set directly, so fever is on without filling the bar first.
        p.superMode = true;
        var obstacle = fx.Rt.Spawn(fx.Templates.SingleObstacles[0]);
        fx.Host.Step(0f);

        fx.Touch(obstacle);

        Assert.False(obstacle.ActiveSelf);
        // The obstacle is only switched off and not destroyed, so code that still refers to it
        // finds a living object.
        Assert.True(obstacle.Alive());
        Assert.False(p.kickEngaged);
        Assert.Contains(fx.Rt.Objects, o => o.Name == "ObstacleBreak" && o.Alive());
    }

    [Fact]
    public void EveryObstacle_ShowsExactlyOneOfItsLooks()
    {
        using var fx = GameSceneFixture.AtStartLine();
        foreach (var t in fx.Templates.Obstacles.Values)
        {
            var g = fx.Rt.Spawn(t);
            fx.Host.Step(0f);
            var blocker = g.GetComponentInChildren<BlockerUnit>()!;
            // Exactly one: an obstacle with no look showing fails just as one with two looks on
            // top of each other.
            Assert.Equal(1, blocker.visuals.Count(v => v.ActiveSelf));
        }
    }

    // stored step, what the trigger meets, panel expected to open (-1 none)
    [Theory]
    [InlineData(1, "block", 1)]
    [InlineData(2, "gate", 2)]
    [InlineData(3, "obstacle", 3)]
    [InlineData(1, "gate", -1)]
    [InlineData(5, "block", -1)]
    public void TheTutorialTrigger_OpensThePanelOfTheStoredStepOnly(int step, string meets, int panel)
    {
        using var fx = GameSceneFixture.AtStartLine();
        var p = fx.Player;
        fx.Rt.Store.SetInt(PC.tutorial, step);
        // The trigger is inactive until play begins, so the search has to include inactive
        // objects.
        var trigger = p.GameObject.GetComponentInChildren<TuttriggerUnit>(includeInactive: true)!;
        trigger.GameObject.SetActive(true); // as the play button shows it
        var probe = trigger.GameObject.AddComponent<ContactProbe>();
        fx.FixedStep();
        Assert.All(p.tuts, t => Assert.False(t.ActiveSelf)); // nothing of the level is in reach yet
        var other = fx.Rt.Spawn(meets switch
        {
            "block" => fx.Templates.NormalStack,
            "gate" => fx.Templates.ColorSwitcher,
            _ => fx.Templates.SingleObstacles[0],
        });
        // Moved onto the trigger only now, after the check that nothing else was in reach, so the
        // next step's contact is this object's.
        other.Node.Position = trigger.Node.Position;

        fx.FixedStep();

        Assert.Contains(other, probe.entered);
        // With -1 no index matches, so the loop then asks for every panel to be closed.
        for (int i = 0; i < p.tuts.Count; i++) Assert.Equal(i == panel, p.tuts[i].ActiveSelf);
        // An open panel stops game time; when none opens, time must run on at full speed.
        Assert.Equal(panel >= 0 ? 0f : 1f, fx.Rt.Time.TimeScale);
    }
}
