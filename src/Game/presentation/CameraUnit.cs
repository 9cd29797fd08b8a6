// STUB (owner: ui)
using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Presentation;

public class CameraUnit : Behaviour
{
    public static CameraUnit instance = null!;
    public Node target = null!;

    /// <summary>
    /// The unit created last is the one that instance refers to.
    /// </summary>
    protected override void Awake() => instance = this;
}
