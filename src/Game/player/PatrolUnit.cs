using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Player;

/// <summary>Moves <see cref="target"/> back and forth between two points until the target is emptied.</summary>
public sealed class PatrolUnit : Behaviour
{
    public Node p1 = null!;
    public Node p2 = null!;
    /// <summary>The node that is moved; empty once stopped.</summary>
    public Node? target;
    /// <summary>Legs per second.</summary>
    public float moveSpeed = 1f;
    /// <summary>Direction of the current leg: set runs p1 to p2, clear p2 to p1.</summary>
    public bool toggler;
    /// <summary>Progress on the current leg, 0 to 1.</summary>
    public float temp;

    protected override void Update()
    {
        if (!target.Alive()) return;
        var from = toggler ? p1.Position : p2.Position;
        var to = toggler ? p2.Position : p1.Position;
        target!.Position = Mathx.Lerp(from, to, temp);
        temp += Time.DeltaTime * moveSpeed;
        if (temp > 1f)
        {
            temp = 0f;
            toggler = !toggler;
        }
    }
}
