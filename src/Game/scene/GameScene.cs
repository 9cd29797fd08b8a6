using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Scene;

/// <summary>
/// Scene 0 (the game) and scene 1 (the level-select overlay), written as code. Each part of the scene
/// lives in its own partial file: presentation (camera, light, sound, effects), screens (the UI and
/// the level controller), track (generator, pieces, scenery), player (runner, blocks, hazards).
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
        BuildPresentation(ctx);
        BuildScreens(ctx);
        BuildTrack(ctx);
        BuildPlayer(ctx);
        WireParts(ctx);
        ctx.RunLater();
    }

    static partial void BuildPresentation(SceneContext ctx);
    static partial void BuildScreens(SceneContext ctx);
    static partial void BuildTrack(SceneContext ctx);
    static partial void BuildPlayer(SceneContext ctx);
    static partial void WireParts(SceneContext ctx);
    static partial void BuildLevelSelectOverlay(Runtime runtime);

    public static void BuildLevelSelect(Runtime runtime) => BuildLevelSelectOverlay(runtime);
}
