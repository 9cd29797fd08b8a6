using TowerRunner.Engine.Core;

namespace TowerRunner.Game.LevelGen;

/// <summary>
/// Every number that shapes a generated level. The generator holds the easiest values (<c>ldc</c>), the
/// values the levels approach (<c>hdc</c>) and the active record (<c>dc</c>), filled at load with
/// <see cref="SetDC"/>. Chances are compared with a uniform float in [0, 1]; min/max pairs feed a
/// uniform integer in [min, max). Lengths and distances are in grid rows.
/// </summary>
[Serializable]
public sealed class DifficultyConfig
{
    public int initialMute;
    public int trackLength;
    public int turnThreshold;
    public float fatStackChance;
    public float chainChance;
    public float ezChainChance;
    public float zigZagChance;
    public float str8ChainChance;
    public float chaosChance;
    public int maxChainLength;
    public int minChainLength;
    public int maxZigZagLength;
    public int minZigZagLength;
    public int maxChaosLength;
    public int minChaosLength;
    public int maxEmptyLength;
    public int minEmptyLength;
    public int maxStr8Length;
    public int minStr8Length;
    public int minObstacleDistance;
    public int maxObstacleDistance;
    public float singleObstacleChance;
    public float dynamicObstacleChance;
    public int minCoinHeight;
    public int maxCoinHeight;
    public int minRampDistance;
    public int maxRampDistance;
    public float coinChance;

    /// <summary>
    /// Overwrites every field with the curve value between the same-named fields of <paramref name="ldc"/>
    /// and <paramref name="hdc"/> at difficulty <paramref name="level"/>; integer fields round half to even.
    /// No clamping: the scene's records are expected to keep mins below maxes and chances in [0, 1].
    /// </summary>
    public void SetDC(DifficultyConfig ldc, DifficultyConfig hdc, int level, float normalizer)
    {
        float i = level;
        int I(int l, int h) => Mathx.RoundToInt(GetScaled(l, h, i, normalizer));
        float F(float l, float h) => GetScaled(l, h, i, normalizer);

        initialMute = I(ldc.initialMute, hdc.initialMute);
        trackLength = I(ldc.trackLength, hdc.trackLength);
        turnThreshold = I(ldc.turnThreshold, hdc.turnThreshold);
        fatStackChance = F(ldc.fatStackChance, hdc.fatStackChance);
        chainChance = F(ldc.chainChance, hdc.chainChance);
        ezChainChance = F(ldc.ezChainChance, hdc.ezChainChance);
        zigZagChance = F(ldc.zigZagChance, hdc.zigZagChance);
        str8ChainChance = F(ldc.str8ChainChance, hdc.str8ChainChance);
        chaosChance = F(ldc.chaosChance, hdc.chaosChance);
        maxChainLength = I(ldc.maxChainLength, hdc.maxChainLength);
        minChainLength = I(ldc.minChainLength, hdc.minChainLength);
        maxZigZagLength = I(ldc.maxZigZagLength, hdc.maxZigZagLength);
        minZigZagLength = I(ldc.minZigZagLength, hdc.minZigZagLength);
        maxChaosLength = I(ldc.maxChaosLength, hdc.maxChaosLength);
        minChaosLength = I(ldc.minChaosLength, hdc.minChaosLength);
        maxEmptyLength = I(ldc.maxEmptyLength, hdc.maxEmptyLength);
        minEmptyLength = I(ldc.minEmptyLength, hdc.minEmptyLength);
        maxStr8Length = I(ldc.maxStr8Length, hdc.maxStr8Length);
        minStr8Length = I(ldc.minStr8Length, hdc.minStr8Length);
        minObstacleDistance = I(ldc.minObstacleDistance, hdc.minObstacleDistance);
        maxObstacleDistance = I(ldc.maxObstacleDistance, hdc.maxObstacleDistance);
        singleObstacleChance = F(ldc.singleObstacleChance, hdc.singleObstacleChance);
        dynamicObstacleChance = F(ldc.dynamicObstacleChance, hdc.dynamicObstacleChance);
        minCoinHeight = I(ldc.minCoinHeight, hdc.minCoinHeight);
        maxCoinHeight = I(ldc.maxCoinHeight, hdc.maxCoinHeight);
        minRampDistance = I(ldc.minRampDistance, hdc.minRampDistance);
        maxRampDistance = I(ldc.maxRampDistance, hdc.maxRampDistance);
        coinChance = F(ldc.coinChance, hdc.coinChance);
    }

    /// <summary>
    /// The difficulty curve in single precision: <paramref name="l"/> at difficulty 0, else
    /// (d − l) / e^(normalizer / i) + l, which starts near l and approaches d as i grows.
    /// </summary>
    public static float GetScaled(float l, float d, float i, float normalizer)
    {
        if (MathF.Abs(i) < 1e-6f) return l;
        float q = normalizer / i;
        float e = MathF.Exp(q);
        return (d - l) / e + l;
    }

    /// <summary>A field-by-field copy (scene records are shared; tests and tools tweak copies).</summary>
    public DifficultyConfig Clone() => (DifficultyConfig)MemberwiseClone();
}
