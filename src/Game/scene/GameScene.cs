using TowerRunner.Engine.Core;
using TowerRunner.Game.Scene.Player;
using TowerRunner.Game.Scene.Presentation;
using TowerRunner.Game.Scene.Screens;
using TowerRunner.Game.Scene.Track;

namespace TowerRunner.Game.Scene;

/// <summary>
/// Scene 0 (the game) and scene 1 (the level-select overlay), written as code. Each part of the scene
/// lives in its own folder: presentation (camera, light, sound, effects), screens (the UI and the level
/// controller), track (generator, pieces, scenery), player (runner, blocks, hazards).
/// </summary>
public static class GameScene
{
    public const int GameSceneIndex = 0;
    public const int LevelSelectSceneIndex = 1;

    /// <summary>Registers both scenes with a runtime.</summary>
    public static void Register(Runtime runtime)
    {
        runtime.RegisterScene(GameSceneIndex, Build);
        runtime.RegisterScene(LevelSelectSceneIndex, BuildLevelSelect);
    }

    /// <summary>
    /// The parts in one order, each handed what the ones before it built (see <see cref="SceneLinks"/>): a link
    /// that is not there stops the load with its name.
    /// </summary>
    public static void Build(Runtime runtime)
    {
        // Before any behaviour reads the store: no stored value may stop the level build.
        Flow.StoredProgress.Repair(runtime.Store, runtime.Log);
        var presentation = PresentationPart.Build(runtime);
        var screens = ScreensPart.Build(runtime, presentation);
        var stock = PlayerPart.Stock(runtime);
        var track = TrackPart.Build(runtime, stock.Templates, screens.ForTrack);
        ScreensPart.ShowLayout(screens, track.Generator);
        PlayerPart.Build(runtime, stock, presentation, screens, track);
        UiSounds.WireGame(runtime, screens);
    }

    public static void BuildLevelSelect(Runtime runtime) => UiSounds.Wire(runtime, LevelSelectScene.Build(runtime));
}
