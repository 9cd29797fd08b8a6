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

    private sealed class Showing(ShowKind kind, string placement, GameObject root)
    {
        public ShowKind Kind { get; } = kind;
        public string Placement { get; } = placement;
        public GameObject Root { get; } = root;
        public float Elapsed;
        public bool Watched;
        public Button? Close;
        public Image? Progress;
        public Label? Countdown;
    }

    private static readonly Sprite CloseIcon = new("close", SpriteKind.Close);
    private static readonly Sprite StarIcon = new("star", SpriteKind.Star);
    private static readonly Sprite PlayIcon = new("play", SpriteKind.Play);
    private static readonly Sprite CheckIcon = new("check", SpriteKind.Check);

    private static readonly Color Dim = new(0.02f, 0.03f, 0.08f, 0.88f);
    private static readonly Color Card = new(0.13f, 0.16f, 0.32f);
    private static readonly Color Accent = new(1f, 0.78f, 0.15f);
    private static readonly Color Go = new(0.2f, 0.82f, 0.42f);

    private Showing? _show;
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
        if (!_bannerView.Alive()) _bannerView = _runtime.Build(BuildBanner);
        _bannerView!.SetActive(true);
    }

    private void HideBannerView()
    {
        if (_bannerView.Alive()) _bannerView!.SetActive(false);
    }

    private GameObject BuildBanner()
    {
        bool top = _bannerPosition == BannerPosition.Top;
        var strip = Box(CanvasNode(), "AdBanner", new Color(0.1f, 0.12f, 0.24f, 0.97f), Sprite.Rect);
        var e = strip.GetComponent<UIElement>()!;
        e.AnchorMin = new Vector2(0, top ? 1 : 0);
        e.AnchorMax = new Vector2(1, top ? 1 : 0);
        e.Pivot = new Vector2(0.5f, top ? 1 : 0);
        e.Size = new Vector2(0, 170);
        e.AnchoredPosition = Vector2.Zero;
        strip.AddComponent<Button>().AddListener(() => Post(() =>
        {
            BannerAdClicked?.Invoke();
            BannerAdScreenPresented?.Invoke();
            BannerAdScreenDismissed?.Invoke();
        }));

        Place(Box(strip.Node, "Icon", Accent, StarIcon), new Vector2(-440, 0), new Vector2(110, 110));
        Place(Text(strip.Node, "Title", "BLOCK PARTY PUZZLE", 50, Color.White, TextAlign.Left), new Vector2(-40, 28), new Vector2(660, 60));
        Place(Text(strip.Node, "Line", "Match, stack, win. Free to play!", 34, new Color(0.75f, 0.8f, 1f), TextAlign.Left), new Vector2(-40, -32), new Vector2(660, 44));
        var badge = Box(strip.Node, "AdBadge", Accent, Sprite.Rounded);
        Place(badge, new Vector2(450, 40), new Vector2(90, 52));
        Place(Text(badge.Node, "Label", "AD", 34, new Color(0.1f, 0.1f, 0.2f)), Vector2.Zero, new Vector2(90, 52));
        _ = _bannerPlacement;
        return strip;
    }

    // ---- interstitial and rewarded video ----

    private void OpenOverlay(ShowKind kind, string placement)
    {
        _show = _runtime.Build(() => kind == ShowKind.Video ? BuildVideo(placement) : BuildInterstitial(placement));
        // Full screen, as an advert's own screen on a phone: the app under it is paused until it closes.
        _runtime.SetCovered(true);
    }

    private Showing BuildInterstitial(string placement)
    {
        var root = Box(CanvasNode(), "AdInterstitial", Dim, Sprite.Rect);
        root.GetComponent<UIElement>()!.Stretch();
        var show = new Showing(ShowKind.Interstitial, placement, root);

        var card = Box(root.Node, "Card", Card, Sprite.Rounded);
        Place(card, new Vector2(0, 40), new Vector2(900, 1300));
        Place(Text(card.Node, "Kind", "ADVERTISEMENT", 32, new Color(0.7f, 0.75f, 0.95f)), new Vector2(0, 590), new Vector2(800, 40));
        var art = Box(card.Node, "Art", new Color(0.35f, 0.55f, 1f), Sprite.Gradient);
        Place(art, new Vector2(0, 190), new Vector2(800, 640));
        for (int i = 0; i < 3; i++)
            Place(Box(art.Node, "Star" + i, Accent, StarIcon), new Vector2(-220 + 220 * i, 40 + (i == 1 ? 60 : 0)), new Vector2(160, 160));
        Place(Text(card.Node, "Title", "SKY STACKER", 92, Color.White, outline: true), new Vector2(0, -230), new Vector2(860, 110));
        Place(Text(card.Node, "Line", "The tallest tower wins. Play free!", 42, new Color(0.85f, 0.88f, 1f)), new Vector2(0, -330), new Vector2(860, 60));
        var install = Box(card.Node, "Install", Go, Sprite.Rounded);
        Place(install, new Vector2(0, -500), new Vector2(560, 150));
        install.AddComponent<Button>().AddListener(() => Post(() => InterstitialAdClicked?.Invoke()));
        Place(Text(install.Node, "Label", "INSTALL", 64, Color.White, outline: true), Vector2.Zero, new Vector2(560, 150));

        show.Close = CloseControl(card.Node, new Vector2(400, 600));
        return show;
    }

    private Showing BuildVideo(string placement)
    {
        var root = Box(CanvasNode(), "AdRewardedVideo", new Color(0, 0, 0, 0.96f), Sprite.Rect);
        root.GetComponent<UIElement>()!.Stretch();
        var show = new Showing(ShowKind.Video, placement, root);

        Place(Text(root.Node, "Kind", "REWARDED VIDEO", 40, new Color(0.75f, 0.78f, 0.95f)), new Vector2(0, 800), new Vector2(900, 50));
        var screen = Box(root.Node, "Screen", new Color(0.95f, 0.45f, 0.3f), Sprite.Gradient);
        Place(screen, new Vector2(0, 120), new Vector2(960, 1100));
        screen.AddComponent<Button>().AddListener(() =>
        {
            var p = PlacementFor(placement);
            Post(() => RewardedVideoAdClicked?.Invoke(p));
        });
        Place(Box(screen.Node, "Play", new Color(1, 1, 1, 0.9f), PlayIcon), new Vector2(0, 80), new Vector2(260, 260));
        Place(Text(screen.Node, "Title", "CANDY DASH", 96, Color.White, outline: true), new Vector2(0, -200), new Vector2(900, 120));

        var bar = Box(root.Node, "ProgressBack", new Color(1, 1, 1, 0.18f), Sprite.Rounded);
        Place(bar, new Vector2(0, -560), new Vector2(860, 44));
        var fill = Box(bar.Node, "ProgressFill", Accent, Sprite.Rounded);
        fill.GetComponent<UIElement>()!.Stretch(4);
        show.Progress = fill.GetComponent<Image>();
        show.Progress!.FillMethod = FillMethod.Horizontal;
        show.Progress.FillAmount = 0f;
        var countdown = Text(root.Node, "Countdown", "", 48, Color.White, outline: true);
        Place(countdown, new Vector2(0, -650), new Vector2(900, 70));
        show.Countdown = countdown.GetComponent<Label>();

        show.Close = CloseControl(root.Node, new Vector2(450, 830));
        UpdateVideoLabels(show);
        return show;
    }

    private Button CloseControl(Node parent, Vector2 position)
    {
        var close = Box(parent, "Close", new Color(1, 1, 1, 0.92f), Sprite.Circle);
        Place(close, position, new Vector2(110, 110));
        Place(Box(close.Node, "Icon", new Color(0.15f, 0.15f, 0.25f), CloseIcon), Vector2.Zero, new Vector2(60, 60));
        var button = close.AddComponent<Button>();
        button.AddListener(CloseOverlay);
        return button;
    }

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
            if (!show.Watched && show.Elapsed >= length)
            {
                show.Watched = true;
                PostWatched(PlacementFor(show.Placement));
            }
            UpdateVideoLabels(show);
        }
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
        if (show.Progress != null) show.Progress.FillAmount = length <= 0 ? 1f : (float)(show.Elapsed / length);
        if (show.Countdown == null) return;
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

    private void EndShow(Showing show)
    {
        _show = null;
        _runtime.SetCovered(false);
        if (show.Kind == ShowKind.Video)
        {
            Post(() => RewardedVideoAdClosed?.Invoke());
            LoadRewardedVideo();
        }
        else Post(() => InterstitialAdClosed?.Invoke());
    }

    // ---- small builders ----

    private GameObject Box(Node parent, string name, Color color, Sprite sprite)
    {
        var g = _runtime.CreateObject(name, parent);
        g.AddComponent<UIElement>();
        var img = g.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        return g;
    }

    private GameObject Text(Node parent, string name, string text, float size, Color color, TextAlign align = TextAlign.Center, bool outline = false)
    {
        var g = _runtime.CreateObject(name, parent);
        g.AddComponent<UIElement>();
        var l = g.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        l.Align = align;
        l.Outline = outline;
        return g;
    }

    private static void Place(GameObject g, Vector2 position, Vector2 size)
    {
        var e = g.GetComponent<UIElement>()!;
        e.AnchoredPosition = position;
        e.Size = size;
    }
}
