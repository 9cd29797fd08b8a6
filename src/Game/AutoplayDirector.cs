/*
 * Steps a three-phase state machine, once per call to `BeforeFrame`: wait on the start screen,
 * run, then results. The phases only move forward; a different `LevelUnit` instance starts the
 * cycle again and resets the per-level counters. Steering is left to an `Autopilot`, while menus
 * are worked by clicking their buttons, in several places with a direct call on the game unit when
 * no button is found. Reaching the results appends one `LevelSummary` to `Completed`, just before
 * the restart that should bring the next level.
 */
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Player;
using TowerRunner.Game.Services;

namespace TowerRunner.Game;

/// <summary>What one autoplayed level came to.</summary>
public sealed record LevelSummary(
    int Level, string Result, double Score, int Blocks, double Coins, long Frames,
    int Losses, int Fevers, int Revives, string Purchases, string Rewards);

/// <summary>
/// Plays whole levels the way a player would: presses play, steers with the autopilot's drags, closes
/// tutorial panels, revives after a loss (a stored life first, else the revive video), taps the kick
/// bar, waits for the results and presses next level. Call <see cref="BeforeFrame"/> before every frame.
/// </summary>
public sealed class AutoplayDirector
{
    private enum Phase { WaitStart, Running, Results }

    private readonly Runtime _runtime;
    private Autopilot _pilot;
    private readonly List<LevelSummary> _done = new();
    private Phase _phase = Phase.WaitStart;
    private int _level;
    private long _levelFrames;
    private int _losses, _fevers, _revives;
    /// <summary>
    /// The `_was` flags hold last frame's state, so that a loss or fever lasting many frames counts
    /// once; the others mark steps done once per level.
    /// </summary>
    private bool _wasLost, _wasFever, _resultsSeen, _feverTried, _doubleTried;
    /// <summary>
    /// `_waitFrames` serves both the start screen and the results, so it is zeroed on entering
    /// either.
    /// </summary>
    private int _tapCooldown, _waitFrames;
    private readonly List<string> _purchases = new();
    private readonly List<string> _rewards = new();
    private LevelUnit? _levelUnit;

    public AutoplayDirector(Runtime runtime, bool shop = false, bool watchVideos = false)
    {
        _runtime = runtime;
        _pilot = new Autopilot(runtime);
        Shop = shop;
        WatchVideos = watchVideos;
    }

    public bool Shop { get; }
    public bool WatchVideos { get; }
    public IReadOnlyList<LevelSummary> Completed => _done;
    /// <summary>Taps per second on the kick bar while it is up.</summary>
    public float TapsPerSecond { get; set; } = 12f;

    public void BeforeFrame()
    {
        var lu = LevelUnit.instance;
        if (lu == null || !lu.Alive()) return;
        // Compared by instance: after the restart press the old unit may still be current, and the
        // director stays in `Results` until another one replaces it.
        if (lu != _levelUnit)
        {
            // A fresh scene: a new level begins.
            _levelUnit = lu;
            _phase = Phase.WaitStart;
            // The input system forgot the held pointer with the old scene; so does a fresh pilot.
            _pilot = new Autopilot(_runtime);
            _level = _runtime.Store.GetInt(PC.currentLevel, 1);
            _levelFrames = 0; _losses = 0; _fevers = 0; _revives = 0;
            _wasLost = _wasFever = _resultsSeen = _feverTried = _doubleTried = false;
            // Clearing is harmless to finished summaries, which hold joined strings rather than
            // these lists.
            _purchases.Clear(); _rewards.Clear();
            _waitFrames = 0;
        }
        // Counts the start screen and results waits too, so the summary's `Frames` is more than
        // running time.
        _levelFrames++;
        var pu = PlayerUnit.instance;

        switch (_phase)
        {
            case Phase.WaitStart:
                if (lu.playUI != null && lu.playUI.ActiveInHierarchy)
                {
                    if (++_waitFrames < 10) return; // let the start screen settle, as a person would look first
                    // The counter passes 10 once per level, so shopping happens once, before play
                    // is pressed.
                    if (Shop && _waitFrames == 10) BuyWhatWeCan();
                    if (WatchVideos && !_feverTried) { _feverTried = true; WatchFeverOffer(); }
                    // Play is pressed on the 10th frame of the start screen, or on the 70th with
                    // videos, leaving 60 frames for the fever offer.
                    if (_waitFrames < 10 + (WatchVideos ? 60 : 0)) return;
                    PressPlay(lu);
                    _phase = Phase.Running;
                }
                return;

            case Phase.Running:
                CloseTutorials(pu);
                if (pu.superMode && !_wasFever) _fevers++;
                _wasFever = pu.superMode;
                bool lost = lu.lost != null && lu.lost.ActiveInHierarchy;
                if (lost && !_wasLost) _losses++;
                if (lost) Revive(lu);
                _wasLost = lost;
                // The kick bar takes over from steering only once it is visible; until then `Tick`
                // still runs and lifts the finger at the finish.
                if (pu.finishEngaged && pu.clickUI != null && pu.clickUI.ActiveInHierarchy) TapKickBar(pu);
                else if (!lost) _pilot.Tick();
                if (lu.rest != null && lu.rest.ActiveInHierarchy)
                {
                    _phase = Phase.Results;
                    _waitFrames = 0;
                    // `Tick` is not called in `Results`, so a finger still down would stay down
                    // unless lifted here.
                    _pilot.Release();
                }
                return;

            case Phase.Results:
                _waitFrames++;
                // An ad on screen postpones this attempt without using it up; after that it is not
                // retried, whether or not the click worked.
                if (_waitFrames >= 20 && WatchVideos && !_doubleTried && !AdShowing()) { _doubleTried = true; WatchDoubleScore(); }
                if (_waitFrames < (WatchVideos ? 200 : 30) || _resultsSeen) return;
                _resultsSeen = true;
                // Taken before the restart press, while the score, stack and coins of this level
                // can still be read.
                _done.Add(new LevelSummary(_level, "completed", lu.currentScoreCache, pu.stacks.Count, lu.coinsCollected,
                    _levelFrames, _losses, _fevers, _revives, string.Join("+", _purchases), string.Join("+", _rewards)));
                if (lu.restartButton != null) lu.restartButton.Click(); else lu.OnRestart();
                return;
        }
    }

    /// <summary>
    /// Only the local ad service can report an ad; with another service, or none, this is false.
    /// </summary>
    private bool AdShowing()
    {
        var ads = _runtime.Services.TryGet<TowerRunner.Engine.Platform.IAdService>();
        return ads is TowerRunner.Engine.Platform.LocalAdService local && (local.IsInterstitialShowing || local.IsRewardedVideoShowing);
    }

    private void PressPlay(LevelUnit lu)
    {
        var play = FindButton(lu.playUI, "PlayButton");
        if (play != null) play.Click(); else lu.OnPlay();
    }

    private void CloseTutorials(PlayerUnit pu)
    {
        if (pu.tuts == null) return;
        for (int i = 0; i < pu.tuts.Count; i++)
        {
            var panel = pu.tuts[i];
            if (panel == null || !panel.ActiveInHierarchy) continue;
            var close = panel.GetComponentInChildren<Button>();
            if (close != null) close.Click(); else pu.CompleteTut(i);
        }
    }

    /// <summary>
    /// Runs on each lost frame. `_revives` counts at the request, not once play resumes. Videos are
    /// asked for only on frame counts divisible by 30: a loss at frame 100 asks first at 120.
    /// </summary>
    private void Revive(LevelUnit lu)
    {
        var go = lu.lost.GetComponent<GameoverUnit>();
        if (go != null && go.lifeButton != null && go.lifeButton.Interactable)
        {
            _revives++;
            go.lifeButton.Click();
            return;
        }
        if (AdsUnit.instance != null && AdsUnit.instance.Alive() && !AdShowing() && _runtime.Time.FrameCount % 30 == 0)
        {
            _rewards.Add("revive-video");
            _revives++;
            AdsUnit.instance.PlayRewardedAdForRevive();
        }
    }

    private void TapKickBar(PlayerUnit pu)
    {
        if (--_tapCooldown > 0) return;
        // Assumes 60 frames a second: 12 taps give 60 / 12 = 5, a tap every fifth frame. The floor
        // of 1 caps it at one tap per frame.
        _tapCooldown = Math.Max(1, (int)MathF.Round(60f / TapsPerSecond));
        var tap = pu.clickUI.GetComponentInChildren<Button>();
        if (tap != null) tap.Click(); else pu.Boink();
    }

    private void BuyWhatWeCan()
    {
        var shop = ShopUnit.instance;
        if (shop == null || !shop.Alive()) return;
        if (shop.kickButt != null && shop.kickButt.Interactable && shop.kickButt.Click()) _purchases.Add("kick");
        if (shop.bonusButt != null && shop.bonusButt.Interactable && shop.bonusButt.Click()) _purchases.Add("bonus");
        // A life is bought only while fewer than two are stored. As with the others, it is
        // recorded only if `Click` returns true.
        if (shop.lifeButt != null && shop.lifeButt.Interactable && _runtime.Store.GetInt(PC.lives, 0) < 2 && shop.lifeButt.Click()) _purchases.Add("life");
    }

    private void WatchFeverOffer()
    {
        var ads = AdsUnit.instance;
        if (ads == null || !ads.Alive() || ads.feverButton == null) return;
        if (ads.feverButton.IsActiveAndEnabled && ads.feverButton.Interactable && ads.feverButton.Click()) _rewards.Add("fever-video");
    }

    private void WatchDoubleScore()
    {
        var gen = LevelGen.LevelGeneratorUnit.instance;
        if (gen == null || gen.adDoubleScore == null || !gen.adDoubleScore.ActiveInHierarchy) return;
        var b = gen.adDoubleScore.GetComponentInChildren<Button>();
        if (b != null && b.Click()) _rewards.Add("double-video");
    }

    private static Button? FindButton(GameObject root, string name)
    {
        foreach (var b in root.GetComponentsInChildren<Button>())
            if (b.GameObject.Name == name) return b;
        return null;
    }
}
