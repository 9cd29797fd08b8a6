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
        using var fx = new PlayerFixture();
        var coinGo = fx.Rt.Spawn(fx.Templates.Coin);
        var coin = coinGo.GetComponent<CoinUnit>()!;
        var block = fx.Block(StackColor.Red);
        var playerCollider = fx.Player.GameObject.GetComponent<Collider>()!;
        var call = typeof(CoinUnit).GetMethod("OnTriggerEnter", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;

        call.Invoke(coin, [playerCollider]);
        call.Invoke(coin, [block.col]);

        Assert.False(coin.mesh.Enabled);
        Assert.False(coin.coll.Enabled);
        Assert.True(coin.vfx.GameObject.ActiveSelf);
        Assert.True(coin.vfx.IsPlaying);
        if (fx.SceneHasLevelController)
            Assert.Equal(1.0, (double)typeof(LevelUnit).GetField("coinsCollected")!.GetValue(LevelUnit.instance)!);
    }

    [Fact]
    public void ABuiltLevel_HasEveryCoinStillToCollect_NoneTakenByTheLooseBlocksBelowThem()
    {
        // Level 3: the sparse first level of this seed holds no coin column.
        using var fx = new PlayerFixture(rt => rt.Store.SetInt(PC.currentLevel, 3));
        var gen = TowerRunner.Game.LevelGen.LevelGeneratorUnit.instance;
        Assert.True(fx.Host.RunUntil(() => gen.BuildRoutine is { IsRunning: false }, 60f), "the build did not finish");
        fx.FixedStep(5); // the trigger pass sees the finished level

        var coins = fx.Rt.Objects.Where(g => g.IsAlive).Select(g => g.GetComponent<CoinUnit>()).OfType<CoinUnit>().ToList();
        Assert.NotEmpty(coins);
        Assert.All(coins, c => Assert.True(c.coll.Enabled, $"coin at {c.Node.Position} was taken before the run"));
        Assert.Equal(0.0, LevelUnit.instance.coinsCollected);
    }

    [Fact]
    public void ACoin_IgnoresCollidersThatAreNeitherTheCharacterNorABlock()
    {
        using var fx = new PlayerFixture();
        var coin = fx.Rt.Spawn(fx.Templates.Coin).GetComponent<CoinUnit>()!;
        var other = fx.Rt.CreateObject("Rock").AddComponent<BoxCollider>();
        typeof(CoinUnit).GetMethod("OnTriggerEnter", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .Invoke(coin, [other]);
        Assert.True(coin.coll.Enabled);
    }

    [Fact]
    public void ABlock_IsKnockedOnce_ByTheFirstOfTwoBounceVolumes()
    {
        using var fx = new PlayerFixture();
        var block = fx.Block(StackColor.Red);
        block.rb.IsKinematic = false;
        var first = fx.Rt.CreateObject("Boink1").AddComponent<BoinkUnit>();
        var second = fx.Rt.CreateObject("Boink2").AddComponent<BoinkUnit>();
        first.bouncer = 3f;
        second.bouncer = 7f;
        var call = typeof(BoinkUnit).GetMethod("OnTriggerEnter", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;

        call.Invoke(first, [block.col]);
        var afterFirst = block.rb.Velocity;
        call.Invoke(second, [block.col]);

        Assert.True(block.boinked);
        Assert.Equal(afterFirst, block.rb.Velocity);
    }

    [Fact]
    public void APatrol_RunsFromP2ToP1First_TakesAboutASecondPerLeg_AndStartsTheReturnExactlyAtTheEnd()
    {
        using var fx = new PlayerFixture();
        var (patrol, mover) = Patrol(fx, 1f);
        fx.Host.Step(1f / 60f);
        Assert.Equal(patrol.p2.Position, mover.Position); // first frame: temp 0 on the p2 → p1 leg

        int frames = 1;
        while (!patrol.toggler && frames < 200) { fx.Host.Step(1f / 60f); frames++; }
        Assert.InRange(frames, 60, 62);
        fx.Host.Step(1f / 60f);
        Assert.Equal(patrol.p1.Position, mover.Position); // the return leg starts exactly at p1
    }

    [Fact]
    public void APatrolWithSpeedZero_RestsAtP2_AndAStoppedPatrolLeavesItsNode()
    {
        using var fx = new PlayerFixture();
        var (still, stillMover) = Patrol(fx, 0f);
        var (stopped, stoppedMover) = Patrol(fx, 1f);
        fx.Host.Advance(0.3f);
        var where = stoppedMover.Position;
        stopped.target = null;
        fx.Host.Advance(0.3f);

        Assert.Equal(still.p2.Position, stillMover.Position);
        Assert.Equal(where, stoppedMover.Position);
    }

    private static (PatrolUnit, Node) Patrol(PlayerFixture fx, float speed)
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
        using var fx = new PlayerFixture();
        var p = fx.Player;
        p.go = true;
        p.superMode = true;
        var obstacle = fx.Rt.Spawn(fx.Templates.SingleObstacles[0]);
        fx.Host.Step(0f);

        fx.Touch(obstacle);

        Assert.False(obstacle.ActiveSelf);
        Assert.True(obstacle.Alive());
        Assert.False(p.kickEngaged);
        Assert.Contains(fx.Rt.Objects, o => o.Name == "ObstacleBreak" && o.Alive());
    }

    [Fact]
    public void EveryObstacle_ShowsExactlyOneOfItsLooks()
    {
        using var fx = new PlayerFixture();
        foreach (var t in fx.Templates.Obstacles.Values)
        {
            var g = fx.Rt.Spawn(t);
            fx.Host.Step(0f);
            var blocker = g.GetComponentInChildren<BlockerUnit>()!;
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
        using var fx = new PlayerFixture();
        var p = fx.Player;
        for (int i = 0; i < 5; i++)
        {
            var tut = fx.Rt.CreateObject("Tut" + i);
            tut.SetActive(false);
            p.tuts.Add(tut);
        }
        fx.Rt.Store.SetInt(PC.tutorial, step);
        var other = meets switch
        {
            "block" => fx.Rt.Spawn(fx.Templates.NormalStack),
            "gate" => fx.Rt.Spawn(fx.Templates.ColorSwitcher),
            _ => fx.Rt.Spawn(fx.Templates.SingleObstacles[0]),
        };
        var trigger = fx.Player.GameObject.GetComponentInChildren<TuttriggerUnit>(includeInactive: true)!;
        typeof(TuttriggerUnit).GetMethod("OnTriggerEnter", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .Invoke(trigger, [other.GetComponent<Collider>()!]);

        for (int i = 0; i < 5; i++) Assert.Equal(i == panel, p.tuts[i].ActiveSelf);
        Assert.Equal(panel >= 0 ? 0f : 1f, fx.Rt.Time.TimeScale);
    }
}
