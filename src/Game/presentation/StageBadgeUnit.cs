using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;
using TowerRunner.Game.LevelGen;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// The pink badge means the stage wherever it stands: during the run it shows the stage number the start
/// screen's badge shows (the generator's stage label), so the badge never changes meaning between screens.
/// </summary>
public sealed class StageBadgeUnit : Behaviour
{
    public Label label = null!;

    protected override void OnEnable() => Copy();

    protected override void LateUpdate() => Copy();

    private void Copy()
    {
        var gen = LevelGeneratorUnit.instance;
        if (!gen.Alive() || label == null) return;
        var stage = gen.currentLevelTxt2?.Text;
        if (stage != null && !ReferenceEquals(stage, label.Text)) label.Text = stage;
    }
}
