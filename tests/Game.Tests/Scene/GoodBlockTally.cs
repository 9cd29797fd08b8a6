using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Game.Player;

namespace TowerRunner.Game.Tests.Scene;

/// <summary>
/// Counts the loose blocks of the character's colour (any colour in fever) that it runs past, and how many of
/// them it took. A block is watched from 3 m ahead; it is decided when it joins the tower (taken) or falls
/// 1 m behind the character (missed). Call <see cref="Observe"/> once per frame while running.
/// </summary>
public sealed class GoodBlockTally(Runtime runtime)
{
    private readonly Dictionary<StackUnit, bool> _watched = new();
    private readonly HashSet<StackUnit> _decided = new();

    public int Passed { get; private set; }
    public int Taken { get; private set; }
    public double Share => Passed == 0 ? 1 : (double)Taken / Passed;

    public void Observe(PlayerUnit p)
    {
        if (!p.go || p.finishEngaged || p.kickEngaged || p.isTurning) return;
        var origin = p.player.Position;
        var fwd = Mathx.Flatten(p.player.Forward);
        if (fwd.LengthSquared() < 1e-6f) return;
        fwd = Vector3.Normalize(fwd);
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        foreach (var su in runtime.FindComponents<StackUnit>())
        {
            if (_decided.Contains(su) || _watched.ContainsKey(su) || su.added || !su.GameObject.ActiveInHierarchy) continue;
            if (!p.superMode && su.color != p.currentColor) continue;
            var rel = su.Node.Position - origin;
            float d = Vector3.Dot(rel, fwd), x = Vector3.Dot(rel, right);
            // On this stretch of track, just ahead, within the three lanes.
            if (d > 0f && d < 3f && MathF.Abs(x) < 3.5f && Vector3.Dot(Mathx.Flatten(su.Node.Forward), fwd) > 0.7f)
                _watched[su] = true;
        }
        foreach (var su in _watched.Keys.ToList())
        {
            bool gone = !su.Alive() || !su.GameObject.ActiveInHierarchy;
            if (su.Alive() && su.added) Decide(su, taken: true);
            else if (gone || Vector3.Dot(su.Node.Position - origin, fwd) < -1f) Decide(su, taken: false);
        }
    }

    private void Decide(StackUnit su, bool taken)
    {
        _watched.Remove(su);
        _decided.Add(su);
        Passed++;
        if (taken) Taken++;
    }
}
