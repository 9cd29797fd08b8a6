/*
 * Connects an AdsUnit to the ad service's events and turns the few that matter into game effects.
 * RegisterAds and UnregisterAds attach and detach the same set of handlers, and _registered
 * records which of them completed last. A rewarded video runs through opened, reward and closed:
 * opening marks the oldest waiting request as showing, the reward is matched against that request,
 * and closing drops it. That request list is kept per ad service and not per unit, so the handlers
 * of a new level's unit also settle requests an earlier unit made. A loaded banner is displayed
 * from its handler, subject to a flag.
 */
using TowerRunner.Engine.Platform;

namespace TowerRunner.Game.Services;

// The service-event handlers, subscribed in this order. Only the reward and the banner-loaded handlers act;
// the rest write their debug line (the video's opened, closed and failed handlers also keep the book of
// requests that tells a late reward's level).
public partial class AdsUnit
{
    /// <summary>
    /// Needs _ads to be set: the null-forgiving mark only quiets the compiler, so a null service
    /// throws at the first subscription. Calls must alternate with UnregisterAds. With ordinary C#
    /// events, a second call in a row would run each handler twice, and one video opening could
    /// then mark two waiting requests as showing.
    /// </summary>
    private void RegisterAds()
    {
        var a = _ads!;
        a.RewardedVideoAdOpened += RewardedVideoAdOpenedEvent;
        a.RewardedVideoAdClosed += RewardedVideoAdClosedEvent;
        a.RewardedVideoAvailabilityChanged += RewardedVideoAvailabilityChangedEvent;
        a.RewardedVideoAdStarted += RewardedVideoAdStartedEvent;
        a.RewardedVideoAdEnded += RewardedVideoAdEndedEvent;
        a.RewardedVideoAdRewarded += RewardedVideoAdRewardedEvent;
        a.RewardedVideoAdShowFailed += RewardedVideoAdShowFailedEvent;
        a.RewardedVideoAdClicked += RewardedVideoAdClickedEvent;
        a.RewardedVideoAdOpenedDemandOnly += RewardedVideoAdOpenedDemandOnlyEvent;
        a.RewardedVideoAdClosedDemandOnly += RewardedVideoAdClosedDemandOnlyEvent;
        a.RewardedVideoAdLoadedDemandOnly += RewardedVideoAdLoadedDemandOnlyEvent;
        a.RewardedVideoAdRewardedDemandOnly += RewardedVideoAdRewardedDemandOnlyEvent;
        a.RewardedVideoAdShowFailedDemandOnly += RewardedVideoAdShowFailedDemandOnlyEvent;
        a.RewardedVideoAdClickedDemandOnly += RewardedVideoAdClickedDemandOnlyEvent;
        a.RewardedVideoAdLoadFailedDemandOnly += RewardedVideoAdLoadFailedDemandOnlyEvent;
        a.InterstitialAdReady += InterstitialAdReadyEvent;
        a.InterstitialAdLoadFailed += InterstitialAdLoadFailedEvent;
        a.InterstitialAdShowSucceeded += InterstitialAdShowSucceededEvent;
        a.InterstitialAdShowFailed += InterstitialAdShowFailedEvent;
        a.InterstitialAdClicked += InterstitialAdClickedEvent;
        a.InterstitialAdOpened += InterstitialAdOpenedEvent;
        a.InterstitialAdClosed += InterstitialAdClosedEvent;
        a.InterstitialAdReadyDemandOnly += InterstitialAdReadyDemandOnlyEvent;
        a.InterstitialAdLoadFailedDemandOnly += InterstitialAdLoadFailedDemandOnlyEvent;
        a.InterstitialAdShowFailedDemandOnly += InterstitialAdShowFailedDemandOnlyEvent;
        a.InterstitialAdClickedDemandOnly += InterstitialAdClickedDemandOnlyEvent;
        a.InterstitialAdOpenedDemandOnly += InterstitialAdOpenedDemandOnlyEvent;
        a.InterstitialAdClosedDemandOnly += InterstitialAdClosedDemandOnlyEvent;
        a.BannerAdLoaded += BannerAdLoadedEvent;
        a.BannerAdLoadFailed += BannerAdLoadFailedEvent;
        a.BannerAdClicked += BannerAdClickedEvent;
        a.BannerAdScreenPresented += BannerAdScreenPresentedEvent;
        a.BannerAdScreenDismissed += BannerAdScreenDismissedEvent;
        a.BannerAdLeftApplication += BannerAdLeftApplicationEvent;
        // Set last, so the flag turns true only once the whole list is attached; an exception on
        // the way leaves it as it was.
        _registered = true;
    }

    /// <summary>
    /// Mirrors RegisterAds line for line, and a handler added there needs its removal here. The
    /// service outlives the scene, so a handler left attached would keep this unit reachable and
    /// still receiving events after its level is gone. Removal matches both method and instance, so
    /// another AdsUnit's subscriptions to the same service stay in place.
    /// </summary>
    private void UnregisterAds()
    {
        var a = _ads!;
        a.RewardedVideoAdOpened -= RewardedVideoAdOpenedEvent;
        a.RewardedVideoAdClosed -= RewardedVideoAdClosedEvent;
        a.RewardedVideoAvailabilityChanged -= RewardedVideoAvailabilityChangedEvent;
        a.RewardedVideoAdStarted -= RewardedVideoAdStartedEvent;
        a.RewardedVideoAdEnded -= RewardedVideoAdEndedEvent;
        a.RewardedVideoAdRewarded -= RewardedVideoAdRewardedEvent;
        a.RewardedVideoAdShowFailed -= RewardedVideoAdShowFailedEvent;
        a.RewardedVideoAdClicked -= RewardedVideoAdClickedEvent;
        a.RewardedVideoAdOpenedDemandOnly -= RewardedVideoAdOpenedDemandOnlyEvent;
        a.RewardedVideoAdClosedDemandOnly -= RewardedVideoAdClosedDemandOnlyEvent;
        a.RewardedVideoAdLoadedDemandOnly -= RewardedVideoAdLoadedDemandOnlyEvent;
        a.RewardedVideoAdRewardedDemandOnly -= RewardedVideoAdRewardedDemandOnlyEvent;
        a.RewardedVideoAdShowFailedDemandOnly -= RewardedVideoAdShowFailedDemandOnlyEvent;
        a.RewardedVideoAdClickedDemandOnly -= RewardedVideoAdClickedDemandOnlyEvent;
        a.RewardedVideoAdLoadFailedDemandOnly -= RewardedVideoAdLoadFailedDemandOnlyEvent;
        a.InterstitialAdReady -= InterstitialAdReadyEvent;
        a.InterstitialAdLoadFailed -= InterstitialAdLoadFailedEvent;
        a.InterstitialAdShowSucceeded -= InterstitialAdShowSucceededEvent;
        a.InterstitialAdShowFailed -= InterstitialAdShowFailedEvent;
        a.InterstitialAdClicked -= InterstitialAdClickedEvent;
        a.InterstitialAdOpened -= InterstitialAdOpenedEvent;
        a.InterstitialAdClosed -= InterstitialAdClosedEvent;
        a.InterstitialAdReadyDemandOnly -= InterstitialAdReadyDemandOnlyEvent;
        a.InterstitialAdLoadFailedDemandOnly -= InterstitialAdLoadFailedDemandOnlyEvent;
        a.InterstitialAdShowFailedDemandOnly -= InterstitialAdShowFailedDemandOnlyEvent;
        a.InterstitialAdClickedDemandOnly -= InterstitialAdClickedDemandOnlyEvent;
        a.InterstitialAdOpenedDemandOnly -= InterstitialAdOpenedDemandOnlyEvent;
        a.InterstitialAdClosedDemandOnly -= InterstitialAdClosedDemandOnlyEvent;
        a.BannerAdLoaded -= BannerAdLoadedEvent;
        a.BannerAdLoadFailed -= BannerAdLoadFailedEvent;
        a.BannerAdClicked -= BannerAdClickedEvent;
        a.BannerAdScreenPresented -= BannerAdScreenPresentedEvent;
        a.BannerAdScreenDismissed -= BannerAdScreenDismissedEvent;
        a.BannerAdLeftApplication -= BannerAdLeftApplicationEvent;
        _registered = false;
    }

    // ---- rewarded video ----
    private void RewardedVideoAdOpenedEvent()
    {
        Debug("RewardedVideoAdOpenedEvent");
        // Moves the oldest Asked request to Showing. The reward handler looks only at Showing
        // requests, so without this step a late reward would not be recognised as an earlier
        // level's and would be paid to this one.
        RequestOpened();
    }

    private void RewardedVideoAdClosedEvent()
    {
        Debug("RewardedVideoAdClosedEvent");
        // Removes the oldest Showing request, rewarded or not. If it stayed, it would still be the
        // oldest at the next video, and that reward would be compared with the wrong placement and
        // asker. When a reward for an ended level has already removed its request, nothing is
        // found and nothing happens.
        RequestClosed();
    }

    private void RewardedVideoAvailabilityChangedEvent(bool available) => Debug("RewardedVideoAvailabilityChangedEvent, available: " + Inv(available));
    private void RewardedVideoAdStartedEvent() => Debug("RewardedVideoAdStartedEvent");
    /// <summary>
    /// The end of playback settles nothing: the request stays Showing until the closed event, so a
    /// reward arriving between the two still finds it.
    /// </summary>
    private void RewardedVideoAdEndedEvent() => Debug("RewardedVideoAdEndedEvent");

    /// <summary>
    /// The reward: paid by placement name, first match wins; any other name pays nothing. A reward asked
    /// for by a level that has ended is that level's, never the one on screen.
    /// </summary>
    private void RewardedVideoAdRewardedEvent(AdPlacement placement)
    {
        Runtime.Log.Info("YOYO RewardedVideoAdRewardedEvent " + placement.Name);
        // Must run before the names are compared, because the Result methods below act for this
        // unit. Say an earlier unit asked for the double score with 120 coins and a score of 900,
        // and the store holds 500 coins and a high score of 1500: the store gets 620 coins and
        // 1800, and this returns true. It returns false, and the reward goes on below, when no
        // request is showing, the placement differs or this unit asked.
        if (PaidToAnEndedLevel(placement)) return;
        // Paying this unit's own reward leaves its request in the list; the closed event takes it
        // out.
        if (placement.Name == FeverPlacement) ResultFeverStart();
        else if (placement.Name == DoubleScorePlacement) Result2xScore();
        else if (placement.Name == RevivePlacement) ResultRevive();
    }

    private void RewardedVideoAdShowFailedEvent(AdError error)
    {
        Debug("RewardedVideoAdShowFailedEvent, error: " + Describe(error));
        // A failed show never opened, so its request is still Asked and the oldest of those is
        // dropped. Left in place, it would be taken for the next video that opens, and each later
        // opening would be matched one request too early.
        RequestFailed();
    }

    private void RewardedVideoAdClickedEvent(AdPlacement placement) => Debug("RewardedVideoAdClickedEvent, reward: " + placement.RewardName);

    /// <summary>
    /// The demand-only events carry an instance id instead of a placement, and their handlers leave
    /// the request list alone: a reward reported this way pays nothing.
    /// </summary>
    private void RewardedVideoAdOpenedDemandOnlyEvent(string instanceId) => Debug("RewardedVideoAdOpenedDemandOnlyEvent " + instanceId);
    private void RewardedVideoAdClosedDemandOnlyEvent(string instanceId) => Debug("RewardedVideoAdClosedDemandOnlyEvent " + instanceId);
    private void RewardedVideoAdLoadedDemandOnlyEvent(string instanceId) => Debug("RewardedVideoAdLoadedDemandOnlyEvent " + instanceId);
    private void RewardedVideoAdRewardedDemandOnlyEvent(string instanceId) => Debug("RewardedVideoAdRewardedDemandOnlyEvent " + instanceId);
    private void RewardedVideoAdShowFailedDemandOnlyEvent(string instanceId, AdError error) => Debug("RewardedVideoAdShowFailedDemandOnlyEvent " + instanceId + ", error: " + Describe(error));
    private void RewardedVideoAdClickedDemandOnlyEvent(string instanceId) => Debug("RewardedVideoAdClickedDemandOnlyEvent " + instanceId);
    private void RewardedVideoAdLoadFailedDemandOnlyEvent(string instanceId, AdError error) => Debug("RewardedVideoAdLoadFailedDemandOnlyEvent " + instanceId + ", error: " + Describe(error));

    // ---- interstitial ----
    private void InterstitialAdReadyEvent() => Debug("InterstitialAdReadyEvent");
    /// <summary>
    /// No interstitial handler changes the request list, so interstitials can come between rewarded
    /// videos without disturbing which request a reward is matched to.
    /// </summary>
    private void InterstitialAdLoadFailedEvent(AdError error) => Debug("InterstitialAdLoadFailedEvent, error: " + Describe(error));
    private void InterstitialAdShowSucceededEvent() => Debug("InterstitialAdShowSucceededEvent");
    private void InterstitialAdShowFailedEvent(AdError error) => Debug("InterstitialAdShowFailedEvent, error: " + Describe(error));
    private void InterstitialAdClickedEvent() => Debug("InterstitialAdClickedEvent");
    private void InterstitialAdOpenedEvent() => Debug("InterstitialAdOpenedEvent");
    private void InterstitialAdClosedEvent() => Debug("InterstitialAdClosedEvent");
    private void InterstitialAdReadyDemandOnlyEvent(string instanceId) => Debug("InterstitialAdReadyDemandOnlyEvent " + instanceId);
    private void InterstitialAdLoadFailedDemandOnlyEvent(string instanceId, AdError error) => Debug("InterstitialAdLoadFailedDemandOnlyEvent " + instanceId + ", error: " + Describe(error));
    private void InterstitialAdShowFailedDemandOnlyEvent(string instanceId, AdError error) => Debug("InterstitialAdShowFailedDemandOnlyEvent " + instanceId + ", error: " + Describe(error));
    private void InterstitialAdClickedDemandOnlyEvent(string instanceId) => Debug("InterstitialAdClickedDemandOnlyEvent " + instanceId);
    private void InterstitialAdOpenedDemandOnlyEvent(string instanceId) => Debug("InterstitialAdOpenedDemandOnlyEvent " + instanceId);
    private void InterstitialAdClosedDemandOnlyEvent(string instanceId) => Debug("InterstitialAdClosedDemandOnlyEvent " + instanceId);

    // ---- banner ----
    private void BannerAdLoadedEvent()
    {
        Debug("BannerAdLoadedEvent");
        // The flag is read when the load finishes, not when it was asked for, so a banner that
        // arrives after the flag was set is not displayed.
        if (!hideBannerino) _ads!.DisplayBanner();
    }

    /// <summary>
    /// A failed load is only logged; no new load is started from here.
    /// </summary>
    private void BannerAdLoadFailedEvent(AdError error) => Debug("BannerAdLoadFailedEvent, error: " + Describe(error));
    private void BannerAdClickedEvent() => Debug("BannerAdClickedEvent");
    private void BannerAdScreenPresentedEvent() => Debug("BannerAdScreenPresentedEvent");
    private void BannerAdScreenDismissedEvent() => Debug("BannerAdScreenDismissedEvent");
    private void BannerAdLeftApplicationEvent() => Debug("BannerAdLeftApplicationEvent");
}
