using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Hosting;
using TowerRunner.Game;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Player;
using TowerRunner.Game.Scene.Player;

namespace TowerRunner.Bench;

/// <summary>
/// A real tower kicked on the real strip: the game scene at a level, a tower of n blocks met by the collector,
/// the runner a few metres before the finish line with the tap bar held at a fill and the runner at an offset from the centre line, run up to the frame of the
/// impulses. <see cref="Flight"/> then runs the frames of the flight until the results show.
/// </summary>
internal sealed class KickRig : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly int _n;
    private readonly float _fill, _offset;

    public KickRig(int level, int seed, int n, float fill, float offset = 0f)
    {
        _offset = offset;
        _host = BenchScene.Create(level, seed);
        _n = n;
        _fill = fill;
        Templates = PlayerTrackTemplates.Build(new PlayerMaterials(), new PlayerSounds(_host.Runtime), PlayerFinish.BonusTile(new PlayerMaterials()));
    }

    public Runtime Runtime => _host.Runtime;
    public PlayerUnit Player => PlayerUnit.instance;
    private PlayerTemplates Templates { get; }

    /// <summary>Loads the level afresh and plays it up to the frame of the kick's impulses.</summary>
    public void ToKick()
    {
        var rt = _host.Runtime;
        rt.LoadScene(0);
        if (!_host.RunUntil(() => LevelUnit.instance is { } lu && lu.Alive() && lu.Runtime == rt && lu.playUI != null && lu.playUI.ActiveInHierarchy, 60f))
            throw new InvalidOperationException("no start screen");
        var p = Player;
        LevelUnit.instance.OnPlay();
        _host.Steps(5);
        var collector = p.GameObject.GetComponentInChildren<StackCollectorUnit>()!;
        for (int i = 0; i < _n; i++)
        {
            var g = rt.Spawn(Templates.NormalStack);
            g.Node.Position = p.rb.Node.Position + new Vector3(0, -500, 0); // clear of every trigger
            var su = g.GetComponent<StackUnit>()!;
            su.SetColor(p.currentColor);
            su.parentColor = p.currentColor;
            _host.Step(0f);
            collector.Dispatch(g);
        }
        var finish = FinishTrackUnit.instance.Node;
        var fwd = Vector3.Normalize(Mathx.Flatten(finish.Forward));
        var body = p.rb.Node;
        body.Position = finish.Position - fwd * 4f + new Vector3(0, 0.05f, 0);
        body.Forward = fwd;
        body.Position += Vector3.Normalize(Vector3.Cross(Vector3.UnitY, fwd)) * _offset;
        p.rb.Velocity = Vector3.Zero;
        // Up to the frame of the impulses (the kick routine sets slow motion in the same step).
        if (!_host.RunUntil(() =>
            {
                if (!p.kickEngaged) { p.clicks = _fill * p.maxClicks; p.clickFiller.FillAmount = _fill; }
                return p.kickEngaged && rt.Time.TimeScale < 1f;
            }, 30f))
            throw new InvalidOperationException("no kick");
    }

    /// <summary>
    /// Runs the flight's frames, up to the one whose routine step shows the results (with
    /// <paramref name="toResults"/>, that one too); the frames run.
    /// </summary>
    public int Flight(Action? everyFrame = null, bool toResults = true)
    {
        var level = LevelUnit.instance;
        var p = Player;
        int frames = 0;
        while (!level.rest.ActiveInHierarchy && (toResults || p.waiter < p.simulDelay))
        {
            _host.Step();
            everyFrame?.Invoke();
            if (++frames > 60 * 60) throw new InvalidOperationException("no results after the kick");
        }
        return frames;
    }

    public void Dispose() => _host.Dispose();
}
