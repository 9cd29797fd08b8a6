using System.Globalization;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Platform;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Player;

namespace TowerRunner.Game.Services;

/// <summary>
/// Connects the level to the ad mediation service: start-up, the start-screen banner, the advert after a
/// completed level, and the three rewarded videos with their payouts. A fresh one per scene load; it
/// drains the service's event queue every frame, so every handler runs on the main thread.
/// </summary>
public partial class AdsUnit : Behaviour
{
    public static AdsUnit instance = null!;

    public string appKey = "";
    public GameObject feverTick = null!;
    public Button feverButton = null!;
    public bool hideBannerino = false;
    public bool scoreDoubled = false;

    public const string BannerPlacement = "MainMenu";
    public const string InterstitialPlacement = "PostMatch";
    public const string FeverPlacement = "StartFever";
    public const string RevivePlacement = "Revive";
    public const string DoubleScorePlacement = "DoubleScore";

    private IAdService? _ads;
    private bool _registered;

    protected override void Awake() => instance = this;

    /// <summary>Before the first frame: start the service, request an advert and a banner, subscribe.</summary>
    protected override void Start()
    {
        _ads = Runtime.Services.TryGet<IAdService>();
        if (_ads == null)
        {
            Runtime.Log.Warn("AdsUnit: no ad service registered; ads are off for this level.");
            return;
        }
        Debug("validating the ad integration");
        _ads.ValidateIntegration();
        Debug("starting the ad service");
        _ads.Init(appKey);
        _ads.LoadInterstitial();
        _ads.LoadBanner(BannerSize.Banner, BannerPosition.Bottom, BannerPlacement);
        Debug("ad service wrapper version " + _ads.PluginVersion);
        RegisterAds();
    }

    /// <summary>Every frame: the service's events reach their handlers here, on the main thread.</summary>
    protected override void Update() => _ads?.Pump();

    /// <summary>The scene goes: a destroyed controller must never hear another event.</summary>
    protected override void OnDestroy()
    {
        Singleton.Clear(ref instance, this);
        if (_ads == null || !_registered) return;
        UnregisterAds();
    }

    protected override void OnApplicationPause(bool paused)
    {
        Debug("application paused: " + paused);
        _ads?.OnApplicationPause(paused);
    }

    /// <summary>Play pressed: the banner goes for the rest of the level, also if it loads later.</summary>
    public void HideAds()
    {
        _ads?.HideBanner();
        hideBannerino = true;
    }

    public void PlayInterstetialPostMatch() => _ads?.ShowInterstitial(InterstitialPlacement);

    public void PlayRewardedAdForFeverStart() => ShowRewarded(FeverPlacement);
    public void PlayRewardedAdForRevive() => ShowRewarded(RevivePlacement);
    public void PlayRewardedAdFor2xScore() => ShowRewarded(DoubleScorePlacement);

    /// <summary>The fever reward: the run starts in fever mode when play is pressed.</summary>
    public void ResultFeverStart()
    {
        PlayerUnit.instance.startFever = true;
        feverTick.SetActive(true);
        feverButton.Interactable = false;
        feverButton.DisabledReason = "Earned: the run starts in fever";
    }

    public void ResultRevive() => LevelUnit.instance.StartIt();

    /// <summary>The double-score reward, paid at most once per level.</summary>
    public void Result2xScore()
    {
        if (scoreDoubled) return;
        scoreDoubled = true;
        var level = LevelUnit.instance;
        level.currentScoreCache *= 2;
        level.bonusText.Text = StoredProgress.Format(level.currentScoreCache);
        level.UpdateHighScore(level.currentScoreCache);
        double owned = StoredProgress.Coins.Read(Runtime.Store, Runtime.Log);
        StoredProgress.Coins.Write(Runtime.Store, owned + level.coinsCollected);
        level.coinsCollected *= 2;
        level.coinsAchievedText.Text = StoredProgress.Format(level.coinsCollected);
        var gen = LevelGeneratorUnit.instance;
        gen.x2Vier.SetActive(true);
        gen.x2Vier2.SetActive(true);
        gen.adDoubleScore.SetActive(false);
    }

    private void Debug(string line) => Runtime.Log.Info("AdsUnit: " + line);

    private static string Inv(bool b) => b ? "true" : "false";
    private static string Describe(AdError e) => e.Code.ToString(CultureInfo.InvariantCulture) + " " + e.Description;
}
