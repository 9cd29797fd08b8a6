using TowerRunner.Engine.Core;
using TowerRunner.Engine.Platform;

namespace TowerRunner.Engine.Tests.Platform;

/// <summary>The local service paces its full-window adverts as a mediation service does: none early, one in so long.</summary>
public class AdPacingTests
{
    private const float Frame = 1f / 60f;

    private sealed class Rig
    {
        public readonly Runtime Rt = new(new RuntimeOptions { Log = new MemoryLog() });
        public readonly LocalAdService Ads;
        public int Ready, NotReady;

        public Rig(double delay, double interval)
        {
            Ads = new LocalAdService(Rt, new AdSettings { LoadDelaySeconds = 1, FillRate = 1, InterstitialDelaySeconds = delay, InterstitialIntervalSeconds = interval });
            Ads.InterstitialAdReady += () => Ready++;
            Ads.InterstitialAdShowFailed += e => { if (e.Code == AdError.NotReady) NotReady++; };
        }

        public void Seconds(double s)
        {
            for (int i = 0; i < (int)Math.Round(s * 60); i++) { Rt.Frame(Frame); Ads.Pump(); }
        }

        /// <summary>Asks for the advert as the game does after a level, then lets it play and close.</summary>
        public bool Show()
        {
            Ads.ShowInterstitial("PostMatch");
            bool showing = Ads.IsInterstitialShowing;
            Seconds(0.1);
            Ads.CloseButton?.Click();
            Seconds(0.1);
            return showing;
        }
    }

    [Fact]
    public void TheDefaults_AreOneInThreeMinutes_NoneInTheFirstFive()
    {
        var s = new AdSettings();
        Assert.Equal((180.0, 300.0), (s.InterstitialIntervalSeconds, s.InterstitialDelaySeconds));
        var parsed = AdSettings.Parse("""{"interstitialIntervalSeconds":60,"interstitialDelaySeconds":-5}""");
        Assert.Equal((60.0, 0.0), (parsed.InterstitialIntervalSeconds, parsed.InterstitialDelaySeconds));
    }

    [Fact]
    public void NoAdvertIsReady_BeforeTheDelay_ThenOneInEachInterval()
    {
        var r = new Rig(delay: 10, interval: 6);
        r.Ads.LoadInterstitial();
        r.Seconds(2);                       // loaded, but too early
        Assert.False(r.Ads.IsInterstitialReady);
        Assert.False(r.Show());
        r.Seconds(0.1);
        Assert.Equal(1, r.NotReady);
        r.Seconds(7.9);                     // ten seconds of play
        Assert.True(r.Ads.IsInterstitialReady);
        Assert.Equal(1, r.Ready);
        Assert.True(r.Show());

        r.Ads.LoadInterstitial();           // the next level asks again at once
        r.Seconds(4);
        Assert.False(r.Show());             // four seconds after the last one
        r.Seconds(2);
        Assert.True(r.Show());              // six
        Assert.Equal(2, r.Ready);
    }

    [Fact]
    public void TimeWithTheGameMinimised_IsNotPlay()
    {
        var r = new Rig(delay: 5, interval: 0);
        r.Ads.LoadInterstitial();
        r.Rt.SetApplicationPaused(true);
        r.Seconds(10);
        Assert.False(r.Ads.IsInterstitialReady);
        r.Rt.SetApplicationPaused(false);
        r.Seconds(4.9);
        Assert.False(r.Ads.IsInterstitialReady);
        r.Seconds(0.2);                     // five seconds of play, and the ready event's pump
        Assert.True(r.Ads.IsInterstitialReady);
    }

    [Fact]
    public void ZeroPacing_IsReadyAsSoonAsLoaded()
    {
        var r = new Rig(delay: 0, interval: 0);
        r.Ads.LoadInterstitial();
        r.Seconds(1);
        Assert.True(r.Ads.IsInterstitialReady);
        Assert.True(r.Show());
        r.Ads.LoadInterstitial();
        r.Seconds(1);
        Assert.True(r.Show());
    }
}
