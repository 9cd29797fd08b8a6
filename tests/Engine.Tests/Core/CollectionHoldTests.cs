/*
 * Checks that Runtime.HoldCollections puts the process into .NET's no-GC region, and that a
 * release, an exhausted budget or a scene load takes it out again. Each test reads the result from
 * GCSettings.LatencyMode, which the whole process shares, so a hold must not outlive its test.
 */
using System.Runtime;
using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Tests.Core;

// The collector's mode is process-wide: run alone so no other test collects in the middle.
[CollectionDefinition(nameof(CollectionHoldTests), DisableParallelization = true)]
public class CollectionHoldCollection;

[Collection(nameof(CollectionHoldTests))]
public class CollectionHoldTests
{
    [Fact]
    public void AHold_KeepsTheCollectorAway_UntilReleased_AndReleasingTwiceIsHarmless()
    {
        var rt = new Runtime();
        Assert.True(rt.HoldCollections(4L * 1024 * 1024));
        Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        Assert.True(rt.HoldCollections(4L * 1024 * 1024)); // already holding: nothing new starts
        rt.ReleaseCollections();
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        // .NET throws when a no-GC region is ended that is not in progress, so the second release
        // has to notice that nothing is held.
        rt.ReleaseCollections();
    }

    [Fact]
    public void AHoldWhoseBudgetRanOut_EndsQuietly()
    {
        var rt = new Runtime();
        Assert.True(rt.HoldCollections(1024 * 1024));
        var junk = new List<byte[]>();
        // 64 arrays of 64 KiB make 4 MiB against a budget of 1 MiB. The list keeps them reachable
        // until KeepAlive.
        for (int i = 0; i < 64; i++) junk.Add(new byte[64 * 1024]); // well past the budget
        rt.ReleaseCollections();
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        GC.KeepAlive(junk);
    }

    [Fact]
    public void ASceneLoad_EndsAHoldLeftOn()
    {
        var rt = new Runtime();
        rt.RegisterScene(0, _ => { });
        Assert.True(rt.HoldCollections(4L * 1024 * 1024));
        rt.LoadSceneNow(0);
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }
}
