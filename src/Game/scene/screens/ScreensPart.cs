using System.Numerics;
using TowerRunner.Engine.Audio;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Platform;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Player;
using TowerRunner.Game.Presentation;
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

    public static void Build(SceneContext ctx)
    {
        var rt = ctx.Runtime;
        PlatformServices.EnsureInstalled(rt);

        var levelGo = rt.CreateObject("Level");
        var level = levelGo.AddComponent<LevelUnit>();
        ctx.Level = level;
        ctx.WinSound = level.winSound = levelGo.AddComponent<AudioSource>();
        ctx.LossSound = level.lossSound = levelGo.AddComponent<AudioSource>();

        var adsGo = rt.CreateObject("Ads");
        var ads = adsGo.AddComponent<AdsUnit>();
        ads.appKey = rt.Services.TryGet<AdSettings>()?.AppKey ?? new AdSettings().AppKey;
        ctx.Ads = ads;
        rt.CreateObject("Analytics").AddComponent<CrashUnit>();
        ctx.Master = rt.CreateObject("Master").AddComponent<MasterUnit>();

        var canvasGo = rt.CreateObject("ScreensCanvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.SortOrder = ScreensSortOrder;
        ctx.ScreensCanvas = canvas;
        var root = canvasGo.Node;

        BuildStartScreen(ctx, root, level, ads);
        BuildGameplayScreen(ctx, root, level);
        BuildTapBar(ctx, root);
        BuildPauseScreen(ctx, root, level);
        BuildLossScreen(ctx, root, level);
        BuildResultsScreen(ctx, root, level);
        BuildStatsPanel(ctx, root);
        BuildSettingsPanel(ctx, root);
        BuildTutorialPanels(ctx, root);
        BuildLoadingScreen(ctx, root);

        level.gameplayUI = ctx.GameplayUI!;
        level.playUI = ctx.PlayUI!;
        level.rest = ctx.ResultsScreen!;
        level.lost = ctx.LostScreen!;
        level.pauseScreen = ctx.PauseScreen!;

        ctx.Later(() =>
        {
            // The player part builds the runner and the tutorial trigger; the track part the start and the finish line.
            var player = rt.FindComponent<PlayerUnit>();
            if (player != null) level.pu = player;
            var trigger = rt.FindComponent<TuttriggerUnit>();
            if (trigger != null) level.tutTrigger = trigger.GameObject;
            if (ctx.TrackOrigin != null) level.start = ctx.TrackOrigin;
            if (ctx.FinishLine != null) level.end = ctx.FinishLine.Node;
            if (ctx.CoinSound != null) level.coinSound = ctx.CoinSound;
            // The sound controller belongs to the presentation part: reach it when clicked.
        });
    }
}
