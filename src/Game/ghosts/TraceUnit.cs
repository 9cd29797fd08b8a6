using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Game.Flow;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Player;

namespace TowerRunner.Game.Ghosts;

/// <summary>
/// Records this scene's try of its layout: from the play button on, every physics step counts the seconds of
/// play and the metres run forward, and every <see cref="GhostTrace.SampleInterval"/> the runner's place,
/// heading, tower and fever go into the trace. A loss marks where and how it ended (a revive takes that back);
/// the results, or the scene going, close it in the <see cref="GhostBook"/>. Before the run it hands the
/// layout's earlier tries to the ghosts, which follow <see cref="PlayTime"/>. It only reads the game.
/// </summary>
public sealed class TraceUnit : Behaviour
{
    public PlayerUnit pu = null!;
    public LevelUnit lu = null!;
    /// <summary>The generator whose layout this try plays, or none (a rig without one: the run's own seed).</summary>
    public LevelGeneratorUnit? generator;
    /// <summary>The ghost of the best try, and of the previous one when that is another try.</summary>
    public GhostUnit bestGhost = null!, previousGhost = null!;

    private GhostBook _book = null!;
    private GhostTrace? _trace;
    private double _time, _nextSample;
    private float _distance;
    private Vector3 _last;
    private bool _started, _closed;

    /// <summary>The try's trace (made before the run, so recording makes no garbage).</summary>
    public GhostTrace? Trace => _trace;
    /// <summary>The layout this scene plays.</summary>
    public LevelCode Layout { get; private set; }
    /// <summary>Seconds of play of this try: where the runner's own trace is now, and the ghosts with it.</summary>
    public float PlayTime => (float)_time;
    /// <summary>The run has started (the play button was pressed).</summary>
    public bool Started => _started;

    /// <summary>Before the first frame, behind the loading screen: the layout's earlier tries go to the ghosts.</summary>
    protected override void Start()
    {
        _book = GhostBook.For(Runtime);
        var gen = generator;
        Layout = gen.Alive() ? gen!.Layout : LayoutSeed.Current(Runtime);
        if (Layout.Level < 1) return;
        _trace = new GhostTrace(Layout);
        var (previous, best) = _book.Ghosts(Layout);
        // One try that is both the previous and the best: one ghost shows it, with the previous try's marker.
        bool one = previous == best;
        bestGhost.Follow(best, GhostUnit.BestCaption, lossMarked: one && best is { IsLost: true });
        previousGhost.Follow(one ? null : previous, GhostUnit.PreviousCaption, lossMarked: !one && previous is { IsLost: true });
        lu.RunLost += OnLost;
        lu.RunCompleted += OnCompleted;
    }

    /// <summary>Every physics step of the run: time, distance and, every tenth of a second, a sample.</summary>
    protected override void FixedUpdate()
    {
        if (_trace == null || _closed || !pu.go) return;
        var position = pu.player.Position;
        var forward = Mathx.Flatten(pu.player.Forward);
        if (!_started)
        {
            _started = true;
            _last = position;
            _book.Begin(_trace);
        }
        // A revive carries the try on from where it was lost.
        if (_trace.IsLost && !pu.kickEngaged) _trace.End = TryEnd.Open;
        if (forward.LengthSquared() > 1e-8f)
        {
            forward = Vector3.Normalize(forward);
            _distance += MathF.Max(0f, Vector3.Dot(Mathx.Flatten(position - _last), forward));
        }
        _last = position;
        _trace.Distance = _distance;
        // Standing on the loss screen needs no samples: a revive's first one carries the ghost on from the spot.
        if (_time + 1e-6 >= _nextSample && !_trace.IsLost)
        {
            _trace.Add(Sample(position, forward));
            while (_nextSample <= _time + 1e-6) _nextSample += GhostTrace.SampleInterval;
        }
        _time += Time.FixedDeltaTime;
    }

    private TraceSample Sample(Vector3 position, Vector3 forward) =>
        new((float)_time, position, GhostTrace.YawOf(forward), pu.stacks.Count, pu.superMode);

    private void OnLost(LossKind cause)
    {
        if (_trace == null || _closed) return;
        _trace.End = cause == LossKind.EmptyTower ? TryEnd.LostOnEmptyTower : TryEnd.LostToObstacle;
        _trace.EndPosition = pu.player.Position;
        _trace.EndTime = (float)_time;
        // The runner stops here at once: a sample now, so that its ghost does not slow down into the spot.
        if (_started) _trace.Add(Sample(_trace.EndPosition, Mathx.Flatten(pu.player.Forward)));
    }

    private void OnCompleted()
    {
        if (_trace == null || _closed || !_started) return;
        var position = pu.player.Position;
        _trace.Add(Sample(position, Mathx.Flatten(pu.player.Forward)));
        _trace.End = TryEnd.Finished;
        _trace.Score = lu.currentScoreCache;
        _trace.Multiplier = lu.maxBonus;
        _trace.EndPosition = position;
        _trace.EndTime = (float)_time;
        Close();
    }

    private void Close()
    {
        _closed = true;
        if (_trace == null || !_started) return;
        if (!_trace.IsLost && _trace.End != TryEnd.Finished)
        {
            _trace.EndPosition = _last;
            _trace.EndTime = (float)_time;
        }
        _book.Close(_trace);
    }

    /// <summary>The scene goes (a retry, the next level): a try still open ends here.</summary>
    protected override void OnDestroy()
    {
        if (lu != null)
        {
            lu.RunLost -= OnLost;
            lu.RunCompleted -= OnCompleted;
        }
        if (!_closed) Close();
    }
}
