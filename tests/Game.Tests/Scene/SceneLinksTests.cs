/*
 * Builds the game scene by hand, part by part, so that one link can be taken away between the part
 * that makes it and the part that needs it. Presentation feeds the screens, the screens and the
 * stocked templates feed the track, and the player part takes the results of them all. Each link
 * is therefore removed right after its maker has run and before its first user is called.
 */
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Hosting;
using TowerRunner.Engine.Platform;
using TowerRunner.Engine.Storage;
using TowerRunner.Game.Scene;
using TowerRunner.Game.Scene.Player;
using TowerRunner.Game.Scene.Presentation;
using TowerRunner.Game.Scene.Screens;
using TowerRunner.Game.Scene.Track;

namespace TowerRunner.Game.Tests.Scene;

/// <summary>
/// The game scene built in its one order, with one link a part hands on taken away: the load stops with the
/// link's name, and nothing of the part that needed it is built.
/// </summary>
public class SceneLinksTests
{
    /// <summary>
    /// The first string picks the branch in the test that removes the link, the second is the name
    /// expected in the error. A new row needs a branch of its own, or nothing is removed.
    /// </summary>
    public static TheoryData<string, string> MissingLinks => new()
    {
        { "tap button", "RunnerScreens.TapButton" },
        { "tutorial panel", "RunnerScreens.TutorialPanels[2]" },
        { "destroyed shield indicator", "RunnerScreens.Invulnerable" },
        { "stage text", "TrackScreens.StageText" },
        { "finish piece", "TrackLinks.FinishPiece" },
        { "music controller", "PresentationLinks.JukeBox" },
    };

    [Theory]
    [MemberData(nameof(MissingLinks))]
    public void ASceneWithALinkMissing_FailsAtLoad_NamingTheLink(string taken, string named)
    {
        // The host's constructor throws, so no host is returned; the runtime is kept here to be
        // searched afterwards.
        Runtime? built = null;
        var error = Assert.Throws<InvalidOperationException>(() => new HeadlessHost(rt =>
        {
            PlatformServices.InstallDefaults(rt, null, new PlatformSettings { DependencyCheckDelay = TimeSpan.Zero });
            rt.RegisterScene(GameScene.GameSceneIndex, r =>
            {
                built = r;
                var presentation = PresentationPart.Build(r);
                if (taken == "music controller") presentation = presentation with { JukeBox = null! };
                var screens = ScreensPart.Build(r, presentation);
                var ui = screens.ForRunner;
                switch (taken)
                {
                    case "tap button": ui = ui with { TapButton = null! }; break;
                    case "tutorial panel": ui = ui with { TutorialPanels = [.. ui.TutorialPanels.Select((p, i) => i == 2 ? null! : p)] }; break;
                    // This link is destroyed, not nulled: the record still holds a reference, so
                    // the load check has to count a dead object as missing too.
                    case "destroyed shield indicator": r.Destroy(ui.Invulnerable); break;
                    // Changed on the screens record itself, because TrackPart.Build is given
                    // ForTrack, while the other cases change the runner's links.
                    case "stage text": screens = screens with { ForTrack = screens.ForTrack with { StageText = null! } }; break;
                }
                screens = screens with { ForRunner = ui };
                var stock = PlayerPart.Stock(r);
                var track = TrackPart.Build(r, stock.Templates, screens.ForTrack);
                if (taken == "finish piece") track = track with { FinishPiece = null! };
                PlayerPart.Build(r, stock, presentation, screens, track);
            });
        }, new RuntimeOptions { RethrowErrors = true, Seed = 1, Store = SettingsStore.InMemory(), Log = new MemoryLog() }));

        Assert.Equal($"Scene link missing: {named}. The part that hands it on did not build it, so the scene cannot load.", error.Message);
        // The check comes before the part builds anything of its own.
        Assert.Null(built!.FindByName("Player"));
    }
}
