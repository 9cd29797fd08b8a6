/*
 * Builds and runs the overlays of the ad service, which share one canvas. The banner is built once
 * and then switched on and off, while an interstitial or a video is built for each show and
 * destroyed when it closes. OpenOverlay stores the current show in _show, Pump drives it through
 * AdvanceOverlay, and EndShow clears it, whether the player, auto-watch or a scene load ended it.
 * Clicks, rewards and closings are not raised on the spot: they go through Post and reach the game
 * in a later pump. Everything here runs on the main thread.
 */
using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;

namespace TowerRunner.Engine.Platform;

// What the service puts on screen: a banner strip, a full-window advert and a rewarded video, on a canvas of
// its own above the game's. A scene load destroys that canvas with everything else; it is rebuilt when needed.
public sealed partial class LocalAdService
{
    public const int CanvasSortOrder = 1000;

    private enum ShowKind { Interstitial, Video }

    /// <summary>
    /// State of one interstitial or video from opening to closing. Progress and Countdown stay null
    /// for an interstitial, so code shared by both kinds must check them.
    /// </summary>
    private sealed class Showing(ShowKind kind, string placement, GameObject root)
    {
        public ShowKind Kind { get; } = kind;
        public string Placement { get; } = placement;
        public GameObject Root { get; } = root;
        /// <summary>
        /// Seconds on screen, summed from the pump's dt. That is 0 while the host is paused, so the
        /// countdown holds still then.
        /// </summary>
        public float Elapsed;
        /// <summary>
        /// Set once when a video reaches its full length; it keeps the reward from being posted
        /// again on each later frame.
        /// </summary>
        public bool Watched;
        public Button? Close;
        public Image? Progress;
        public Label? Countdown;
    }

    private static readonly Color Dim = new(0.02f, 0.03f, 0.08f, 0.88f);
    private static readonly Color Card = new(0.13f, 0.16f, 0.32f);
    private static readonly Color Accent = new(1f, 0.78f, 0.15f);
    private static readonly Color Go = new(0.2f, 0.82f, 0.42f);

    /// <summary>
    /// Non-null means an advert is showing: ShowInterstitial and ShowRewardedVideo refuse a second
    /// one while it is set.
    /// </summary>
    private Showing? _show;
    /// <summary>
    /// After a scene load this can still refer to a destroyed object, as can _bannerView, so test
    /// it with Alive() and not just for null.
    /// </summary>
    private GameObject? _canvas;
    private GameObject? _bannerView;
    private BannerPosition _bannerPosition = BannerPosition.Bottom;
    private string _bannerPlacement = "";

    /// <summary>The close control of the advert or video on screen, or none.</summary>
    public Button? CloseButton => _show?.Close;
    /// <summary>The rewarded video's progress bar, or none.</summary>
    public Image? VideoProgress => _show?.Progress;
    /// <summary>The banner strip while it exists.</summary>
    public GameObject? BannerView => _bannerView.Alive() ? _bannerView : null;

    private Node CanvasNode()
    {
        if (!_canvas.Alive())
        {
            _canvas = _runtime.CreateObject("AdServiceCanvas");
            _canvas.AddComponent<Canvas>().SortOrder = CanvasSortOrder;
        }
        return _canvas!.Node;
    }

    // ---- banner ----

    private void ShowBannerView()
    {
        // A hidden strip is reused; a new one is built on the first show or after a scene load
        // destroyed the old one.
        if (!_bannerView.Alive()) _bannerView = _runtime.Build(BuildBanner);
        _bannerView!.SetActive(true);
    }

    private void HideBannerView()
    {
        // LoadBanner calls this on every load, so there may be no strip yet, or one that went with
        // its scene.
        if (_bannerView.Alive()) _bannerView!.SetActive(false);
    }

    private GameObject BuildBanner()
    {
        var rt = _runtime;
        var strip = UiKit.Panel(rt, CanvasNode(), "AdBanner", Vector2.Zero, new Vector2(0, 170), new Color(0.1f, 0.12f, 0.24f, 0.97f), Sprite.Rect);
        strip.GameObject.GetComponent<UIElement>()!.Across(_bannerPosition == BannerPosition.Top ? 1 : 0);
        // Not a control of the game's: the keyboard and pad focus passes it by.
        var click = strip.GameObject.AddComponent<Button>();
        click.Focusable = false;
        // One posted event raises all three in this order, so they arrive in the same pump. If a
        // handler throws, the ones after it are skipped.
        click.AddListener(() => Post(() =>
        {
            BannerAdClicked?.Invoke();
            BannerAdScreenPresented?.Invoke();
            BannerAdScreenDismissed?.Invoke();
        }));

        var s = strip.Node;
        UiKit.IconImage(rt, s, "Icon", AdArt.Star, new Vector2(-440, 0), 110, Accent);
        UiKit.Text(rt, s, "Title", "BLOCK PARTY PUZZLE", new Vector2(-40, 32), new Vector2(660, 60), 50, Color.White, outline: false, TextAlign.Left);
        UiKit.Text(rt, s, "Line", "Match, stack, win. Free to play!", new Vector2(0, -34), new Vector2(740, 56), 46, new Color(0.75f, 0.8f, 1f),
            outline: false, TextAlign.Left);
        var badge = UiKit.Panel(rt, s, "AdBadge", new Vector2(440, 40), new Vector2(100, 60), Accent);
        UiKit.Text(rt, badge.Node, "Label", "AD", Vector2.Zero, new Vector2(100, 60), 46, new Color(0.1f, 0.1f, 0.2f), outline: false);
        _ = _bannerPlacement;
        return strip.GameObject;
    }

    // ---- interstitial and rewarded video ----

    private void OpenOverlay(ShowKind kind, string placement)
    {
        // Callers have checked that _show is null and used up the ready advert before coming here.
        _show = _runtime.Build(() => kind == ShowKind.Video ? BuildVideo(placement) : BuildInterstitial(placement));
        // Full screen, as an advert's own screen on a phone: the app under it is paused until it closes.
        _runtime.SetCovered(true);
    }

    private Showing BuildInterstitial(string placement)
    {
        var rt = _runtime;
        var root = UiKit.Fill(rt, CanvasNode(), "AdInterstitial", Dim, Sprite.Rect).GameObject;
        var show = new Showing(ShowKind.Interstitial, placement, root);

        var card = UiKit.Panel(rt, root.Node, "Card", new Vector2(0, 40), new Vector2(900, 1300), Card).Node;
        UiKit.Text(rt, card, "Kind", "ADVERTISEMENT", new Vector2(0, 590), new Vector2(700, 56), 46, new Color(0.7f, 0.75f, 0.95f), outline: false);
        var art = UiKit.Panel(rt, card, "Art", new Vector2(0, 190), new Vector2(800, 640), new Color(0.35f, 0.55f, 1f), Sprite.Gradient).Node;
        // The stars stand at x -220, 0 and 220; the middle one is 60 higher, at y 100 against 40.
        for (int i = 0; i < 3; i++)
            UiKit.IconImage(rt, art, "Star" + i, AdArt.Star, new Vector2(-220 + 220 * i, 40 + (i == 1 ? 60 : 0)), 160, Accent);
        UiKit.Text(rt, card, "Title", "SKY STACKER", new Vector2(0, -230), new Vector2(860, 110), 92, Color.White);
        UiKit.Text(rt, card, "Line", "The tallest tower wins. Play free!", new Vector2(0, -330), new Vector2(860, 60), 46, new Color(0.85f, 0.88f, 1f),
            outline: false);
        var install = UiKit.Panel(rt, card, "Install", new Vector2(0, -500), new Vector2(560, 150), Go);
        var installButton = install.GameObject.AddComponent<Button>();
        installButton.Focusable = false; // the keys and the pad only close an advert
        // A click is only reported; the advert stays open until its close control is used.
        installButton.AddListener(() => Post(() => InterstitialAdClicked?.Invoke()));
        UiKit.Text(rt, install.Node, "Label", "INSTALL", Vector2.Zero, new Vector2(560, 150), 64, Color.White);

        show.Close = CloseControl(card, new Vector2(400, 600));
        return show;
    }

    private Showing BuildVideo(string placement)
    {
        var rt = _runtime;
        var root = UiKit.Fill(rt, CanvasNode(), "AdRewardedVideo", new Color(0, 0, 0, 0.96f), Sprite.Rect).GameObject;
        var show = new Showing(ShowKind.Video, placement, root);
        var r = root.Node;

        UiKit.Text(rt, r, "Kind", "REWARDED VIDEO", new Vector2(0, 800), new Vector2(800, 56), 46, new Color(0.75f, 0.78f, 0.95f), outline: false);
        var screen = UiKit.Panel(rt, r, "Screen", new Vector2(0, 120), new Vector2(960, 1100), new Color(0.95f, 0.45f, 0.3f), Sprite.Gradient);
        var screenButton = screen.GameObject.AddComponent<Button>();
        screenButton.Focusable = false;
        screenButton.AddListener(() =>
        {
            var p = PlacementFor(placement);
            Post(() => RewardedVideoAdClicked?.Invoke(p));
        });
        UiKit.IconImage(rt, screen.Node, "Play", AdArt.Play, new Vector2(0, 80), 260, new Color(1, 1, 1, 0.9f));
        UiKit.Text(rt, screen.Node, "Title", "CANDY DASH", new Vector2(0, -200), new Vector2(900, 120), 96, Color.White);

        var bar = UiKit.Panel(rt, r, "ProgressBack", new Vector2(0, -560), new Vector2(860, 44), new Color(1, 1, 1, 0.18f));
        show.Progress = UiKit.Fill(rt, bar.Node, "ProgressFill", Accent, Sprite.Rounded, inset: 4);
        show.Progress.FillMethod = FillMethod.Horizontal;
        show.Progress.FillAmount = 0f;
        show.Countdown = UiKit.Text(rt, r, "Countdown", "", new Vector2(0, -650), new Vector2(900, 70), 48, Color.White);

        show.Close = CloseControl(r, new Vector2(450, 830));
        // Fills in the countdown text before the first pump advances the video.
        UpdateVideoLabels(show);
        return show;
    }

    private Button CloseControl(Node parent, Vector2 position)
    {
        var close = UiKit.Panel(_runtime, parent, "Close", position, new Vector2(110, 110), new Color(1, 1, 1, 0.92f), Sprite.Circle);
        UiKit.IconImage(_runtime, close.Node, "Icon", AdArt.Close, Vector2.Zero, 60, new Color(0.15f, 0.15f, 0.25f));
        var button = close.GameObject.AddComponent<Button>();
        button.AddListener(CloseOverlay);
        // Escape, Enter and the pad's South, Back and East close it whenever the close control would.
        return UiKit.Main(UiKit.Closes(button));
    }

    /// <summary>
    /// Called from Pump once per frame, after the due events were delivered, so what it posts waits
    /// for the next pump.
    /// </summary>
    private void AdvanceOverlay(float dt)
    {
        var show = _show;
        if (show == null) return;
        if (!show.Root.Alive())
        {
            // The scene was reloaded under the advert: it is gone, unwatched if it was not finished.
            EndShow(show);
            return;
        }
        show.Elapsed += dt;
        double length = Settings.VideoSeconds;
        if (show.Kind == ShowKind.Video)
        {
            // Elapsed passes the length on one frame and stays past it, so Watched is set before
            // posting to make this branch run once per video.
            if (!show.Watched && show.Elapsed >= length)
            {
                show.Watched = true;
                PostWatched(PlacementFor(show.Placement));
            }
            // Comes after the check above, so the label turns to "Reward earned!" on the frame the
            // reward is posted.
            UpdateVideoLabels(show);
        }
        // Closes without a player, an interstitial after the same VideoSeconds. The reward was
        // posted first, so it is delivered before the closed event.
        if (Settings.AutoWatch && show.Elapsed >= length && (show.Kind == ShowKind.Interstitial || show.Watched))
            CloseOverlay();
    }

    // Its own method: a lambda in the one above would cost its closure on every frame, advert or not.
    private void PostWatched(AdPlacement p) => Post(() =>
    {
        RewardedVideoAdEnded?.Invoke();
        RewardedVideoAdRewarded?.Invoke(p);
    });

    private void UpdateVideoLabels(Showing show)
    {
        double length = Settings.VideoSeconds;
        // A length of 0 would divide by zero, so the bar is shown full instead.
        if (show.Progress != null) show.Progress.FillAmount = length <= 0 ? 1f : (float)(show.Elapsed / length);
        if (show.Countdown == null) return;
        // Rounds up: with a length of 5 and 3.2 elapsed, 1.8 remain and the text says 2s. The
        // minimum of 1 matters for a length of 0, where the label drawn at build time would
        // otherwise say 0s.
        show.Countdown.Text = show.Watched
            ? "Reward earned!"
            : $"Reward in {Math.Max(1, (int)Math.Ceiling(length - show.Elapsed))}s";
    }

    /// <summary>The close control: a video closed before its end pays nothing.</summary>
    private void CloseOverlay()
    {
        var show = _show;
        if (show == null) return;
        if (show.Root.Alive()) _runtime.Destroy(show.Root);
        EndShow(show);
    }

    /// <summary>
    /// Common end of both kinds, also when the scene load already destroyed the root. It must undo
    /// what OpenOverlay did, or the game would stay covered and further shows would be refused.
    /// </summary>
    private void EndShow(Showing show)
    {
        _show = null;
        _runtime.SetCovered(false);
        if (show.Kind == ShowKind.Video)
        {
            Post(() => RewardedVideoAdClosed?.Invoke());
            // Showing the video used up the loaded one, so the next load starts here. An
            // interstitial gets no such reload: the game has to call LoadInterstitial again.
            LoadRewardedVideo();
        }
        else Post(() => InterstitialAdClosed?.Invoke());
    }
}
