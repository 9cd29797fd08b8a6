using System.Collections;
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
