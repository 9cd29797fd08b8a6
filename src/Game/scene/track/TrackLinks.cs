using TowerRunner.Engine.Core;
using TowerRunner.Game.LevelGen;

namespace TowerRunner.Game.Scene.Track;

/// <summary>What the track part hands the player part.</summary>
/// <param name="Generator">The level generator: the player part gives it the finish strip builder.</param>
/// <param name="Origin">Where the first piece starts, facing the start heading (+Z).</param>
/// <param name="FinishPiece">The finish piece the generator moves to the end of the track; the player part's finish rides on it.</param>
/// <param name="Water">The water block, and the vision zone that lends buildings to pieces: both follow the runner.</param>
public sealed record TrackLinks(LevelGeneratorUnit Generator, Node Origin, GameObject FinishPiece, WaterCycleUnit Water, GameObject VisionZone);
