using TowerRunner.Engine.Core;
using TowerRunner.Game.Player;

using TowerRunner.Game.Scene.Player;

namespace TowerRunner.Game.Scene;

/// <summary>
/// Slots of the player part. Filled by BuildPlayer; other parts read them in their Later actions
/// (for example the camera's target, the level controller's player, the generator's templates).
/// </summary>
public sealed partial class SceneContext
{
    /// <summary>The character's root node (its body); the camera follows it.</summary>
    public Node PlayerNode { get; set; } = null!;

    /// <summary>The character. UI parts set its panels and labels in Later: <c>tuts</c>, <c>score</c>,
    /// <c>clickUI</c>, <c>clickFiller</c>, <c>stackPowerUI</c>, <c>invulFiller</c>, <c>oneUpObject</c>,
    /// <c>oneUpParent</c>; until then it has stand-ins that are never drawn.</summary>
    public PlayerUnit Player { get; set; } = null!;

    public PlayerTemplates PlayerTemplates { get; set; } = null!;

    /// <summary>The fever bar controller; UI parts set <c>chargebar</c> and <c>disChargeBar</c> in Later.</summary>
    public SuperBarUnit PlayerSuperBar { get; set; } = null!;

    /// <summary>The full-screen drag area that steers the character.</summary>
    public InputUnit PlayerInput { get; set; } = null!;

    /// <summary>The tutorial trigger volume ahead of the character (the level controller's <c>tutTrigger</c>); hidden until play.</summary>
    public GameObject PlayerTutTrigger { get; set; } = null!;

    /// <summary>The puff and sound of the run's start (shown when play is pressed).</summary>
    public GameObject? PlayerRunStartFx { get; set; }

    /// <summary>The finish line with its kick point and bonus strip builder (the generator's <c>finishLine</c> and <c>ftu</c>).</summary>
    public GameObject PlayerFinishLine { get; set; } = null!;
    public FinishTrackUnit PlayerFinishTrack { get; set; } = null!;
}
