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
public static partial class GameScene
{
    public const int GameSceneIndex = 0;
    public const int LevelSelectSceneIndex = 1;

    /// <summary>Registers both scenes with a runtime.</summary>
    public static void Register(Runtime runtime)
    {
        runtime.RegisterScene(GameSceneIndex, Build);
        runtime.RegisterScene(LevelSelectSceneIndex, BuildLevelSelect);
    }

    public static void Build(Runtime runtime)
    {
        // Before any behaviour reads the store: no stored value may stop the level build.
        Flow.StoredProgress.Repair(runtime.Store, runtime.Log);
        var ctx = new SceneContext(runtime);
        PresentationPart.Build(ctx);
        ScreensPart.Build(ctx);
        TrackPart.Build(ctx);
        PlayerPart.Build(ctx);
        WireParts(ctx);
        ctx.RunLater();
    }

    static partial void WireParts(SceneContext ctx);

    public static void BuildLevelSelect(Runtime runtime) => LevelSelectScene.Build(runtime);
}
