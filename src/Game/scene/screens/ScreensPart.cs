using System.Numerics;
using TowerRunner.Engine.Audio;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Platform;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Player;
using TowerRunner.Game.Presentation;
using TowerRunner.Game.Scene.Assets;
using TowerRunner.Game.Scene.Player;
using TowerRunner.Game.Scene.Presentation;
using TowerRunner.Game.Services;

namespace TowerRunner.Game.Scene.Screens;

// The screens part: the level controller, the shop, the ad controller, the analytics start-up and every
// screen of the game on one canvas. Later children draw on top: menus, then the HUD, then the panels over
// it, then the tutorial panels, and the loading screen above all.
public static partial class ScreensPart
{
    // ---- shop economy (coins): an early level pays roughly 20–40 coins ----
    public const int KickBasePrice = 30;
    public const int KickPriceStep = 20;
    public const int BonusBasePrice = 50;
    public const int BonusPriceStep = 35;
    public const int LifePrice = 40;

    /// <summary>Sort order of the screens canvas; the ad service's overlays sit above it.</summary>
    public const int ScreensSortOrder = 10;

    /// <summary>Built after the presentation part; hands the level controller and the screens the track and the runner use.</summary>
    public static ScreensLinks Build(Runtime rt, PresentationLinks presentation)
    {
        SceneLinks.Checked(presentation);
        PlatformServices.EnsureInstalled(rt);

        var levelGo = rt.CreateObject("Level");
        var level = levelGo.AddComponent<LevelUnit>();
        level.winSound = levelGo.AddComponent<AudioSource>();
        level.lossSound = levelGo.AddComponent<AudioSource>();
        level.winSound.Clip = GameClips.Get("win");
        level.lossSound.Clip = GameClips.Get("lose");

        var adsGo = rt.CreateObject("Ads");
        var ads = adsGo.AddComponent<AdsUnit>();
        ads.appKey = rt.Services.TryGet<AdSettings>()?.AppKey ?? new AdSettings().AppKey;
        level.ads = ads;
        rt.CreateObject("Analytics").AddComponent<CrashUnit>();
        rt.CreateObject("Master").AddComponent<MasterUnit>();

        var canvasGo = rt.CreateObject("ScreensCanvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.SortOrder = ScreensSortOrder;
        var root = canvasGo.Node;

        var built = new Built(rt, level, ads, presentation.JukeBox, presentation.Popup);
        BuildStartScreen(built, root, level, ads);
        BuildGameplayScreen(built, root, level);
        BuildTapBar(built, root);
        BuildPauseScreen(built, root, level);
        BuildLossScreen(built, root, level);
        BuildResultsScreen(built, root, level);
        BuildStatsPanel(built, root);
        BuildSettingsPanel(built, root);
        BuildQuitPrompt(built, root);
        BuildTutorialPanels(built, root);
        BuildLoadingScreen(built, root);

        level.coinSound = PlayerKit.SoundSet(rt, "CoinSound", rt.CreateObject("LevelSounds").Node, 0.7f, "coin");

        var forTrack = new TrackScreens(built.Loader, built.CurrentLevelTxt, built.CurrentLevelTxt2, built.AdFever,
            built.AdDoubleScore, built.X2Vier, built.X2Vier2);
        var forRunner = new RunnerScreens(built.TowerScore, built.FeverChargeBar, built.FeverDischargeBar, built.FeverNotice,
            built.InvulIndicator, built.InvulFiller, built.TutorialPanels, built.ClickUI, built.ClickFiller, built.TapButton,
            built.TapAnywhere, built.PlayButton, built.ColourChips);
        return new ScreensLinks(level, built.Shop, SceneLinks.Checked(forTrack), SceneLinks.Checked(forRunner), built.LayoutCodes);
    }

    /// <summary>Once the track is built: the level codes on the screens show the layout its generator builds.</summary>
    public static void ShowLayout(ScreensLinks screens, LevelGeneratorUnit generator)
    {
        foreach (var code in screens.LayoutCodes) code.generator = generator;
    }

    /// <summary>What the screens' builders hand each other while the canvas fills, in the order above.</summary>
    private sealed class Built(Runtime runtime, LevelUnit level, AdsUnit ads, JukeBoxUnit jukeBox, PopupUnit popup)
    {
        public Runtime Runtime { get; } = runtime;
        public LevelUnit Level { get; } = level;
        /// <summary>The ad controller the video buttons ask.</summary>
        public AdsUnit Ads { get; } = ads;
        public JukeBoxUnit JukeBox { get; } = jukeBox;
        /// <summary>The message box the remove-ads button answers in.</summary>
        public PopupUnit Popup { get; } = popup;

        public ShopUnit Shop = null!;
        /// <summary>The layout's code on the loss and results screens.</summary>
        public List<LevelCodeText> LayoutCodes { get; } = new();

        public Label CurrentLevelTxt = null!;
        public Label CurrentLevelTxt2 = null!;
        public Button PlayButton = null!;
        public GameObject AdFever = null!;
        public Label TowerScore = null!;
        public Image FeverChargeBar = null!;
        public Image FeverDischargeBar = null!;
        public GameObject FeverNotice = null!;
        public GameObject InvulIndicator = null!;
        public Image InvulFiller = null!;
        public GameObject ClickUI = null!;
        public Image ClickFiller = null!;
        public Button TapButton = null!;
        public Button TapAnywhere = null!;
        public GameObject X2Vier = null!;
        public GameObject X2Vier2 = null!;
        public GameObject AdDoubleScore = null!;
        /// <summary>Opened by buttons built before them (the start and pause screens).</summary>
        public GameObject StatsPanel = null!;
        public GameObject SettingsPanel = null!;
        public GameObject QuitPrompt = null!;
        public List<GameObject> TutorialPanels { get; } = new();
        public List<ColorChipUnit> ColourChips { get; } = new();
        public LoaderUnit Loader = null!;
    }
}
