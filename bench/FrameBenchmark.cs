using System.Collections;
using BenchmarkDotNet.Attributes;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Timing;

namespace TowerRunner.Bench;

/// <summary>
/// One engine frame in steady state: 2,000 live behaviours with empty Updates, 2,000 more with no
/// frame hooks at all, and 200 running routines (half waiting a frame, half waiting game seconds).
/// The steady state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private const float FrameTime = 1f / 60f;
    private Runtime _rt = null!;

    [Params(2000)]
    public int Behaviours;

    [Params(200)]
    public int Routines;

    private sealed class EmptyUpdate : Behaviour
    {
        protected internal override void Update() { }
    }

    private sealed class NoHooks : Behaviour;

    private sealed class RoutineHost : Behaviour
    {
        public IEnumerator EveryFrame()
        {
            int n = 0;
            while (true) { n++; yield return null; }
        }

        public IEnumerator EverySoOften()
        {
            while (true) yield return Wait.Seconds(0.05f);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _rt = new Runtime(new RuntimeOptions { Log = new MemoryLog(), Seed = 1 });
        for (int i = 0; i < Behaviours; i++)
        {
            var g = _rt.CreateObject("b" + i);
            g.AddComponent<EmptyUpdate>();
            g.AddComponent<NoHooks>();
        }
        for (int i = 0; i < Routines; i++)
        {
            var h = _rt.CreateObject("r" + i).AddComponent<RoutineHost>();
            h.StartRoutine(i % 2 == 0 ? h.EveryFrame() : h.EverySoOften());
        }
        // Warm every buffer (start pass, hook lists, routine snapshot) before measuring.
        for (int i = 0; i < 120; i++) _rt.Frame(FrameTime);
        if (_rt.Routines.RunningCount != Routines) throw new InvalidOperationException("routines did not keep running");
    }

    [Benchmark]
    public void Frame() => _rt.Frame(FrameTime);
}
