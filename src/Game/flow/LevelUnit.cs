using System.Globalization;
using TowerRunner.Engine.Audio;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Platform;
using TowerRunner.Engine.UI;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Player;
using TowerRunner.Game.Presentation;
using TowerRunner.Game.Services;

namespace TowerRunner.Game.Flow;

/// <summary>
/// The spine of one level: time and physics set-up at load, the start of the run, coins, the best bonus
/// tile, loss and revive, the result of a completed level and its storage, the progress bar, the menu
/// texts, and the reload for the next level. Everything it keeps dies with the scene; progress goes to
/// the settings store.
/// </summary>
public class LevelUnit : Behaviour
{
    public static LevelUnit instance = null!;

    public GameObject gameplayUI = null!;
    public GameObject playUI = null!;
    public GameObject rest = null!;
    public GameObject lost = null!;
    public Button restartButton = null!;
    public PlayerUnit pu = null!;
    public Label bonusText = null!;
    public Label coinText = null!;
    public Label coinText2 = null!;
    public Label livesText = null!;
    public Label kickText = null!;
    public Label maxBonusText = null!;
    public Label maxBonusSplit = null!;
    public Label stacksSplit = null!;
    public Label coinsAchievedText = null!;
    public Label worldText = null!, worldText2 = null!;
    public float maxBonus = 1f;
    public Image progressFill = null!;
    public double coinsCollected = 0;
    public Node start = null!, end = null!;
    public BoopUnit coinSound = null!;
    public AudioSource winSound = null!, lossSound = null!;
    public Button buyAds = null!;
    public GameObject buyArrow = null!;
    public GameObject tutTrigger = null!;
    public GameObject pauseScreen = null!;
    public double currentScoreCache = 0;
    public GameObject hsObject = null!, normalObject = null!;
    /// <summary>The fever bar, for a run that starts in fever; handed over by the scene.</summary>
    public SuperBarUnit superBar = null!;
    /// <summary>The ad controller: the banner goes at play, the full-screen advert follows a completed level; handed over by the scene.</summary>
    public AdsUnit ads = null!;

    /// <summary>Seconds after the start before "App Started" is sent.</summary>
    public const float AppStartedDelay = 3f;
    /// <summary>Invulnerability given by a revive, in seconds.</summary>
    public const float ReviveInvulnerability = 3f;
    /// <summary>Wait added after the kick for every new best tile, in seconds of game time.</summary>
    public const float BonusTileDelay = 0.05f;

    /// <summary>Game time per real second while running.</summary>
    public const float PlayTimeScale = 1f;
    /// <summary>The physics step while running, s.</summary>
    public const float PlayPhysicsStep = 0.02f;

    /// <summary>Created: undo what the previous level's end left (physics off, slow motion, short step), then publish.</summary>
    protected override void Awake()
    {
        Time.AutoSimulation = true;
        Time.TimeScale = PlayTimeScale;
        Time.FixedDeltaTime = PlayPhysicsStep;
        instance = this;
    }

    /// <summary>Destroyed (its scene unloads): no longer published.</summary>
    protected override void OnDestroy() => Singleton.Clear(ref instance, this);

    /// <summary>Before the first frame: "App Started" 3 s later (cancelled by a reload), the attribution event now.</summary>
    protected override void Start()
    {
        Invoke(nameof(LogEvent), AppStartedDelay);
        Runtime.Services.TryGet<IAttributionService>()?.TrackEvent("Test Game Started Event");
    }

    /// <summary>Every frame: the progress bar follows the character from the start to the finish line.</summary>
    protected override void Update()
    {
        if (!progressFill.Alive() || !start.Alive() || !end.Alive() || pu == null || !pu.player.Alive()) return;
        float run = System.Numerics.Vector3.Distance(start.Position, pu.player.Position);
        float track = System.Numerics.Vector3.Distance(start.Position, end.Position);
        progressFill.FillAmount = run / track; // a zero-length track gives NaN or infinity; the image clamps both
    }

    /// <summary>Sends "App Started"; scheduled by <see cref="Start"/>.</summary>
    public void LogEvent() => Send("App Started");

    /// <summary>Fills the menu texts from the stored progress and refreshes the shop.</summary>
    public void UpdateUI()
    {
        var store = Runtime.Store;
        coinText.Text = StoredProgress.Coins.Display(store, Runtime.Log);
        kickText.Text = StoredProgress.KickLevel.Read(store).ToString(CultureInfo.InvariantCulture);
        maxBonusText.Text = StoredProgress.MaxBonus.Read(store).ToString(CultureInfo.InvariantCulture) + "x";
        livesText.Text = StoredProgress.Lives.Read(store).ToString(CultureInfo.InvariantCulture);
        coinText2.Text = NumberText.Of(0); // the ready texts are made now, behind the loading screen
        var gen = LevelGeneratorUnit.instance;
        var world = gen.worldLevelCache.ToString(CultureInfo.InvariantCulture);
        worldText.Text = world;
        worldText2.Text = world;
        var stage = gen.stageLevelCache.ToString(CultureInfo.InvariantCulture);
        gen.currentLevelTxt.Text = stage + "/" + gen.levelsInWorld.ToString(CultureInfo.InvariantCulture);
        gen.currentLevelTxt2.Text = stage;
        bool noAds = StoredProgress.NoAds.Read(store) != 0;
        buyAds.Interactable = !noAds;
        buyAds.DisabledReason = "Ads are already removed";
        buyArrow.SetActive(noAds);
        ShopUnit.instance.UpdateButtonStates();
    }

    /// <summary>The play button.</summary>
    public void OnPlay()
    {
        pu.go = true;
        playUI.SetActive(false);
        gameplayUI.SetActive(true);
        ads.HideAds();
        StoredProgress.AttempsCount.Add(Runtime.Store, 1);
        if (pu.startFever) superBar.StartSuper();
        int tutorial = StoredProgress.Tutorial.Read(Runtime.Store);
        if (tutorial == 0) pu.OpenTut(0);
        tutTrigger.SetActive(tutorial != 6);
        Send("Play Clicked");
    }

    // The time scale a pause interrupted: the kick's slow motion must survive a pause, not end at full speed.
    private float _scaleBeforePause = 1f;

    /// <summary>The pause button (and Escape): the pause screen over a stopped game.</summary>
    public void Pause()
    {
        if (!pauseScreen.ActiveSelf) _scaleBeforePause = Time.TimeScale;
        Time.TimeScale = 0f;
        pauseScreen.SetActive(true);
    }

    /// <summary>
    /// The app was paused. When the player left it (the window lost focus or was minimised), a run in progress
    /// stops behind the pause screen, which stays up when the app comes back, until the player resumes. An
    /// advert's own pause ends when it closes: the game goes on where it stood, as the player expects.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused && Runtime.IsHostPaused && RunInProgress()) Pause();
    }

    /// <summary>From play to the results, not lost, not already paused, and no tutorial panel holding the game.</summary>
    public bool RunInProgress()
    {
        if (pu == null || !pu.go) return false;
        if (lost.ActiveSelf || rest.ActiveSelf || pauseScreen.ActiveSelf) return false;
        foreach (var t in pu.tuts)
            if (t.Alive() && t.ActiveSelf) return false;
        return true;
    }

    /// <summary>Time runs again at the pace the pause interrupted (1, or 0.5 during the kick).</summary>
    public void Resume()
    {
        Time.TimeScale = _scaleBeforePause;
        _scaleBeforePause = 1f;
        pauseScreen.SetActive(false);
    }

    /// <summary>A coin picked up.</summary>
    public void AddCoin()
    {
        coinSound?.PlayRandom();
        coinsCollected += 1;
        coinText2.Text = NumberText.Of(coinsCollected);
    }

    /// <summary>A launched block reached a bonus tile; only a new best counts.</summary>
    public void BonusTriggered(float amount, Node target)
    {
        if (!(amount > maxBonus)) return;
        pu.waiter -= BonusTileDelay;
        maxBonus = amount;
        CameraUnit.instance.target = target;
    }

    /// <summary>Raised when a loss counts (the character was not invulnerable), once it has stopped.</summary>
    public event Action<LossKind>? RunLost;
    /// <summary>Raised when the level is completed, once its results are stored and shown.</summary>
    public event Action? RunCompleted;

    /// <summary>A loss to an obstacle, unless the character is invulnerable.</summary>
    public void EndIt() => EndIt(LossKind.Obstacle);

    /// <summary>A loss, unless the character is invulnerable.</summary>
    public void EndIt(LossKind cause)
    {
        if (pu.isInvulnerable) return;
        Lost();
        pu.DropRoll();
        RunLost?.Invoke(cause);
    }

    public void Lost()
    {
        StoredProgress.Deaths.Add(Runtime.Store, 1);
        lossSound?.Play();
        lost.SetActive(true);
    }

    /// <summary>A revive: 3 s of invulnerability, the loss screen away, the character runs on with its tower.</summary>
    public void StartIt()
    {
        pu.StartInvul(ReviveInvulnerability);
        UnLost();
        pu.GetBackUp();
    }

    public void UnLost() => lost.SetActive(false);

    /// <summary>The level is completed: results worked out, stored and shown, and the scene frozen behind them.</summary>
    public void GoRestart()
    {
        winSound?.Play();
        ads.PlayInterstetialPostMatch();
        maxBonusSplit.Text = maxBonus.ToString("G7", CultureInfo.InvariantCulture) + "x";
        int blocks = pu.stacks.Count;
        stacksSplit.Text = blocks.ToString(CultureInfo.InvariantCulture);
        float product = maxBonus * (float)blocks;
        currentScoreCache = MathF.Round(product, MidpointRounding.ToEven);
        bonusText.Text = StoredProgress.Format(currentScoreCache);

        var store = Runtime.Store;
        double owned = StoredProgress.Coins.Read(store, Runtime.Log);
        coinsAchievedText.Text = StoredProgress.Format(coinsCollected);
        StoredProgress.Coins.Write(store, owned + coinsCollected);
        StoredProgress.CurrentLevel.Add(store, 1);
        UpdateHighScore(currentScoreCache);
        rest.SetActive(true);
        Send("Level Completed");
        Time.AutoSimulation = false;
        RunCompleted?.Invoke();
    }

    /// <summary>Stores <paramref name="newScore"/> as the high score when it beats the stored one, and picks the heading.</summary>
    public void UpdateHighScore(double newScore)
    {
        double best = StoredProgress.HighScore.Read(Runtime.Store, Runtime.Log);
        if (newScore > best)
        {
            StoredProgress.HighScore.Write(Runtime.Store, newScore);
            hsObject.SetActive(true);
            normalObject.SetActive(false);
            Send("New Highscore");
        }
        else
        {
            hsObject.SetActive(false);
            normalObject.SetActive(true);
        }
    }

    /// <summary>The next-level button (and the loss screen's retry): reload the game scene once.</summary>
    public void OnRestart()
    {
        restartButton.Interactable = false;
        Send("Next Level");
        Runtime.LoadScene(0);
    }

    private void Send(string analyticsEvent) => Runtime.Services.TryGet<IAnalyticsService>()?.LogEvent(analyticsEvent);
}
