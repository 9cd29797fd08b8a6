using System.Numerics;
using BenchmarkDotNet.Attributes;
using TowerRunner.Autoplay;
using TowerRunner.Engine.Hosting;
using TowerRunner.Engine.Rendering;
using TowerRunner.Game;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Player;
using TowerRunner.Game.Presentation;

namespace TowerRunner.Bench;

/// <summary>
/// What keeping the view clear costs a frame, on the real scene in the middle of a level with a tower of
/// about 40 blocks: the see-through pass (it runs every frame, headless too), the view watch the autoplay
/// summary uses, and one gathering of the renderers near the lines of sight (done again only after the
/// camera or the runner has moved a couple of metres). None of them should allocate.
/// </summary>
[MemoryDiagnoser]
public class ViewBenchmarks
{
    private HeadlessHost _host = null!;
    private SeeThroughUnit _see = null!;
    private ViewWatch _watch = null!;
    private Occluders _occluders = null!;
    private PlayerUnit _pu = null!;
    private Vector3 _eye, _runner;

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchScene.Create(5);
        var rt = _host.Runtime;
        if (!_host.RunUntil(() => LevelUnit.instance is { } lu && lu.playUI != null && lu.playUI.ActiveInHierarchy, 60f))
            throw new InvalidOperationException("no start screen");
        LevelUnit.instance.OnPlay();
        var pilot = new Autopilot(rt);
        _pu = PlayerUnit.instance;
        for (int f = 0; f < 60 * 60 && _pu.stacks.Count < 40 && !_pu.finishEngaged; f++)
        {
            if (LevelUnit.instance.lost.ActiveInHierarchy) LevelUnit.instance.StartIt();
            pilot.Tick();
            _host.Step();
        }
        if (_pu.stacks.Count < 30 || _pu.finishEngaged) throw new InvalidOperationException($"tower {_pu.stacks.Count}, finish {_pu.finishEngaged}");
        _see = rt.FindComponents<SeeThroughUnit>().Single();
        _watch = new ViewWatch(rt);
        _occluders = new Occluders(rt);
        _eye = RenderRegistry.For(rt).MainCamera!.Node.Position;
        _runner = _pu.player.Position + Vector3.UnitY * ViewWatch.RunnerCentre;
        // Warm the caches (ghost materials, gathered lists) before measuring.
        for (int i = 0; i < 10; i++) { _see.KeepClear(1f / 60f); _watch.Observe(_pu); }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void SeeThroughPass() => _see.KeepClear(1f / 60f);

    [Benchmark]
    public void ViewWatchFrame() => _watch.Observe(_pu);

    [Benchmark]
    public int Gather()
    {
        _occluders.Gather(_eye, _runner, _runner + new Vector3(0, -0.9f, 12f), 4f);
        return _occluders.Count;
    }
}
