/*
 * Tests how ParticleEffect adds and replaces particles in a headless host. Effect builds a scene
 * with one effect and steps once; after that each test emits, steps the host to age the particles,
 * and reads them from Particles.
 */
using System.Numerics;
using TowerRunner.Engine.Hosting;
using TowerRunner.Engine.Rendering;

namespace TowerRunner.Engine.Tests.Rendering;

public class ParticleEffectTests
{
    /// <summary>
    /// Gravity is off. The caller owns the returned host and has to dispose it.
    /// </summary>
    private static (HeadlessHost Host, ParticleEffect Fx) Effect(int count, float lifetime)
    {
        ParticleEffect fx = null!;
        var host = new HeadlessHost(rt => rt.RegisterScene(0, r =>
        {
            fx = r.CreateObject("fx").AddComponent<ParticleEffect>();
            fx.Count = count;
            fx.Lifetime = lifetime;
            fx.Gravity = 0f;
        }));
        host.Step();
        return (host, fx);
    }

    [Fact]
    public void Emit_AddsToTheParticlesInTheAir_FromWhereTheNodeIsNow_WhilePlayStartsAFreshBurst()
    {
        var (host, fx) = Effect(count: 10, lifetime: 10f);
        using var _ = host;
        fx.Emit(3);
        // Moved far enough that x = 25 separates the particles emitted before the move from those
        // emitted after it.
        fx.Node.Position = new Vector3(50, 0, 0);
        host.Step();
        fx.Emit(4);

        var p = fx.Particles.ToArray();
        Assert.Equal(7, p.Length);
        Assert.Equal(3, p.Count(q => q.Position.X < 25)); // the first three flew on from the old spot
        // No step has run since the second Emit, so its particles still have age 0 and the node's
        // exact position.
        Assert.Equal(4, p.Count(q => q.Position.X == 50 && q.Age == 0));

        fx.Play();
        Assert.Equal(10, fx.Particles.Length);
        Assert.All(fx.Particles.ToArray(), q => Assert.Equal(0, q.Age));
    }

    [Fact]
    public void Emit_PastTheCount_ReplacesTheOldestFirst()
    {
        var (host, fx) = Effect(count: 4, lifetime: 1f);
        using var _ = host;
        fx.Emit(4);
        for (int i = 0; i < 3; i++) host.Step(); // these age by three frames
        // The four have the same age, so those with the longest lives have the most time left.
        // They are noted before the second Emit, which needs two of the four places.
        var longest = fx.Particles.ToArray().Select(q => q.Life).OrderDescending().Take(2).Order().ToArray();
        fx.Emit(2);

        var p = fx.Particles.ToArray();
        Assert.Equal(4, p.Length);
        Assert.Equal(2, p.Count(q => q.Age == 0));
        // The two kept are the two with the most of their lives left: the longest-lived of the same age.
        Assert.Equal(longest, p.Where(q => q.Age > 0).Select(q => q.Life).Order().ToArray());
    }
}
