using System.Globalization;
using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Game.Flow;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Player;

namespace TowerRunner.Game.Tests.Scene;

/// <summary>The same seed builds the same level: the whole scene built twice and compared object by object.</summary>
public class ReproducibilityTests
{
    // seed, stored level
    [Theory]
    [InlineData(5, 1)]
    [InlineData(3, 14)]
    [InlineData(7, 25)]
    public void TheSameSeed_BuildsTheSameLevel_EveryBlockGateObstacleAndRamp(int seed, int level)
    {
        var first = BuiltLevel(seed, level);
        var second = BuiltLevel(seed, level);

        // Something of every kind is compared, each in the place, colour and look it was given.
        foreach (var kind in new[] { "piece", "block", "gate", "obstacle", "ramp", "coin" })
            Assert.Contains(first.Objects, o => o.StartsWith(kind + " ", StringComparison.Ordinal));
        Assert.Equal(first.BuildFrames, second.BuildFrames);
        Assert.Equal(first.Objects.Count, second.Objects.Count);
        for (int i = 0; i < first.Objects.Count; i++) Assert.Equal(first.Objects[i], second.Objects[i]);
    }

    [Fact]
    public void AnotherSeed_BuildsAnotherLevel()
    {
        Assert.NotEqual(BuiltLevel(5, 14).Objects, BuiltLevel(6, 14).Objects);
    }

    private sealed record Level(long BuildFrames, List<string> Objects);

    /// <summary>
    /// Builds stored level <paramref name="level"/> in a fresh scene of seed <paramref name="seed"/>, stepped in
    /// frames of the same length (the build and the frame effects draw from one random source, so two builds
    /// compare only when stepped alike), and describes what the generator laid, in the order it was made.
    /// </summary>
    private static Level BuiltLevel(int seed, int level)
    {
        using var fx = new SceneFixture(seed, s => s.SetInt(PC.currentLevel, level));
        fx.Host.Step();
        var gen = LevelGeneratorUnit.instance;
        Assert.Same(fx.Rt, gen.Runtime);
        Assert.True(fx.Host.RunUntil(() => gen.BuildRoutine is { IsRunning: false }, 60f), "the build did not finish");

        var objects = new List<string>();
        foreach (var tu in gen.LaidPieces) objects.Add($"piece {tu.GameObject.Name} {Place(tu.Node)}");
        foreach (var g in fx.Rt.Objects)
        {
            if (!g.IsAlive || !g.ActiveInHierarchy) continue;
            if (g.GetComponent<StackUnit>() is { } su)
            {
                if (su.added) continue; // the runner's own tower is no part of the level
                objects.Add($"block {g.Name} {Place(g.Node)} {su.color}/{su.parentColor} {Shown(su.meshes[0].Material?.Name)}");
            }
            if (g.GetComponent<SwitchColorUnit>() is { } gate)
                objects.Add($"gate {Place(g.Node)} {gate.color} {Shown(gate.switchMesh.Material?.Name)}");
            if (g.GetComponent<BlockerUnit>() is { } blocker)
            {
                var root = g.Node;
                while (root.Parent != null) root = root.Parent;
                var look = blocker.visuals.FindIndex(v => v.ActiveSelf);
                objects.Add($"obstacle {root.GameObject.Name} {Place(g.Node)} look {look}");
            }
            if (g.GetComponent<RampUnit>() is { } ramp)
                objects.Add($"ramp {Place(g.Node)} blocks {ramp.stackUnit.Count}");
            if (g.GetComponent<CoinUnit>() is not null) objects.Add($"coin {Place(g.Node)}");
            if (g.CompareTag("super")) objects.Add($"pickup {Place(g.Node)}");
        }
        return new Level(fx.Host.Frames, objects);
    }

    private static string Shown(string? material) => material ?? "none";

    // Exact values: the same seed must give the same floats, not merely close ones.
    private static string Place(Node n) => $"at {V(n.Position)} facing {V(n.Forward)}";

    private static string V(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:R}, {v.Y:R}, {v.Z:R})");
}
