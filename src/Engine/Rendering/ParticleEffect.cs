using System.Numerics;
using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Rendering;

/// <summary>
/// A burst of small coloured cubes, simulated by the engine (so headless runs see the same state)
/// and drawn by the host. <see cref="Play"/> restarts the burst.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public float Size;
    }

    private Particle[] _particles = [];
    private int _alive;

    public int Count { get; set; } = 16;
    public float Speed { get; set; } = 4f;
    public float Lifetime { get; set; } = 0.6f;
    public float Size { get; set; } = 0.15f;
    public float Gravity { get; set; } = 9f;
    public Color Color { get; set; } = Color.White;
    /// <summary>Play when the object is first shown.</summary>
    public bool PlayOnEnable { get; set; }
    public bool IsPlaying => _alive > 0;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);

    public void Play()
    {
        if (_particles.Length < Count) _particles = new Particle[Count];
        _alive = 0;
        Emit(Count);
    }

    /// <summary>
    /// Adds <paramref name="count"/> new particles at the node and keeps those still flying (a steady stream, such
    /// as embers, rather than a burst). Once <see cref="Count"/> are flying, the new ones replace the oldest.
    /// </summary>
    public void Emit(int count)
    {
        if (_particles.Length < Count) Array.Resize(ref _particles, Count);
        if (Count <= 0) return;
        var origin = Node.Position;
        for (int k = 0; k < count; k++)
        {
            var dir = EffectsRandom.InsideUnitSphere();
            dir.Y = MathF.Abs(dir.Y) + 0.3f;
            int i = _alive < Count ? _alive++ : Oldest();
            _particles[i] = new Particle
            {
                Position = origin,
                Velocity = dir * Speed * EffectsRandom.Range(0.6f, 1f),
                Age = 0f,
                Life = Lifetime * EffectsRandom.Range(0.7f, 1f),
                Size = Size * EffectsRandom.Range(0.7f, 1.2f),
            };
        }
    }

    private int Oldest()
    {
        int oldest = 0;
        for (int i = 1; i < _alive; i++)
            if (_particles[i].Age / _particles[i].Life > _particles[oldest].Age / _particles[oldest].Life) oldest = i;
        return oldest;
    }

    public void Stop() => _alive = 0;

    /// <summary>Created: room for its particles now, while the level builds, rather than at the first burst mid-run.</summary>
    protected internal override void Awake()
    {
        if (_particles.Length < Count) _particles = new Particle[Count];
    }

    internal override void EngineEnable() => RenderRegistry.For(Runtime).Add(this);
    internal override void EngineDisable() => RenderRegistry.For(Runtime).Remove(this);
    internal override void EngineDestroy() => RenderRegistry.For(Runtime).Remove(this);

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void Update()
    {
        if (_alive == 0) return;
        float dt = Time.DeltaTime;
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_alive];
                i--;
                continue;
            }
            p.Velocity.Y -= Gravity * dt;
            p.Position += p.Velocity * dt;
        }
    }
}
