using TowerRunner.Engine.UI;
using TowerRunner.Game.Presentation;

namespace TowerRunner.Game.Tests.Scene;

/// <summary>The finish's tap bar as tuned, tapped by a steady finger from the line to the kick on the real track.</summary>
public class TapBarTuningTests
{
    /// <summary>A player sees the bar, then starts: the first tap comes this long after the line.</summary>
    private const float Reaction = 0.25f;

    /// <summary>The bar's fill at the kick when the tap button is pressed <paramref name="perSecond"/> times a second.</summary>
    private static float FillAtKick(float perSecond)
    {
        using var fx = GameSceneFixture.ForPlay(3);
        fx.ReachStartScreen();
        var p = fx.Player;
        fx.Level.OnPlay();
        fx.Host.Steps(5);
        fx.GiveTower(10);
        fx.JumpToFinish();
        Assert.True(fx.Host.RunUntil(() => p.finishEngaged, 5f), "the finish line was not crossed");
        var tap = p.clickUI.GetComponentInChildren<Button>()!;
        double since = 0, next = Reaction;
        while (!p.kickEngaged)
        {
            Assert.True(since < 10, "no kick");
            if (since >= next)
            {
                Assert.True(tap.Click(), "the tap button did not take the tap");
                next += 1.0 / perSecond;
            }
            fx.Host.Step();
            since += 1.0 / 60;
        }
        return p.clickFiller.FillAmount;
    }

    [Fact]
    public void ASteadyFinger_FillsTheBarByItsPace_FiveASecondHalfway_EightFull()
    {
        float two = FillAtKick(2f), four = FillAtKick(4f), five = FillAtKick(5f), six = FillAtKick(6f), eight = FillAtKick(8f);
        var table = $"2/s {two:0.00}, 4/s {four:0.00}, 5/s {five:0.00}, 6/s {six:0.00}, 8/s {eight:0.00}";
        Assert.True(five >= 0.5f, table);
        Assert.True(eight >= 0.97f, table);
        // Pace still counts: a faster finger kicks harder, a lazy one barely charges it.
        Assert.True(two < four && four < five && five < six && six < eight, table);
        Assert.True(two <= 0.2f, table);
    }

    [Fact]
    public void EveryTap_LiftsTheBar_AndTicksHigherAsItFills()
    {
        using var fx = GameSceneFixture.ForPlay(3);
        fx.ReachStartScreen();
        var p = fx.Player;
        fx.Level.OnPlay();
        fx.Host.Steps(5);
        fx.JumpToFinish();
        Assert.True(fx.Host.RunUntil(() => p.finishEngaged, 5f), "the finish line was not crossed");
        var tap = p.clickUI.GetComponentInChildren<Button>()!;
        var answer = p.clickUI.GetComponent<TapBarUnit>()!;
        var bar = answer.bar.Node;

        // Long enough without taps that the charge is under zero: the bar shows empty, and a tap still shows.
        fx.Host.Advance(1f);
        Assert.Equal(0f, p.clickFiller.FillAmount);
        int plays = fx.Rt.Audio.PlayCount;
        tap.Click();
        Assert.Equal(plays + 1, fx.Rt.Audio.PlayCount);
        Assert.True(bar.LocalScale.X > 1.05f, $"the bar did not jump: {bar.LocalScale}");
        float low = answer.tick.Pitch;
        fx.Host.Advance(0.3f);
        Assert.Equal(1f, bar.LocalScale.X, 3);

        // Once above zero, every tap moves the bar by a step that reads at a glance.
        while (p.clickFiller.FillAmount <= 0f) tap.Click();
        for (int i = 0; i < 6; i++)
        {
            float before = p.clickFiller.FillAmount;
            tap.Click();
            Assert.True(p.clickFiller.FillAmount - before >= 0.99f / p.maxClicks, $"a tap moved the bar from {before} to {p.clickFiller.FillAmount}");
        }
        Assert.True(1f / p.maxClicks >= 0.06f, $"a tap is only 1/{p.maxClicks} of the bar");
        Assert.True(answer.tick.Pitch > low + 0.2f, $"tick at {answer.tick.Pitch}, first at {low}");
    }
}
