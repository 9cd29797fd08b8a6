using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Rendering;

namespace TowerRunner.Game.Scene;

/// <summary>
/// Materials and shared meshes of the track and its scenery: one instance per look, shared by every
/// piece and building of every level (so the renderer uploads each once).
/// </summary>
internal sealed class TrackLook
{
    public static TrackLook Shared { get; } = new();

    // Pale track, soft blue lane marks and rails, as the casual-game look asks for.
    public readonly Material Track = new("Track", new Color(0.93f, 0.94f, 0.97f)) { Gloss = 0.15f };
    public readonly Material Strip = new("BonusStripFloor", new Color(0.86f, 0.87f, 0.96f)) { Gloss = 0.15f };
    public readonly Material LaneMark = new("LaneMark", new Color(0.62f, 0.72f, 0.90f)) { Gloss = 0.1f };
    public readonly Material Rail = new("Rail", new Color(0.38f, 0.56f, 0.92f)) { Gloss = 0.5f };
    public readonly Material Pillar = new("Pillar", new Color(0.70f, 0.74f, 0.82f)) { Gloss = 0.1f };
    public readonly Material Water = new("Water", new Color(0.22f, 0.56f, 0.82f)) { Gloss = 0.9f };
    public readonly Material Windows = new("Windows", new Color(1.0f, 0.86f, 0.52f)) { Emissive = 1f, Gloss = 0f };
    public readonly Material[] Walls =
    [
        new("WallSlate", new Color(0.52f, 0.60f, 0.74f)) { Gloss = 0.2f },
        new("WallSand", new Color(0.80f, 0.73f, 0.64f)) { Gloss = 0.2f },
        new("WallTeal", new Color(0.47f, 0.65f, 0.67f)) { Gloss = 0.2f },
    ];

    /// <summary>Dashed lane marks of one straight piece: a dash on each lane border at every row.</summary>
    public readonly Mesh LaneMarks;
    /// <summary>One lit floor: three windows on each face of a building, from the floor's bottom up.</summary>
    public readonly Mesh FloorWindows;

    private TrackLook()
    {
        var marks = new BoxMeshBuilder();
        for (int row = 0; row < TrackLayout.RowsPerPiece; row++)
            foreach (float x in new[] { -TrackLayout.LanePitch / 2f, TrackLayout.LanePitch / 2f })
                marks.Box(new Vector3(x, 0.01f, TrackLayout.RowZ(row)), new Vector3(0.12f, 0.02f, 2.2f));
        LaneMarks = marks.Build("LaneMarks");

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
        FloorWindows = windows.Build("FloorWindows");
    }
}
