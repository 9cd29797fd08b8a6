using TowerRunner.Engine.Core;
using TowerRunner.Game.Flow;

namespace TowerRunner.Game.Scene.Track;

/// <summary>
/// The look of one world (ten levels): sky, fog, sun, water, the buildings' walls and lit windows, and the
/// track's trim (rails and lane marks). The track itself stays pale in every world, so the lanes always
/// read. Worlds take the palettes in turn, so the player sees each new world arrive.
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
    Color Ambient)
{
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
