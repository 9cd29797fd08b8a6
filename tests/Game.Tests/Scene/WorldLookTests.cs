/*
 * The world's look is tested from two sides. One test builds a scene for a stored level and
 * compares the camera, light, buildings and named materials with the palette that level should
 * take; the others compare the palettes in WorldPalette.All with one another, without a scene. The
 * rows of the first test follow one rule: the world is (level - 1) / 10 + 1 in whole numbers, and
 * the palette is (world - 1) modulo 10, so level 31 is world 4 with palette 3.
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
    [InlineData(51, 6, 5)]
    [InlineData(100, 10, 9)]
    [InlineData(101, 11, 0)] // after ten worlds the looks come round again
    public void ALevel_IsDrawnInItsWorldsColours_SkyFogSunWaterWindowsAndTrim(int level, int world, int palette)
    {
        using var fx = GameSceneFixture.ForPlay(store: s => s.SetInt(PC.currentLevel, level));
        fx.ReachStartScreen();
        Assert.Equal(world, LevelGeneratorUnit.instance.worldLevelCache);
        var p = WorldPalette.All[palette];

        var cam = fx.Rt.FindComponent<Camera>()!;
        Assert.Equal((p.SkyTop, p.SkyHorizon, p.Fog), (cam.SkyTop, cam.SkyHorizon, cam.FogColor));
        Assert.Equal((p.FogStart, p.FogEnd), (cam.FogStart, cam.FogEnd));
        var sun = fx.Rt.FindComponent<Light>()!;
        Assert.Equal((p.Sun, p.Ambient), (sun.Color, sun.Ambient));
        var rig = sun.Node.Parent!;
        // The rig's own rotation is taken out before comparing, so the direction holds whichever
        // way the rig is turned. The palette's vector is normalised first, as its length carries
        // no meaning here.
        Assert.True(System.Numerics.Vector3.Distance(System.Numerics.Vector3.Normalize(p.SunDirection), rig.InverseTransformDirection(sun.Node.Forward)) < 1e-3f,
            "the sun shines from the world's time of day");
        Assert.All(fx.Rt.FindComponents<BuildingUnit>(), b => Assert.Equal((p.MinFloors, p.MaxFloors), (b.minFloors, b.maxFloors)));
        var renderers = fx.Rt.FindComponents<MeshRenderer>();
        foreach (var (name, colour) in new[] { ("Water", p.Water), ("Rail", p.Rail), ("LaneMark", p.LaneMark), ("Windows", p.Windows) })
        {
            // Surfaces are found by the name of their material, so a renamed material would leave
            // the list empty; the check that follows turns that into a failure.
            var painted = renderers.Where(r => r.Material?.Name == name).ToList();
            Assert.NotEmpty(painted);
            Assert.All(painted, r => Assert.Equal(colour, r.Material!.Color));
        }
    }

    [Fact]
    public void TenWorlds_TenLooks_NoTwoAlike_WithSkylinesAndTimesOfDayOfTheirOwn()
    {
        var all = WorldPalette.All;
        Assert.Equal(10, all.Length);
        Assert.Equal(all.Length, all.Select(p => p.Name).Distinct().Count());
        // Starting j after i compares each pair once, 45 pairs for ten palettes, and never a
        // palette with itself.
        for (int i = 0; i < all.Length; i++)
            for (int j = i + 1; j < all.Length; j++)
            {
                Assert.NotEqual(all[i].SkyTop, all[j].SkyTop);
                Assert.NotEqual(all[i].Water, all[j].Water);
                Assert.NotEqual(all[i].Rail, all[j].Rail);
            }
        // Skylines and sun directions may repeat between worlds, as long as at least five
        // different ones exist.
        Assert.True(all.Select(p => (p.MinFloors, p.MaxFloors)).Distinct().Count() >= 5, "hardly any skylines of their own");
        Assert.True(all.Select(p => p.SunDirection).Distinct().Count() >= 5, "hardly any times of day of their own");
        Assert.Contains(all, p => p.WaterGlow > 0f);
    }

    [Fact]
    public void NeighbouringWorlds_LookDifferent_InEverySurfaceThePaletteSets()
    {
        var all = WorldPalette.All;
        for (int i = 0; i < all.Length; i++)
        {
            var a = all[i];
            // The modulo makes the last palette a neighbour of the first, as a player meets them
            // when world 11 follows world 10. Fog and windows are compared only here, so worlds
            // further apart may share them.
            var b = all[(i + 1) % all.Length];
            Assert.NotEqual(a.SkyTop, b.SkyTop);
            Assert.NotEqual(a.Fog, b.Fog);
            Assert.NotEqual(a.Water, b.Water);
            Assert.NotEqual(a.Windows, b.Windows);
            Assert.NotEqual(a.Rail, b.Rail);
        }
    }
}
