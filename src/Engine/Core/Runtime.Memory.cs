using System.Runtime;

namespace TowerRunner.Engine.Core;

// Collections kept out of bursts of allocation, such as a level built behind the loading screen.
public sealed partial class Runtime
{
    private bool _holdingCollections;

    /// <summary>
    /// Asks the garbage collector to stay away until <see cref="ReleaseCollections"/> or until
    /// <paramref name="bytes"/> more have been allocated. Starting the hold collects once, so call it where a
    /// pause does no harm (a scene load). Returns whether the hold began; a refusal changes nothing.
    /// </summary>
    public bool HoldCollections(long bytes)
    {
        if (_holdingCollections) return true;
        try
        {
            _holdingCollections = GC.TryStartNoGCRegion(bytes);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException)
        {
            _holdingCollections = false;
        }
        return _holdingCollections;
    }

    /// <summary>
    /// Collects everything now, compacting, where a pause does no harm (a screen that stands still): what
    /// follows starts on a fresh allocation budget, and, unlike a hold, no memory is kept back for it. Once the
    /// collector's committed memory has grown a quarter past what it was after the first such collection, it
    /// gives the free part back too (a longer pause, so not every time). Ends a hold left on.
    /// </summary>
    public void CollectNow()
    {
        ReleaseCollections();
        long committed = GC.GetGCMemoryInfo().TotalCommittedBytes;
        bool giveBack = _committedAtFirst > 0 && committed > _committedAtFirst + _committedAtFirst / 4;
        GC.Collect(2, giveBack ? GCCollectionMode.Aggressive : GCCollectionMode.Forced, blocking: true, compacting: true);
        if (_committedAtFirst == 0) _committedAtFirst = GC.GetGCMemoryInfo().TotalCommittedBytes;
        if (giveBack) GiveBacks++;
    }

    // The collector is the process's: so is the mark it is measured against.
    private static long _committedAtFirst;

    /// <summary>Collections that gave memory back (tests and diagnostics).</summary>
    public static int GiveBacks { get; private set; }

    /// <summary>Ends a hold; harmless when none is on or when the budget already ended it.</summary>
    public void ReleaseCollections()
    {
        if (!_holdingCollections) return;
        _holdingCollections = false;
        try
        {
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // The budget ran out and the collector already took over.
        }
    }
}
