using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Platform;

/// <summary>
/// The ad mediation service of this build. Loads take <see cref="AdSettings.LoadDelaySeconds"/> of the
/// game's unscaled clock and fill with chance <see cref="AdSettings.FillRate"/>; the banner, the interstitial
/// and the rewarded video are overlays on the service's own canvas. Every event is posted by a worker and
/// delivered on the main thread by <see cref="Pump"/>. Delivery is decided by the game's clock alone: an event
/// is due at the unscaled time it was raised plus its delay, and the first pump at or after that time
/// delivers it (waiting for its worker if that has not posted it yet), in order of due time, then of raising.
/// Events raised during a pump wait for the next one. So the same frames give the same events on the same
/// frames, however fast the workers are. All other state is touched on the main thread only.
/// A filled interstitial is only reported ready once the pacing allows one (<see cref="AdSettings.InterstitialDelaySeconds"/>
/// of play into the session, <see cref="AdSettings.InterstitialIntervalSeconds"/> since the last one shown), counted on the
/// game's unscaled clock while the host is not paused; until then a show finds none ready.
/// </summary>
public sealed partial class LocalAdService : IAdService
{
    public const string Version = "local-7.2.1";

    private readonly Runtime _runtime;
    private readonly GameRandom _fillRandom;
    private readonly List<Pending> _pending = new(); // main thread only, in delivery order
    private readonly object _postGate = new();
    private long _raised;
    private int _inFlight;
    private long _lastPumpFrame = -1;

    private int _bannerRequest, _interstitialRequest, _videoRequest;
    private bool _bannerLoaded, _bannerShown, _interstitialReady, _videoAvailable, _videoLoading;
    private bool _appPaused; // as the game last forwarded it
    // Pacing of the interstitial: seconds of play so far, when the last one was shown, and a fill held back.
    private double _played;
    private double _lastShown = double.NegativeInfinity;
    private bool _interstitialHeld;
    private int _heldRequest;

    public LocalAdService(Runtime runtime, AdSettings? settings = null)
    {
        _runtime = runtime;
        Settings = (settings ?? new AdSettings()).Sanitised();
        _fillRandom = new GameRandom(Settings.Seed);
    }

    public AdSettings Settings { get; }
    public string PluginVersion => Version;
    public bool IsInitialised { get; private set; }
    public string? AppKey { get; private set; }

    // ---- what tools and tests may look at ----
    public bool IsBannerLoaded => _bannerLoaded;
    public bool IsBannerShown => _bannerShown && _bannerView.Alive() && _bannerView!.ActiveSelf;
    public bool IsInterstitialReady => _interstitialReady;
    /// <summary>A filled interstitial waits for the pacing to allow it.</summary>
    public bool IsInterstitialHeld => _interstitialHeld;
    /// <summary>Seconds of play the service has counted (the pacing's clock).</summary>
    public double PlayedSeconds => _played;
    public bool IsRewardedVideoAvailable => _videoAvailable;
    public bool IsInterstitialShowing => _show?.Kind == ShowKind.Interstitial;
    public bool IsRewardedVideoShowing => _show?.Kind == ShowKind.Video;
    /// <summary>Placement of the advert or video on screen, or none.</summary>
    public string? ShowingPlacement => _show?.Placement;

    /// <summary>How many handlers are subscribed to all events together (a leak shows as growth across scene loads).</summary>
    public int HandlerCount => CountHandlers();

    /// <summary>Blocks until every worker has posted its event (or the timeout passes); false on timeout.</summary>
    public bool WaitForIdle(TimeSpan timeout)
    {
        lock (_postGate)
        {
            while (_inFlight > 0)
                if (!Monitor.Wait(_postGate, timeout)) return false;
            return true;
        }
    }

    /// <summary>Tests: how long each worker takes before it posts (a slow backend, a busy thread pool).</summary>
    internal TimeSpan WorkerLag { get; set; }

    /// <summary>Events raised and not delivered yet.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Reports a reward for <paramref name="placement"/> as the mediation backend would, through the queue.</summary>
    public void PostRewarded(AdPlacement placement) => Post(() => RewardedVideoAdRewarded?.Invoke(placement));

    // ---- calls ----

    public void ValidateIntegration() =>
        _runtime.Log.Info($"Ad service {Version}: integration valid (local mediation, no networks to check).");

    public void Init(string appKey)
    {
        AppKey = appKey;
        if (!IsInitialised)
        {
            IsInitialised = true;
            if (string.IsNullOrEmpty(appKey)) _runtime.Log.Warn("Ad service started without an app key.");
        }
        if (_videoAvailable) Post(() => RewardedVideoAvailabilityChanged?.Invoke(true));
        else LoadRewardedVideo();
    }

    public void LoadInterstitial()
    {
        int id = ++_interstitialRequest;
        _interstitialReady = false;
        _interstitialHeld = false;
        bool fill = DrawFill();
        PostLater(Settings.LoadDelaySeconds, () =>
        {
            if (id != _interstitialRequest) return; // a newer request replaced this one
            if (!fill) InterstitialAdLoadFailed?.Invoke(new AdError(AdError.NoFill, "No fill for the interstitial"));
            else if (InterstitialPaced()) Ready();
            else
            {
                // Loaded, but too soon: the pacing lets it be ready later (checked every pump).
                _interstitialHeld = true;
                _heldRequest = id;
            }
        });
    }

    public void LoadBanner(BannerSize size, BannerPosition position, string placement)
    {
        int id = ++_bannerRequest;
        _bannerLoaded = false;
        _bannerPosition = position;
        _bannerPlacement = placement;
        _ = size; // one strip size on this screen
        HideBannerView();
        bool fill = DrawFill();
        PostLater(Settings.LoadDelaySeconds, () =>
        {
            if (id != _bannerRequest) return;
            if (fill)
            {
                _bannerLoaded = true;
                BannerAdLoaded?.Invoke();
            }
            else BannerAdLoadFailed?.Invoke(new AdError(AdError.NoFill, "No fill for the banner"));
        });
    }

    public void DisplayBanner()
    {
        if (!_bannerLoaded)
        {
            _runtime.Log.Info("Ad service: no banner loaded to display.");
            return;
        }
        _bannerShown = true;
        ShowBannerView();
    }

    public void HideBanner()
    {
        _bannerShown = false;
        HideBannerView();
    }

    public void ShowInterstitial(string placement)
    {
        if (_show != null)
        {
            Post(() => InterstitialAdShowFailed?.Invoke(new AdError(AdError.AlreadyShowing, "An advert is already showing")));
            return;
        }
        if (!_interstitialReady)
        {
            string why = _interstitialHeld ? "No interstitial ready (paced: too soon after the start or the last one)" : "No interstitial ready";
            Post(() => InterstitialAdShowFailed?.Invoke(new AdError(AdError.NotReady, why)));
            return;
        }
        _interstitialReady = false;
        _lastShown = _played;
        OpenOverlay(ShowKind.Interstitial, placement);
        Post(() =>
        {
            InterstitialAdOpened?.Invoke();
            InterstitialAdShowSucceeded?.Invoke();
        });
    }

    public void ShowRewardedVideo(string placement)
    {
        if (_show != null)
        {
            Post(() => RewardedVideoAdShowFailed?.Invoke(new AdError(AdError.AlreadyShowing, "An advert is already showing")));
            return;
        }
        if (!_videoAvailable)
        {
            Post(() => RewardedVideoAdShowFailed?.Invoke(new AdError(AdError.NotReady, "No rewarded video available")));
            LoadRewardedVideo();
            return;
        }
        _videoAvailable = false;
        OpenOverlay(ShowKind.Video, placement);
        Post(() =>
        {
            RewardedVideoAvailabilityChanged?.Invoke(false);
            RewardedVideoAdOpened?.Invoke();
            RewardedVideoAdStarted?.Invoke();
        });
    }

    /// <summary>
    /// The game forwards its app pause, as a mediation service expects. The advert on screen holds still while
    /// the host is paused (nobody is watching), not because it pauses the game under it itself.
    /// </summary>
    public void OnApplicationPause(bool paused) => _appPaused = paused;

    /// <summary>The app pause the game last forwarded.</summary>
    public bool AppPauseForwarded => _appPaused;

    /// <summary>
    /// Main thread, once per frame: delivers the events that are due by the game's unscaled clock, in order,
    /// then advances the overlay. Events raised by the handlers wait for the next pump.
    /// </summary>
    public void Pump()
    {
        double now = _runtime.Time.UnscaledTime;
        long before = _raised;
        for (int i = 0; i < _pending.Count;)
        {
            var next = _pending[i];
            if (next.Due > now + DueSlack) break;
            if (next.Seq > before) { i++; continue; } // raised by a handler of this pump
            _pending.RemoveAt(i);
            AwaitPosted(next);
            try { next.Deliver(); }
            catch (Exception e)
            {
                _runtime.Log.Error($"Ad event handler failed: {e}");
                if (_runtime.RethrowErrors) throw;
            }
        }
        long frame = _runtime.Time.FrameCount;
        if (frame == _lastPumpFrame) return;
        _lastPumpFrame = frame;
        float dt = _runtime.IsHostPaused ? 0f : _runtime.Time.UnscaledDeltaTime;
        _played += dt;
        if (_interstitialHeld && InterstitialPaced()) ReleaseHeld();
        AdvanceOverlay(dt);
    }

    /// <summary>The pacing allows the held interstitial: it is reported ready by the next pump, unless a newer request replaced it.</summary>
    private void ReleaseHeld()
    {
        _interstitialHeld = false;
        int id = _heldRequest;
        Post(() => { if (id == _interstitialRequest) Ready(); });
    }

    /// <summary>Whether the pacing lets an interstitial be ready now.</summary>
    private bool InterstitialPaced() =>
        _played + DueSlack >= Settings.InterstitialDelaySeconds && _played - _lastShown + DueSlack >= Settings.InterstitialIntervalSeconds;

    private void Ready()
    {
        _interstitialReady = true;
        InterstitialAdReady?.Invoke();
    }

    // ---- internals ----

    private void LoadRewardedVideo()
    {
        if (_videoLoading || _videoAvailable) return;
        _videoLoading = true;
        int id = ++_videoRequest;
        bool fill = DrawFill();
        PostLater(Settings.LoadDelaySeconds, () =>
        {
            if (id != _videoRequest) return;
            _videoLoading = false;
            _videoAvailable = fill;
            RewardedVideoAvailabilityChanged?.Invoke(fill);
        });
    }

    private bool DrawFill()
    {
        double rate = Settings.FillRate;
        if (rate >= 1.0) return true;
        if (rate <= 0.0) return false;
        return _fillRandom.Value < rate;
    }

    private static AdPlacement PlacementFor(string name) => name switch
    {
        "StartFever" => new AdPlacement(name, "Fever", 1),
        "Revive" => new AdPlacement(name, "Revive", 1),
        "DoubleScore" => new AdPlacement(name, "Double", 2),
        _ => new AdPlacement(name, "Reward", 1),
    };

    // Due times are sums of frame times; a load of exactly n frames must not slip to n + 1 on rounding.
    private const double DueSlack = 1e-6;

    /// <summary>One event on its way: raised on the main thread, posted by its worker, delivered when due.</summary>
    private sealed class Pending(long seq, double due, Action deliver)
    {
        public long Seq { get; } = seq;
        public double Due { get; } = due;
        public Action Deliver { get; } = deliver;
        public bool Posted; // under _postGate
    }

    /// <summary>Raises an event due now (delivered by the next pump).</summary>
    private void Post(Action deliver) => PostLater(0, deliver);

    /// <summary>Raises an event due <paramref name="seconds"/> of unscaled game time from now; a worker posts it.</summary>
    private void PostLater(double seconds, Action deliver)
    {
        var p = new Pending(++_raised, _runtime.Time.UnscaledTime + Math.Max(0, seconds), deliver);
        // Keep the list in delivery order: by due time, then by raising.
        int at = _pending.Count;
        while (at > 0 && _pending[at - 1].Due > p.Due) at--;
        _pending.Insert(at, p);
        lock (_postGate) _inFlight++;
        // The worker stands for the mediation backend answering; when it answers decides nothing.
        var lag = WorkerLag;
        Task.Run(() =>
        {
            if (lag > TimeSpan.Zero) Thread.Sleep(lag);
            lock (_postGate)
            {
                p.Posted = true;
                _inFlight--;
                Monitor.PulseAll(_postGate);
            }
        });
    }

    /// <summary>The main thread waits for a due event's worker, as a callback cannot be delivered before it is posted.</summary>
    private void AwaitPosted(Pending p)
    {
        lock (_postGate)
        {
            while (!p.Posted)
            {
                if (!Monitor.Wait(_postGate, WorkerPatience))
                {
                    // A stalled thread pool must not freeze the game: deliver on the clock's word alone.
                    _runtime.Log.Warn("Ad service: a worker did not post its event in time; delivering it anyway.");
                    return;
                }
            }
        }
    }

    private static readonly TimeSpan WorkerPatience = TimeSpan.FromSeconds(10);
}
