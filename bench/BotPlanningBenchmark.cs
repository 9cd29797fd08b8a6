using BenchmarkDotNet.Attributes;
using TowerRunner.Autoplay;
using TowerRunner.Engine.Hosting;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Player;

namespace TowerRunner.Bench;

/// <summary>
/// The expert bot's plan for one frame (what it sees ahead, the path through time, the target), on the real
/// scene in the middle of level 10 with a tower of about 40 blocks, as <see cref="ViewBenchmarks"/> stands.
/// The bot plans every running frame, so a headless run pays this some 26,000 times; it must not allocate.
/// </summary>
[MemoryDiagnoser]
public class BotPlanningBenchmark
{
    private HeadlessHost _host = null!;
    private Autopilot _pilot = null!;
    private PlayerUnit _pu = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchScene.Create(10);
        var rt = _host.Runtime;
        if (!_host.RunUntil(() => LevelUnit.instance is { } lu && lu.playUI != null && lu.playUI.ActiveInHierarchy, 60f))
            throw new InvalidOperationException("no start screen");
        LevelUnit.instance.OnPlay();
        _pilot = new Autopilot(rt);
        _pu = PlayerUnit.instance;
        for (int f = 0; f < 60 * 60 && _pu.stacks.Count < 40 && !_pu.finishEngaged; f++)
        {
            if (LevelUnit.instance.lost.ActiveInHierarchy) LevelUnit.instance.StartIt();
            _pilot.Tick();
            _host.Step();
        }
        if (_pu.stacks.Count < 30 || _pu.finishEngaged) throw new InvalidOperationException($"tower {_pu.stacks.Count}, finish {_pu.finishEngaged}");
        for (int i = 0; i < 10; i++) _pilot.ChooseTarget(_pu);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public float Plan() => _pilot.ChooseTarget(_pu);
}
