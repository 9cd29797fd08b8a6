using TowerRunner.Engine.Platform;
using TowerRunner.Engine.Hosting;
using Activity = TowerRunner.Engine.Hosting.FramePacer.Activity;

namespace TowerRunner.Engine.Tests.Hosting;

/// <summary>How long the window's frames last, for each choice of pacing, screen and display.</summary>
public sealed class FramePacerTests
{
    [Theory]
    // pacing choice, the game's target, screen, refresh (0: unknown) -> vsync asked for, frames a second waited to (0: no wait)
    [InlineData(WindowMode.FollowDisplay, 300, Activity.Busy, 144, true, 0)]       // vsync paces
    [InlineData(WindowMode.FollowDisplay, 300, Activity.Quiet, 144, true, 24)]     // menus slower still
    [InlineData(WindowMode.FollowDisplay, 300, Activity.Loading, 60, false, 300)]  // the build runs at the ceiling
    [InlineData(WindowMode.FollowDisplay, 50, Activity.Busy, 60, true, 50)]        // the game's target is the ceiling
    [InlineData(30, 300, Activity.Busy, 60, false, 30)]
    [InlineData(144, 300, Activity.Busy, 60, false, 144)]                          // a chosen rate, whatever the display
    [InlineData(144, 300, Activity.Quiet, 60, false, 24)]
    [InlineData(WindowMode.Uncapped, 300, Activity.Busy, 60, false, 300)]
    [InlineData(WindowMode.Uncapped, 0, Activity.Busy, 60, false, 0)]              // no target: no ceiling at all
    public void EachChoice_PacesAsItSays(int pacing, int target, Activity activity, int refresh, bool vsync, int rate)
    {
        var plan = new FramePacer(refresh).Plan(pacing, target, activity);
        Assert.Equal(vsync, plan.Vsync);
        Assert.Equal(rate == 0 ? 0 : 1.0 / rate, plan.Interval, 9);
    }

    [Fact]
    public void WhereVsyncIsNotHonoured_FramesFollowTheMonitorsRefresh_60WhereItCannotBeRead()
    {
        var pacer = new FramePacer(0);
        Assert.Equal(60, pacer.Refresh);
        var plan = pacer.Plan(WindowMode.FollowDisplay, 300, Activity.Busy);
        Assert.Equal((true, 0.0), plan);
        // Frames at the refresh with vsync asked for: it works, nothing changes.
        for (int i = 0; i < 20; i++) pacer.Observed(1.0 / 60, plan);
        Assert.True(pacer.VsyncHonoured);
        // A few frames far faster than the refresh are the driver ignoring it: the loop waits itself from then on.
        for (int i = 0; i < 5; i++) pacer.Observed(1.0 / 250, plan);
        Assert.False(pacer.VsyncHonoured);
        Assert.Equal(1.0 / 60, pacer.Plan(WindowMode.FollowDisplay, 300, Activity.Busy).Interval, 9);
        pacer.Refresh = 75;
        Assert.Equal(1.0 / 75, pacer.Plan(WindowMode.FollowDisplay, 300, Activity.Busy).Interval, 9);
    }

    [Fact]
    public void FastFrames_ThatWaitedOfTheirOwn_OrRanWithoutVsync_SayNothingOfTheDriver()
    {
        var pacer = new FramePacer(60);
        for (int i = 0; i < 20; i++) pacer.Observed(1.0 / 250, (false, 1.0 / 300));
        for (int i = 0; i < 20; i++) pacer.Observed(1.0 / 250, (true, 1.0 / 30));
        Assert.True(pacer.VsyncHonoured);
    }
}
