/*
 * Checks the tower of blocks the player carries: taking and losing blocks, swaying, recolouring at
 * gates, and the pop-ups and stored counts that go with them. Each test starts from a fresh scene
 * fixture. Contacts are mostly made by passing a spawned block or gate to the fixture's Touch,
 * after which the tests read the stacks list, the block's own state and the store. The order of
 * stacks matters throughout: the oldest block comes first and sits on top, the newest comes last
 * and sits at the bottom at height zero.
 */
using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Player;
using TowerRunner.Game.Presentation;

namespace TowerRunner.Game.Tests.Player;

public class TowerTests
{
    [Fact]
    public void WrongBlockWithAnEmptyTower_ShakesTheCameraAndEndsTheRun_AndTheBlockIsDestroyed()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var p = fx.Player;
        p.go = true;
        // The count is taken beforehand so that only the vibration caused by this touch is
        // measured.
        int vibrations = fx.Rt.Haptics.VibrationCount;
        // Blue is a wrong block only because the character doesn't start out blue; changing the
        // starting colour would break this set-up.
        var wrong = fx.Block(StackColor.Blue);

        fx.Touch(wrong.GameObject);

        Assert.False(wrong.GameObject.Alive());
        Assert.Empty(p.stacks);
        // The level controller's side: a death counted, the loss screen up and the character stopped.
        Assert.Equal(1, fx.Rt.Store.GetInt(PC.deaths, 0));
        Assert.True(LevelUnit.instance.lost.ActiveSelf);
        Assert.True(p.kickEngaged);
        // The shake: its vibration at once, the camera jittering from the next frame.
        Assert.Equal(vibrations + 1, fx.Rt.Haptics.VibrationCount);
        // The rest position is read before a frame passes, because the jitter is applied by frames
        // and not by the touch itself.
        var rest = CameraShake._instance.Node.LocalPosition;
        fx.Host.Step(1f / 60f);
        Assert.NotEqual(rest, CameraShake._instance.Node.LocalPosition);
    }

    [Fact]
    public void WrongBlockWithATower_RemovesTheBottomBlock_AndTheRestEaseDown()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var p = fx.Player;
        p.go = true;
        fx.RunInPlace(); // the only wrong block is the one touched below
        fx.Bar.incrementAmount = 0f;
        var tower = fx.Tower(3); // tower[2] is the most recent: it sits at the bottom
        // 60 steps give the easing time to settle, so the heights below are the slots themselves
        // and not points on the way to them.
        fx.FixedStep(60);
        Assert.Equal(0f, tower[2].Node.LocalPosition.Y, 3);
        float h = tower[2].height;

        var wrong = fx.Block(StackColor.Green);
        fx.Touch(wrong.GameObject);

        // The newest block pays for the mistake, and the two that remain keep their order.
        Assert.Equal([tower[0], tower[1]], p.stacks);
        // The lost block isn't destroyed, unlike the one touched. Its real object is hidden and
        // its sur object shown, while it stays a child of the stack root and keeps its added mark.
        Assert.False(tower[2].real.ActiveSelf);
        Assert.True(tower[2].sur.GameObject.ActiveSelf);
        Assert.True(tower[2].added);
        Assert.Same(p.stackRoot, tower[2].Node.Parent);
        Assert.False(wrong.GameObject.Alive());
        // The slow-down is still at its full length because no physics step has run since the
        // touch.
        Assert.Equal(p.dmgDuration, p.dmgOn);

        fx.FixedStep(60);
        Assert.Equal(0f, tower[1].Node.LocalPosition.Y, 3);
        // The height of the removed block serves for tower[1], on which tower[0] now rests, so
        // this relies on blocks of equal height.
        Assert.Equal(h, tower[0].Node.LocalPosition.Y, 3);
    }

    // n blocks, steering input; the top block's target is −x × ((n−1)·a + b·n(n−1)/2).
    [Theory]
    [InlineData(1, 0.7f)]
    [InlineData(2, 0.7f)]
    [InlineData(5, -1f)]
    [InlineData(12, 0.35f)]
    [InlineData(6, 0f)]
    public void TowerSway_ShiftsTheTopBlockByTheSumOfTheLevelShifts_AndNotTheBottomOne(int n, float input)
    {
        using var fx = GameSceneFixture.AtStartLine();
        var p = fx.Player;
        fx.Bar.incrementAmount = 0f;
        var tower = fx.Tower(n);
        // The ease factor is rigidity times the step length, so the inverse of the step makes it
        // exactly 1 and a single update reaches the targets.
        p.stackRigidity = 1f / fx.Rt.Time.FixedDeltaTime; // ease factor 1: blocks sit on their targets
        p.xVelocitySway = 0.05f;
        p.xVelScalarSway = 0.012f;
        p.xInput = input;

        // Called directly and not through a physics step, so nothing else can change the input or
        // move the body in between.
        p.UpdateStacks();

        // For n = 5 and input -1 this is 4 × 0.05 + 0.012 × 5 × 4 / 2 = 0.2 + 0.12, so the top
        // block shifts by +0.32, against the steering. For n = 1 both terms vanish and the block
        // stays centred.
        float expected = -input * ((n - 1) * p.xVelocitySway + p.xVelScalarSway * n * (n - 1) / 2f);
        Assert.Equal(expected, tower[0].Node.LocalPosition.X, 4);
        Assert.Equal(0f, tower[^1].Node.LocalPosition.X, 4);
        float heights = 0f;
        // The sum starts at 1 because a block stands on the ones after it in the list, and its own
        // height doesn't lift it.
        for (int i = 1; i < n; i++) heights += tower[i].height;
        Assert.Equal(heights, tower[0].Node.LocalPosition.Y, 4);
    }

    [Fact]
    public void ABlockAlreadyInTheTower_IsIgnoredByTheCollector()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var p = fx.Player;
        var tower = fx.Tower(2);
        p.SetColor(StackColor.Yellow);
        // Writing the field alone leaves the blocks' colours untouched, which is how the mismatch
        // arises; a gate would have repainted them.
        p.currentColor = StackColor.Blue; // even a colour mismatch must not take it off

        fx.Touch(tower[0].GameObject);

        Assert.Equal(2, p.stacks.Count);
        Assert.True(tower[0].real.ActiveSelf);
        Assert.Equal(0f, p.dmgOn);
    }

    [Fact]
    public void AGateOfTheCharactersOwnColour_StillPlaysItsSoundAndRaisesSetColored()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var p = fx.Player;
        p.SetColor(StackColor.Green);
        var heard = new List<StackColor>();
        p.masterColorSet += heard.Add;
        var gate = fx.Rt.Spawn(fx.Templates.ColorSwitcher).GetComponent<SwitchColorUnit>()!;
        gate.SetColor(StackColor.Green);
        int plays = fx.Rt.Audio.PlayCount;

        fx.Touch(gate.GameObject);
        // The second touch shows that the event is raised per contact, even though the colour has
        // not changed in between.
        fx.Touch(gate.GameObject);

        Assert.Equal([StackColor.Green, StackColor.Green], heard);
        Assert.Equal(StackColor.Green, p.currentColor);
        Assert.True(fx.Rt.Audio.PlayCount > plays);
        Assert.Contains(gate.bu.sources, s => s.IsPlaying);
    }

    [Fact]
    public void AGate_RepaintsTheTower_ThenTellsTheListeners()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var p = fx.Player;
        fx.Bar.incrementAmount = 0f;
        var tower = fx.Tower(3);
        var seen = new List<StackColor>();
        // The listener notes the blocks' colours at the moment it is called, so telling listeners
        // before repainting would leave old colours in the list.
        p.masterColorSet += _ => seen.AddRange(tower.Select(t => t.color));
        var gate = fx.Rt.Spawn(fx.Templates.ColorSwitcher).GetComponent<SwitchColorUnit>()!;
        gate.SetColor(StackColor.Blue);

        fx.Touch(gate.GameObject);

        Assert.All(tower, t => Assert.Equal(StackColor.Blue, t.color));
        // The material must be the block's own shared instance for that colour, found by using the
        // colour's number as the index.
        Assert.All(tower, t => Assert.Same(t.materials[(int)StackColor.Blue], t.meshes[0].Material));
        // Three entries, one for each block, also show that the event was raised just once.
        Assert.Equal([StackColor.Blue, StackColor.Blue, StackColor.Blue], seen);
    }

    [Fact]
    public void CollectingABlock_ReparentsItKeepingItsPlace_CountsItAndStoresTheTotal()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var p = fx.Player;
        var su = fx.Block(p.currentColor, at: new Vector3(1.5f, 0f, 4f));
        // Taken before the touch, since collecting changes the block's parent and starts easing
        // it.
        var local = p.stackRoot.InverseTransformPoint(su.Node.Position);

        fx.Touch(su.GameObject);

        Assert.Same(p.stackRoot, su.Node.Parent);
        Assert.True(su.added);
        Assert.True(su.sua.GameObject.ActiveSelf);
        // It keeps its world place and the layout eases it one step from there towards its slot.
        var eased = local * (1f - fx.Rt.Time.FixedDeltaTime * p.stackRigidity);
        Assert.True(Vector3.Distance(eased, su.Node.LocalPosition) < 1e-4f);
        Assert.Equal(1, fx.Rt.Store.GetInt(PC.totalStacks, 0));
    }

    [Fact]
    public void CollectedBlocks_ShowThePopUpsMadeWithTheLevel_WithoutSpawningMore()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var p = fx.Player;
        // This count includes hidden pop-ups, whereas Shown takes only those active in the scene.
        int PopUps() => fx.Rt.FindComponents<FadeUpAndOut>().Count;
        int Shown() => fx.Rt.FindComponents<FadeUpAndOut>().Count(f => f.GameObject.ActiveInHierarchy);
        Assert.Equal(PlayerUnit.OneUpRoom, PopUps());
        Assert.Equal(0, Shown()); // none before a block is taken

        for (int i = 0; i < 5; i++) fx.Touch(fx.Block(p.currentColor, at: new Vector3(1.5f, 0f, 4f + i)).GameObject);

        Assert.Equal(5, Shown());
        // An unchanged total with five on display means that parked pop-ups were used. The number
        // collected must stay within OneUpRoom for this to hold.
        Assert.Equal(PlayerUnit.OneUpRoom, PopUps());
    }

    [Fact]
    public void ABlockCarriedByAPatrol_StopsThePatrolWhenReached()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var carrier = fx.Rt.CreateObject("Carrier");
        var patrol = carrier.AddComponent<PatrolUnit>();
        patrol.p1 = fx.Rt.CreateObject("P1").Node;
        patrol.p2 = fx.Rt.CreateObject("P2").Node;
        patrol.target = carrier.Node;
        var su = fx.Block(fx.Player.currentColor);
        // The patrol sits on the block's parent, so it has to be found from the block upwards,
        // although collecting moves the block to another parent.
        su.Node.SetParent(carrier.Node);

        fx.Touch(su.GameObject);

        // Clearing the target is what stops the patrol; otherwise the carrier would go on moving
        // after its block has gone.
        Assert.Null(patrol.target);
    }
}
