using TowerRunner.Game.Flow;
using TowerRunner.Game.Player;

namespace TowerRunner.Game.Scene.Screens;

/// <summary>What the screens part hands the parts built after it.</summary>
/// <param name="Level">The level controller: the player part gives it the runner, the fever bar, the tutorial trigger and the track's ends.</param>
/// <param name="Shop">The shop: the player part gives it the finish whose bonus strip a purchase rebuilds.</param>
/// <param name="ForTrack">The screens the level generator fills and shows.</param>
/// <param name="ForRunner">The displays and controls of the runner.</param>
/// <param name="LayoutCodes">The level codes on the loss and results screens: they show the generator's layout (<see cref="ScreensPart.ShowLayout"/>).</param>
public sealed record ScreensLinks(LevelUnit Level, ShopUnit Shop, TrackScreens ForTrack, RunnerScreens ForRunner, IReadOnlyList<LevelCodeText> LayoutCodes);
