using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Platform;
using TowerRunner.Engine.UI;
using TowerRunner.Game;
using TowerRunner.Game.Flow;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Player;
using TowerRunner.Game.Presentation;
using TowerRunner.Game.Scene.Player;
using TowerRunner.Game.Scene.Track;
using TowerRunner.Game.Services;

namespace TowerRunner.Autoplay;

/// <summary>
/// Plays whole levels the way a player would: buys what the coins allow, watches the offered fever video,
/// presses play, steers with the autopilot's drags, closes tutorial panels, revives after a loss (a stored
/// life first, else the revive video once one is loaded), taps the kick bar, waits for the results, watches
/// the double-score video and presses next level. The casual bot (<see cref="AutoplayBot.Casual"/>) steers
/// with a <see cref="CasualPilot"/>, buys no lives and never revives: a loss ends its try, recorded as lost,
/// and the loss screen's retry plays the level again. A level that makes no progress for <see cref="StuckFrames"/>
/// frames is retried through the loss screen's retry button and counted as lost. Call
/// <see cref="BeforeFrame"/> before every frame.
/// Every button is pressed by a tap at its centre through the runtime's pointer input, as a finger would: a
/// button hidden under something else is not pressed, and a recording of the run holds every press.
/// </summary>
public sealed class AutoplayDirector : IDisposable
{
    private enum Phase { WaitStart, Running, Results, Leaving }
    private enum Video { None, Requested, Failed }

    private readonly Runtime _runtime;
    private Autopilot _pilot;
    private readonly List<LevelSummary> _done = new();
    private Phase _phase = Phase.WaitStart;
    private int _level;
    private long _levelFrames, _runStartFrame, _runFrames;
    private double _runStartTime, _runSeconds, _lostTime, _lostSince;
    private int _losses, _fevers, _revives, _kickLevel, _maxBonus;
    private bool _wasLost, _wasFever, _feverTried, _doubleTried, _lifeUsedThisLoss;
    private int _tapCooldown, _waitFrames, _shopRounds;
    private uint _layout;
    private bool _shopping;
    private readonly List<string> _purchases = new();
    private readonly List<string> _rewards = new();
    private LevelUnit? _levelUnit;

    // The ad service outlives the scenes: its events are heard once, for the whole run.
    private IAdService? _ads;
    private Video _video;
    private bool _videoAvailableAgain;

    // Progress watch: frames since anything moved on.
    private long _stillFrames;
    private Vector3 _mark;
    private int _marks;

    // Blocks passed and taken.
    private readonly ViewWatch _view;
    private readonly HashSet<StackUnit> _goodSeen = new(512);
    private int _goodPassed, _goodCollected, _wrongHits, _lastStacks;

    // What the track held when play was pressed, and the runner's steepest tilt since.
    private TrackTally _track = new();
    private float _tiltMax;
    private Node? _model;

    // Fever time and losses to wrong blocks; tries of each level so far.
    private double _feverSeconds, _lastLook;
    private int _wrongLosses;
    private readonly Dictionary<int, int> _tries = new();
    // The casual player's losses on each level not yet won, over its tries there.
    private readonly Dictionary<int, LevelMemory> _memories = new();
    private double _nextTap;

    public AutoplayDirector(Runtime runtime, bool shop = false, bool watchVideos = false, AutoplayBot bot = AutoplayBot.Expert)
    {
        _runtime = runtime;
        Bot = bot;
        _view = new ViewWatch(runtime);
        Shop = shop;
        WatchVideos = watchVideos;
        if (bot == AutoplayBot.Casual)
        {
            // No revives, so no lives; a new player taps the kick bar at a person's pace (its pilot's gaps).
            LivesWanted = 0;
            TapsPerSecond = CasualPilot.TapsPerSecond;
        }
        _pilot = NewPilot();
    }

    public AutoplayBot Bot { get; }
    public bool Shop { get; }
    /// <summary>The steering bot of the level being played (a fresh one per level).</summary>
    public Autopilot Pilot => _pilot;
    public bool WatchVideos { get; }
    public IReadOnlyList<LevelSummary> Completed => _done;
    /// <summary>What the player saw in the level being played.</summary>
    public ViewWatch View => _view;
    /// <summary>Taps per second on the kick bar while it is up.</summary>
    public float TapsPerSecond { get; set; } = 12f;
    /// <summary>Frames without progress (no movement, no screen change) before the level is given up and retried.</summary>
    public long StuckFrames { get; set; } = 7200;
    /// <summary>Spare lives the shop keeps in stock; coins beyond that go to kick and bonus.</summary>
    public int LivesWanted { get; set; } = 2;
    /// <summary>Levels given up by the stuck safety.</summary>
    public int Retries { get; private set; }
    /// <summary>The casual player's losses on <paramref name="level"/> in the tries since it was last won; none once won.</summary>
    public LevelMemory? MemoryOf(int level) => _memories.GetValueOrDefault(level);

    public void BeforeFrame()
    {
        HookAds();
        var lu = LevelUnit.instance;
        if (lu == null || !lu.Alive() || lu.Runtime != _runtime) return;
        if (lu != _levelUnit) BeginLevel(lu);
        _levelFrames++;
        var pu = PlayerUnit.instance;

        if (++_stillFrames > StuckFrames && _phase != Phase.Leaving)
        {
            GiveUp(lu, pu);
            return;
        }

        switch (_phase)
        {
            case Phase.WaitStart:
                if (lu.playUI == null || !lu.playUI.ActiveInHierarchy) return;
                _waitFrames++;
                if (_waitFrames == 1) _layout = LayoutHash.Of(_runtime); // the build is over: nothing taken yet
                if (_waitFrames < 10) return; // let the start screen settle, as a person would look first
                if (_waitFrames == 10) _shopping = Shop;
                // One tap a frame: a purchase, then the OK of its message box, then the next purchase.
                if (_shopping) { _shopping = BuyNext(); return; }
                if (WatchVideos && !_feverTried) { _feverTried = true; WatchFeverOffer(); return; }
                // A video on screen is watched to its end before play is pressed; its reward only counts then.
                if (_video == Video.Requested && _waitFrames < 10 + 1800) return;
                if (AdShowing() && _waitFrames < 10 + 1800) return;
                if (ClosePopup()) return;
                _kickLevel = StoredProgress.KickLevel.Read(_runtime.Store);
                _maxBonus = StoredProgress.MaxBonus.Read(_runtime.Store);
                if (!PressPlay(lu)) return; // covered for now: again next frame
                _track = CountTrack();
                _model = pu.GetComponentInChildren<AutoAlignUnit>()?.Node;
                _phase = Phase.Running;
                _runStartFrame = _levelFrames;
                _runStartTime = _runtime.Time.GameTime;
                _lastLook = _runStartTime;
                Moved();
                return;

            case Phase.Running:
                _view.Observe(pu); // the frame just drawn
                if (CloseTutorials(pu) || ClosePopup()) return; // one tap a frame; steering waits
                CountBlocks(pu);
                WatchTilt();
                WatchFever();
                if (pu.superMode && !_wasFever) _fevers++;
                _wasFever = pu.superMode;
                bool lost = lu.lost != null && lu.lost.ActiveInHierarchy;
                if (lost && !_wasLost)
                {
                    _losses++; _lifeUsedThisLoss = false; _lostSince = _runtime.Time.GameTime; Moved();
                    var broken = ObstacleJustBroken(pu);
                    if (broken == null) _wrongLosses++;
                    if (Bot == AutoplayBot.Casual) { Remember(pu, broken); EndRun(); _waitFrames = 0; }
                }
                if (!lost && _wasLost) { _revives++; _video = Video.None; _lostTime += _runtime.Time.GameTime - _lostSince; Moved(); }
                _wasLost = lost;
                if (lost && Bot == AutoplayBot.Casual) { EndTry(lu, pu); return; }
                if (lost) Revive(lu);
                if (pu.finishEngaged && _runFrames == 0) EndRun();
                if (pu.finishEngaged && pu.clickUI != null && pu.clickUI.ActiveInHierarchy) TapKickBar(pu);
                else if (!lost) _pilot.Tick();
                WatchProgress(pu);
                if (lu.rest != null && lu.rest.ActiveInHierarchy)
                {
                    _phase = Phase.Results;
                    _waitFrames = 0;
                    _pilot.Release();
                    Moved();
                }
                return;

            case Phase.Results:
                _waitFrames++;
                // The advert after the level comes first; the double-score offer is taken once it has closed.
                if (_waitFrames >= 20 && WatchVideos && !_doubleTried && !AdShowing()) { _doubleTried = true; WatchDoubleScore(); }
                if (_waitFrames < 30) return;
                if (WatchVideos && !_doubleTried && _waitFrames < 30 + 1800) return;
                // The double-score video is watched to its end (and its reward paid) before moving on.
                if ((_video == Video.Requested || AdShowing()) && _waitFrames < 30 + 1800) return;
                if (lu.restartButton != null && !Tap(lu.restartButton)) return; // covered for now: again next frame
                _memories.Remove(_level); // won: the tries of this level are over
                Finish(lu, pu, "completed");
                Leave(lu.restartButton, lu);
                return;

            case Phase.Leaving:
                // The scene reloads at the end of the frame that takes the tap; a tap that missed is made again.
                if (++_waitFrames % LeaveRetryFrames == 0 && !Tap(_leaveBy)) lu.OnRestart();
                return;
        }
    }

    public void Dispose()
    {
        if (_ads == null) return;
        _ads.RewardedVideoAdRewarded -= OnRewarded;
        _ads.RewardedVideoAdShowFailed -= OnShowFailed;
        _ads.RewardedVideoAvailabilityChanged -= OnAvailability;
        _ads.RewardedVideoAdClosed -= OnClosed;
        _ads = null;
    }

    private void BeginLevel(LevelUnit lu)
    {
        // A fresh scene: a new level (or a retry) begins.
        _levelUnit = lu;
        _phase = Phase.WaitStart;
        // The input system forgot the held pointer with the old scene; so does a fresh pilot.
        _level = StoredProgress.CurrentLevel.Read(_runtime.Store);
        _tries[_level] = _tries.GetValueOrDefault(_level) + 1;
        _pilot = NewPilot();
        if (_pilot is CasualPilot { Plans: var plans } && plans.Any())
            _runtime.Log.Info($"Autoplay: level {_level} try {_tries[_level]} passes " + string.Join(", ", plans.Select(p => $"row {p.Row} by way {p.Way}" + (p.Lead > 0 ? $" from {p.Lead:0} m further" : ""))));
        _feverSeconds = 0; _wrongLosses = 0;
        _levelFrames = 0; _losses = 0; _fevers = 0; _revives = 0;
        _runStartFrame = 0; _runFrames = 0; _runSeconds = 0; _lostTime = 0;
        _wasLost = _wasFever = _feverTried = _doubleTried = _lifeUsedThisLoss = false;
        _purchases.Clear(); _rewards.Clear();
        _waitFrames = 0;
        _nextTap = 0;
        _shopping = false;
        _shopRounds = 0;
        // A video left over from the last scene was destroyed with it; its request is void.
        _video = Video.None;
        _goodSeen.Clear(); _goodPassed = _goodCollected = _wrongHits = _lastStacks = 0;
        _view.Reset();
        _track = new TrackTally();
        _tiltMax = 0f;
        _model = null;
        Moved();
    }

    /// <summary>
    /// The steering for the level about to be played. A casual player's late reactions come from a stream of
    /// the run's seed, the level and the try, apart from the game's own: a level's first try meets the same
    /// lateness whether the levels before it were played or not.
    /// </summary>
    private Autopilot NewPilot() => Bot == AutoplayBot.Casual
        ? new CasualPilot(_runtime, GameRandom.Stream(_runtime.Seed, RandomStream.Bot, _level * 1000 + Math.Min(_tries.GetValueOrDefault(_level), 999)),
            _memories.GetValueOrDefault(_level))
        : new Autopilot(_runtime);

    private void Finish(LevelUnit lu, PlayerUnit pu, string result)
    {
        if (_runFrames == 0 && _runStartFrame > 0)
        {
            _runFrames = _levelFrames - _runStartFrame;
            _runSeconds = _runtime.Time.GameTime - _runStartTime - _lostTime;
        }
        _done.Add(new LevelSummary(_level, result, result == "completed" ? lu.currentScoreCache : 0, pu.stacks.Count,
            lu.coinsCollected, _levelFrames, _losses, _fevers, _revives, string.Join("+", _purchases), string.Join("+", _rewards))
        {
            Multiplier = lu.maxBonus,
            RunFrames = _runFrames,
            RunSeconds = _runSeconds,
            KickLevel = _kickLevel,
            MaxBonus = _maxBonus,
            GoodPassed = _goodPassed,
            GoodCollected = _goodCollected,
            WrongHits = _wrongHits,
            Layout = _layout,
            RunnerHidden = _view.RunnerHiddenShare,
            LaneHidden = _view.LaneHiddenShare,
            TowerOut = _view.TowerOutShare,
            Track = _track with { Pads = _runtime.FindComponents<StackUnit>().Count(su => su.boinked), TiltMax = _tiltMax },
            FeverSeconds = _feverSeconds,
            WrongTouched = _wrongHits + _wrongLosses,
        });
    }

    /// <summary>The run itself is over (finish line, or a loss that ends the try): its length is taken.</summary>
    private void EndRun()
    {
        if (_runFrames != 0) return;
        _runFrames = _levelFrames - _runStartFrame;
        _runSeconds = _runtime.Time.GameTime - _runStartTime - _lostTime;
    }

    /// <summary>Adds the game time since the last look while fever mode was on, up to the finish line.</summary>
    private void WatchFever()
    {
        double now = _runtime.Time.GameTime;
        if (_wasFever && !_wasLost && _runFrames == 0) _feverSeconds += now - _lastLook;
        _lastLook = now;
    }

    /// <summary>The obstacle whose loss was just seen: the nearest one lying broken beside the character (a spinner's arm reaches 2.4 m); none for a wrong block.</summary>
    private BlockerUnit? ObstacleJustBroken(PlayerUnit pu)
    {
        var at = pu.player.Position;
        BlockerUnit? found = null;
        float best = 36f;
        foreach (var bu in _runtime.FindComponents<BlockerUnit>())
        {
            float d2 = Vector3.DistanceSquared(bu.Node.Position, at);
            if (!bu.GameObject.ActiveSelf && d2 < best) { best = d2; found = bu; }
        }
        return found;
    }

    /// <summary>
    /// The casual player's memory of a loss: the grid row of what ended the run (the obstacle's, else the one
    /// the tower's front was on), what it was, and the way past the runner was taking.
    /// </summary>
    private void Remember(PlayerUnit pu, BlockerUnit? broken)
    {
        if (_pilot is not CasualPilot casual) return;
        var cause = broken == null ? LossCause.WrongBlock
            : broken.GameObject.GetComponent<Rotator>() != null ? LossCause.Spinner
            : broken.Node.Parent?.GameObject.GetComponent<PatrolUnit>() != null ? LossCause.MovingBlock
            : LossCause.Obstacle;
        var at = broken?.Node.Position ?? pu.player.Position + Mathx.Flatten(pu.player.Forward) * PlayerTuning.CollectorFront;
        int row = NearestRow(at);
        if (row < 0) return;
        int way = casual.WayAt(row, pu);
        if (!_memories.TryGetValue(_level, out var memory)) _memories[_level] = memory = new LevelMemory();
        var place = memory.Lost(row, cause, way);
        _runtime.Log.Info($"Autoplay: level {_level} try {_tries.GetValueOrDefault(_level)} lost to {cause} at row {row}, way {way} ({place.Losses} here)");
    }

    private static int NearestRow(Vector3 at)
    {
        var gen = LevelGeneratorUnit.instance;
        if (gen == null || !gen.Alive()) return -1;
        int best = -1;
        float bestD = float.MaxValue;
        var rows = gen.lr.rows;
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i].points.Count < 2 || rows[i].points[1].spawn == null) continue;
            float d = Vector3.DistanceSquared(rows[i].points[1].spawn.Position, at);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>
    /// The casual bot's loss: it looks at the loss screen for a moment, the try is recorded as lost, and the
    /// retry plays the level again.
    /// </summary>
    private void EndTry(LevelUnit lu, PlayerUnit pu)
    {
        _pilot.Release();
        if (++_waitFrames < LossLookFrames) return;
        var retry = FindButton(lu.lost, "RetryButton");
        if (retry != null && !Tap(retry)) return; // covered for now: again next frame
        Finish(lu, pu, "lost");
        Leave(retry, lu);
    }

    /// <summary>Frames the casual bot looks at the loss screen before it retries.</summary>
    private const int LossLookFrames = 45;

    /// <summary>Corners, ramps, obstacles and fever pickups on the built track.</summary>
    private TrackTally CountTrack() => new(
        Turns: _runtime.FindComponents<TurnUnit>().Count,
        Ramps: _runtime.FindComponents<RampUnit>().Count,
        Obstacles: _runtime.FindComponents<BlockerUnit>().Count,
        Pickups: _runtime.FindComponents<PickupSpot>().Count(s => s.placed.Alive()));

    /// <summary>The pitch of the runner's model, either way, in degrees.</summary>
    private void WatchTilt()
    {
        if (_model == null || !_model.GameObject.IsAlive) return;
        var f = _model.Forward;
        float pitch = MathF.Abs(MathF.Atan2(f.Y, new Vector2(f.X, f.Z).Length())) * 180f / MathF.PI;
        if (pitch > _tiltMax) _tiltMax = pitch;
    }

    /// <summary>The stuck safety: the level is recorded as lost and started again from the loss screen's retry.</summary>
    private void GiveUp(LevelUnit lu, PlayerUnit pu)
    {
        _runtime.Log.Warn($"Autoplay: level {_level} made no progress for {StuckFrames} frames in {_phase}; retrying it.");
        Retries++;
        _pilot.Release();
        Finish(lu, pu, "lost");
        var retry = lu.lost != null && lu.lost.ActiveInHierarchy ? FindButton(lu.lost, "RetryButton") : null;
        // The safety's last resort: with no retry button to tap, the level is restarted directly.
        if (Tap(retry)) Leave(retry, lu);
        else Leave(null, lu);
    }

    private const int LeaveRetryFrames = 120;
    private Button? _leaveBy;

    /// <summary>Waits for the reload that <paramref name="by"/>'s tap starts (none: the level is restarted at once).</summary>
    private void Leave(Button? by, LevelUnit lu)
    {
        _phase = Phase.Leaving;
        _waitFrames = 0;
        _leaveBy = by;
        if (by == null) lu.OnRestart();
    }

    private void Moved() => _stillFrames = 0;

    /// <summary>Running on counts as progress; standing still (lost, kicked, blocked) does not.</summary>
    private void WatchProgress(PlayerUnit pu)
    {
        var pos = pu.Node.Position;
        if (_marks == 0 || Vector3.DistanceSquared(pos, _mark) > 1f)
        {
            _mark = pos;
            _marks++;
            if (!(_wasLost)) Moved();
        }
    }

    /// <summary>Good loose blocks within reach beside the character count as passed once it is past them.</summary>
    private void CountBlocks(PlayerUnit pu)
    {
        int n = pu.stacks.Count;
        if (n < _lastStacks && !pu.kickEngaged) _wrongHits += _lastStacks - n;
        _lastStacks = n;
        if (!pu.go || pu.finishEngaged) return;
        var origin = pu.player.Position;
        var fwd = Mathx.Flatten(pu.player.Forward);
        if (fwd.LengthSquared() < 1e-8f) return;
        fwd = Vector3.Normalize(fwd);
        // The cheap tests first, the set last: every test only skips, so their order changes nothing counted.
        foreach (var su in _runtime.Components<StackUnit>())
        {
            // Taken without being seen as loose first (fever pulls, the start pad): not counted either way.
            if (su.added) continue;
            if (!su.GameObject.ActiveInHierarchy || su.color != pu.currentColor && !pu.superMode) continue;
            var rel = su.Node.Position - origin;
            float d = Vector3.Dot(rel, fwd);
            // The tower in front takes blocks about two metres ahead of the character: look that far.
            if (d < -1.5f || d > 2.6f) continue;
            // Within the three lanes of this stretch, half a metre past its edge (not a block on a parallel stretch after a turn).
            if (MathF.Abs(Vector3.Dot(rel, new Vector3(fwd.Z, 0f, -fwd.X))) > TrackLayout.TrackWidth / 2f + 0.5f) continue;
            if (Vector3.Dot(Mathx.Flatten(su.Node.Forward), fwd) < 0.7f) continue;
            if (_goodSeen.Contains(su)) continue;
            // Level with the tower now: it is passed; it counts as collected if it joined the tower.
            _goodSeen.Add(su);
            _goodPassed++;
            _pending.Add(su);
        }
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            var su = _pending[i];
            if (su.Alive() && su.added) { _goodCollected++; _pending.RemoveAt(i); continue; }
            var rel = su.Alive() ? su.Node.Position - origin : -fwd * 10f;
            if (!su.Alive() || Vector3.Dot(rel, fwd) < -3f) _pending.RemoveAt(i);
        }
    }

    private readonly List<StackUnit> _pending = new(64);

    private void HookAds()
    {
        if (_ads != null) return;
        _ads = _runtime.Services.TryGet<IAdService>();
        if (_ads == null) return;
        _ads.RewardedVideoAdRewarded += OnRewarded;
        _ads.RewardedVideoAdShowFailed += OnShowFailed;
        _ads.RewardedVideoAvailabilityChanged += OnAvailability;
        _ads.RewardedVideoAdClosed += OnClosed;
    }

    private void OnRewarded(AdPlacement p)
    {
        _rewards.Add(p.Name switch
        {
            AdsUnit.RevivePlacement => "revive-video",
            AdsUnit.FeverPlacement => "fever-video",
            AdsUnit.DoubleScorePlacement => "double-video",
            _ => p.Name,
        });
    }

    private void OnShowFailed(AdError e)
    {
        if (_video == Video.Requested) _video = Video.Failed;
        _videoAvailableAgain = false;
    }

    private void OnAvailability(bool available)
    {
        if (available) _videoAvailableAgain = true;
    }

    private void OnClosed()
    {
        if (_video == Video.Requested) _video = Video.None;
    }

    private bool AdShowing() =>
        _ads is LocalAdService local && (local.IsInterstitialShowing || local.IsRewardedVideoShowing);

    /// <summary>Whether asking for a video now can work: one is loaded (or the service cannot tell).</summary>
    private bool VideoReady() => _ads is not LocalAdService local || local.IsRewardedVideoAvailable;

    private bool RequestVideo(Action show)
    {
        if (AdsUnit.instance == null || !AdsUnit.instance.Alive() || AdShowing()) return false;
        _video = Video.Requested;
        show();
        return true;
    }

    /// <summary>
    /// Taps the centre of <paramref name="button"/> through the pointer input (handled in the coming frame's
    /// input step), if it is there to be tapped: shown, enabled and not under something else. The steering
    /// finger lifts first, as one finger cannot do both.
    /// </summary>
    private bool Tap(Button? button)
    {
        if (button == null || !button.Interactable || !button.IsActiveAndEnabled) return false;
        var element = button.GameObject.GetComponent<UIElement>();
        if (element?.Canvas == null) return false;
        var input = _runtime.Input;
        var at = input.PixelCenter(element);
        if (ButtonUnder(input.HitTest(at)) != button) return false;
        _pilot.Release();
        input.Tap(at);
        return true;
    }

    private static Button? ButtonUnder(UIElement? hit)
    {
        for (var n = hit?.Node; n != null; n = n.Parent)
        {
            if (n.GameObject.GetComponent<Canvas>() != null) return null;
            var b = n.GameObject.GetComponent<Button>();
            if (b != null && b.IsActiveAndEnabled) return b;
        }
        return null;
    }

    private bool PressPlay(LevelUnit lu)
    {
        var play = FindButton(lu.playUI, "PlayButton");
        if (play == null) { lu.OnPlay(); return true; }
        return Tap(play);
    }

    /// <summary>Closes the first tutorial panel that is up; true when it took this frame's tap.</summary>
    private bool CloseTutorials(PlayerUnit pu)
    {
        if (pu.tuts == null) return false;
        for (int i = 0; i < pu.tuts.Count; i++)
        {
            var panel = pu.tuts[i];
            if (panel == null || !panel.ActiveInHierarchy) continue;
            var close = panel.GetComponentInChildren<Button>();
            if (close == null) { pu.CompleteTut(i); continue; }
            if (Tap(close)) return true;
        }
        return false;
    }

    /// <summary>
    /// The message box (a purchase's "Success") covers the whole screen until its OK is pressed; true while
    /// it is up (its OK taken this frame, or covered itself).
    /// </summary>
    private bool ClosePopup()
    {
        var pop = PopupUnit.instance;
        if (pop == null || !pop.Alive() || pop.window == null || !pop.window.ActiveInHierarchy) return false;
        var ok = pop.window.GetComponentInChildren<Button>();
        if (ok == null) { pop.window.SetActive(false); return false; }
        Tap(ok);
        return true;
    }

    private void Revive(LevelUnit lu)
    {
        var go = lu.lost.GetComponent<GameoverUnit>();
        if (!_lifeUsedThisLoss && go != null && Tap(go.lifeButton))
        {
            _lifeUsedThisLoss = true; // the loss screen goes with the tap; the revive is counted when it has gone
            return;
        }
        switch (_video)
        {
            case Video.Requested:
                return; // on screen or on its way: wait for the reward, the close or the failure
            case Video.Failed:
                // The service reloads after a failed show; ask again once it says a video is there.
                if (!_videoAvailableAgain && !VideoReady()) return;
                break;
        }
        if (!VideoReady()) return;
        var button = FindButton(lu.lost, "VideoReviveButton");
        RequestVideo(() =>
        {
            if (button == null) AdsUnit.instance.PlayRewardedAdForRevive();
            else if (!Tap(button)) _video = Video.None;
        });
    }

    private void TapKickBar(PlayerUnit pu)
    {
        if (_pilot is CasualPilot casual)
        {
            // A person's taps: gaps of about a fifth of a second, each a little off, on the clock.
            double now = _runtime.Time.UnscaledTime;
            if (_nextTap == 0) _nextTap = now;
            if (now < _nextTap) return;
            if (!TapOnce(pu)) return; // covered for now: again next frame
            _nextTap = Math.Max(_nextTap + casual.NextTapGap(), now);
            return;
        }
        if (--_tapCooldown > 0) return;
        // Frames between taps from the frame's own length, so the rate holds at any frame step (5 at 1/60 s).
        float dt = _runtime.Time.UnscaledDeltaTime;
        _tapCooldown = Math.Max(1, (int)MathF.Round(dt > 0f ? 1f / (TapsPerSecond * dt) : 60f / TapsPerSecond));
        if (!TapOnce(pu)) _tapCooldown = 0; // covered for now: again next frame
    }

    /// <summary>One tap of the kick bar's control (the bar itself when it has none); false when it was covered.</summary>
    private bool TapOnce(PlayerUnit pu)
    {
        var tap = pu.clickUI.GetComponentInChildren<Button>();
        if (tap == null) { pu.Boink(); return true; }
        return Tap(tap);
    }

    /// <summary>
    /// Spends the coins, one tap a frame: kick and bonus upgrades and a stock of lives, cheapest first, while
    /// anything is affordable; each purchase's message box is closed before the next. False when done.
    /// </summary>
    private bool BuyNext()
    {
        var shop = ShopUnit.instance;
        if (shop == null || !shop.Alive()) return false;
        if (ClosePopup()) return true;
        if (_shopRounds >= 50) return false;
        var options = new List<(int Price, string Name, Button? Button)>
        {
            (shop.KickPrice(), "kick", shop.kickButt),
            (shop.BonusPrice(), "bonus", shop.bonusButt),
        };
        if (StoredProgress.Lives.Read(_runtime.Store) < LivesWanted) options.Add((shop.lifeCost, "life", shop.lifeButt));
        foreach (var o in options.OrderBy(o => o.Price))
        {
            if (!Tap(o.Button)) continue;
            _purchases.Add(o.Name);
            _shopRounds++;
            return true;
        }
        return false;
    }

    private void WatchFeverOffer()
    {
        var ads = AdsUnit.instance;
        if (ads == null || !ads.Alive() || ads.feverButton == null) return;
        if (!ads.feverButton.IsActiveAndEnabled || !ads.feverButton.Interactable || !VideoReady()) return;
        RequestVideo(() => { if (!Tap(ads.feverButton)) _video = Video.None; });
    }

    private void WatchDoubleScore()
    {
        var gen = LevelGeneratorUnit.instance;
        if (gen == null || gen.adDoubleScore == null || !gen.adDoubleScore.ActiveInHierarchy || !VideoReady()) return;
        var b = gen.adDoubleScore.GetComponentInChildren<Button>();
        if (b == null) return;
        RequestVideo(() => { if (!Tap(b)) _video = Video.None; });
    }

    private static Button? FindButton(GameObject root, string name)
    {
        foreach (var b in root.GetComponentsInChildren<Button>())
            if (b.GameObject.Name == name) return b;
        return null;
    }
}
