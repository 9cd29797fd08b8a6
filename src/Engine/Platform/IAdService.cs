namespace TowerRunner.Engine.Platform;

/// <summary>
/// The ad mediation service: initialisation, interstitial, banner and rewarded video by placement name,
/// app pause forwarding, and events that report load, show and reward results. The service raises its
/// events off the main thread internally and hands them to the game only from <see cref="Pump"/>, which
/// the game calls once per frame on the main thread.
/// </summary>
public interface IAdService
{
    /// <summary>Version of the service's wrapper, for the start-up log.</summary>
    string PluginVersion { get; }

    void ValidateIntegration();
    void Init(string appKey);
    void LoadInterstitial();
    void LoadBanner(BannerSize size, BannerPosition position, string placement);
    void DisplayBanner();
    void HideBanner();
    void ShowInterstitial(string placement);
    void ShowRewardedVideo(string placement);
    void OnApplicationPause(bool paused);

    /// <summary>Main thread, once per frame: delivers queued events and advances what is on screen.</summary>
    void Pump();

    // ---- rewarded video ----
    event Action? RewardedVideoAdOpened;
    event Action? RewardedVideoAdClosed;
    event Action<bool>? RewardedVideoAvailabilityChanged;
    event Action? RewardedVideoAdStarted;
    event Action? RewardedVideoAdEnded;
    event Action<AdPlacement>? RewardedVideoAdRewarded;
    event Action<AdError>? RewardedVideoAdShowFailed;
    event Action<AdPlacement>? RewardedVideoAdClicked;

    // ---- rewarded video, demand-only instances ----
    event Action<string>? RewardedVideoAdOpenedDemandOnly;
    event Action<string>? RewardedVideoAdClosedDemandOnly;
    event Action<string>? RewardedVideoAdLoadedDemandOnly;
    event Action<string>? RewardedVideoAdRewardedDemandOnly;
    event Action<string, AdError>? RewardedVideoAdShowFailedDemandOnly;
    event Action<string>? RewardedVideoAdClickedDemandOnly;
    event Action<string, AdError>? RewardedVideoAdLoadFailedDemandOnly;

    // ---- interstitial ----
    event Action? InterstitialAdReady;
    event Action<AdError>? InterstitialAdLoadFailed;
    event Action? InterstitialAdShowSucceeded;
    event Action<AdError>? InterstitialAdShowFailed;
    event Action? InterstitialAdClicked;
    event Action? InterstitialAdOpened;
    event Action? InterstitialAdClosed;

    // ---- interstitial, demand-only instances ----
    event Action<string>? InterstitialAdReadyDemandOnly;
    event Action<string, AdError>? InterstitialAdLoadFailedDemandOnly;
    event Action<string, AdError>? InterstitialAdShowFailedDemandOnly;
    event Action<string>? InterstitialAdClickedDemandOnly;
    event Action<string>? InterstitialAdOpenedDemandOnly;
    event Action<string>? InterstitialAdClosedDemandOnly;

    // ---- banner ----
    event Action? BannerAdLoaded;
    event Action<AdError>? BannerAdLoadFailed;
    event Action? BannerAdClicked;
    event Action? BannerAdScreenPresented;
    event Action? BannerAdScreenDismissed;
    event Action? BannerAdLeftApplication;
}
