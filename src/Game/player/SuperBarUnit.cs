// STUB (owner: run)
using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Player;

public class SuperBarUnit : Behaviour
{
    public static SuperBarUnit instance = null!;

    /// <summary>
    /// Publishes this bar on creation; a bar created later takes its place.
    /// </summary>
    protected override void Awake() => instance = this;

    public void StartSuper() { }
}
