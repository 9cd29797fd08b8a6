using System.Collections;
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

    public void Go(Vector3 spawnPoint)
    {
        Node.Position = spawnPoint;
        StartRoutine(Rise(spawnPoint));
    }

    private IEnumerator Rise(Vector3 spawnPoint)
    {
        var final = spawnPoint + Vector3.UnitY * dissolveDistance;
        float t = dissolveDistance;
        while (true)
        {
            if (!(t > 0f))
            {
                Node.Position = spawnPoint;
                scu.bubbles.Add(this);
                yield break;
            }
            t -= Time.DeltaTime * dissolveRate;
            Node.Position = Mathx.Lerp(spawnPoint, final, (dissolveDistance - t) / dissolveDistance);
            yield return null;
        }
    }
}
