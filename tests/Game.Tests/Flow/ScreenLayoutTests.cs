using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Platform;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Scene.Screens;

namespace TowerRunner.Game.Tests.Flow;

/// <summary>
/// Every screen of the game laid out for the windows players have: the texts legible on a small screen, nothing
/// running out of its box, into another text or off the window. Worked out from the layout and the font's metrics
/// (<see cref="UiFont"/>), screen by screen, with the long numbers a player reaches in place.
/// </summary>
public sealed class ScreenLayoutTests
{
    /// <summary>The windows checked: the common laptop and desktop screens, a wide one, a portrait monitor and the first window.</summary>
    public static TheoryData<int, int> Windows => new()
    {
        { 1280, 720 }, { 1280, 800 }, { 1366, 768 }, { 1920, 1080 }, { 2560, 1080 }, { 1080, 1920 }, { 540, 960 },
    };

    /// <summary>The smallest capital letters the game may draw at 1280 × 800, in pixels.</summary>
    private const float SmallestCapitals = 12f;

    /// <summary>Capital letters of the UI font, in font heights (its H stands 1493 of the 2384 units from descender to ascender).</summary>
    private const float CapitalShare = 1493f / 2384f;

    /// <summary>
    /// The screens as the player meets them: what is shown over the start screen for each. Panels slide in; the
    /// check comes once they have arrived.
    /// </summary>
    private static readonly (string Screen, string[] Shown)[] Screens =
    [
        ("loading", ["LoadingScreen"]),
        ("start", ["PlayUI", "AdFever", "BuyArrow"]),
        ("run", ["GameplayUI", "FeverNotice", "Invulnerable", "FeedbackWindow"]),
        ("finish", ["GameplayUI", "ClickUI"]),
        ("pause", ["GameplayUI", "PauseScreen"]),
        ("loss", ["GameplayUI", "LostScreen"]),
        ("results", ["ResultsScreen", "X2Score", "X2Coins", "NewHighScore", "!LevelComplete"]),
        ("results, no record", ["ResultsScreen", "LevelComplete"]),
        ("statistics", ["PlayUI", "StatsPanel"]),
        ("settings", ["PlayUI", "SettingsPanel"]),
        ("settings over the pause", ["GameplayUI", "PauseScreen", "SettingsPanel"]),
        ("tip 1", ["GameplayUI", "TutorialPanel0"]),
        ("tip 2", ["GameplayUI", "TutorialPanel1"]),
        ("tip 3", ["GameplayUI", "TutorialPanel2"]),
        ("tip 4", ["GameplayUI", "TutorialPanel3"]),
        ("tip 5", ["GameplayUI", "TutorialPanel4"]),
        ("popup", ["PlayUI", "PopupWindow"]),
        ("level select", ["PlayUI", "level select"]),
        ("advert", ["PlayUI", "interstitial"]),
        ("rewarded video", ["GameplayUI", "video"]),
        ("quit prompt", ["PlayUI", "QuitPrompt"]),
    ];

    /// <summary>Numbers at the length a long-playing player sees them: world 1000, five-digit coins and so on.</summary>
    private static readonly (string Label, string Text)[] LongNumbers =
    [
        ("WorldText", "1000"), ("WorldText2", "1000"), ("StageText", "10/10"), ("StageNumber", "10"), ("CoinText", "99999"),
        ("LivesText", "999"), ("CoinText2", "9999"), ("TowerScore", "999"), ("ScoreShown", "99999"), ("Value", "99999"),
        ("Price", "9999"), ("CurrentLives", "999"), ("ChosenLevel", "9999"), ("FeedbackText", "FEVER MODE!"),
        ("PopupHeading", ScreensPart.NoStoreTitle), ("PopupContent", ScreensPart.NoStoreMessage),
    ];

    /// <summary>Adverts that load at once and stay on screen until closed, so an open one can be looked at.</summary>
    private static AdSettings AdvertsThatStay => new() { LoadDelaySeconds = 0, VideoSeconds = 30, AutoWatch = false, FillRate = 1 };

    /// <summary>The devices whose words the prompts speak: the mouse's, the keyboard's, the pad's.</summary>
    public static TheoryData<string> Devices => new() { "mouse", "keyboard", "pad" };

    [Theory]
    [MemberData(nameof(Devices))]
    public void EveryText_OnEveryScreen_HasCapitalsAtLeast12PixelsHigh_At1280x800(string device)
    {
        var problems = new List<string>();
        Walk(1280, 800, device, (screen, canvas, labels) =>
        {
            float pixelsPerUnit = 800f / canvas.Size.Y;
            foreach (var l in labels)
            {
                float capitals = l.FontSize * pixelsPerUnit * CapitalShare;
                if (capitals < SmallestCapitals - 0.005f)
                    problems.Add($"{screen}: {Path(l)} \"{l.Text.Replace('\n', ' ')}\" has {capitals:0.0} px capitals");
            }
        });
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void NoText_RunsOutOfItsBox_IntoAnother_OrOffTheWindow(int width, int height)
    {
        var problems = new List<string>();
        foreach (var device in new[] { "mouse", "keyboard", "pad" })
        Walk(width, height, device, (screen, canvas, labels) =>
        {
            var size = canvas.Size;
            var window = new Rect(0, 0, size.X, size.Y);
            var inks = new List<(Label Label, Rect Ink)>();
            foreach (var l in labels)
            {
                var (ink, fits) = UiFont.Ink(l);
                if (!fits) problems.Add($"{screen}, {device}: {Path(l)} \"{l.Text}\" does not fit its box");
                if (!UiFont.Inside(ink, window)) problems.Add($"{screen}, {device}: {Path(l)} \"{l.Text}\" runs off the window");
                // A text on a picture stays on it (one set beside it, wholly outside, is a caption under a card).
                if (l.Node.Parent?.GameObject is { } parent && parent.GetComponent<Image>() is { Enabled: true } back && !IsFullScreen(parent, size)
                    && parent.GetComponent<UIElement>()!.CanvasRect is var backing
                    && UiFont.Overlap(ink, backing) && !UiFont.Inside(ink, backing, slack: 2f))
                    problems.Add($"{screen}, {device}: {Path(l)} \"{l.Text}\" runs out of {parent.Name}");
                // Texts of one screen against each other: a panel over a screen covers it on purpose.
                foreach (var (other, otherInk) in inks)
                    if (ScreenOf(other.Node) == ScreenOf(l.Node) && UiFont.Overlap(ink, otherInk)) problems.Add($"{screen}, {device}: {Path(l)} \"{l.Text}\" runs into {Path(other)} \"{other.Text}\"");
                inks.Add((l, ink));
            }
        });
        Assert.True(problems.Count == 0, $"{width} × {height}:\n" + string.Join("\n", problems.Distinct()));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void NoPanelOrButton_OverlapsAnother_OrLeavesTheWindow(int width, int height)
    {
        var problems = new List<string>();
        Walk(width, height, (screen, canvas, _) =>
        {
            var size = canvas.Size;
            var window = new Rect(0, 0, size.X, size.Y);
            foreach (var parent in Pieces(canvas.Node))
            {
                var kids = parent.Children.Where(k => Drawn(k.GameObject) && k.GameObject.GetComponent<Image>() is { Enabled: true } img
                    && img.Color.A > 0.01f && !IsFullScreen(k.GameObject, size)).ToList();
                for (int i = 0; i < kids.Count; i++)
                {
                    var a = kids[i].GameObject.GetComponent<UIElement>()!.CanvasRect;
                    if (!UiFont.Inside(a, window, slack: 2f)) problems.Add($"{screen}: {Path(kids[i])} leaves the window");
                    for (int j = 0; j < i; j++)
                    {
                        // A picture laid on another (an icon on its backing) is inside it; overlapping is one sticking out of the other.
                        var b = kids[j].GameObject.GetComponent<UIElement>()!.CanvasRect;
                        if (UiFont.Overlap(a, b, slack: 2f) && !UiFont.Inside(a, b) && !UiFont.Inside(b, a))
                            problems.Add($"{screen}: {Path(kids[i])} overlaps {Path(kids[j])}");
                    }
                }
            }
        });
        Assert.True(problems.Count == 0, $"{width} × {height}:\n" + string.Join("\n", problems.Distinct()));
    }

    // ---- walking the screens ----

    /// <summary>Each screen in turn, at the window's shape: its canvases on top, with the labels they draw (text shown, in drawing order).</summary>
    private static void Walk(int width, int height, Action<string, Canvas, List<Label>> check) => Walk(width, height, "mouse", check);

    private static void Walk(int width, int height, string device, Action<string, Canvas, List<Label>> check)
    {
        foreach (var (screen, shown) in Screens)
        {
            using var fx = GameSceneFixture.ForFlow(store => store.SetInt("tutorial", 6), AdvertsThatStay).ReachStartScreenHeld();
            var (w, h) = ScreenInfo.ForWindow(width, height);
            fx.Rt.Screen.Width = w;
            fx.Rt.Screen.Height = h;
            fx.Level.playUI.SetActive(false);
            // The banner belongs to the start screen: the game hides it for good when play is pressed.
            if (!shown.Contains("PlayUI")) fx.Ads.HideBanner();
            foreach (var name in shown) Show(fx, name);
            // A key or pad button that moves nothing and presses nothing: the prompts turn to that device's words.
            if (device == "keyboard") { fx.Rt.Input.KeyDown(Key.F11); fx.Rt.Input.KeyUp(Key.F11); }
            if (device == "pad") { fx.Rt.Input.PadButtonDown(PadButton.LeftShoulder); fx.Rt.Input.PadButtonUp(PadButton.LeftShoulder); }
            fx.Host.Advance(1f);
            foreach (var (name, text) in LongNumbers)
                foreach (var g in fx.Rt.Objects)
                    if (g.IsAlive && g.Name == name && g.GetComponent<Label>() is { } l) l.Text = text;
            foreach (var canvas in fx.Rt.FindComponents<Canvas>().Where(c => c.GameObject.ActiveInHierarchy))
            {
                var labels = new List<Label>();
                Labels(canvas.Node, labels);
                check($"{screen} ({canvas.GameObject.Name})", canvas, labels);
            }
        }
    }

    private static void Show(GameSceneFixture fx, string name)
    {
        switch (name)
        {
            case "level select": fx.Press("LevelSelectButton"); fx.Host.Step(); return;
            case "interstitial": fx.Ads.ShowInterstitial("DefaultInterstitial"); return;
            case "video": fx.Ads.ShowRewardedVideo("DefaultRewardedVideo"); return;
        }
        if (name.StartsWith('!'))
        {
            fx.Find(name[1..]).SetActive(false);
            return;
        }
        var g = fx.Find(name);
        for (var n = g.Node; n != null; n = n.Parent) n.GameObject.SetActive(true);
        if (name == "PopupWindow") PopupUnitShow(fx);
    }

    private static void PopupUnitShow(GameSceneFixture fx) =>
        TowerRunner.Game.Presentation.PopupUnit.instance.ShowPop(ScreensPart.NoStoreTitle, ScreensPart.NoStoreMessage);

    private static bool Drawn(GameObject g) => g.IsAlive && g.ActiveInHierarchy && g.GetComponent<UIElement>() is { Enabled: true };

    private static void Labels(Node node, List<Label> into)
    {
        var g = node.GameObject;
        if (!g.IsAlive || !g.ActiveSelf) return;
        if (Drawn(g) && g.GetComponent<Label>() is { Enabled: true } l && l.Text.Length > 0 && l.Color.A > 0.01f) into.Add(l);
        foreach (var k in node.Children) Labels(k, into);
    }

    /// <summary>Every shown node that holds pieces side by side: the canvas and every element under it.</summary>
    private static IEnumerable<Node> Pieces(Node root)
    {
        yield return root;
        foreach (var k in root.Children)
        {
            if (!k.GameObject.IsAlive || !k.GameObject.ActiveSelf) continue;
            foreach (var n in Pieces(k)) yield return n;
        }
    }

    /// <summary>A veil, a backdrop or a tap area over the whole window: under everything by design.</summary>
    private static bool IsFullScreen(GameObject g, Vector2 size)
    {
        var r = g.GetComponent<UIElement>()!.CanvasRect;
        return r.Width >= size.X - 1f && r.Height >= size.Y * 0.6f;
    }

    /// <summary>The child of the canvas a node is under: the screen or panel it belongs to.</summary>
    private static Node ScreenOf(Node n)
    {
        while (n.Parent != null && n.Parent.GameObject.GetComponent<Canvas>() == null) n = n.Parent;
        return n;
    }

    private static string Path(Label l) => Path(l.Node);

    private static string Path(Node n)
    {
        var names = new List<string>();
        for (var p = n; p != null && p.GameObject.GetComponent<Canvas>() == null; p = p.Parent) names.Add(p.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
