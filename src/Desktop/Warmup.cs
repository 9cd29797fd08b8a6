using TowerRunner.Engine.Core;
using TowerRunner.Engine.Hosting;
using TowerRunner.Engine.Platform;
using TowerRunner.Engine.Storage;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Scene;

namespace TowerRunner.Desktop;

/// <summary>
/// Builds a level once in a runtime of its own, and loads the scene again, thrown away after, before the run's
/// own first frame: the code a level build and a scene change run for the first time (generic code the
/// ahead-of-time images lack, first physics steps, type set-up, the teardown) is compiled then, not in the
/// frames of the first levels. Nothing of it is kept but the compiled code: its store is in memory, its log
/// is dropped, it has no sound.
/// </summary>
public static class Warmup
{
    /// <summary>Frames a build may take before the warm-up gives up on seeing the start screen.</summary>
    public const int MaxFrames = 400;

    /// <summary>Frames it ran until the start screen showed (or <see cref="MaxFrames"/>).</summary>
    public static int Run()
    {
        using var store = SettingsStore.InMemory();
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, Store = store, Log = new MemoryLog(), Headless = true });
        int frames = 0;
        try
        {
            GameScene.Register(runtime);
            PlatformServices.InstallDefaults(runtime, null,
                new PlatformSettings { Ads = new AdSettings { AutoWatch = true }, DependencyCheckDelay = TimeSpan.Zero });
            runtime.LoadSceneNow(0);
            frames = RunToStartScreen(runtime);
            // And once more through a scene change, so that the first level's teardown is compiled too.
            runtime.LoadSceneNow(0);
            runtime.Frame(HeadlessHost.DefaultFrameTime);
        }
        finally
        {
            runtime.Shutdown();
        }
        return frames;
    }

    private static int RunToStartScreen(Runtime runtime)
    {
        for (int frames = 1; frames <= MaxFrames; frames++)
        {
            runtime.Frame(HeadlessHost.DefaultFrameTime);
            var level = LevelUnit.instance;
            if (level != null && level.Runtime == runtime && level.playUI != null && level.playUI.ActiveInHierarchy) return frames;
        }
        return MaxFrames;
    }
}
