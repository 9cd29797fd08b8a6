using System.Numerics;
using TowerRunner.Game.Scene.Player;

namespace TowerRunner.Game.Scene.Track;

/// <summary>
/// Sizes of the track and its scenery, in metres. Local frame of a piece: +Z along the run from its
/// start, +X to the right, y = 0 the top of the floor. Other parts size their templates from these
/// (a ramp covers <see cref="RampRows"/> × <see cref="RowPitch"/> from its point forward).
/// </summary>
public static class TrackLayout
{
    /// <summary>The run helper's forward speed that the level lengths below are tuned for (m/s).</summary>
    public const float AssumedRunSpeed = 10f;

    /// <summary>Distance between neighbouring lanes; lane 0 is on the left (−X), lane 2 on the right.</summary>
    public const float LanePitch = 1.8f;
    public const int LanesPerRow = 3;
    /// <summary>Distance between rows along the run.</summary>
    public const float RowPitch = 4f;
    /// <summary>Rows carried by one straight piece.</summary>
    public const int RowsPerPiece = 6;
    /// <summary>Length of a straight piece: rows sit at the middle of each <see cref="RowPitch"/> step.</summary>
    public const float PieceLength = RowPitch * RowsPerPiece;
    /// <summary>Floor width between the rails' inner faces.</summary>
    public const float TrackWidth = 6f;
    /// <summary>Floor slab thickness (thick, so fast bodies never tunnel through).</summary>
    public const float FloorThickness = 0.6f;
    public const float RailHeight = 0.45f;
    public const float RailWidth = 0.25f;
    /// <summary>Height up to which the rails stop the runner (invisible above the rail itself).</summary>
    public const float RailWallHeight = 4f;
    /// <summary>A corner piece is a square of the track's width: in at its near edge, out at a side edge.</summary>
    public const float CornerSize = TrackWidth;
    /// <summary>Farthest the runner's centre gets from the centre line between the rails: half the track less its body's radius.</summary>
    public const float RunnerSideReach = TrackWidth / 2f - PlayerTuning.BodyRadius;
    /// <summary>Depth of the corner volume that hands the runner its new heading.</summary>
    public const float CornerTriggerDepth = 1f;

    /// <summary>Finish piece: the run-up past the finish line to the kick point, then the bonus strip's floor.</summary>
    public const float BonusStripStart = 24f;
    public const float BonusStripLength = 160f;

    /// <summary>
    /// Rows a ramp clears and needs on one straight: the 7 m slope and the ground where a runner at full
    /// speed comes down, about 16 m from the ramp's point (a jump must not land on an obstacle or past a
    /// corner, where the ramp's landing slope would reach over the corner piece).
    /// </summary>
    public const int RampRows = 5;

    /// <summary>Water surface height; buildings stand in it.</summary>
    public const float WaterLevel = -3f;
    /// <summary>Half the water tile pitch: each of the four tiles is 2 × this across.</summary>
    public const float WaterSnapDistance = 150f;

    public const float BuildingFootprint = 7f;
    /// <summary>Height of one unit of building scale: the base is two units, each floor one.</summary>
    public const float BuildingUnitHeight = 3f;
    /// <summary>Distance from the track's centre line to a building's centre.</summary>
    public const float BuildingOffset = 9.5f;
    public const int BuildingPoolSize = 16;
    public static readonly Vector3 BuildingParking = new(0f, -500f, 0f);

    /// <summary>The vision zone reaches this far behind and ahead of the runner (about the fog distance).</summary>
    public const float VisionBehind = 15f;
    public const float VisionAhead = 100f;
    public const float VisionWidth = 14f;

    /// <summary>Lateral position of a lane's centre.</summary>
    public static float LaneX(int lane) => (lane - 1) * LanePitch;

    /// <summary>Distance of a row's centre from its piece's start.</summary>
    public static float RowZ(int row) => RowPitch * (row + 0.5f);
}
