using System.Runtime.CompilerServices;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Platform;
using TowerRunner.Game.Flow;

namespace TowerRunner.Game.Services;

// Rewarded videos asked for and not yet settled. They live as long as the ad service, which outlives the
// scene: the service delivers its events from a worker, so a reward earned in one level can arrive after
// "Next Level" has loaded the next one, and it must still go to the level that asked for it. The service
// reports each request's outcome in request order (a show failure, or the show: opened, perhaps rewarded,
// closed), one show at a time, which is how a reward finds its request.
public partial class AdsUnit
{
    private enum RequestState { Asked, Showing }

    /// <summary>One rewarded video asked for, with what its level would be paid by a late reward.</summary>
    private sealed class Request(string placement, AdsUnit asker, double coins, double score)
    {
        public string Placement { get; } = placement;
        public AdsUnit Asker { get; } = asker;
        /// <summary>The asking level's coins and score when it asked (final: the offer is on the results).</summary>
        public double Coins { get; } = coins;
        public double Score { get; } = score;
        public RequestState State;
    }

    private static readonly ConditionalWeakTable<IAdService, List<Request>> OpenRequests = new();

    private List<Request> Requests => OpenRequests.GetValue(_ads!, _ => new List<Request>());

    private void ShowRewarded(string placement)
    {
        if (_ads == null) return;
        var level = LevelUnit.instance;
        bool here = level.Alive();
        Requests.Add(new Request(placement, this, here ? level.coinsCollected : 0, here ? level.currentScoreCache : 0));
        _ads.ShowRewardedVideo(placement);
    }

    private Request? Oldest(RequestState state) => Requests.FirstOrDefault(r => r.State == state);

    /// <summary>The show that a video opening belongs to: the oldest request not yet shown.</summary>
    private void RequestOpened()
    {
        var r = Oldest(RequestState.Asked);
        if (r != null) r.State = RequestState.Showing;
    }

    /// <summary>A show failed: no reward comes for the oldest request not yet shown.</summary>
    private void RequestFailed()
    {
        var r = Oldest(RequestState.Asked);
        if (r != null) Requests.Remove(r);
    }

    /// <summary>The video closed: its request is settled, rewarded or not.</summary>
    private void RequestClosed()
    {
        var r = Oldest(RequestState.Showing);
        if (r != null) Requests.Remove(r);
    }

    /// <summary>
    /// A reward for a request from a level that has ended, or none: the level on screen is not touched
    /// then. A reward no request of ours asked for is paid by its name here, as always.
    /// </summary>
    private bool PaidToAnEndedLevel(AdPlacement placement)
    {
        var r = Oldest(RequestState.Showing);
        if (r == null || r.Placement != placement.Name || r.Asker == this) return false;
        Requests.Remove(r);
        if (r.Placement == DoubleScorePlacement) PayEndedDoubleScore(r);
        else Debug("reward " + r.Placement + " for a level that has ended: its run is over, nothing to pay");
        return true;
    }

    /// <summary>
    /// What the ended level's double-score reward would have paid: its coins once more and the doubled
    /// score as the high score if it beats it; its screens are gone, so nothing is shown.
    /// </summary>
    private void PayEndedDoubleScore(Request r)
    {
        if (r.Asker.scoreDoubled) return;
        r.Asker.scoreDoubled = true;
        var store = Runtime.Store;
        double owned = StoredProgress.Coins.Read(store, Runtime.Log);
        StoredProgress.Coins.Write(store, owned + r.Coins);
        double doubled = r.Score * 2;
        if (doubled > StoredProgress.HighScore.Read(store, Runtime.Log))
            StoredProgress.HighScore.Write(store, doubled);
        Debug("reward DoubleScore for a level that has ended: its " + StoredProgress.Format(r.Coins) + " coins once more");
    }
}
