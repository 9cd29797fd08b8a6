using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;

namespace TowerRunner.Game.Scene.Screens;

/// <summary>The runner's displays and controls on the screens.</summary>
/// <param name="TowerScore">The tower's block count (<c>PlayerUnit.score</c>).</param>
/// <param name="FeverCharge">The fever charge and the fever time left (<c>SuperBarUnit.chargebar</c>, <c>disChargeBar</c>).</param>
/// <param name="FeverNotice">Shown while fever mode runs (<c>PlayerUnit.stackPowerUI</c>).</param>
/// <param name="Invulnerable">The invulnerability indicator and its time left (<c>PlayerUnit.invul</c>, <c>invulFiller</c>).</param>
/// <param name="TutorialPanels">Tutorial panels 0 to 4 (<c>PlayerUnit.tuts</c>).</param>
/// <param name="TapBar">The tap bar between the finish line and the kick, its fill, its button and the tap-anywhere area.</param>
/// <param name="PlayButton">The start screen's play button: it also shows the run's start effect.</param>
public sealed record RunnerScreens(
    Label TowerScore,
    Image FeverCharge,
    Image FeverTime,
    GameObject FeverNotice,
    GameObject Invulnerable,
    Image InvulnerableTime,
    IReadOnlyList<GameObject> TutorialPanels,
    GameObject TapBar,
    Image TapFill,
    Button TapButton,
    Button TapAnywhere,
    Button PlayButton);
