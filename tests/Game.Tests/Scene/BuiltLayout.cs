using System.Globalization;
using System.Numerics;
using System.Text;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Hosting;
using TowerRunner.Game.Flow;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Player;

namespace TowerRunner.Game.Tests.Scene;

/// <summary>
/// What the generator laid for one level, element by element: every track piece, loose block, coin, colour
/// gate, obstacle, ramp and fever pickup and the finish line, each by kind, number within its kind, template,
/// exact place and heading, colour and look. Two layouts compare with a message naming each element that
/// differs, so a change in any field of any element fails, not merely a fingerprint.
/// </summary>
internal sealed record BuiltLayout
{
    public static readonly string[] Kinds = ["piece", "block", "coin", "gate", "obstacle", "ramp", "pickup", "finish"];

    private BuiltLayout(Dictionary<string, List<string>> elements) => Elements = elements;

    /// <summary>Each kind's elements, in the order they were made.</summary>
    public IReadOnlyDictionary<string, List<string>> Elements { get; }
    /// <summary>Every element as one line, its kind first.</summary>
    public IEnumerable<string> Lines => Kinds.SelectMany(k => Elements[k].Select(x => $"{k} {x}"));
    /// <summary>The level's fingerprint as the summary line prints it.</summary>
    public uint Hash { get; private init; }
    /// <summary>Frames the build took, when <see cref="Build"/> made it.</summary>
    public long BuildFrames { get; private init; }

    /// <summary>
    /// The level in <paramref name="rt"/> as built (call once the build has ended). A moving obstacle is
    /// described where it was laid, not where its moving part has got to: that is game time, not layout.
    /// </summary>
    public static BuiltLayout Of(Runtime rt)
    {
        var gen = LevelGeneratorUnit.instance;
        Assert.Same(rt, gen.Runtime);
        var e = Kinds.ToDictionary(k => k, _ => new List<string>());
        foreach (var tu in gen.LaidPieces) e["piece"].Add($"{tu.GameObject.Name} {Place(tu.Node)}");
        foreach (var g in rt.Objects)
        {
            if (!g.IsAlive || !g.ActiveInHierarchy) continue;
            if (g.GetComponent<StackUnit>() is { } su)
            {
                if (su.added) continue; // the runner's own tower is no part of the level
                e["block"].Add($"{g.Name} {Place(g.Node)} {su.color}/{su.parentColor} {Shown(su.meshes[0].Material?.Name)}");
            }
            if (g.GetComponent<SwitchColorUnit>() is { } gate)
                e["gate"].Add($"{Place(g.Node)} {gate.color} {Shown(gate.switchMesh.Material?.Name)}");
            if (g.GetComponent<BlockerUnit>() is { } blocker)
            {
                var root = g.Node;
                while (root.Parent != null) root = root.Parent;
                var look = blocker.visuals.FindIndex(v => v.ActiveSelf);
                e["obstacle"].Add($"{root.GameObject.Name} {Place(root)} look {look}");
            }
            if (g.GetComponent<RampUnit>() is { } ramp)
                e["ramp"].Add($"{Place(g.Node)} blocks {ramp.stackUnit.Count} {string.Join(",", ramp.stackUnit.Select(b => b.color))}");
            if (g.GetComponent<CoinUnit>() is not null) e["coin"].Add(Place(g.Node));
            if (g.CompareTag("super")) e["pickup"].Add(Place(g.Node));
        }
        e["finish"].Add(Place(gen.finishLine.Node));
        return new BuiltLayout(e) { Hash = LayoutHash.Of(rt) };
    }

    /// <summary>Whether the level of <paramref name="rt"/>'s scene has been built (its pickups placed too).</summary>
    public static bool BuildEnded(Runtime rt) =>
        LevelGeneratorUnit.instance is { } gen && gen.Alive() && gen.Runtime == rt && gen.BuildRoutine is { IsRunning: false };

    /// <summary>
    /// Builds stored level <paramref name="level"/> in a fresh scene of seed <paramref name="seed"/>, frame by
    /// frame with the frame times of <paramref name="frameTimes"/> in turn (the headless 1/60 s when none),
    /// and describes it.
    /// </summary>
    public static BuiltLayout Build(int seed, int level, params float[] frameTimes)
    {
        if (frameTimes.Length == 0) frameTimes = [HeadlessHost.DefaultFrameTime];
        using var fx = GameSceneFixture.ForPlay(seed, s => s.SetInt(PC.currentLevel, level));
        for (int f = 0; !BuildEnded(fx.Rt); f++)
        {
            Assert.True(f < 20_000, "the build did not finish");
            fx.Host.Step(frameTimes[f % frameTimes.Length]);
        }
        return Of(fx.Rt) with { BuildFrames = fx.Host.Frames };
    }

    /// <summary>Fails naming every element of <paramref name="actual"/> that differs from <paramref name="expected"/>.</summary>
    public static void AssertSame(BuiltLayout expected, BuiltLayout actual, string what)
    {
        var diff = new StringBuilder();
        foreach (var kind in Kinds)
        {
            var a = expected.Elements[kind];
            var b = actual.Elements[kind];
            if (a.Count != b.Count) diff.AppendLine(CultureInfo.InvariantCulture, $"{kind}s: {a.Count} expected, {b.Count} built");
            int shown = 0;
            for (int i = 0; i < Math.Max(a.Count, b.Count) && shown < 5; i++)
            {
                string? x = i < a.Count ? a[i] : null, y = i < b.Count ? b[i] : null;
                if (x == y) continue;
                diff.AppendLine(CultureInfo.InvariantCulture, $"{kind} {i}: expected {x ?? "none"}, built {y ?? "none"}");
                shown++;
            }
        }
        if (expected.Hash != actual.Hash)
            diff.AppendLine(CultureInfo.InvariantCulture, $"layout hash: expected {LayoutHash.Text(expected.Hash)}, built {LayoutHash.Text(actual.Hash)}");
        Assert.True(diff.Length == 0, $"{what}:\n{diff}");
    }

    private static string Shown(string? material) => material ?? "none";

    // Exact values: the same level must give the same floats, not merely close ones.
    private static string Place(Node n) => $"at {V(n.Position)} facing {V(n.Forward)}";

    private static string V(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:R}, {v.Y:R}, {v.Z:R})");
}
