/*
 * Checks what an obstacle does to the character in each state, and walks the first three
 * trigger-driven tutorial steps in order. The obstacle test compares counts taken before and after
 * the touch, so effects and vibrations that were there earlier do not matter. The tutorial test
 * carries one stored step number through the whole loop: closing a panel moves it on, and the next
 * round relies on that.
 */
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Player;

namespace TowerRunner.Game.Tests.Player;

public class ObstacleAndTutorialTests
{
    // state of the character when it meets the obstacle; whether the run ends
    [Theory]
    [InlineData("fever", false)]
    [InlineData("invulnerable", false)]
    [InlineData("normal", true)]
    public void AnObstacle_AlwaysBreaksAndShakes_ButEndsTheRunOnlyOutsideFeverAndInvulnerability(string state, bool ends)
    {
        using var fx = GameSceneFixture.AtStartLine();
        var p = fx.Player;
        p.go = true;
        fx.RunInPlace();
        if (state == "fever") p.superMode = true; // fever alone, without its invulnerability
        if (state == "invulnerable") p.StartInvul(3f);
        var obstacle = fx.Rt.Spawn(fx.Templates.SingleObstacles[0]);
        fx.Host.Step(0f);
        var blocker = obstacle.GetComponentInChildren<BlockerUnit>()!;
        var shaker = TowerRunner.Game.Presentation.CameraShake._instance;
        int vibrations = fx.Rt.Haptics.VibrationCount;
        int fxBefore = fx.Rt.Objects.Count(o => o.Name == "ObstacleBreak" && o.Alive());

        fx.Touch(blocker.GameObject);

        // Switched off but still alive, in all three states.
        Assert.False(blocker.GameObject.ActiveSelf);
        Assert.True(blocker.GameObject.Alive());
        Assert.Equal(fxBefore + 1, fx.Rt.Objects.Count(o => o.Name == "ObstacleBreak" && o.Alive()));
        Assert.Equal(vibrations + 1, fx.Rt.Haptics.VibrationCount); // the shake's vibration
        // Read after the touch but before a frame has passed, so the next step shows the shake's
        // offset against it.
        var rest = shaker.Node.LocalPosition;
        fx.Host.Step(1f / 60f);
        Assert.NotEqual(rest, shaker.Node.LocalPosition); // the camera shakes

        // Only the normal state ends the run: the kick is engaged, the lost screen shows and one
        // death is stored. The other two leave all three untouched.
        Assert.Equal(ends, p.kickEngaged);
        Assert.Equal(ends, LevelUnit.instance.lost.ActiveSelf);
        Assert.Equal(ends ? 1 : 0, fx.Rt.Store.GetInt(PC.deaths, 0));
    }

    [Fact]
    public void TutorialSteps1To3_AreOpenedByTheTrigger_AndClosedByTheirOwnControls()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var p = fx.Player;
        Assert.True(p.tuts.Count >= 5);
        var trigger = p.GameObject.GetComponentInChildren<TuttriggerUnit>(includeInactive: true)!;
        trigger.GameObject.SetActive(true); // as the play button shows it
        var probe = trigger.GameObject.AddComponent<ContactProbe>();
        // A fresh copy comes into reach and the physics step delivers the contact; it leaves at once.
        void Meet(ObjectTemplate t)
        {
            var g = fx.Rt.Spawn(t);
            g.Node.Position = trigger.Node.Position;
            fx.FixedStep();
            Assert.Contains(g, probe.entered);
            // Removed at once, so that it cannot stay in the trigger while the next copy is being
            // tested.
            fx.Rt.Destroy(g);
        }
        // The order matters: entry step - 1 is what opens the panel of that step.
        ObjectTemplate[] meets = [fx.Templates.NormalStack, fx.Templates.ColorSwitcher, fx.Templates.SingleObstacles[0]];
        fx.Rt.Store.SetInt(PC.tutorial, 1);

        for (int step = 1; step <= 3; step++)
        {
            // What belongs to another step opens nothing.
            foreach (var other in meets.Where((_, i) => i != step - 1))
            {
                Meet(other);
                Assert.All(p.tuts, t => Assert.False(t.ActiveSelf));
                Assert.Equal(1f, fx.Rt.Time.TimeScale);
            }

            Meet(meets[step - 1]);
            Assert.True(p.tuts[step].ActiveSelf);
            Assert.Equal(0f, fx.Rt.Time.TimeScale);

            var close = p.tuts[step].GetComponentInChildren<Button>()!;
            Assert.True(close.Click());
            Assert.False(p.tuts[step].ActiveSelf);
            Assert.Equal(1f, fx.Rt.Time.TimeScale);
            // This is the only thing that moves the store on: 1 becomes 2 for the next round, and
            // 4 is left after the last.
            Assert.Equal(step + 1, fx.Rt.Store.GetInt(PC.tutorial, 0));
        }
    }
}
