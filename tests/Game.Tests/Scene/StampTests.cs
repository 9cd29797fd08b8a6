using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Services;

namespace TowerRunner.Game.Tests.Scene;

/// <summary>Nothing is stamped over a label: no opaque image drawn after a label covers part of its text box.</summary>
public class StampTests
{
    /// <summary>The shown images and labels under <paramref name="root"/>, in the order they are drawn.</summary>
    private static List<(GameObject Go, Rect Rect, bool IsLabel)> Drawn(Node root)
    {
        var list = new List<(GameObject, Rect, bool)>();
        void Walk(Node n)
        {
            var g = n.GameObject;
            if (!g.ActiveSelf) return;
            if (g.GetComponent<UIElement>() is { } el)
            {
                if (g.GetComponent<Image>() is { Enabled: true } img && img.Color.A >= 0.9f && img.FillAmount > 0f) list.Add((g, el.CanvasRect, false));
                if (g.GetComponent<Label>() is { Enabled: true } l && l.Text.Length > 0) list.Add((g, Ink(l, el.CanvasRect), true));
            }
            foreach (var c in n.Children) Walk(c);
        }
        Walk(root);
        return list;
    }

    /// <summary>
    /// About where a label's letters stand in its box: its words wrapped to the box at an average advance of
    /// 0.7 of the font size (bold capitals run wider, lower case narrower), the lines centred, aligned or not.
    /// </summary>
    private static Rect Ink(Label l, Rect box)
    {
        const float Em = 0.7f;
        float size = l.FontSize, widest = 0f;
        int lines = 0;
        foreach (var para in l.Text.Split('\n'))
        {
            float line = 0f;
            foreach (var word in para.Split(' '))
            {
                float w = word.Length * Em * size, gap = line > 0 ? Em * size : 0f;
                if (line > 0 && line + gap + w > box.Width) { widest = MathF.Max(widest, line); lines++; line = w; }
                else line += gap + w;
            }
            widest = MathF.Max(widest, line);
            lines++;
        }
        widest = MathF.Min(widest, box.Width);
        float height = MathF.Min(box.Height, lines * size * 1.15f);
        float x = l.Align switch
        {
            TextAlign.Left => box.X,
            TextAlign.Right => box.X + box.Width - widest,
            _ => box.X + (box.Width - widest) / 2f,
        };
        return new Rect(x, box.Y + (box.Height - height) / 2f, widest, height);
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Fact]
    public void TheFeverOfferWithItsRewardEarned_HasNoBadgeOverALabel()
    {
        using var fx = GameSceneFixture.ForPlay();
        fx.ReachStartScreen();
        var offer = fx.Find("AdFever");
        offer.SetActive(true);
        AdsUnit.instance.ResultFeverStart();
        Assert.True(AdsUnit.instance.feverTick.ActiveSelf);
        var drawn = Drawn(offer.Node);
        for (int i = 0; i < drawn.Count; i++)
        {
            if (!drawn[i].IsLabel) continue;
            for (int j = i + 1; j < drawn.Count; j++)
            {
                if (drawn[j].IsLabel || drawn[j].Go.Node.IsChildOf(drawn[i].Go.Node)) continue;
                Assert.False(Overlap(drawn[i].Rect, drawn[j].Rect), $"{drawn[j].Go.Name} is stamped over the label {drawn[i].Go.Name} ('{drawn[i].Go.GetComponent<Label>()!.Text}')");
            }
        }
    }
}
