/*
 * Checks how HeadlessHost drives the engine without a window: constructing it registers the scenes
 * and builds the first one unless told not to, and frames then run as a test asks for them. Step
 * takes explicit frame times, while Advance and RunUntil turn a span of seconds into whole frames
 * of a fixed length.
 */
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Hosting;
using TowerRunner.Engine.Tests.Core;

namespace TowerRunner.Engine.Tests.Hosting;

public class HeadlessHostTests
{
    [Fact]
    public void TheHostBuildsScene0AndStepsWithTheGivenFrameTimes()
    {
        int built = 0;
        using var host = new HeadlessHost(rt => rt.RegisterScene(0, _ => built++));
        Assert.Equal(1, built);
        Assert.Equal(0, host.Frames);
        host.Step(new[] { 0.1f, 0.2f, 10f }); // the last one is capped
        Assert.Equal(3, host.Frames);
        // 0.1 + 0.2 + 0.333: the 10 s frame counts as 0.333 s, both in the total and as the last
        // delta.
        Assert.Equal(0.633, host.Time.UnscaledTime, 4);
        Assert.Equal(0.333f, host.Time.UnscaledDeltaTime);
        Assert.Same(host.Runtime.Time, host.Time);
    }

    [Theory]
    // seconds, frame time, frames run
    [InlineData(1f, 1f / 60, 60)]
    [InlineData(0.5f, 0.1f, 5)]
    [InlineData(0.55f, 0.1f, 6)]
    [InlineData(0f, 0.1f, 0)]
    [InlineData(-1f, 0.1f, 0)]
    public void AdvanceRunsEnoughFramesToCoverTheTime(float seconds, float frameTime, int frames)
    {
        using var host = EngineFixture.Host();
        host.Advance(seconds, frameTime);
        Assert.Equal(frames, host.Frames);
    }

    [Fact]
    public void RunUntilStopsAtTheConditionOrTheTimeLimit()
    {
        using var host = EngineFixture.Host();
        Assert.True(host.RunUntil(() => host.Time.GameTime >= 0.5f, 2f, 0.1f));
        Assert.Equal(5, host.Frames);
        Assert.False(host.RunUntil(() => false, 1f, 0.1f));
        // The limit runs from the call, not from the host's start: 1 s at 0.1 adds ten frames to
        // the five already run.
        Assert.Equal(15, host.Frames);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Advance(1f, 0f));
    }

    [Fact]
    public void TheHostCanStartWithoutAScene()
    {
        using var host = new HeadlessHost(rt => rt.RegisterScene(0, r => r.CreateObject("x")), firstScene: null);
        Assert.Empty(host.Runtime.Objects);
        host.Runtime.LoadSceneNow(0);
        Assert.Single(host.Runtime.Objects);
    }
}
