using TowerRunner.Autoplay;
namespace TowerRunner.Game.Tests.Scene;

/// <summary>The same seed and store give the same game: every number of a level's summary, run after run.</summary>
public class ReproducibleRunTests
{
    [Fact]
    public void TheSameSeed_PlaysTheSameLevelTwice_ShopsVideosKickAndAll()
    {
        static LevelSummary[] Play()
        {
            // A one-second advert load and half the loads unfilled: the ad service's timing is in play too.
            using var fx = GameSceneFixture.ForPlay(seed: 5, ads: GameSceneFixture.PlayAds with { LoadDelaySeconds = 1, FillRate = 0.5 });
            return fx.Autoplay(levels: 2, shop: true, videos: true).Completed.ToArray();
        }

        var first = Play();
        var second = Play();
        Assert.Equal(2, first.Length);
        Assert.Equal(first, second);
    }
}
