using TowerRunner.Engine.Audio;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Presentation;
using TowerRunner.Game.Services;

namespace TowerRunner.Game.Scene;

// Slots of the screens part (every screen of the game, the level controller, the shop, the ad controller).
public sealed partial class SceneContext
{
    // ---- made by the screens part ----

    public LevelUnit? Level { get; set; }
    public ShopUnit? Shop { get; set; }
    public AdsUnit? Ads { get; set; }
    public MasterUnit? Master { get; set; }
    /// <summary>The canvas that carries every screen (1080 × 1920 reference).</summary>
    public Canvas? ScreensCanvas { get; set; }

    public GameObject? PlayUI { get; set; }
    /// <summary>The start screen's play button (its click also starts the run's start effect).</summary>
    public Button? PlayButton { get; set; }
    public GameObject? GameplayUI { get; set; }
    public GameObject? PauseScreen { get; set; }
    public GameObject? LostScreen { get; set; }
    public GameObject? ResultsScreen { get; set; }
    public GameObject? StatsPanel { get; set; }
    /// <summary>The settings panel (volumes and switches), opened from the start and pause screens.</summary>
    public GameObject? SettingsPanel { get; set; }
    public GameObject? LoadingScreen { get; set; }

    /// <summary>The tower's block count on the gameplay screen (PlayerUnit.score).</summary>
    public Label? TowerScore { get; set; }
    /// <summary>Fever charge (SuperBarUnit.chargebar) and fever time left (SuperBarUnit.disChargeBar).</summary>
    public Image? FeverChargeBar { get; set; }
    public Image? FeverDischargeBar { get; set; }
    /// <summary>The fever notice shown while fever mode runs (PlayerUnit.stackPowerUI).</summary>
    public GameObject? FeverNotice { get; set; }
    /// <summary>The invulnerability indicator and its time-left fill (PlayerUnit.invul, PlayerUnit.invulFiller).</summary>
    public GameObject? InvulIndicator { get; set; }
    public Image? InvulFiller { get; set; }
    /// <summary>Tutorial panels 0..4 (PlayerUnit.tuts); each close control calls PlayerUnit.instance.CompleteTut(i).</summary>
    public List<GameObject> TutorialPanels { get; } = new();
    /// <summary>The tap bar shown between the finish line and the kick (PlayerUnit.clickUI, clickFiller) and its tap control.</summary>
    public GameObject? ClickUI { get; set; }
    public Image? ClickFiller { get; set; }
    public Button? TapButton { get; set; }
    /// <summary>The tap bar's catch-all: a tap anywhere under the top bar taps too.</summary>
    public Button? TapAnywhere { get; set; }
    /// <summary>The level controller's win and loss sounds; the presentation part may give them clips.</summary>
    public AudioSource? WinSound { get; set; }
    public AudioSource? LossSound { get; set; }

    // ---- filled by the presentation part, read by the screens part in Later ----

    /// <summary>The coin pick-up sound set (LevelUnit.coinSound).</summary>
    public BoopUnit? CoinSound { get; set; }
}
