using TowerRunner.Game.Flow;

namespace TowerRunner.Game.Scene.Screens;

/// <summary>What the screens part hands the parts built after it.</summary>
/// <param name="Level">The level controller: the player part gives it the runner, the tutorial trigger and the track's ends.</param>
/// <param name="ForTrack">The screens the level generator fills and shows.</param>
/// <param name="ForRunner">The displays and controls of the runner.</param>
public sealed record ScreensLinks(LevelUnit Level, TrackScreens ForTrack, RunnerScreens ForRunner);
