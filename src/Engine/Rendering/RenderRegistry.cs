using System.Runtime.CompilerServices;
using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Rendering;

/// <summary>
/// What a runtime has to draw: the live (active and enabled) renderers, cameras, lights and particle
/// effects. Components join when they go live and leave when they stop, so a host never scans the whole
/// object list. <see cref="StaticVersion"/> changes whenever the set of static renderers changes.
/// </summary>
public sealed class RenderRegistry
{
    private static readonly ConditionalWeakTable<Runtime, RenderRegistry> All = new();

    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<ParticleEffect> _particles = new();

    public static RenderRegistry For(Runtime runtime) => All.GetValue(runtime, static _ => new RenderRegistry());

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<ParticleEffect> Particles => _particles;

    /// <summary>Bumped when a static renderer joins, leaves or changes its mesh or materials.</summary>
    public int StaticVersion { get; private set; }

    /// <summary>The camera drawn from: the most recently shown live one.</summary>
    public Camera? MainCamera => _cameras.Count > 0 ? _cameras[^1] : null;
    public Light? MainLight => _lights.Count > 0 ? _lights[^1] : null;

    internal void Add(MeshRenderer r)
    {
        if (r.RegistryIndex >= 0) return;
        r.RegistryIndex = _renderers.Count;
        _renderers.Add(r);
        if (r.IsStatic) StaticVersion++;
    }

    internal void Remove(MeshRenderer r)
    {
        int i = r.RegistryIndex;
        if (i < 0) return;
        int last = _renderers.Count - 1;
        if (i != last)
        {
            _renderers[i] = _renderers[last];
            _renderers[i].RegistryIndex = i;
        }
        _renderers.RemoveAt(last);
        r.RegistryIndex = -1;
        if (r.IsStatic) StaticVersion++;
    }

    internal void StaticChanged() => StaticVersion++;

    internal void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(Light l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void Remove(Light l) => _lights.Remove(l);
    internal void Add(ParticleEffect p) { if (!_particles.Contains(p)) _particles.Add(p); }
    internal void Remove(ParticleEffect p) => _particles.Remove(p);
}
