/*
 * Checks fever mode from its start to its end, on a headless game scene with the character at the
 * start line. Tests enter fever by collecting blocks until the charge bar fills, by calling the
 * bar's StartSuper, by raising the player's GoSuperStack directly, or by touching a pickup. Loose
 * blocks must be spawned before fever starts, because they react to its start and end: they take
 * their row colour and later return to the cached one. Timed tests advance the host's clock and
 * compare flags and fill amounts with the time that should be left.
 */
using TowerRunner.Engine.Core;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Player;

namespace TowerRunner.Game.Tests.Player;

public class FeverTests
{
    [Fact]
    public void WithIncrementPointThree_FeverStartsOnTheFourthBlock()
    {
        using var fx = GameSceneFixture.AtStartLine();
        // Three blocks bring the bar to about 0.9, still short of full; the fourth would take it
        // to 1.2, so fever starts there. Starting empties the charge bar and fills the discharge
        // bar.
        fx.Bar.incrementAmount = 0.3f;
        fx.Bar.chargebar.FillAmount = 0f;
        for (int i = 1; i <= 3; i++)
        {
            fx.Tower(1);
            Assert.False(fx.Player.superMode);
        }
        fx.Tower(1);
        Assert.True(fx.Player.superMode);
        Assert.Equal(0f, fx.Bar.chargebar.FillAmount);
        Assert.Equal(1f, fx.Bar.disChargeBar.FillAmount);
        Assert.Equal(1, fx.Rt.Store.GetInt(PC.feverCount, 0));
        Assert.True(fx.Player.isInvulnerable);
    }

    [Fact]
    public void WithTheScenesIncrement_AnEmptyBarStartsFeverOnThe29thBlock()
    {
        // The increment's float steps must reach a full bar on the block the tuning means, not one later.
        using var fx = GameSceneFixture.AtStartLine();
        Assert.Equal(TowerRunner.Game.Scene.Player.PlayerTuning.IncrementAmount, fx.Bar.incrementAmount);
        // The count of 29 holds only from an empty bar, so the fill is set rather than assumed.
        fx.Bar.chargebar.FillAmount = 0f;
        for (int i = 1; i <= 28; i++) fx.Tower(1);
        Assert.False(fx.Player.superMode, $"fever after 28 blocks (bar {fx.Bar.chargebar.FillAmount})");
        fx.Tower(1);
        Assert.True(fx.Player.superMode, $"no fever after 29 blocks (bar {fx.Bar.chargebar.FillAmount})");
    }

    [Fact]
    public void BlocksCollectedOrLostDuringFever_LeaveTheBarAlone()
    {
        using var fx = GameSceneFixture.AtStartLine();
        // A non-zero increment keeps the check meaningful: if blocks still counted during fever,
        // two of them would add 0.4 to the bar.
        fx.Bar.incrementAmount = 0.2f;
        fx.Bar.StartSuper();
        fx.Bar.chargebar.FillAmount = 0.5f; // a value the fever must not move

        fx.Tower(2);
        fx.Touch(fx.Block(StackColor.Blue, parentColor: StackColor.Blue).GameObject); // own row colour
        fx.Player.RemoveStack();

        Assert.Equal(0.5f, fx.Bar.chargebar.FillAmount);
    }

    [Fact]
    public void AFeverThatStartsAndEnds_LeavesEveryLooseBlockItsColour()
    {
        using var fx = GameSceneFixture.AtStartLine();
        // Two blocks differ from their row colour and one matches it, so both a visible swap and a
        // swap that changes nothing are covered.
        var blocks = new List<StackUnit>
        {
            fx.Block(StackColor.Green, parentColor: StackColor.Red),
            fx.Block(StackColor.Blue, parentColor: StackColor.Yellow),
            fx.Block(StackColor.Yellow, parentColor: StackColor.Yellow),
        };
        var before = blocks.Select(b => b.color).ToList();
        fx.Bar.superStackDuration = 0.5f;

        fx.Bar.StartSuper();
        Assert.Equal([StackColor.Red, StackColor.Yellow, StackColor.Yellow], blocks.Select(b => b.color));
        Assert.True(fx.Host.RunUntil(() => !fx.Player.superMode, 2f));

        Assert.Equal(before, blocks.Select(b => b.color));
        // Materials are looked up by the colour's enum value, so the list order must follow the
        // enum. Checking the renderer as well catches a colour field restored without its paint.
        Assert.All(blocks, b => Assert.Same(b.materials[(int)b.color], b.meshes[0].Material));
    }

    [Fact]
    public void AFeverEndWithoutAFever_GivesLooseBlocksTheCachesStartingRed()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var block = fx.Block(StackColor.Blue, parentColor: StackColor.Green);
        // The cache is only written when fever starts. Ending fever copies it back regardless,
        // which is why this blue block turns red below.
        Assert.Equal(StackColor.Red, block.colorCache);

        fx.Bar.EndSuper(); // the finish line ends fever mode whether or not one ran

        Assert.Equal(StackColor.Red, block.color);
        Assert.Same(block.materials[(int)StackColor.Red], block.meshes[0].Material);
    }

    [Fact]
    public void ASecondPickupInAFever_KeepsTheRowColourAsTheBlocksOwn_SoItStillShowsAfterTheFever()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var block = fx.Block(StackColor.Blue, parentColor: StackColor.Green);

        fx.Player.GoSuperStack();
        Assert.Equal((StackColor.Green, StackColor.Blue), (block.color, block.colorCache));
        fx.Player.GoSuperStack(); // a fever pickup met during the fever
        // The second start caches the colour shown at that moment, already the row's green, so the
        // block's own blue is gone and the end of fever restores green.
        Assert.Equal((StackColor.Green, StackColor.Green), (block.color, block.colorCache));
        fx.Bar.EndSuper();
        Assert.Equal(StackColor.Green, block.color);
    }

    [Fact]
    public void BlocksInTheTower_IgnoreTheFeverEvents()
    {
        using var fx = GameSceneFixture.AtStartLine();
        // With no increment, collecting the tower cannot start a fever of its own, so the two
        // calls below are the only fever events.
        fx.Bar.incrementAmount = 0f;
        var tower = fx.Tower(2);
        // Tower() gives blocks a row colour equal to their own, which would hide a reaction; a
        // different row colour makes one visible.
        tower[0].parentColor = StackColor.Yellow;
        fx.Player.GoSuperStack();
        fx.Player.GoNormalStack();
        Assert.All(tower, t => Assert.Equal(fx.Player.currentColor, t.color));
    }

    [Fact]
    public void ADestroyedBlock_NoLongerHearsTheFeverEvents()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var block = fx.Block(StackColor.Blue, parentColor: StackColor.Green);
        Behaviour.Destroy(block.GameObject);
        // A zero-length frame lets the destruction take effect without moving game time.
        fx.Host.Step(0f);
        fx.Player.GoSuperStack(); // would fail on a destroyed block's renderers if it still listened
        Assert.Equal(StackColor.Blue, block.color);
    }

    // Columns: the first start's length, the second's (started 0.1 s later), both in seconds of game time.
    [Theory]
    [InlineData(5f, 0.3f)]
    [InlineData(0.3f, 5f)]
    public void TwoInvulnerabilityStarts_LeaveOneRoutineWithTheLaterDuration(float first, float later)
    {
        using var fx = GameSceneFixture.AtStartLine();
        var p = fx.Player;
        // With 5 s then 0.3 s, a surviving first routine would keep the character invulnerable far
        // too long. With 0.3 s then 5 s, it would end the state early.
        p.StartInvul(first);
        fx.Host.Advance(0.1f);
        p.StartInvul(later);

        // The first start's routine is gone: it neither ends the later one early nor keeps it going.
        fx.Host.Advance(later - 0.1f);
        // The clock now stands 0.1 s before the later end. For a 0.3 s start the filler should
        // read about 0.33, for a 5 s start 0.02.
        Assert.True(p.isInvulnerable, $"{later} s started after {first} s ended early");
        // Its filler shows the later start's time left, a frame either way.
        Assert.Equal(0.1f / later, p.invulFiller.FillAmount, 0.04f / later);
        // This passes the later end by about 0.1 s, enough to absorb frame rounding.
        fx.Host.Advance(0.2f);
        Assert.False(p.isInvulnerable);
        Assert.False(p.invul.ActiveSelf);
    }

    [Fact]
    public void FeverLasts_ItsLengthInGameTime_SoSlowMotionStretchesIt()
    {
        using var fx = GameSceneFixture.AtStartLine();
        fx.Bar.superStackDuration = 1f;
        fx.Rt.Time.TimeScale = 0.5f;
        fx.Bar.StartSuper();

        // At half speed one second of fever takes two of the wall clock.
        fx.Host.Advance(1.6f);
        Assert.True(fx.Player.superMode, "the fever ran on the wall clock");
        // 1.6 s at half speed is 0.8 s of game time, leaving about 0.2 of the bar. The next 0.6 s
        // brings the total to 1.1 s, past the fever's length.
        Assert.InRange(fx.Bar.disChargeBar.FillAmount, 0.1f, 0.3f);
        fx.Host.Advance(0.6f);
        Assert.False(fx.Player.superMode);
    }

    [Fact]
    public void AFeverPickup_StartsFeverWithoutTheBars_AndIsDestroyed()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var pickup = fx.Rt.Spawn(fx.Templates.FeverPickup);
        fx.Bar.chargebar.FillAmount = 0.4f;

        fx.Touch(pickup);

        Assert.True(fx.Player.superMode);
        // No bar routine runs for a pickup's fever, so the charge collected so far, 0.4, is kept.
        Assert.Null(fx.Bar.superCor);
        Assert.Equal(0.4f, fx.Bar.chargebar.FillAmount);
        Assert.False(pickup.Alive());
        Assert.True(fx.Player.superStack.ActiveSelf);
        Assert.False(fx.Player.normalStack.ActiveSelf);
    }
}
