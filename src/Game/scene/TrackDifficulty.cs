using TowerRunner.Game.LevelGen;

namespace TowerRunner.Game.Scene;

/// <summary>
/// The generator's difficulty records and curve. Level 1 is about 12 straight pieces (288 m plus three
/// corners, about 30 s at <see cref="TrackLayout.AssumedRunSpeed"/>); levels approach 24 pieces (about
/// 62 s). Every min stays below its max and every chance in [0, 1] along the whole curve, because both
/// records keep min gaps of at least 2 and ascending pattern thresholds.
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
    /// only takes a pickup in the second half of the track, on a free point of a row without obstacles,
    /// ramps and gates, and a level holds one at most: about one level in two then has a pickup.
    /// </summary>
    public const int PlainPieceWeight = 27;

    /// <summary>The easiest level's values (difficulty 0; level 1 is all but equal).</summary>
    public static DifficultyConfig Easy() => new()
    {
        initialMute = 3,
        trackLength = 12,
        turnThreshold = 4,
        fatStackChance = 0.1f,
        chainChance = 0.25f,
        ezChainChance = 0.9f,
        zigZagChance = 0.45f,
        str8ChainChance = 0.7f,
        chaosChance = 0.8f,
        maxChainLength = 5,
        minChainLength = 3,
        maxZigZagLength = 8,
        minZigZagLength = 5,
        maxChaosLength = 5,
        minChaosLength = 3,
        maxEmptyLength = 3,
        minEmptyLength = 1,
        maxStr8Length = 6,
        minStr8Length = 3,
        minObstacleDistance = 6,
        maxObstacleDistance = 10,
        singleObstacleChance = 0.3f,
        dynamicObstacleChance = 0.4f,
        minCoinHeight = 1,
        maxCoinHeight = 3,
        minRampDistance = 20,
        maxRampDistance = 30,
        coinChance = 0.15f,
    };

    /// <summary>The values the levels approach.</summary>
    public static DifficultyConfig Hard() => new()
    {
        initialMute = 2,
        trackLength = 24,
        turnThreshold = 3,
        fatStackChance = 0.25f,
        chainChance = 0.35f,
        ezChainChance = 0.3f,
        zigZagChance = 0.55f,
        str8ChainChance = 0.7f,
        chaosChance = 0.9f,
        maxChainLength = 9,
        minChainLength = 5,
        maxZigZagLength = 13,
        minZigZagLength = 7,
        maxChaosLength = 9,
        minChaosLength = 5,
        maxEmptyLength = 3,
        minEmptyLength = 1,
        maxStr8Length = 9,
        minStr8Length = 4,
        minObstacleDistance = 3,
        maxObstacleDistance = 6,
        singleObstacleChance = 0.45f,
        dynamicObstacleChance = 0.6f,
        minCoinHeight = 2,
        maxCoinHeight = 5,
        minRampDistance = 10,
        maxRampDistance = 18,
        coinChance = 0.3f,
    };
}
