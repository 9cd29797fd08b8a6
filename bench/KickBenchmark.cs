using BenchmarkDotNet.Attributes;

namespace TowerRunner.Bench;

/// <summary>
/// The kick, which is about a third of a headless run: a real tower of <see cref="Blocks"/> blocks kicked with a
/// full tap bar on the real strip of level 10, every frame of its flight from the impulses up to the results
/// (the results screen itself, with its texts, store and events, is the level's end, not the kick).
/// Each run loads the level afresh in the same runtime (the physics world is kept, as between levels in play)
/// and plays it up to the impulses outside the measurement. The flight must not allocate.
/// </summary>
[MemoryDiagnoser]
public class KickBenchmark
{
    private KickRig _rig = null!;

    [Params(20, 60, 150)]
    public int Blocks;

    [GlobalSetup]
    public void Setup()
    {
        _rig = new KickRig(level: 10, seed: 10, n: Blocks, fill: 1f);
        // The first kicks of a process grow the physics library's pools: they are not the kick's cost.
        for (int i = 0; i < 2; i++) { _rig.ToKick(); _rig.Flight(); }
    }

    [IterationSetup]
    public void ToKick() => _rig.ToKick();

    [Benchmark]
    public int Flight() => _rig.Flight(toResults: false);

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();
}
