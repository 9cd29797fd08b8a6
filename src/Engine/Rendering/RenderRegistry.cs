using System.Runtime.CompilerServices;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;

namespace TowerRunner.Engine.Rendering;

/// <summary>
/// What a runtime has to draw: the live (active and enabled) renderers, cameras, lights and particle
/// effects. Components join when they go live and leave when they stop, so a host never scans the whole
/// object list (labels too: the host draws those outside canvases in the world). Live renderers are also sorted into <see cref="Batches"/> (same mesh, material and static
/// flag) and the shadow casters kept apart, so a frame visits only what it draws.
/// <see cref="StaticVersion"/> changes whenever the set of static renderers changes.
/// </summary>
public sealed class RenderRegistry
{
    private static readonly ConditionalWeakTable<Runtime, RenderRegistry> All = new();

    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<RenderBatch> _batches = new();
    private readonly Dictionary<(Mesh, Material?, bool), RenderBatch> _batchByKey = new();
    private readonly List<MeshRenderer> _shadowCasters = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<ParticleEffect> _particles = new();
    private readonly List<Label> _labels = new();

    public static RenderRegistry For(Runtime runtime) => All.GetValue(runtime, static _ => new RenderRegistry());

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    /// <summary>The live renderers grouped by mesh, material and static flag. A batch that empties stays for a
    /// while (a renderer often comes back to it, and keeping it costs no allocation); empty ones are dropped
    /// once there are many.</summary>
    public IReadOnlyList<RenderBatch> Batches => _batches;
    /// <summary>The live renderers that cast a shadow.</summary>
    public IReadOnlyList<MeshRenderer> ShadowCasters => _shadowCasters;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<ParticleEffect> Particles => _particles;
    /// <summary>The live labels, under canvases or not, in no particular order.</summary>
    public IReadOnlyList<Label> Labels => _labels;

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
        Join(r);
        if (r.CastShadow) JoinShadows(r);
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
        Leave(r);
        LeaveShadows(r);
        if (r.IsStatic) StaticVersion++;
    }

    /// <summary>A live renderer's mesh, first material or static flag changed: it moves to its new batch.</summary>
    internal void Rebatch(MeshRenderer r, bool staticSetChanged)
    {
        if (r.RegistryIndex < 0) return;
        if (r.Batch is not { } b || b.Mesh != r.Mesh || b.Material != r.Material || b.IsStatic != r.IsStatic)
        {
            Leave(r);
            Join(r);
        }
        if (staticSetChanged) StaticVersion++;
    }

    internal void ShadowChanged(MeshRenderer r)
    {
        if (r.RegistryIndex < 0) return;
        if (r.CastShadow) JoinShadows(r);
        else LeaveShadows(r);
    }

    private void Join(MeshRenderer r)
    {
        var key = (r.Mesh, r.Material, r.IsStatic);
        if (!_batchByKey.TryGetValue(key, out var b))
        {
            if (_spare.Count > 0)
            {
                b = _spare.Pop();
                b.Reuse(r.Mesh, r.Material, r.IsStatic);
            }
            else b = new RenderBatch(r.Mesh, r.Material, r.IsStatic);
            b.Index = _batches.Count;
            _batchByKey[key] = b;
            _batches.Add(b);
        }
        else if (b.Members.Count == 0) { _emptyBatches--; b.Refills++; }
        r.Batch = b;
        r.BatchSlot = b.Members.Count;
        b.Members.Add(r, _chunks);
    }

    private void Leave(MeshRenderer r)
    {
        var b = r.Batch;
        if (b == null) return;
        var members = b.Members;
        int i = r.BatchSlot, last = members.Count - 1;
        if (i != last)
        {
            var moved = members[last];
            members.Set(i, moved);
            moved.BatchSlot = i;
        }
        members.RemoveLast();
        r.Batch = null;
        r.BatchSlot = -1;
        if (members.Count > 0) return;
        b.EmptiedAt = ++_emptyings;
        if (++_emptyBatches > _dropAt) DropEmptyBatches();
    }

    private const int MaxEmptyBatches = 64;
    /// <summary>
    /// The batches that emptied last are kept, and so are those that have filled again before (a renderer that
    /// flips between two looks, faded and solid, refills them), up to many more than that.
    /// </summary>
    private const int KeepRecentEmpties = 40;
    private const int MaxRefilledEmpties = 512;
    private int _emptyBatches;
    private long _emptyings;
    // The refilled empties that were kept do not count against the next drop.
    private int _dropAt = MaxEmptyBatches;

    // So that materials made per level do not pile up.
    private void DropEmptyBatches()
    {
        long keepFrom = _emptyings - KeepRecentEmpties;
        bool keepRefilled = _emptyBatches <= MaxRefilledEmpties;
        int kept = 0, refilled = 0;
        for (int i = _batches.Count - 1; i >= 0; i--)
        {
            var b = _batches[i];
            if (b.Members.Count > 0) continue;
            if (keepRefilled && b.Refills > 0) { kept++; refilled++; continue; }
            if (b.EmptiedAt > keepFrom) { kept++; continue; }
            _batchByKey.Remove((b.Mesh, b.Material, b.IsStatic));
            int last = _batches.Count - 1;
            if (i != last)
            {
                _batches[i] = _batches[last];
                _batches[i].Index = i;
            }
            _batches.RemoveAt(last);
            b.Index = -1;
            GoSpare(b);
        }
        _emptyBatches = kept;
        _dropAt = refilled + MaxEmptyBatches;
    }

    private void GoSpare(RenderBatch b)
    {
        b.Members.ReturnChunks(_chunks);
        b.Release();
        if (_spare.Count < MaxSpareBatches) _spare.Push(b);
    }

    // ---- room made ahead ----

    /// <summary>Batches for keys new while a level plays (a material made per level, a see-through copy).</summary>
    public const int SpareBatches = 128;
    /// <summary>Chunks of slots for batches that grow or are new while a level plays.</summary>
    public const int SpareChunks = 256;
    /// <summary>Renderers, shadow casters and labels that may go live while a level plays, beyond those live now.</summary>
    public const int SpareLive = 256;
    private const int MaxSpareBatches = 256;
    private readonly Stack<RenderBatch> _spare = new(MaxSpareBatches);
    private readonly ChunkStore _chunks = new();

    /// <summary>
    /// Makes room ahead (call it where a pause does no harm, such as the end of a level's build behind the
    /// loading screen): spare batches and slot chunks, and room in the lists and the key table, so renderers
    /// that change mesh or material, or go live, while the level plays find a place without garbage.
    /// </summary>
    public void MakeRoom()
    {
        while (_spare.Count < SpareBatches) _spare.Push(new RenderBatch(Mesh.Box, null, false));
        _chunks.FillTo(SpareChunks);
        _batchByKey.EnsureCapacity(_batchByKey.Count + SpareBatches);
        _batches.EnsureCapacity(_batches.Count + SpareBatches);
        _renderers.EnsureCapacity(_renderers.Count + SpareLive);
        _shadowCasters.EnsureCapacity(_shadowCasters.Count + SpareLive);
        _labels.EnsureCapacity(_labels.Count + SpareLive);
    }

    private void JoinShadows(MeshRenderer r)
    {
        if (r.ShadowSlot >= 0) return;
        r.ShadowSlot = _shadowCasters.Count;
        _shadowCasters.Add(r);
    }

    private void LeaveShadows(MeshRenderer r)
    {
        int i = r.ShadowSlot;
        if (i < 0) return;
        int last = _shadowCasters.Count - 1;
        if (i != last)
        {
            _shadowCasters[i] = _shadowCasters[last];
            _shadowCasters[i].ShadowSlot = i;
        }
        _shadowCasters.RemoveAt(last);
        r.ShadowSlot = -1;
    }

    internal void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(Light l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void Remove(Light l) => _lights.Remove(l);
    internal void Add(ParticleEffect p) { if (!_particles.Contains(p)) _particles.Add(p); }
    internal void Remove(ParticleEffect p) => _particles.Remove(p);

    internal void Add(Label l)
    {
        if (l.RegistrySlot >= 0) return;
        l.RegistrySlot = _labels.Count;
        _labels.Add(l);
    }

    internal void Remove(Label l)
    {
        int i = l.RegistrySlot;
        if (i < 0) return;
        int last = _labels.Count - 1;
        if (i != last)
        {
            _labels[i] = _labels[last];
            _labels[i].RegistrySlot = i;
        }
        _labels.RemoveAt(last);
        l.RegistrySlot = -1;
    }
}
