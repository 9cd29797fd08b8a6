/*
 * Seeds an in-memory store with the level and tutorial values, then hands it to a headless host
 * whose callback installs the platform services before registering the game scene.
 */
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Hosting;
using TowerRunner.Engine.Platform;
using TowerRunner.Engine.Storage;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Scene;

namespace TowerRunner.Bench;

/// <summary>The real game scene at a chosen level, headless, with instant adverts and no tutorial.</summary>
internal static class BenchScene
{
    public static HeadlessHost Create(int level, int? seed = null)
    {
        var store = SettingsStore.InMemory();
        store.SetInt(PC.currentLevel, level);
        store.SetInt(PC.tutorial, 10);
        // With no seed given the level number serves as one, so Create(10) runs with seed 10.
        return new HeadlessHost(rt =>
        {
            PlatformServices.InstallDefaults(rt, null, new PlatformSettings
            {
                Ads = new AdSettings { LoadDelaySeconds = 0, AutoWatch = true },
                DependencyCheckDelay = TimeSpan.Zero,
            });
            GameScene.Register(rt);
        }, new RuntimeOptions { Seed = seed ?? level, Store = store, Log = new MemoryLog() });
    }
}
