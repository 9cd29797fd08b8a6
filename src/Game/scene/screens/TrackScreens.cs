using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;

namespace TowerRunner.Game.Scene.Screens;

/// <summary>The screens the level generator holds (its <c>lu</c>, <c>currentLevelTxt</c>, <c>adFever</c> …).</summary>
/// <param name="Loader">The loading screen's marker; the generator shows it while it builds.</param>
/// <param name="StageText">The stage out of the world's levels ("3/10") and the stage alone ("3").</param>
/// <param name="FeverOffer">The fever-start video offer on the start screen, shown by chance.</param>
/// <param name="DoubleScoreOffer">The results screen's double-score offer and its two doubled marks.</param>
public sealed record TrackScreens(
    LoaderUnit Loader,
    Label StageText,
    Label StageNumber,
    GameObject FeverOffer,
    GameObject DoubleScoreOffer,
    GameObject DoubledScore,
    GameObject DoubledCoins);
