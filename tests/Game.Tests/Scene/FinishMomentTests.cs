/*
 * Steps the real game scene frame by frame through the end of a level and checks what is on screen
 * at each stage. Each test builds its own GameSceneFixture, goes from the start screen into play,
 * runs a few frames, and then enters the phase it needs directly: the finish line, the tap bar,
 * the kick or the results. The tap bar test compares UI rectangles with world objects, so the
 * helpers at the end project world points into the same canvas units before Overlap compares the
 * two.
 */
using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Platform;
using TowerRunner.Engine.Rendering;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Player;
using TowerRunner.Game.Presentation;
using TowerRunner.Game.Services;

namespace TowerRunner.Game.Tests.Scene;

/// <summary>The finish as the player sees it: the tap bar, the tiles that light up, the confetti, the score counting up.</summary>
public class FinishMomentTests
{
    [Fact]
    public void TheTapBar_KeepsClearOfTheRunnerAndTheArch_FromTheLineToTheKick()
    {
        using var fx = GameSceneFixture.ForPlay();
        fx.ReachStartScreen();
        fx.Level.OnPlay();
        fx.Host.Steps(3);
        fx.GiveTower(12);
        fx.JumpToFinish();
        Assert.True(fx.Host.RunUntil(() => fx.Player.finishEngaged, 5f), "the finish line was never reached");
        var ui = fx.Player.clickUI;
        var parts = new[] { "TapPrompt", "KickPower", "TapButton" }.Select(n => ui.Node.Find(n)!.GameObject.GetComponent<UIElement>()!).ToList();
        var cam = fx.Rt.FindComponent<Camera>()!;
        var arch = fx.Rt.FindByName("FinishTrigger")!.GetComponentsInChildren<MeshRenderer>().Where(r => r.GameObject.Name is "PostL" or "PostR").ToList();

        // The loop ends at the kick, when the bar is hidden, or after 400 frames. The count is
        // kept because a bar that vanished at once would pass the overlap checks without being
        // tested; hence the demand for more than 30 frames.
        int frames = 0;
        for (; frames < 400 && !fx.Player.kickEngaged; frames++)
        {
            fx.Host.Step();
            if (!ui.ActiveInHierarchy) break;
            var p = fx.Player.player;
            // The runner is taken as an upright rectangle 0.8 wide and 1.8 high, built on its own
            // right and up axes, so the box follows it when it turns.
            var runner = Bounds(cam, [p.Position - p.Right * 0.4f, p.Position + p.Right * 0.4f + p.Up * 1.8f, p.Position + p.Right * 0.4f, p.Position - p.Right * 0.4f + p.Up * 1.8f]);
            // A post the camera is passing leaves the picture at its edge; one still wholly in the picture must show.
            var posts = arch.Select(r => Bounds(cam, Corners(r))).Where(InPicture).ToList();
            foreach (var part in parts)
            {
                var r = part.CanvasRect;
                Assert.False(Overlap(r, runner), $"frame {frames}: {part.GameObject.Name} {r} covers the runner {runner}");
                foreach (var post in posts) Assert.False(Overlap(r, post), $"frame {frames}: {part.GameObject.Name} {r} covers the arch {post}");
            }
        }
        Assert.True(frames > 30, $"the tap bar was up {frames} frames only");
    }

    [Fact]
    public void ATapAnywhereUnderTheTopBar_FillsTheTapBar_ThePauseButtonStillPauses()
    {
        using var fx = GameSceneFixture.ForPlay();
        fx.ReachStartScreen();
        fx.Level.OnPlay();
        fx.Host.Steps(3);
        fx.Player.reductionRate = 0f; // no drain: every tap shows
        fx.Player.StartFinishSequence();
        var input = fx.Rt.Input;

        input.Tap(new Vector2(60, 500)); // the left edge, nowhere near the round button
        fx.Host.Step();
        Assert.Equal(1f, fx.Player.clicks);
        var tapButton = fx.Player.clickUI.Node.Find("TapButton")!.GameObject.GetComponent<UIElement>()!;
        input.Tap(tapButton);
        fx.Host.Step();
        Assert.Equal(2f, fx.Player.clicks); // one tap, one fill step: the catch-all under the button does not count it again

        var pause = fx.Level.gameplayUI.Node.Find("PauseButton")!.GameObject.GetComponent<UIElement>()!;
        input.Tap(pause);
        fx.Host.Step();
        Assert.True(fx.Level.pauseScreen.ActiveSelf);
        // The count is still 2, so the tap that opened the pause screen did not also fill the bar.
        Assert.Equal(2f, fx.Player.clicks);
    }

    [Fact]
    public void TheBestTile_LightsUp_AsBlocksReachIt_TheEarlierBestGlowsOnSofter_AndConfettiFliesWhereItLanded()
    {
        using var fx = GameSceneFixture.ForPlay();
        fx.ReachStartScreen();
        fx.Level.OnPlay();
        fx.Host.Steps(3);
        fx.GiveTower(3);
        fx.Player.StartKickSequence();
        // Half speed shows that the kick has happened. Only then are blocks moved by hand, so the
        // kick itself cannot throw them off their tiles afterwards.
        Assert.True(fx.Host.RunUntil(() => fx.Rt.Time.TimeScale == 0.5f, 3f));
        var tiles = FinishTrackUnit.instance.bonusCache;
        // A copy of the list, so that an index keeps meaning the same block through all three
        // landings.
        var blocks = fx.Player.stacks.ToList();
        // Stops a block in its flight and drops it from just above and ahead of the tile's parent.
        // The tile has to notice the block by itself: the helper only waits for isded and never
        // sets it.
        void Land(int block, BonusUnit tile)
        {
            var su = blocks[block];
            su.rb.Velocity = Vector3.Zero;
            su.Node.Position = tile.parent.Position + tile.parent.Forward * 1.5f + Vector3.UnitY * 1.5f;
            Assert.True(fx.Host.RunUntil(() => tile.isded, 3f), $"block {block} never reached the {tile.amount}x tile");
        }
        var confetti = fx.Rt.FindComponent<ConfettiUnit>()!;
        // tiles by index: 2 -> 2x, 4 -> 3x, 3 -> 2.5x
        var two = tiles[2]; var three = tiles[4]; var twoHalf = tiles[3];
        // Read before any block lands, as the colour the lit tile must differ from.
        var untouched = two.bz.Material!.Color;

        Land(0, two);
        fx.Host.Advance(0.3f);
        Assert.True(two.glow!.IsBest && two.glow.IsLit);
        Assert.True(confetti.colours.All(c => c.Particles.Length > 0), "no confetti");
        // Only a lower bound on Z: on average the first colour's particles must lie no more than 5
        // units short of the tile.
        Assert.True(confetti.colours[0].Particles.ToArray().Average(q => q.Position.Z) > two.parent.Position.Z - 5f, "the confetti flew elsewhere");
        Assert.NotEqual(untouched, two.bz.Material.Color); // lit: washed toward white

        // The landing order 2x, 3x, 2.5x covers a first best, a better one that takes over from
        // it, and a lower one that must change nothing.
        Land(1, three);
        fx.Host.Advance(1f);
        Assert.True(three.glow!.IsBest);
        Assert.True(two.glow.IsLit && !two.glow.IsBest);
        Assert.True(three.bz.Material!.Emissive > two.bz.Material.Emissive + 0.2f, $"best {three.bz.Material.Emissive}, earlier {two.bz.Material.Emissive}");

        Land(2, twoHalf); // reached, but no new best: it stays as it was
        fx.Host.Advance(0.5f);
        Assert.False(twoHalf.glow!.IsLit);
        Assert.Equal(0f, twoHalf.bz.Material!.Emissive);
        Assert.True(three.glow.IsBest);
    }

    [Fact]
    public void TheScore_CountsUp_OnceTheAdvertOverItHasGone_AndTheDoubledScoreCountsOnFromIt()
    {
        // With AutoWatch off the advert stays up until its close button is clicked, which lets the
        // test hold it over the score for as long as it likes.
        using var fx = GameSceneFixture.ForPlay(ads: GameSceneFixture.PlayAds with { AutoWatch = false });
        fx.ReachStartScreen();
        fx.Level.OnPlay();
        fx.Host.Steps(3);
        fx.GiveTower(8);
        // Eight blocks at 4x make the 32 expected below, and doubling makes 64.
        fx.Level.maxBonus = 4f;
        var ads = (LocalAdService)fx.Rt.Services.Get<IAdService>();
        var shown = fx.Level.rest.GetComponent<CountUpUnit>()!.shown;

        fx.Level.GoRestart();
        Assert.Equal("32", fx.Level.bonusText.Text); // the game's own label holds the score at once
        fx.Host.Steps(5);
        Assert.True(ads.IsInterstitialShowing);
        for (int i = 0; i < 90; i++)
        {
            fx.Host.Step();
            Assert.Equal("0", shown.Text); // under the advert nobody sees it count
        }

        Assert.True(ads.CloseButton!.Click());
        // Collects each text as it changes. At least five different values prove a count rather
        // than a jump, and comparing the list with its sorted self proves that it never falls.
        var seen = new List<string>();
        for (int i = 0; i < 120 && shown.Text != "32"; i++)
        {
            fx.Host.Step();
            if (seen.Count == 0 || seen[^1] != shown.Text) seen.Add(shown.Text);
        }
        Assert.Equal("32", shown.Text);
        Assert.True(seen.Count >= 5, "it jumped: " + string.Join(", ", seen));
        Assert.Equal(seen.Select(int.Parse).Order(), seen.Select(int.Parse)); // only ever up

        AdsUnit.instance.Result2xScore();
        fx.Host.Step();
        // One frame after doubling, the label must neither have restarted from 0 nor already have
        // jumped to 64.
        Assert.InRange(int.Parse(shown.Text), 32, 63);
        Assert.True(fx.Host.RunUntil(() => shown.Text == "64", 3f), $"stuck at {shown.Text}");
    }

    // ---- the camera's picture, in canvas units (1080 × 1920, y up) ----

    private readonly record struct Box(float X0, float Y0, float X1, float Y1);

    /// <summary>
    /// Projects the points through the camera and returns the smallest box around them. FieldOfView
    /// is the full vertical angle in degrees, so PI / 360 gives half of it in radians. At 90
    /// degrees ty is 1, and a point 10 ahead and 5 up lands at y = (0.5 + 5 / 10 / 2) * 1920 =
    /// 1440. Points must lie in front of the camera, since the depth l.Z is the divisor.
    /// </summary>
    private static Box Bounds(Camera cam, IEnumerable<Vector3> points)
    {
        var n = cam.Node;
        float ty = MathF.Tan(cam.FieldOfView * MathF.PI / 360f), tx = ty * cam.Aspect;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in points)
        {
            // The inverse rotation brings the point into the camera's own frame, where Z is the
            // distance ahead.
            var l = Vector3.Transform(p - n.Position, Quaternion.Inverse(n.Rotation));
            float x = (0.5f + l.X / (l.Z * tx) / 2f) * 1080f, y = (0.5f + l.Y / (l.Z * ty) / 2f) * 1920f;
            (x0, y0, x1, y1) = (MathF.Min(x0, x), MathF.Min(y0, y), MathF.Max(x1, x), MathF.Max(y1, y));
        }
        return new Box(x0, y0, x1, y1);
    }

    /// <summary>
    /// True only if the whole box is inside the picture; touching an edge still counts as inside.
    /// </summary>
    private static bool InPicture(Box b) => b.X0 >= 0 && b.X1 <= 1080 && b.Y0 >= 0 && b.Y1 <= 1920;

    /// <summary>
    /// The three low bits of i pick the sign on each axis: i = 5 gives (0.5, -0.5, 0.5). This takes
    /// the mesh to be a unit cube centred on its node, which TransformPoint then scales and places.
    /// </summary>
    private static IEnumerable<Vector3> Corners(MeshRenderer r)
    {
        for (int i = 0; i < 8; i++)
            yield return r.Node.TransformPoint(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
    }

    /// <summary>
    /// The comparisons are strict, so shapes that only share an edge do not overlap: a rect from
    /// 100 to 300 is clear of a box starting at 300.
    /// </summary>
    private static bool Overlap(Rect r, Box b) => r.X < b.X1 && b.X0 < r.X + r.Width && r.Y < b.Y1 && b.Y0 < r.Y + r.Height;
}
