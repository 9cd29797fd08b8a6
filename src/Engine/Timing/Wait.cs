using System.Collections;
using System.Collections.Concurrent;

namespace TowerRunner.Engine.Timing;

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
