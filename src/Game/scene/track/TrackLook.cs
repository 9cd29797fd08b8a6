using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Rendering;

namespace TowerRunner.Game.Scene.Track;

/// <summary>
/// Materials and shared meshes of the track and its scenery: one instance per world palette, shared by every
/// piece and building of every level of those worlds (so the renderer uploads each once). The meshes are the
/// same in every world.
/// </summary>
internal sealed class TrackLook
{
    private static readonly Lazy<TrackLook>[] Looks =
        WorldPalette.All.Select(p => new Lazy<TrackLook>(() => new TrackLook(p))).ToArray();

    /// <summary>The first world's look.</summary>
    public static TrackLook Shared => Looks[0].Value;

    /// <summary>The look of world <paramref name="world"/> (counted from 1).</summary>
    public static TrackLook ForWorld(int world) => Looks[WorldPalette.Index(world)].Value;

    public WorldPalette Palette { get; }

    // Pale track; the trim, water and windows take the world's colours.
    public readonly Material Track = new("Track", new Color(0.93f, 0.94f, 0.97f)) { Gloss = 0.15f };
    public readonly Material Strip = new("BonusStripFloor", new Color(0.86f, 0.87f, 0.96f)) { Gloss = 0.15f };
    public readonly Material LaneMark;
    public readonly Material Rail;
    public readonly Material Pillar;
    public readonly Material Water;
    public readonly Material Windows;
    public readonly Material[] Walls;

    private static readonly Color[] WallColors =
    [
        new(0.52f, 0.60f, 0.74f), // slate
        new(0.80f, 0.73f, 0.64f), // sand
        new(0.47f, 0.65f, 0.67f), // teal
    ];
    private static readonly string[] WallNames = ["WallSlate", "WallSand", "WallTeal"];

    /// <summary>Dashed lane marks of one straight piece: a dash on each lane border at every row.</summary>
    public Mesh LaneMarks => SharedMeshes.Value.LaneMarks;
    /// <summary>One lit floor: three windows on each face of a building, from the floor's bottom up.</summary>
    public Mesh FloorWindows => SharedMeshes.Value.FloorWindows;

    private static readonly Lazy<(Mesh LaneMarks, Mesh FloorWindows)> SharedMeshes = new(BuildMeshes);

    private TrackLook(WorldPalette p)
    {
        Palette = p;
        LaneMark = new("LaneMark", p.LaneMark) { Gloss = 0.1f };
        Rail = new("Rail", p.Rail) { Gloss = 0.5f };
        Pillar = new("Pillar", p.Pillar) { Gloss = 0.1f };
        Water = new("Water", p.Water) { Gloss = p.WaterGloss, Emissive = p.WaterGlow };
        Windows = new("Windows", p.Windows) { Emissive = 1f, Gloss = 0f };
        Walls = WallColors.Select((c, i) => new Material(WallNames[i], WorldPalette.Tint(c, p.WallTint)) { Gloss = 0.2f }).ToArray();
    }

    private static (Mesh, Mesh) BuildMeshes()
    {
        var marks = new BoxMeshBuilder();
        for (int row = 0; row < TrackLayout.RowsPerPiece; row++)
            foreach (float x in new[] { -TrackLayout.LanePitch / 2f, TrackLayout.LanePitch / 2f })
                marks.Box(new Vector3(x, 0.01f, TrackLayout.RowZ(row)), new Vector3(0.12f, 0.02f, 2.2f));

        var windows = new BoxMeshBuilder();
        float half = TrackLayout.BuildingFootprint / 2f;
        float h = TrackLayout.BuildingUnitHeight;
        var size = new Vector3(1.5f, 1.4f, 0.12f);
        foreach (float a in new[] { -2.3f, 0f, 2.3f })
        {
            float y = h * 0.5f;
            windows.Box(new Vector3(a, y, half), size);
            windows.Box(new Vector3(a, y, -half), size);
            windows.Box(new Vector3(half, y, a), new Vector3(size.Z, size.Y, size.X));
            windows.Box(new Vector3(-half, y, a), new Vector3(size.Z, size.Y, size.X));
        }
        return (marks.Build("LaneMarks"), windows.Build("FloorWindows"));
    }
}
