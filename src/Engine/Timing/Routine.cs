using System.Collections;
using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Timing;

/// <summary>Handle of a running timed routine. Stopping a finished routine is harmless.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Body = body;
        Name = name;
    }

    public Behaviour Owner { get; }
    public string? Name { get; }
    public bool IsRunning { get; internal set; } = true;

    internal IEnumerator Body;
    internal WaitKind Kind;
    internal double Until;
    internal long YieldFrame;
    internal Routine? Awaited;
    internal bool InStep;
}

internal enum WaitKind { Frame, GameSeconds, RealSeconds, FixedStep, Routine }

/// <summary>What a routine may yield. <c>yield return null</c> waits one frame.</summary>
public static class Wait
{
    /// <summary>Seconds of game (scaled) time; 0 or less resumes next frame.</summary>
    public static object Seconds(float seconds) => new WaitSeconds(seconds, false);
    /// <summary>Seconds of real time; goes on at time scale 0.</summary>
    public static object RealSeconds(float seconds) => new WaitSeconds(seconds, true);
    /// <summary>Until just after the next physics step.</summary>
    public static readonly object FixedStep = new WaitFixed();
}

internal sealed class WaitSeconds(float seconds, bool real)
{
    public readonly float Seconds = seconds;
    public readonly bool Real = real;
}

internal sealed class WaitFixed;
