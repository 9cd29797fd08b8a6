using TowerRunner.Engine.Core;
using TowerRunner.Game.Flow;

namespace TowerRunner.Game.Scene.Track;

/// <summary>
/// The look of one world (ten levels): sky, fog and its depth, the sun (its colour, strength and height: the
/// time of day), water (its colour, sheen and glow), the skyline (how tall the buildings grow), the buildings'
/// walls and lit windows, and the track's trim (rails and lane marks). The track itself stays pale in every
/// world, so the lanes always read. There are as many looks as worlds of a hundred levels; past them they
/// come round again, so the player sees each new world arrive.
/// </summary>
internal sealed record WorldPalette(
    string Name,
    Color SkyTop,
    Color SkyHorizon,
    Color Fog,
    Color Water,
    Color Windows,
    Color Rail,
    Color LaneMark,
    Color Pillar,
    Color WallTint, // multiplies the three wall colours
    Color Sun,
    float SunIntensity,
    Color Ambient,
    int MinFloors = 2,          // the skyline: a building's floors, [min, max)
    int MaxFloors = 9,
    float SunHeight = 1f,       // the light's downward part against its sideways and forward parts: low is morning or evening
    float SunSide = -0.45f,     // across the view (+ from the left): where the light comes from
    float FogStart = 60f,       // m: how far the air is clear, and where the world melts into its horizon
    float FogEnd = 180f,
    float WaterGloss = 0.9f,
    float WaterGlow = 0f)
{
    /// <summary>The sun's direction in the camera rig's frame (+Z along the run): it always shines away from the camera, so what faces the player is lit.</summary>
    public System.Numerics.Vector3 SunDirection => new(SunSide, -SunHeight, 0.6f);

    public static readonly WorldPalette[] All =
    [
        new("day",
            SkyTop: new(0.36f, 0.62f, 0.95f), SkyHorizon: new(0.85f, 0.92f, 1f), Fog: new(0.85f, 0.92f, 1f),
            Water: new(0.22f, 0.56f, 0.82f), Windows: new(1f, 0.86f, 0.52f),
            Rail: new(0.38f, 0.56f, 0.92f), LaneMark: new(0.62f, 0.72f, 0.9f), Pillar: new(0.7f, 0.74f, 0.82f),
            WallTint: new(1f, 1f, 1f), Sun: new(1f, 0.97f, 0.9f), SunIntensity: 1f, Ambient: new(0.5f, 0.55f, 0.66f)),
        new("sunset",
            SkyTop: new(0.46f, 0.36f, 0.78f), SkyHorizon: new(1f, 0.7f, 0.52f), Fog: new(1f, 0.74f, 0.58f),
            Water: new(0.55f, 0.36f, 0.62f), Windows: new(1f, 0.93f, 0.68f),
            Rail: new(0.95f, 0.42f, 0.36f), LaneMark: new(0.98f, 0.66f, 0.55f), Pillar: new(0.78f, 0.66f, 0.7f),
            WallTint: new(1f, 0.86f, 0.8f), Sun: new(1f, 0.82f, 0.62f), SunIntensity: 1f, Ambient: new(0.55f, 0.45f, 0.55f)),
        new("lagoon",
            SkyTop: new(0.14f, 0.7f, 0.8f), SkyHorizon: new(0.8f, 1f, 0.94f), Fog: new(0.8f, 1f, 0.94f),
            Water: new(0.08f, 0.6f, 0.6f), Windows: new(0.84f, 1f, 0.72f),
            Rail: new(0.1f, 0.68f, 0.52f), LaneMark: new(0.52f, 0.86f, 0.76f), Pillar: new(0.66f, 0.8f, 0.76f),
            WallTint: new(0.92f, 1f, 0.96f), Sun: new(1f, 1f, 0.92f), SunIntensity: 1f, Ambient: new(0.48f, 0.6f, 0.6f)),
        new("night",
            SkyTop: new(0.04f, 0.05f, 0.18f), SkyHorizon: new(0.24f, 0.2f, 0.48f), Fog: new(0.2f, 0.17f, 0.4f),
            Water: new(0.07f, 0.1f, 0.28f), Windows: new(1f, 0.88f, 0.4f),
            Rail: new(0.95f, 0.28f, 0.85f), LaneMark: new(0.45f, 0.85f, 1f), Pillar: new(0.36f, 0.36f, 0.55f),
            WallTint: new(0.48f, 0.5f, 0.72f), Sun: new(0.7f, 0.75f, 1f), SunIntensity: 0.85f, Ambient: new(0.34f, 0.34f, 0.52f)),
        new("candy",
            SkyTop: new(0.93f, 0.45f, 0.72f), SkyHorizon: new(1f, 0.86f, 0.93f), Fog: new(1f, 0.87f, 0.94f),
            Water: new(0.58f, 0.48f, 0.92f), Windows: new(1f, 0.8f, 0.95f),
            Rail: new(0.66f, 0.34f, 0.9f), LaneMark: new(0.88f, 0.64f, 0.95f), Pillar: new(0.82f, 0.72f, 0.86f),
            WallTint: new(1f, 0.9f, 0.97f), Sun: new(1f, 0.95f, 0.95f), SunIntensity: 1f, Ambient: new(0.58f, 0.5f, 0.62f)),
        // Dawn over a green valley town: a low golden sun from the right, a gold haze, tall towers by a dark green river.
        new("dawn",
            SkyTop: new(0.58f, 0.78f, 0.72f), SkyHorizon: new(1f, 0.9f, 0.6f), Fog: new(1f, 0.9f, 0.64f),
            Water: new(0.12f, 0.44f, 0.34f), Windows: new(1f, 0.97f, 0.84f),
            Rail: new(0.3f, 0.72f, 0.3f), LaneMark: new(0.7f, 0.84f, 0.58f), Pillar: new(0.72f, 0.78f, 0.66f),
            WallTint: new(0.88f, 0.96f, 0.82f), Sun: new(1f, 0.88f, 0.62f), SunIntensity: 0.95f, Ambient: new(0.52f, 0.56f, 0.48f),
            MinFloors: 4, MaxFloors: 12, SunHeight: 0.4f, SunSide: 0.85f, FogStart: 70f, FogEnd: 210f),
        // Desert noon: a high hot sun, clear air, low sandstone houses round a turquoise oasis.
        new("desert",
            SkyTop: new(0.22f, 0.52f, 0.9f), SkyHorizon: new(1f, 0.9f, 0.66f), Fog: new(0.98f, 0.88f, 0.66f),
            Water: new(0.1f, 0.72f, 0.72f), Windows: new(1f, 0.7f, 0.32f),
            Rail: new(0.82f, 0.42f, 0.16f), LaneMark: new(0.9f, 0.72f, 0.5f), Pillar: new(0.86f, 0.73f, 0.56f),
            WallTint: new(1f, 0.86f, 0.66f), Sun: new(1f, 0.96f, 0.82f), SunIntensity: 1.1f, Ambient: new(0.62f, 0.54f, 0.44f),
            MinFloors: 1, MaxFloors: 5, SunHeight: 1.6f, SunSide: -0.2f, FogStart: 90f, FogEnd: 240f, WaterGloss: 1f),
        // Storm: slate clouds close in, cold light, dark water, skyscrapers with their windows lit by day.
        new("storm",
            SkyTop: new(0.28f, 0.32f, 0.4f), SkyHorizon: new(0.6f, 0.64f, 0.7f), Fog: new(0.58f, 0.62f, 0.68f),
            Water: new(0.15f, 0.22f, 0.28f), Windows: new(0.74f, 0.9f, 1f),
            Rail: new(1f, 0.8f, 0.1f), LaneMark: new(0.68f, 0.74f, 0.8f), Pillar: new(0.48f, 0.52f, 0.58f),
            WallTint: new(0.7f, 0.75f, 0.82f), Sun: new(0.82f, 0.86f, 0.95f), SunIntensity: 0.7f, Ambient: new(0.46f, 0.5f, 0.56f),
            MinFloors: 6, MaxFloors: 14, SunHeight: 1.4f, SunSide: 0.1f, FogStart: 40f, FogEnd: 140f, WaterGloss: 0.6f),
        // Arctic: ice-blue air, pale frozen water that shines, a long low sun, squat white houses.
        new("arctic",
            SkyTop: new(0.48f, 0.74f, 0.96f), SkyHorizon: new(0.92f, 0.97f, 1f), Fog: new(0.9f, 0.95f, 1f),
            Water: new(0.72f, 0.88f, 0.96f), Windows: new(0.58f, 0.95f, 1f),
            Rail: new(0.18f, 0.42f, 0.86f), LaneMark: new(0.7f, 0.8f, 0.95f), Pillar: new(0.85f, 0.9f, 0.95f),
            WallTint: new(0.92f, 0.98f, 1f), Sun: new(1f, 0.98f, 0.96f), SunIntensity: 1.05f, Ambient: new(0.62f, 0.68f, 0.76f),
            MinFloors: 1, MaxFloors: 6, SunHeight: 0.35f, SunSide: -0.9f, FogStart: 60f, FogEnd: 190f, WaterGloss: 1f),
        // Volcano: an ember sky over a glowing lava sea, dark basalt towers, gold trim.
        new("volcano",
            SkyTop: new(0.14f, 0.03f, 0.06f), SkyHorizon: new(0.72f, 0.24f, 0.1f), Fog: new(0.56f, 0.19f, 0.1f),
            Water: new(0.95f, 0.36f, 0.06f), Windows: new(1f, 0.56f, 0.16f),
            Rail: new(1f, 0.84f, 0.2f), LaneMark: new(0.9f, 0.52f, 0.36f), Pillar: new(0.32f, 0.24f, 0.26f),
            WallTint: new(0.46f, 0.38f, 0.4f), Sun: new(1f, 0.62f, 0.42f), SunIntensity: 0.85f, Ambient: new(0.44f, 0.28f, 0.28f),
            MinFloors: 2, MaxFloors: 10, SunHeight: 0.7f, SunSide: 0.5f, FogStart: 50f, FogEnd: 160f, WaterGloss: 0.4f, WaterGlow: 0.75f),
    ];

    /// <summary>The palette of world <paramref name="world"/> (counted from 1): the palettes in turn.</summary>
    public static WorldPalette ForWorld(int world) => All[Index(world)];

    /// <summary>Which palette world <paramref name="world"/> takes.</summary>
    public static int Index(int world) => (int)((Math.Max(1L, world) - 1) % All.Length);

    /// <summary>
    /// The world of the level the store says comes next, as the generator will work it out when it starts: the
    /// scene is built before that, and its colours must be right from the first frame.
    /// </summary>
    public static int StoredWorld(Runtime runtime)
    {
        int level = Math.Max(1, StoredProgress.CurrentLevel.Read(runtime.Store));
        return (level - 1) / TrackDifficulty.LevelsInWorld + 1;
    }

    /// <summary>Multiplies two colours channel by channel (alpha from <paramref name="a"/>).</summary>
    public static Color Tint(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A);
}
