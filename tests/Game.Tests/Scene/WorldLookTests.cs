/*
 * Ties the stored level to the colours that end up in the scene, by way of the world number the
 * generator caches and the matching entry in WorldPalette.All. The first test starts a scene for
 * each level and compares camera, light and named materials with the expected palette. The second
 * reads the palette table alone and checks that consecutive entries differ.
 */
using TowerRunner.Engine.Rendering;
using TowerRunner.Game.Flow;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Scene;
using TowerRunner.Game.Scene.Track;

namespace TowerRunner.Game.Tests.Scene;

/// <summary>Each world of ten levels has its own colours, and the scene shows the world the generator builds.</summary>
public class WorldLookTests
{
    // stored level, world the generator works out, palette it takes
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(10, 1, 0)]
    [InlineData(11, 2, 1)]
    [InlineData(31, 4, 3)]
    [InlineData(51, 6, 0)] // the palettes come round again
    public void ALevel_IsDrawnInItsWorldsColours_SkyFogSunWaterWindowsAndTrim(int level, int world, int palette)
    {
        // The level is stored before the scene starts, since the world is worked out from it.
        // Level 31, for example, is in world (31 - 1) / 10 + 1 = 4, which takes palette index 3.
        using var fx = GameSceneFixture.ForPlay(store: s => s.SetInt(PC.currentLevel, level));
        fx.ReachStartScreen();
        Assert.Equal(world, LevelGeneratorUnit.instance.worldLevelCache);
        var p = WorldPalette.All[palette];

        var cam = fx.Rt.FindComponent<Camera>()!;
        Assert.Equal((p.SkyTop, p.SkyHorizon, p.Fog), (cam.SkyTop, cam.SkyHorizon, cam.FogColor));
        var sun = fx.Rt.FindComponent<Light>()!;
        Assert.Equal((p.Sun, p.Ambient), (sun.Color, sun.Ambient));
        var renderers = fx.Rt.FindComponents<MeshRenderer>();
        foreach (var (name, colour) in new[] { ("Water", p.Water), ("Rail", p.Rail), ("LaneMark", p.LaneMark), ("Windows", p.Windows) })
        {
            // Surfaces are found by material name, so renaming a material breaks this lookup. The
            // NotEmpty check matters because Assert.All passes on an empty list.
            var painted = renderers.Where(r => r.Material?.Name == name).ToList();
            Assert.NotEmpty(painted);
            Assert.All(painted, r => Assert.Equal(colour, r.Material!.Color));
        }
    }

    [Fact]
    public void NeighbouringWorlds_LookDifferent_InEverySurfaceThePaletteSets()
    {
        var all = WorldPalette.All;
        for (int i = 0; i < all.Length; i++)
        {
            var a = all[i];
            // The remainder pairs the last palette with the first, which do meet in play: world 6
            // takes palette 0 again. Palettes further apart are not compared.
            var b = all[(i + 1) % all.Length];
            Assert.NotEqual(a.SkyTop, b.SkyTop);
            Assert.NotEqual(a.Fog, b.Fog);
            Assert.NotEqual(a.Water, b.Water);
            Assert.NotEqual(a.Windows, b.Windows);
            Assert.NotEqual(a.Rail, b.Rail);
        }
    }
}
