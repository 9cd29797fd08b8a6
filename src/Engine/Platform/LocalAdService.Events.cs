/*
 * Carries the ad service's answers back to the game and counts who is listening. Load and show
 * calls return no result, so they queue a closure through Post or PostLater, and that closure
 * raises the event when its turn comes. The subscriber list is therefore read at delivery: a
 * handler added after the call but before delivery is still called, and one removed meanwhile is
 * not.
 */
namespace TowerRunner.Engine.Platform;

// The events of the ad service. They are only ever invoked from Pump, on the main thread.
public sealed partial class LocalAdService
{
    public event Action? RewardedVideoAdOpened;
    public event Action? RewardedVideoAdClosed;
    /// <summary>
    /// Carries true when a load fills or Init finds a video already available, and false when a
    /// load gets no fill or the available video is taken for showing.
    /// </summary>
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoAdStarted;
    public event Action? RewardedVideoAdEnded;
    /// <summary>
    /// Can arrive while the video is still on screen, or through PostRewarded with no video at all.
    /// Pay the reward here, not on RewardedVideoAdClosed, which also follows an unfinished video.
    /// </summary>
    public event Action<AdPlacement>? RewardedVideoAdRewarded;
    public event Action<AdError>? RewardedVideoAdShowFailed;
    public event Action<AdPlacement>? RewardedVideoAdClicked;

    public event Action? InterstitialAdReady;
    public event Action<AdError>? InterstitialAdLoadFailed;
    public event Action? InterstitialAdShowSucceeded;
    public event Action<AdError>? InterstitialAdShowFailed;
    public event Action? InterstitialAdClicked;
    public event Action? InterstitialAdOpened;
    public event Action? InterstitialAdClosed;

    public event Action? BannerAdLoaded;
    public event Action<AdError>? BannerAdLoadFailed;
    public event Action? BannerAdClicked;
    public event Action? BannerAdScreenPresented;
    public event Action? BannerAdScreenDismissed;
    public event Action? BannerAdLeftApplication;

    // Demand-only instances are requested by instance id; nothing here requests one, so these stay silent.
#pragma warning disable CS0067
    public event Action<string>? RewardedVideoAdOpenedDemandOnly;
    public event Action<string>? RewardedVideoAdClosedDemandOnly;
    public event Action<string>? RewardedVideoAdLoadedDemandOnly;
    public event Action<string>? RewardedVideoAdRewardedDemandOnly;
    public event Action<string, AdError>? RewardedVideoAdShowFailedDemandOnly;
    public event Action<string>? RewardedVideoAdClickedDemandOnly;
    public event Action<string, AdError>? RewardedVideoAdLoadFailedDemandOnly;
    public event Action<string>? InterstitialAdReadyDemandOnly;
    public event Action<string, AdError>? InterstitialAdLoadFailedDemandOnly;
    public event Action<string, AdError>? InterstitialAdShowFailedDemandOnly;
    public event Action<string>? InterstitialAdClickedDemandOnly;
    public event Action<string>? InterstitialAdOpenedDemandOnly;
    public event Action<string>? InterstitialAdClosedDemandOnly;
#pragma warning restore CS0067

    /// <summary>
    /// Sums the subscriptions for HandlerCount. A handler added twice counts twice, and a new event
    /// must be added to the array by hand or its handlers go uncounted.
    /// </summary>
    private int CountHandlers()
    {
        Delegate?[] all =
        {
            RewardedVideoAdOpened, RewardedVideoAdClosed, RewardedVideoAvailabilityChanged, RewardedVideoAdStarted,
            RewardedVideoAdEnded, RewardedVideoAdRewarded, RewardedVideoAdShowFailed, RewardedVideoAdClicked,
            RewardedVideoAdOpenedDemandOnly, RewardedVideoAdClosedDemandOnly, RewardedVideoAdLoadedDemandOnly,
            RewardedVideoAdRewardedDemandOnly, RewardedVideoAdShowFailedDemandOnly, RewardedVideoAdClickedDemandOnly,
            RewardedVideoAdLoadFailedDemandOnly,
            InterstitialAdReady, InterstitialAdLoadFailed, InterstitialAdShowSucceeded, InterstitialAdShowFailed,
            InterstitialAdClicked, InterstitialAdOpened, InterstitialAdClosed,
            InterstitialAdReadyDemandOnly, InterstitialAdLoadFailedDemandOnly, InterstitialAdShowFailedDemandOnly,
            InterstitialAdClickedDemandOnly, InterstitialAdOpenedDemandOnly, InterstitialAdClosedDemandOnly,
            BannerAdLoaded, BannerAdLoadFailed, BannerAdClicked, BannerAdScreenPresented, BannerAdScreenDismissed,
            BannerAdLeftApplication,
        };
        int n = 0;
        // An event without subscribers is a null delegate and adds 0; two handlers on one event
        // and one on another give 3.
        foreach (var d in all) n += d?.GetInvocationList().Length ?? 0;
        return n;
    }
}
