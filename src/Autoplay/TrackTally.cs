using System.Globalization;

namespace TowerRunner.Autoplay;

/// <summary>
/// What a level's track held and what its run met there: corners, ramps, obstacles and fever pickups on the
/// track when play was pressed, blocks knocked by the bounce pads, and the largest pitch of the runner's
/// model (degrees, either way).
/// </summary>
public sealed record TrackTally(int Turns = 0, int Ramps = 0, int Obstacles = 0, int Pickups = 0, int Pads = 0, float TiltMax = 0f)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"track: turns {Turns}, ramps {Ramps}, obstacles {Obstacles}, pickups {Pickups}, pads {Pads}, tilt max {TiltMax:0.0}°");
}
