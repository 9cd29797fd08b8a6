using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Presentation;

namespace TowerRunner.Game.Scene.Screens;

/// <summary>The runner's displays and controls on the screens.</summary>
/// <param name="TowerScore">The tower's block count (<c>PlayerUnit.score</c>).</param>
/// <param name="FeverCharge">The fever charge (<c>SuperBarUnit.chargebar</c>).</param>
/// <param name="FeverTime">The fever time left (<c>SuperBarUnit.disChargeBar</c>).</param>
/// <param name="FeverNotice">Shown while fever mode runs (<c>PlayerUnit.stackPowerUI</c>).</param>
/// <param name="Invulnerable">The invulnerability indicator (<c>PlayerUnit.invul</c>).</param>
/// <param name="InvulnerableTime">Its time left (<c>PlayerUnit.invulFiller</c>).</param>
/// <param name="TutorialPanels">Tutorial panels 0 to 4 (<c>PlayerUnit.tuts</c>).</param>
/// <param name="TapBar">The tap bar between the finish line and the kick (<c>PlayerUnit.clickUI</c>).</param>
/// <param name="TapFill">Its fill (<c>PlayerUnit.clickFiller</c>).</param>
/// <param name="TapButton">The tap bar's button; each press one tap.</param>
/// <param name="TapAnywhere">A tap anywhere under the top bar taps too.</param>
/// <param name="PlayButton">The start screen's play button: it also shows the run's start effect.</param>
/// <param name="ColourChips">The "your colour" chips of the first tips: they show the runner's colour.</param>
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
    Button PlayButton,
    IReadOnlyList<ColorChipUnit> ColourChips);
