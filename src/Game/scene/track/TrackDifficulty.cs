using TowerRunner.Game.LevelGen;

namespace TowerRunner.Game.Scene.Track;

/// <summary>
/// The generator's difficulty records and curve. Level 1 is about 12 straight pieces (288 m plus three
/// corners, about 30 s at <see cref="TrackLayout.AssumedRunSpeed"/>); levels approach 24 pieces (about
/// 62 s). Every min stays below its max and every chance in [0, 1] along the whole curve, because both
/// records keep min gaps of at least 2 and ascending pattern thresholds.
///
/// The balance they strike (measured with bench/balance.sh): the first levels are sparse and calm, with
/// long empty stretches (towers of about 20 to 45 blocks, a kick to 2.5x to 4x) and no moving obstacles;
/// the blocks, the obstacles and the tower grow with the difficulty (about 65 to 100 blocks by level 10,
/// the kick mostly at MAX). The dynamic obstacle threshold starts below the single one, so moving obstacles
/// only come from difficulty 6 on. The first six rows stay empty: at the run speed a runner that has not
/// steered yet meets nothing for 2.5 s after play.
/// </summary>
public static class TrackDifficulty
{
    /// <summary>Difficulty at which a field has covered 1/e of the way from easy to hard.</summary>
    public const float Normalizer = 5f;
    public const int LevelsInWorld = 10;
    /// <summary>Chance per level that the fever-start video is offered.</summary>
    public const float AdFeverChance = 0.35f;
    /// <summary>Extra coins in a coin column per row from the start.</summary>
    public const float CoinScalar = 0.04f;
    /// <summary>
    /// Vertical spacing of the coins in a column (m). The lowest coin stands this high above the point, so
    /// it must clear the fat block standing there (0.9 m) with its trigger, or the block takes it at build.
    /// </summary>
    public const float CoinDistance = 1.25f;
    /// <summary>
    /// Straight pieces draw their look from three fever pickup spots and this many plain entries. A spot
    /// only takes a pickup from <see cref="PickupFromShare"/> of the track on, on a free point of a row without
    /// obstacles, ramps and gates, and a level holds one at most: about one level in six then has a pickup.
    /// </summary>
    public const int PlainPieceWeight = 27;
    /// <summary>
    /// Share of the grid's rows before the first that may take a fever pickup. Its fever lasts to the finish
    /// line, so it is a treat for the run-in: from 85 % on it is at most a seventh of the run.
    /// </summary>
    public const float PickupFromShare = 0.85f;
    /// <summary>
    /// The same in a run begun in fever (the fever video): its treat came at the start, so a pickup then only
    /// stands in the last twentieth, and the two together stay a fair share of the run.
    /// </summary>
    public const float PickupFromShareInFever = 0.95f;

    /// <summary>The easiest level's values (difficulty 0; level 1 is all but equal).</summary>
    public static DifficultyConfig Easy() => new()
    {
        initialMute = 6,
        trackLength = 12,
        turnThreshold = 4,
        fatStackChance = 0.1f,
        chainChance = 0.15f,
        ezChainChance = 0.9f,
        zigZagChance = 0.25f,
        str8ChainChance = 0.35f,
        chaosChance = 0.4f,
        maxChainLength = 5,
        minChainLength = 3,
        maxZigZagLength = 7,
        minZigZagLength = 4,
        maxChaosLength = 4,
        minChaosLength = 2,
        maxEmptyLength = 6,
        minEmptyLength = 3,
        maxStr8Length = 5,
        minStr8Length = 3,
        minObstacleDistance = 8,
        maxObstacleDistance = 12,
        singleObstacleChance = 0.2f,
        dynamicObstacleChance = 0.05f,
        minCoinHeight = 1,
        maxCoinHeight = 3,
        minRampDistance = 20,
        maxRampDistance = 30,
        coinChance = 0.25f,
    };

    /// <summary>The values the levels approach.</summary>
    public static DifficultyConfig Hard() => new()
    {
        initialMute = 6,
        trackLength = 24,
        turnThreshold = 3,
        fatStackChance = 0.25f,
        chainChance = 0.3f,
        ezChainChance = 0.3f,
        zigZagChance = 0.45f,
        str8ChainChance = 0.55f,
        chaosChance = 0.7f,
        maxChainLength = 8,
        minChainLength = 5,
        maxZigZagLength = 11,
        minZigZagLength = 6,
        maxChaosLength = 8,
        minChaosLength = 4,
        maxEmptyLength = 5,
        minEmptyLength = 2,
        maxStr8Length = 8,
        minStr8Length = 4,
        minObstacleDistance = 4,
        maxObstacleDistance = 7,
        singleObstacleChance = 0.4f,
        dynamicObstacleChance = 0.6f,
        minCoinHeight = 2,
        maxCoinHeight = 5,
        minRampDistance = 10,
        maxRampDistance = 18,
        coinChance = 0.5f,
    };
}
