/*
 * Tests RenderRegistry, which groups live mesh renderers into batches by mesh, material and static
 * flag, and also lists the live shadow casters and labels. Each test creates its objects in a host
 * and steps once, then changes renderers and looks at the registry, mostly without another step,
 * since property changes take effect at once. AssertConsistent checks the grouping as a whole, and
 * Describe turns it into a short text to compare.
 */
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Rendering;
using TowerRunner.Engine.Tests.Core;
using TowerRunner.Engine.UI;

namespace TowerRunner.Engine.Tests.Rendering;

/// <summary>The registry's batches and shadow casters follow renderers as they go live, change and stop.</summary>
public sealed class RenderRegistryTests
{
    private static readonly Material Red = new("red", new Color(1, 0, 0));
    private static readonly Material Blue = new("blue", new Color(0, 0, 1));

    /// <summary>
    /// The properties are set after the component has been added, so the registry must go by the
    /// values they hold later and not by those at creation.
    /// </summary>
    private static MeshRenderer Renderer(Runtime rt, string name, Mesh mesh, Material? mat, bool isStatic = false, bool shadow = false)
    {
        var mr = rt.CreateObject(name).AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = mat;
        mr.IsStatic = isStatic;
        mr.CastShadow = shadow;
        return mr;
    }

    /// <summary>Every live renderer sits in exactly one batch, the one of its current mesh, material and flag.</summary>
    private static void AssertConsistent(RenderRegistry reg)
    {
        var seen = new HashSet<MeshRenderer>();
        var keys = new HashSet<(Mesh, Material?, bool)>();
        foreach (var b in reg.Batches)
        {
            Assert.True(keys.Add((b.Mesh, b.Material, b.IsStatic)), $"two batches for {b}");
            foreach (var r in b.Renderers)
            {
                Assert.True(seen.Add(r), $"{r.GameObject.Name} is in two batches");
                Assert.Equal((b.Mesh, b.Material, b.IsStatic), (r.Mesh, r.Material, r.IsStatic));
            }
        }
        // Equality works both ways: no live renderer is missing from the batches, and none that
        // has stopped is left in one.
        Assert.Equal(reg.Renderers.ToHashSet(), seen);
    }

    /// <summary>
    /// Gives text such as "Box/blue/s:1 Box/red:2": mesh, material, "/s" for static, then the
    /// number of renderers. Empty batches are left out, and ordinal sorting makes the result
    /// independent of batch order and culture.
    /// </summary>
    private static string Describe(RenderRegistry reg) =>
        string.Join(" ", reg.Batches.Where(b => b.Renderers.Count > 0).Select(b => $"{b.Mesh.Name}/{b.Material?.Name ?? "none"}{(b.IsStatic ? "/s" : "")}:{b.Renderers.Count}").Order(StringComparer.Ordinal));

    [Fact]
    public void Batches_FollowRenderers_ThroughChangesDisablingAndDestruction()
    {
        MeshRenderer a = null!, b = null!, c = null!, d = null!;
        using var host = EngineFixture.Host(rt =>
        {
            a = Renderer(rt, "a", Mesh.Box, Red);
            b = Renderer(rt, "b", Mesh.Box, Red);
            c = Renderer(rt, "c", Mesh.Sphere, Red);
            d = Renderer(rt, "d", Mesh.Box, Blue, isStatic: true);
        });
        host.Step();
        var reg = RenderRegistry.For(host.Runtime);
        Assert.Equal("Box/blue/s:1 Box/red:2 Sphere/red:1", Describe(reg));
        AssertConsistent(reg);

        b.Material = Blue;            // a new batch: same mesh and material as d, but not static
        a.IsStatic = true;
        c.Enabled = false;            // its batch empties and goes
        c.Mesh = Mesh.Capsule;        // changes while not live count when it comes back
        AssertConsistent(reg);
        // The disabled c is in no batch. The other three each have their own, as a and d are both
        // static boxes but differ in material, and b and d differ only in the flag.
        Assert.Equal("Box/blue/s:1 Box/blue:1 Box/red/s:1", Describe(reg));

        c.Enabled = true;
        d.GameObject.SetActive(false);
        b.Materials = [Red, Blue];    // the first slot decides
        host.Runtime.Destroy(a.GameObject);
        // The destroyed object is checked only after a step.
        host.Step();
        AssertConsistent(reg);
        // What is left is b, back to red through its first material slot, and c with the mesh it
        // was given while disabled.
        Assert.Equal("Box/red:1 Capsule/red:1", Describe(reg));

        // Batches that have lost their renderers can stay in the list. This is the one d left when
        // it was hidden, kept here to be compared by reference below.
        var emptied = reg.Batches.Single(x => x.Mesh == Mesh.Box && x.Material == Blue && x.IsStatic);
        Assert.Empty(emptied.Renderers);
        d.GameObject.SetActive(true);
        c.Material = null;
        AssertConsistent(reg);
        Assert.Equal("Box/blue/s:1 Box/red:1 Capsule/none:1", Describe(reg));
        Assert.Same(emptied, d.Batch); // an emptied batch is taken again, not made anew
    }

    [Fact]
    public void EmptiedBatches_AreDropped_OnceTheyPileUp()
    {
        MeshRenderer r = null!;
        using var host = EngineFixture.Host(rt => r = Renderer(rt, "r", Mesh.Box, Red));
        host.Step();
        var reg = RenderRegistry.For(host.Runtime);
        // A material made per level, as a fresh scene would: each leaves an empty batch behind.
        for (int i = 0; i < 200; i++) r.Material = new Material($"m{i}", new Color(1, 1, 1));
        AssertConsistent(reg);
        // Without dropping there would be about 200 batches. The limit leaves room for some empty
        // ones, as they need not go at once.
        Assert.InRange(reg.Batches.Count, 1, 70);
        Assert.Equal(r.Material, reg.Batches.Single(b => b.Renderers.Count > 0).Material);
    }

    [Fact]
    public void ABatchOfManyChunks_KeepsItsRenderers_ThroughRemovalsAnywhere()
    {
        var all = new List<MeshRenderer>();
        using var host = EngineFixture.Host(rt =>
        {
            for (int i = 0; i < 100; i++) all.Add(Renderer(rt, $"r{i}", Mesh.Box, Red));
        });
        host.Step();
        var reg = RenderRegistry.For(host.Runtime);
        // Held by reference, so that its bounds can be checked after renderers have left it.
        var batch = all[0].Batch!;
        Assert.Equal(100, batch.Renderers.Count);
        // Out of the middle, off the end, from the first chunk: each leaves the rest in one batch.
        foreach (int i in new[] { 40, 99, 0, 31, 32, 63, 64, 70 }) all[i].Material = Blue;
        // The numbers moved away include the first, the last and those on both sides of 32 and 64.
        // They are positions in the test's own list and need not match the places in the batch
        // after the first removal.
        AssertConsistent(reg);
        Assert.Equal("Box/blue:8 Box/red:92", Describe(reg));
        // With 92 renderers left the last valid index is 91, although the batch once held 100.
        Assert.Throws<ArgumentOutOfRangeException>(() => batch.Renderers[92]);
        // Empties the red batch completely and fills it again, with all 100 passing through the
        // blue one.
        foreach (var r in all) r.Material = Blue;
        foreach (var r in all) r.Material = Red;
        AssertConsistent(reg);
        Assert.Equal("Box/red:100", Describe(reg));
    }

    [Fact]
    public void AfterMakeRoom_NewMaterialsAndGrowingBatches_MakeNoGarbage()
    {
        var all = new List<MeshRenderer>();
        using var host = EngineFixture.Host(rt =>
        {
            for (int i = 0; i < 200; i++) all.Add(Renderer(rt, $"r{i}", Mesh.Box, Red));
        });
        host.Step();
        var reg = RenderRegistry.For(host.Runtime);
        // Once through, so that the code has run before it is measured.
        var warm = new Material("warm", new Color(0, 1, 0));
        // Runs the same kind of change that is measured below, so that one-time costs of first use
        // do not count as garbage.
        foreach (var r in all) r.Material = warm;
        foreach (var r in all) r.Material = Red;
        // A level's worth of looks the run switches to, made with the level.
        var looks = Enumerable.Range(0, 40).Select(i => new Material($"look{i}", new Color(1, 1, 1))).ToArray();
        // Called once the new materials exist and before the measuring starts, so that what it
        // allocates itself is not counted.
        reg.MakeRoom();

        // Counts this thread's allocations only, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Look k goes to every fifth renderer from number k on: the first look to 40 of them, the
        // last to the 33 from 39 to 199. Each look therefore needs a batch that grows while it is
        // being measured.
        for (int k = 0; k < looks.Length; k++)
            for (int i = k; i < all.Count; i += 5) all[i].Material = looks[k];
        foreach (var r in all) r.Material = Blue; // one batch grown from nothing to 200
        // Taken before the checks, which allocate memory themselves.
        long garbage = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, garbage);
        AssertConsistent(reg);
        Assert.Equal("Box/blue:200", Describe(reg));
    }

    [Fact]
    public void StaticVersion_ChangesOnlyWithTheStaticSet()
    {
        MeshRenderer moving = null!, still = null!;
        using var host = EngineFixture.Host(rt =>
        {
            moving = Renderer(rt, "moving", Mesh.Box, Red);
            still = Renderer(rt, "still", Mesh.Box, Red, isStatic: true);
        });
        host.Step();
        var reg = RenderRegistry.For(host.Runtime);

        // The cases run in this order on the same two renderers, each starting from what the last
        // one left. The changes to the moving renderer must come before it is turned static, or
        // they would count as changes to the static set.
        var cases = new (string What, Action Change, bool Bumps)[]
        {
            ("a moving renderer's material", () => moving.Material = Blue, false),
            ("a moving renderer's mesh", () => moving.Mesh = Mesh.Sphere, false),
            ("a moving renderer's shadow", () => moving.CastShadow = true, false),
            ("a static renderer's material", () => still.Material = Blue, true),
            ("a static renderer's mesh", () => still.Mesh = Mesh.Plane, true),
            ("a renderer turned static", () => moving.IsStatic = true, true),
            ("a static renderer hidden", () => still.GameObject.SetActive(false), true),
            ("a static renderer shown", () => still.GameObject.SetActive(true), true),
        };
        foreach (var (what, change, bumps) in cases)
        {
            int before = reg.StaticVersion;
            change();
            // Any difference counts as a change, whatever its size. The message names what
            // happened wrongly: "kept" when the version should have moved.
            Assert.True((reg.StaticVersion != before) == bumps, $"{what}: version {(bumps ? "kept" : "bumped")}");
        }
    }

    [Fact]
    public void ShadowCasters_AndLabels_AreTheLiveOnes()
    {
        MeshRenderer caster = null!, plain = null!;
        Label label = null!;
        using var host = EngineFixture.Host(rt =>
        {
            caster = Renderer(rt, "caster", Mesh.Box, Red, shadow: true);
            plain = Renderer(rt, "plain", Mesh.Box, Red);
            label = rt.CreateObject("label").AddComponent<Label>();
        });
        host.Step();
        var reg = RenderRegistry.For(host.Runtime);
        Assert.Equal([caster], reg.ShadowCasters);
        Assert.Equal([label], reg.Labels);

        plain.CastShadow = true;
        caster.GameObject.SetActive(false);
        label.Enabled = false;
        // The three changes show in the lists without a step between: a live renderer joins by its
        // flag, and a hidden or disabled component leaves.
        Assert.Equal([plain], reg.ShadowCasters);
        Assert.Empty(reg.Labels);

        caster.GameObject.SetActive(true);
        label.Enabled = true;
        plain.CastShadow = false;
        // The caster comes back by being shown again, with its flag untouched, while the plain one
        // leaves by its flag although it is still live.
        Assert.Equal([caster], reg.ShadowCasters);
        Assert.Equal([label], reg.Labels);

        host.Runtime.Destroy(caster.GameObject);
        host.Runtime.Destroy(label.GameObject);
        // Destroyed objects are looked for only after this step, unlike the changes above.
        host.Step();
        Assert.Empty(reg.ShadowCasters);
        Assert.Empty(reg.Labels);
    }
}
