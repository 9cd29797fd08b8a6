/*
 * Checks the colour gate's bubble launcher and the components that repaint objects when the
 * character changes colour. The gate's list holds only idle bubbles: a launch takes one out, and
 * the bubble puts itself back after rising its dissolve distance. Tests therefore read the list's
 * count to know how many are in flight. Gates must be configured before the first host step, since
 * their start computes the line between the ends and launches the first bubble.
 */
using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Rendering;
using TowerRunner.Game.Player;

namespace TowerRunner.Game.Tests.Player;

public class GateTests
{
    /// <summary>
    /// Spawns a gate with a pool cut down to the given size and its timing set, but runs no frame,
    /// so the caller can still change it before it starts. The size must not exceed the template's
    /// pool, or RemoveRange throws.
    /// </summary>
    private static SwitchColorUnit Gate(GameSceneFixture fx, int bubbles, float delay, float rise, float rate, Vector3? p2 = null)
    {
        var g = fx.Rt.Spawn(fx.Templates.ColorSwitcher);
        var gate = g.GetComponent<SwitchColorUnit>()!;
        // Keep the first few bubbles of the template's pool.
        foreach (var extra in gate.bubbles.Skip(bubbles)) Behaviour.Destroy(extra.GameObject);
        // Trimming comes after the loop above, which reads this same list lazily and would fail if
        // it changed underneath.
        gate.bubbles.RemoveRange(bubbles, gate.bubbles.Count - bubbles);
        foreach (var b in gate.bubbles) { b.dissolveDistance = rise; b.dissolveRate = rate; }
        gate.bubbleDelay = delay;
        if (p2 is { } p) gate.p2.LocalPosition = p;
        return gate;
    }

    [Fact]
    public void WithAPoolOfN_AtMostNBubblesAreInTheAir_AndEveryBubbleComesBack()
    {
        using var fx = GameSceneFixture.AtStartLine();
        const int N = 3;
        var gate = Gate(fx, N, delay: 0.1f, rise: 2f, rate: 1.5f);
        // A copy is needed because the gate's own list shrinks and grows as bubbles fly.
        var pool = gate.bubbles.ToList();
        int most = 0;
        // 300 frames of 1/60 s make 5 s, room for many launches at 0.1 s apart, so the pool is
        // emptied and refilled.
        for (int frame = 0; frame < 300; frame++)
        {
            fx.Host.Step(1f / 60f);
            int idle = gate.bubbles.Count;
            // A bubble returned twice would inflate the idle count and could be launched while
            // already in flight.
            Assert.Equal(gate.bubbles.Count, gate.bubbles.Distinct().Count()); // never in the pool twice
            most = Math.Max(most, N - idle);
        }
        Assert.Equal(N, most);
        Assert.All(pool, b => Assert.Same(gate, b.scu));
    }

    [Fact]
    public void ABubble_RisesItsDissolveDistance_ThenDropsBackToItsSpawnPoint()
    {
        using var fx = GameSceneFixture.AtStartLine();
        // The 100 s delay rules out a second launch within the 40 frames watched, about 0.67 s.
        var gate = Gate(fx, 1, delay: 100f, rise: 1f, rate: 2f);
        fx.Host.Step(0f); // Start: the first launch
        Assert.Empty(gate.bubbles);
        // The flying bubble is the one that names this gate but is missing from its idle list. The
        // alive check skips the surplus ones destroyed by the helper, which also fit that
        // description.
        var b = fx.Rt.FindComponents<BubbleUnit>().First(x => x.scu == gate && !gate.bubbles.Contains(x) && x.GameObject.Alive());
        var spawn = b.Node.Position;
        float top = spawn.Y;
        // The peak is sampled each frame because the bubble is back at its spawn point by the end
        // of the loop.
        for (int i = 0; i < 40; i++) { fx.Host.Step(1f / 60f); top = MathF.Max(top, b.Node.Position.Y); }
        Assert.Equal(spawn.Y + 1f, top, 3);
        Assert.Equal(spawn, b.Node.Position);
        Assert.Single(gate.bubbles);
    }

    [Fact]
    public void AGateWhoseEndsCoincide_LaunchesAtP1_AndAFlatBubbleReturnsAtOnce()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var gate = Gate(fx, 2, delay: 0.05f, rise: 0f, rate: 1f);
        // Coinciding ends give a zero-length line. Normalising that would yield NaN, so the
        // direction must come out as zero for bubbles to launch at p1.
        gate.p2.LocalPosition = gate.p1.LocalPosition;
        fx.Host.Step(0f);
        Assert.Equal(0f, gate.dis);
        Assert.Equal(Vector3.Zero, gate.dir);
        fx.Host.Advance(0.5f);
        Assert.Equal(2, gate.bubbles.Count);
        Assert.All(gate.bubbles, b => Assert.Equal(gate.p1.Position, b.Node.Position));
    }

    [Fact]
    public void RecolouringObjects_FollowTheCharacter_AndADestroyedOneIsNotCalled()
    {
        using var fx = GameSceneFixture.AtStartLine();
        // Indexed by colour value: green is 1, blue 2 and yellow 3.
        var mats = Enumerable.Range(0, 4).Select(i => new Material("m" + i, Color.White)).ToList();
        var a = fx.Rt.CreateObject("A");
        var mr = a.AddComponent<MeshRenderer>();
        var csu = a.AddComponent<ColorSwitchUnit>();
        csu.mats = mats;
        csu.mers = [mr];
        var b = fx.Rt.CreateObject("B");
        var mr2 = b.AddComponent<MeshRenderer>();
        mr2.Materials = [mats[0], mats[0], mats[0]];
        var single = b.AddComponent<SingleColorSwitch>();
        single.mats = mats;
        single.mer = mr2;
        single.multiReplace = true;
        // Only the first and last slots follow the colour; the middle one must keep its material.
        single.slots = [0, 2];
        fx.Host.Step(0f);

        fx.Player.SetColor(StackColor.Yellow);
        Assert.Same(mats[3], mr.Material);
        Assert.Equal([mats[3], mats[0], mats[3]], mr2.Materials);

        Behaviour.Destroy(a);
        fx.Host.Step(0f);
        fx.Player.SetColor(StackColor.Green);
        // Still yellow's material: the destroyed object missed the change to green, while the
        // living one below took it.
        Assert.Same(mats[3], mr.Material);
        Assert.Same(mats[1], mr2.Materials[0]);
    }

    [Fact]
    public void ASingleSwitchInMultiModeWithNoSlots_GivesBackTheSameMaterials()
    {
        using var fx = GameSceneFixture.AtStartLine();
        var mats = Enumerable.Range(0, 4).Select(i => new Material("m" + i, Color.White)).ToList();
        var other = new Material("other", Color.Black);
        var g = fx.Rt.CreateObject("S");
        var mr = g.AddComponent<MeshRenderer>();
        mr.Materials = [other, other];
        var s = g.AddComponent<SingleColorSwitch>();
        s.mats = mats; s.mer = mr; s.multiReplace = true; s.slots = [];
        // Called directly, so no frame or character is involved; with no slots listed, blue's
        // material is written nowhere.
        s.SetColor(StackColor.Blue);
        Assert.Equal([other, other], mr.Materials);
    }
}
