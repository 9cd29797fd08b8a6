/*
 * Holds a duration, not a deadline, so many routines can share one instance.
 */
namespace TowerRunner.Engine.Timing;

internal sealed class WaitSeconds(float seconds, bool real)
{
    /// <summary>
    /// Zero, negative or NaN fails the scheduler's `&gt; 0f` test and waits one frame.
    /// </summary>
    public readonly float Seconds = seconds;
    public readonly bool Real = real;
}
