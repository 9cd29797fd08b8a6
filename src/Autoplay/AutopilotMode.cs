namespace TowerRunner.Autoplay;

/// <summary>How the <see cref="Autopilot"/> delivers its drags.</summary>
public enum AutopilotMode
{
    /// <summary>Through the runtime's pointer input, in window pixels, like a real finger.</summary>
    Pointer,
    /// <summary>Straight to the steering area's drag handler, with the same pixel deltas.</summary>
    Direct,
}
