using System.Collections.Concurrent;
using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Platform;

/// <summary>
/// The ad mediation service of this build. Loads take <see cref="AdSettings.LoadDelaySeconds"/> of wall
/// time on a worker and fill with chance <see cref="AdSettings.FillRate"/>; the banner, the interstitial
/// and the rewarded video are overlays on the service's own canvas. Every event is raised from a worker
/// into a queue and delivered on the main thread by <see cref="Pump"/>, in the order it was raised.
/// All other state is touched on the main thread only.
/// </summary>
public sealed partial class LocalAdService : IAdService
{
    public const string Version = "local-7.2.1";

    private readonly Runtime _runtime;
    private readonly GameRandom _fillRandom;
    private readonly ConcurrentQueue<Action> _queue = new();
    private Task _tail = Task.CompletedTask; // immediate posts chain on it, so they arrive in order
    private int _inFlight;
    private long _lastPumpFrame = -1;

    private int _bannerRequest, _interstitialRequest, _videoRequest;
    private bool _bannerLoaded, _bannerShown, _interstitialReady, _videoAvailable, _videoLoading;
    private bool _appPaused;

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
    public bool IsRewardedVideoAvailable => _videoAvailable;
    public bool IsInterstitialShowing => _show?.Kind == ShowKind.Interstitial;
    public bool IsRewardedVideoShowing => _show?.Kind == ShowKind.Video;
    /// <summary>Placement of the advert or video on screen, or none.</summary>
    public string? ShowingPlacement => _show?.Placement;

    /// <summary>How many handlers are subscribed to all events together (a leak shows as growth across scene loads).</summary>
    public int HandlerCount => CountHandlers();

    /// <summary>Blocks until every worker has queued its event (or the timeout passes); false on timeout.</summary>
    public bool WaitForIdle(TimeSpan timeout)
    {
        var until = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        var spin = new SpinWait();
        while (Volatile.Read(ref _inFlight) > 0)
        {
            if (Environment.TickCount64 > until) return false;
            spin.SpinOnce();
        }
        return true;
    }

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
        bool fill = DrawFill();
        PostLater(Settings.LoadDelaySeconds, () =>
        {
            if (id != _interstitialRequest) return; // a newer request replaced this one
            if (fill)
            {
                _interstitialReady = true;
                InterstitialAdReady?.Invoke();
            }
            else InterstitialAdLoadFailed?.Invoke(new AdError(AdError.NoFill, "No fill for the interstitial"));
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
            Post(() => InterstitialAdShowFailed?.Invoke(new AdError(AdError.NotReady, "No interstitial ready")));
            return;
        }
        _interstitialReady = false;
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

    public void OnApplicationPause(bool paused) => _appPaused = paused;

    /// <summary>Main thread, once per frame: delivers the queued events in order, then advances the overlay.</summary>
    public void Pump()
    {
        while (_queue.TryDequeue(out var deliver))
        {
            try { deliver(); }
            catch (Exception e)
            {
                _runtime.Log.Error($"Ad event handler failed: {e}");
                if (_runtime.RethrowErrors) throw;
            }
        }
        long frame = _runtime.Time.FrameCount;
        if (frame == _lastPumpFrame) return;
        _lastPumpFrame = frame;
        AdvanceOverlay(_appPaused ? 0f : _runtime.Time.UnscaledDeltaTime);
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

    /// <summary>Raises from a worker at once; immediate posts keep their order.</summary>
    private void Post(Action deliver)
    {
        Interlocked.Increment(ref _inFlight);
        _tail = _tail.ContinueWith(_ =>
        {
            _queue.Enqueue(deliver);
            Interlocked.Decrement(ref _inFlight);
        }, TaskScheduler.Default);
    }

    /// <summary>Raises from a worker after <paramref name="seconds"/> of wall time.</summary>
    private void PostLater(double seconds, Action deliver)
    {
        if (seconds <= 0)
        {
            Post(deliver);
            return;
        }
        Interlocked.Increment(ref _inFlight);
        Task.Run(async () =>
        {
            try
            {
                await Task.Delay(TimeSpan.FromSeconds(seconds)).ConfigureAwait(false);
                _queue.Enqueue(deliver);
            }
            finally { Interlocked.Decrement(ref _inFlight); }
        });
    }
}
