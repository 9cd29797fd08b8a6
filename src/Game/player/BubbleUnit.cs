using System.Numerics;
using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Player;

/// <summary>One bubble of a gate's pool: rises from its spawn point, then drops back and rejoins the pool.</summary>
public sealed class BubbleUnit : Behaviour
{
    public SwitchColorUnit scu = null!;
    /// <summary>Height it rises, m.</summary>
    public float dissolveDistance;
    /// <summary>Rising speed, m/s.</summary>
    public float dissolveRate;

    // The rise is stepped by hand rather than as a routine: gates launch bubbles all level long, and a routine
    // per launch would be garbage every few frames.
    private bool _rising;
    private Vector3 _spawn, _final;
    private float _t;

    public void Go(Vector3 spawnPoint)
    {
        Node.Position = spawnPoint;
        _spawn = spawnPoint;
        _final = spawnPoint + Vector3.UnitY * dissolveDistance;
        _t = dissolveDistance;
        _rising = true;
        Rise(); // the first step at once, as a routine's would be
    }

    /// <summary>Every frame while rising (once a frame: not again in the frame it was launched in).</summary>
    protected override void Update()
    {
        if (_rising && _stepped != Time.FrameCount) Rise();
    }

    private long _stepped = -1;

    private void Rise()
    {
        _stepped = Time.FrameCount;
        if (!(_t > 0f))
        {
            Node.Position = _spawn;
            _rising = false;
            scu.bubbles.Add(this);
            return;
        }
        _t -= Time.DeltaTime * dissolveRate;
        Node.Position = Mathx.Lerp(_spawn, _final, (dissolveDistance - _t) / dissolveDistance);
    }

    /// <summary>Hidden mid-rise: it stops where it is, as a routine stopped by hiding would.</summary>
    protected override void OnDisable() => _rising = false;
}
