using TowerRunner.Engine.Core;
using TowerRunner.Engine.Physics;

namespace TowerRunner.Game.Tests.Player;

/// <summary>
/// Records the trigger contacts its object gets from the physics step, so a test can tell that a contact it
/// arranged was delivered (and the behaviour under test had its chance to react).
/// </summary>
public sealed class ContactProbe : Behaviour
{
    public readonly List<GameObject> entered = new();

    protected override void OnTriggerEnter(Collider other) => entered.Add(other.GameObject);
}
