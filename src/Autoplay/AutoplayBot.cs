namespace TowerRunner.Autoplay;

/// <summary>Who plays an autoplayed run.</summary>
public enum AutoplayBot
{
    /// <summary>The planning bot (<see cref="Autopilot"/>): takes the most blocks, revives, watches videos, shops.</summary>
    Expert,
    /// <summary>A new player (<see cref="CasualPilot"/>): slow to react, no plan, no revives, no videos.</summary>
    Casual,
}
