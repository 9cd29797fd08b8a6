using TowerRunner.Engine.Core;
using TowerRunner.Engine.Platform;

namespace TowerRunner.Engine.Tests.Platform;

/// <summary>The ad service delivers on the game's unscaled clock: the same frames give the same events on the same frames.</summary>
public class AdTimingTests
{
    private const float Frame = 1f / 60f;

    private static (Runtime Rt, LocalAdService Ads) Service(double delay, TimeSpan workerLag = default)
    {
        var rt = new Runtime(new RuntimeOptions { Log = new MemoryLog() });
        // Without pacing: the timing of the events is what these tests are about (the pacing has its own).
        var ads = new LocalAdService(rt, new AdSettings { LoadDelaySeconds = delay, FillRate = 1, InterstitialIntervalSeconds = 0, InterstitialDelaySeconds = 0 }) { WorkerLag = workerLag };
        return (rt, ads);
    }

    /// <summary>Runs frames, pumping once in each, until the banner is loaded; the frames it took.</summary>
    private static int FramesToBanner(Runtime rt, LocalAdService ads, float timeScale = 1f)
    {
        int loadedAt = -1, frames = 0;
        ads.BannerAdLoaded += () => loadedAt = frames;
        rt.Time.TimeScale = timeScale;
        ads.LoadBanner(BannerSize.Banner, BannerPosition.Bottom, "MainMenu");
        while (loadedAt < 0 && frames < 600)
        {
            rt.Frame(Frame);
            frames++;
            ads.Pump();
        }
        return loadedAt;
    }

    [Theory]
    // load delay in seconds, how long each worker takes to post (ms), time scale, frames until delivery
    [InlineData(1.0, 0, 1f, 60)]
    [InlineData(1.0, 0, 0f, 60)]     // a paused game (time scale 0) still loads: the unscaled clock runs on
    [InlineData(0.05, 300, 1f, 3)]   // a slow worker is waited for: delivered on the frame it is due all the same
    [InlineData(0.0, 0, 1f, 1)]      // due at once: the next pump
    public void ALoad_ArrivesOnTheFrameItsDelayHasPassed_WhateverTheWorker(double delay, int lagMs, float timeScale, int frames)
    {
        var (rt, ads) = Service(delay, TimeSpan.FromMilliseconds(lagMs));
        Assert.Equal(frames, FramesToBanner(rt, ads, timeScale));
    }

    [Fact]
    public void ALoadIsNeverEarly_EvenWhenItsWorkerPostedLongAgo()
    {
        var (rt, ads) = Service(0.5);
        bool loaded = false;
        ads.BannerAdLoaded += () => loaded = true;
        ads.LoadBanner(BannerSize.Banner, BannerPosition.Bottom, "MainMenu");
        Assert.True(ads.WaitForIdle(TimeSpan.FromSeconds(5)));
        for (int i = 0; i < 29; i++) { rt.Frame(Frame); ads.Pump(); }
        Assert.False(loaded); // 29 frames: 0.483 s
        rt.Frame(Frame);
        ads.Pump();
        Assert.True(loaded);
    }

    [Fact]
    public void Events_ComeInOrderOfDueTime_ThenOfRaising_AndWhatAHandlerRaisesWaitsForTheNextPump()
    {
        var (rt, ads) = Service(0.1);
        var heard = new List<string>();
        ads.InterstitialAdReady += () => { heard.Add("ready"); ads.ShowRewardedVideo("Revive"); }; // raises a failure, due at once
        ads.InterstitialAdShowFailed += e => heard.Add("interstitial failed");
        ads.RewardedVideoAdShowFailed += e => heard.Add("video failed");
        ads.RewardedVideoAvailabilityChanged += a => heard.Add("video " + a);

        ads.LoadInterstitial();                 // due in 0.1 s
        ads.ShowInterstitial("PostMatch");      // not ready: its failure is due now, raised second
        rt.Frame(Frame);
        ads.Pump();
        Assert.Equal(["interstitial failed"], heard);

        int frames = 1;
        while (!heard.Contains("ready") && frames < 60) { rt.Frame(Frame); ads.Pump(); frames++; }
        Assert.Equal(6, frames); // 0.1 s
        Assert.Equal(["interstitial failed", "ready"], heard); // the handler's video failure waits
        rt.Frame(Frame);
        ads.Pump();
        Assert.Equal(["interstitial failed", "ready", "video failed"], heard);
    }
}
