/*
 * Steps the real scene and reads node state to check its ambient motion: the play button's pulsing
 * scale, the puff its click starts, and the panels that slide in when their screen is activated.
 * Objects are found by their scene names, inactive ones included, so renaming one in the scene
 * breaks these tests.
 */
using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Rendering;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Presentation;

namespace TowerRunner.Game.Tests.Scene;

/// <summary>The ambient animators where the real scene puts them.</summary>
public class SceneAnimatorsTests
{
    private static GameObject Named(GameSceneFixture fx, string name) =>
        fx.Rt.Objects.First(g => g.IsAlive && g.Name == name);

    [Fact]
    public void ThePlayButtonBreathes_AndPressingItPuffsAtTheRunnersFeet()
    {
        using var fx = GameSceneFixture.ForPlay();
        fx.ReachStartScreen();
        var play = Named(fx, "PlayButton");
        var sizes = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            fx.Host.Step();
            sizes.Add(play.Node.LocalScale.X);
        }
        Assert.InRange(sizes.Max(), 1.05f, 1.08f);
        Assert.InRange(sizes.Min(), 0.99f, 1.01f);

        var puff = Named(fx, "RunStartFX");
        Assert.False(puff.ActiveSelf);
        Assert.True(play.GetComponent<Button>()!.Click());
        fx.Host.Step();
        Assert.True(fx.Player.go);
        Assert.True(puff.GetComponent<ParticleEffect>()!.IsPlaying);
        Assert.True(puff.GetComponentInChildren<BoopUnit>()!.sources[0].IsPlaying);
    }

    [Theory]
    [InlineData("ResultsScreen")]
    [InlineData("LostScreen")]
    [InlineData("PauseScreen")]
    [InlineData("StatsPanel")]
    [InlineData("TutorialPanel2")]
    public void APanel_RestsOffScreen_AndSlidesIntoPlaceEachTimeItsScreenShows(string screenName)
    {
        using var fx = GameSceneFixture.ForPlay();
        fx.ReachStartScreen();
        var screen = Named(fx, screenName);
        // The screen is still inactive here, so a search of active objects alone would miss the
        // component.
        var slide = screen.GetComponentInChildren<UITransitionUnit>(includeInactive: true)!;
        var el = slide.GameObject.GetComponent<UIElement>()!;
        var rest = el.AnchoredPosition;
        Assert.True(Vector2.Distance(rest, slide.finalPosition) > 900f, "the panel rests on screen");

        // The second showing proves that hiding the screen puts the panel back at rest, so the
        // slide starts over instead of staying at its final position.
        for (int showing = 0; showing < 2; showing++)
        {
            screen.SetActive(true);
            fx.Host.Step();
            // One frame in, the panel must still be on its way; a jump straight to the end would
            // fail here.
            Assert.NotEqual(slide.finalPosition, el.AnchoredPosition);
            fx.Host.Steps(20); // a quarter of a second and a bit
            Assert.Equal(slide.finalPosition, el.AnchoredPosition);
            screen.SetActive(false);
            Assert.Equal(rest, el.AnchoredPosition);
        }
    }
}
