using System.Collections;
using System.Collections.Concurrent;
using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Timing;

/// <summary>
/// Handle of a timed routine. Stopping a finished or stopped routine is harmless. A routine that yields
/// another iterator runs it as its child: stopping the parent stops the child too (a routine merely
/// waiting on another's handle leaves that one running).
/// </summary>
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

    /// <summary>Stops this routine (and the child iterator it is waiting on); harmless when not running.</summary>
    public void Stop() => Owner.Runtime.Routines.Stop(this);

    internal IEnumerator Body;
    internal WaitKind Kind;
    internal double Until;
    internal long YieldFrame;
    internal Routine? Awaited;
    internal Routine? Child;
    internal bool InStep;
}

internal enum WaitKind { Frame, GameSeconds, RealSeconds, FixedStep, Routine }

/// <summary>
/// What a routine may yield: <c>null</c> (one frame), <see cref="Seconds"/>, <see cref="RealSeconds"/>,
/// <see cref="FixedStep"/>, a <see cref="Routine"/> handle or an <see cref="IEnumerator"/> (until it ends).
/// Anything else waits one frame. The wait objects are shared and immutable, so yielding them allocates nothing.
/// </summary>
public static class Wait
{
    private const int CacheLimit = 1024; // random durations would grow the cache without bound
    private static readonly ConcurrentDictionary<float, WaitSeconds> GameWaits = new();
    private static readonly ConcurrentDictionary<float, WaitSeconds> RealWaits = new();

    /// <summary>Seconds of game (scaled) time; 0 or less (or not a number) resumes next frame.</summary>
    public static object Seconds(float seconds) => Get(GameWaits, seconds, real: false);
    /// <summary>Seconds of real time; goes on at time scale 0. 0 or less resumes next frame.</summary>
    public static object RealSeconds(float seconds) => Get(RealWaits, seconds, real: true);
    /// <summary>Until just after the next physics step.</summary>
    public static readonly object FixedStep = new WaitFixed();

    private static WaitSeconds Get(ConcurrentDictionary<float, WaitSeconds> cache, float seconds, bool real)
    {
        if (cache.TryGetValue(seconds, out var w)) return w;
        w = new WaitSeconds(seconds, real);
        if (cache.Count < CacheLimit) cache.TryAdd(seconds, w);
        return w;
    }
}

internal sealed class WaitSeconds(float seconds, bool real)
{
    public readonly float Seconds = seconds;
    public readonly bool Real = real;
}

internal sealed class WaitFixed;
