using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// The run's coin counter shows the coins owned as the run began beside the run's gain ("45 +3"): the total the
/// start screen showed does not seem to fall to 0 at play. The gain is the level controller's own label.
/// </summary>
public sealed class RunCoinsUnit : Behaviour
{
    /// <summary>The coins owned as the run began.</summary>
    public Label total = null!;

    protected override void OnEnable() => total.Text = StoredProgress.Coins.Display(Runtime.Store, Runtime.Log);
}
