/*
 * Pins the exact conversation between the ad controller and its service, using a proxy in place of
 * the real service. RecordingAdService writes calls to the shared MemoryLog and keeps event
 * subscriptions in a list, while Fixture installs it, registers the scene and runs one step so
 * that the controller has started. The tests then act on the controller or the runtime and compare
 * the calls logged after a mark. The proxy raises no events itself, so a test that needs one
 * invokes the recorded handler directly.
 */
using System.Reflection;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Hosting;
using TowerRunner.Engine.Platform;
using TowerRunner.Engine.Storage;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Scene;
using TowerRunner.Game.Services;

namespace TowerRunner.Game.Tests.Services;

/// <summary>
/// The ad controller against a service that only records: every call (into the game's log, so that the
/// controller's own debug lines fall in between) and every subscription and unsubscription, in order.
/// </summary>
public class AdsServiceCallsTests
{
    // The service events in the order the controller must subscribe to them.
    private static readonly string[] EventOrder =
    {
        "RewardedVideoAdOpened", "RewardedVideoAdClosed", "RewardedVideoAvailabilityChanged", "RewardedVideoAdStarted",
        "RewardedVideoAdEnded", "RewardedVideoAdRewarded", "RewardedVideoAdShowFailed", "RewardedVideoAdClicked",
        "RewardedVideoAdOpenedDemandOnly", "RewardedVideoAdClosedDemandOnly", "RewardedVideoAdLoadedDemandOnly",
        "RewardedVideoAdRewardedDemandOnly", "RewardedVideoAdShowFailedDemandOnly", "RewardedVideoAdClickedDemandOnly",
        "RewardedVideoAdLoadFailedDemandOnly",
        "InterstitialAdReady", "InterstitialAdLoadFailed", "InterstitialAdShowSucceeded", "InterstitialAdShowFailed",
        "InterstitialAdClicked", "InterstitialAdOpened", "InterstitialAdClosed",
        "InterstitialAdReadyDemandOnly", "InterstitialAdLoadFailedDemandOnly", "InterstitialAdShowFailedDemandOnly",
        "InterstitialAdClickedDemandOnly", "InterstitialAdOpenedDemandOnly", "InterstitialAdClosedDemandOnly",
        "BannerAdLoaded", "BannerAdLoadFailed", "BannerAdClicked", "BannerAdScreenPresented", "BannerAdScreenDismissed",
        "BannerAdLeftApplication",
    };

    /// <summary>
    /// DispatchProxy derives a type from this class at run time, so it must stay unsealed and keep
    /// a parameterless constructor. That is why Log is a field filled in after creation.
    /// </summary>
    public class RecordingAdService : DispatchProxy
    {
        public const string Version = "recorded-1.0";
        public ILog Log = null!;
        public readonly List<(bool add, string evt, Delegate handler)> Subscriptions = new();

        /// <summary>
        /// Event accessors arrive as methods named add_X and remove_X, so "add_BannerAdLoaded" is
        /// kept as (true, "BannerAdLoaded", handler) and not logged. Other calls become log lines,
        /// with brackets only when there are arguments. Pump is left out so that it does not
        /// clutter the compared lists. PluginVersion returns the fixed version, and everything else
        /// returns null.
        /// </summary>
        protected override object? Invoke(MethodInfo? method, object?[]? args)
        {
            var name = method!.Name;
            if (name.StartsWith("add_", StringComparison.Ordinal)) Subscriptions.Add((true, name[4..], (Delegate)args![0]!));
            else if (name.StartsWith("remove_", StringComparison.Ordinal)) Subscriptions.Add((false, name[7..], (Delegate)args![0]!));
            else if (name != nameof(IAdService.Pump))
                Log.Info("call " + name + (args is { Length: > 0 } ? "(" + string.Join(", ", args) + ")" : ""));
            return name == "get_" + nameof(IAdService.PluginVersion) ? Version : null;
        }

        /// <summary>
        /// Takes the latest subscription, which after a reload is the new controller's. It throws
        /// when the event was never subscribed to.
        /// </summary>
        public Delegate Handler(string evt) => Subscriptions.Last(x => x.add && x.evt == evt).handler;
    }

    private sealed class Fixture : IDisposable
    {
        public readonly MemoryLog Log = new();
        public readonly RecordingAdService Ads;
        public readonly HeadlessHost Host;

        public Fixture()
        {
            Ads = (RecordingAdService)(object)DispatchProxy.Create<IAdService, RecordingAdService>();
            // The log must be in place before the host is built, because the controller's first
            // service call writes to it.
            Ads.Log = Log;
            var store = SettingsStore.InMemory();
            store.SetInt(PC.tutorial, 6);
            Host = new HeadlessHost(rt =>
            {
                // The recorder is set before the scene is registered, so that the controller finds
                // it when it starts.
                rt.Services.Set<IAdService>((IAdService)(object)Ads);
                GameScene.Register(rt);
            }, new RuntimeOptions { RethrowErrors = true, Seed = 1, Log = Log, Store = store });
            // The first frame runs the controller's start-up, so every test begins with those
            // calls already recorded.
            Host.Step();
        }

        /// <summary>
        /// The from argument counts log lines of all kinds, not calls, so a mark is taken from
        /// Log.Lines.Count. The prefix is cut off, which turns "info: call HideBanner" into
        /// "HideBanner".
        /// </summary>
        public List<string> Calls(int from = 0) => Log.Lines.Skip(from).Where(l => l.StartsWith("info: call ")).Select(l => l["info: call ".Length..]).ToList();

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void StartUp_ValidatesInitialisesRequestsLogsTheVersion_ThenSubscribesInTableOrder()
    {
        using var f = new Fixture();
        var ads = AdsUnit.instance;
        // Keeps the controller's own lines beside the service calls, because the order between the
        // two is part of what is checked.
        var lines = f.Log.Lines.Where(l => l.StartsWith("info: call ") || l.StartsWith("info: AdsUnit")).ToList();
        // Fails with the whole list as its message, before an index below could run past the end.
        Assert.True(lines.Count >= 8, string.Join("\n", lines));
        Assert.StartsWith("info: AdsUnit", lines[0]);
        Assert.Equal("info: call ValidateIntegration", lines[1]);
        Assert.StartsWith("info: AdsUnit", lines[2]);
        Assert.Equal("info: call Init(" + ads.appKey + ")", lines[3]);
        Assert.Equal("info: call LoadInterstitial", lines[4]);
        Assert.Equal("info: call LoadBanner(Banner, Bottom, MainMenu)", lines[5]);
        Assert.Equal("info: call get_PluginVersion", lines[6]);
        Assert.StartsWith("info: AdsUnit", lines[7]);
        Assert.Contains(RecordingAdService.Version, lines[7]);

        Assert.All(f.Ads.Subscriptions, x => Assert.True(x.add));
        Assert.Equal(EventOrder, f.Ads.Subscriptions.Select(x => x.evt));
        // Each handler must be a method of the controller itself, named after its event:
        // BannerAdLoaded is handled by BannerAdLoadedEvent.
        Assert.All(f.Ads.Subscriptions, x =>
        {
            Assert.Same(ads, x.handler.Target);
            Assert.Equal(x.evt + "Event", x.handler.Method.Name);
        });
        // The recorder never reports a loaded banner, so nothing may be displayed yet.
        Assert.DoesNotContain("DisplayBanner", f.Calls());
    }

    [Fact]
    public void ASceneReload_UnsubscribesTheSameHandlers_BeforeTheNextControllerSubscribes()
    {
        using var f = new Fixture();
        var first = AdsUnit.instance;
        // Copied because the recorder goes on adding to the same list during the reload.
        var firstAdds = f.Ads.Subscriptions.ToList();
        LevelUnit.instance.OnRestart();
        f.Host.Step(); // the reload, at the end of the frame
        f.Host.Step(); // the next controller's first frame
        Assert.NotSame(first, AdsUnit.instance);

        var after = f.Ads.Subscriptions.Skip(firstAdds.Count).ToList();
        // Takes only the removals that come before the first new subscription. If the next
        // controller subscribed too early, this list would be cut short and the order check would
        // fail.
        var removes = after.TakeWhile(x => !x.add).ToList();
        Assert.Equal(EventOrder, removes.Select(x => x.evt));
        // Delegates are equal when target and method match, even if they are separate objects, so
        // this proves that the old controller's own handlers were removed.
        for (int i = 0; i < removes.Count; i++) Assert.Equal(firstAdds[i].handler, removes[i].handler);

        var second = after.Skip(removes.Count).ToList();
        // Nothing but the new controller's subscriptions may follow, which also rules out a late
        // removal.
        Assert.All(second, x => { Assert.True(x.add); Assert.Same(AdsUnit.instance, x.handler.Target); });
        Assert.Equal(EventOrder, second.Select(x => x.evt));
    }

    [Fact]
    public void BannerLoaded_DisplaysIt_UntilPlayHidesTheBannerForTheRestOfTheLevel()
    {
        using var f = new Fixture();
        var loaded = (Action)f.Ads.Handler("BannerAdLoaded");
        // Start-up has already logged calls, so only the lines after this mark are compared.
        int mark = f.Log.Lines.Count;
        loaded();
        Assert.Equal(new[] { "DisplayBanner" }, f.Calls(mark));

        mark = f.Log.Lines.Count;
        AdsUnit.instance.HideAds();
        loaded();
        // The second load report adds no DisplayBanner, so the hide outlasts a banner that arrives
        // later.
        Assert.Equal(new[] { "HideBanner" }, f.Calls(mark));
    }

    [Fact]
    public void AppPause_IsLoggedAndPassedToTheService()
    {
        using var f = new Fixture();
        int mark = f.Log.Lines.Count;
        f.Host.Runtime.SetApplicationPaused(true);
        f.Host.Runtime.SetApplicationPaused(false);
        // The recorder prints a bool argument as "True" or "False", and both changes have to reach
        // the service in order.
        Assert.Equal(new[] { "OnApplicationPause(True)", "OnApplicationPause(False)" }, f.Calls(mark));
        Assert.Contains(f.Log.Lines.Skip(mark), l => l.StartsWith("info: AdsUnit") && l.Contains("True", StringComparison.OrdinalIgnoreCase));
    }

    // placement shown by each button
    [Theory]
    [InlineData("fever", "ShowRewardedVideo(StartFever)")]
    [InlineData("revive", "ShowRewardedVideo(Revive)")]
    [InlineData("double", "ShowRewardedVideo(DoubleScore)")]
    [InlineData("postmatch", "ShowInterstitial(PostMatch)")]
    public void EachShowCall_NamesItsPlacement(string which, string call)
    {
        using var f = new Fixture();
        int mark = f.Log.Lines.Count;
        var ads = AdsUnit.instance;
        // The last branch takes any other name, so a new row needs its own branch here or it would
        // test the post-match advert.
        if (which == "fever") ads.PlayRewardedAdForFeverStart();
        else if (which == "revive") ads.PlayRewardedAdForRevive();
        else if (which == "double") ads.PlayRewardedAdFor2xScore();
        else ads.PlayInterstetialPostMatch();
        // The whole list is compared, so a second service call alongside the expected one would
        // fail too.
        Assert.Equal(new[] { call }, f.Calls(mark));
    }
}
