using System.Numerics;
using TowerRunner.Engine.Rendering;
using EMaterial = TowerRunner.Engine.Rendering.Material;
using RColor = Raylib_cs.Color;

namespace TowerRunner.Desktop.Rendering;

/// <summary>
/// Merges static renderers into a few big meshes: opaque and transparent apart, cut into square cells of the
/// ground so that cells behind the camera or beyond the fog are skipped whole. Colours and surfaces (emissive,
/// gloss, unlit) go into the vertices, so one cell is one draw whatever its materials. A merge happens once the
/// static set has stayed the same for a few frames (a level builds over many frames), a few cells a frame (at
/// most <see cref="VerticesPerFrame"/> vertices built and sent), so no frame pays for the whole level; until it
/// is done, and whenever a static object moves or a merged material changes, the statics are drawn one by one.
/// </summary>
public sealed class StaticBatcher : IDisposable
{
    public const float CellSize = 40f;
    /// <summary>Frames the static set must stay unchanged before it is merged.</summary>
    public const int SettleFrames = 8;
    /// <summary>Vertices a frame builds and sends while a merge is under way (a level's statics are about 200,000).</summary>
    public const int VerticesPerFrame = 8_000;

    public sealed class Chunk
    {
        public GpuMesh Mesh = null!;
        public bool Transparent;
        public Vector3 Centre;
        public float Radius;
        public int Triangles;
    }

    private readonly record struct Member(MeshRenderer Renderer, int NodeVersion, int MeshVersion);
    private readonly record struct MaterialState(EMaterial Material, TowerRunner.Engine.Core.Color Color, ShadingKey Key);

    private readonly List<Chunk> _chunks = new();
    private readonly List<Member> _members = new();
    private readonly List<MaterialState> _materials = new();
    private int _seenVersion = -1;
    private int _stable;
    // A merge under way: the cells still to build, in order.
    private readonly List<(bool Transparent, List<MeshRenderer> Renderers)> _pending = new();
    private int _nextPending = -1;

    // Scratch for building.
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<RColor> _c = new();
    private readonly List<Vector4> _s = new();
    private readonly List<int> _t = new();

    /// <summary>True while the chunks hold exactly the live static renderers.</summary>
    public bool Ready { get; private set; }
    public IReadOnlyList<Chunk> Chunks => _chunks;
    public int MergeCount { get; private set; }

    public void Sync(RenderRegistry registry)
    {
        if (registry.StaticVersion != _seenVersion)
        {
            _seenVersion = registry.StaticVersion;
            Invalidate();
            return;
        }
        if (Ready)
        {
            if (Changed()) Invalidate();
            return;
        }
        if (_nextPending >= 0)
        {
            if (Changed()) Invalidate();
            else BuildSome();
            return;
        }
        if (++_stable >= SettleFrames) Plan(registry);
    }

    private void Invalidate()
    {
        Ready = false;
        _stable = 0;
        _nextPending = -1;
        _pending.Clear();
    }

    private bool Changed()
    {
        foreach (var m in _members)
            if (m.Renderer.Node.Version != m.NodeVersion || m.Renderer.Mesh.Version != m.MeshVersion) return true;
        foreach (var s in _materials)
            if (s.Material.Color != s.Color || ShadingKey.Of(s.Material) != s.Key) return true;
        return false;
    }

    private void Plan(RenderRegistry registry)
    {
        Release();
        _members.Clear();
        _materials.Clear();
        var seen = new HashSet<EMaterial>();
        // Bucket renderers by shading key and cell.
        var buckets = new Dictionary<(bool, int, int), List<MeshRenderer>>();
        foreach (var r in registry.Renderers)
        {
            if (!r.IsStatic) continue;
            var mat = r.Material;
            if (mat == null) continue;
            var data = PrimitiveGeometry.For(r.Mesh);
            if (data.Vertices.Length == 0 || data.Vertices.Length > GpuMesh.MaxVertices) continue;
            var p = r.Node.Position;
            var key = (mat.Transparent, (int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));
            if (!buckets.TryGetValue(key, out var list)) buckets[key] = list = new List<MeshRenderer>();
            list.Add(r);
            _members.Add(new Member(r, r.Node.Version, r.Mesh.Version));
            if (seen.Add(mat)) _materials.Add(new MaterialState(mat, mat.Color, ShadingKey.Of(mat)));
        }
        _pending.Clear();
        foreach (var ((transparent, _, _), list) in buckets) _pending.Add((transparent, list));
        _nextPending = 0; // built from the next frame on: the planning is this frame's share
    }

    /// <summary>Builds and sends the next cells of the merge, up to the frame's share of vertices (one cell at least).</summary>
    private void BuildSome()
    {
        int built = 0;
        while (_nextPending < _pending.Count && (built == 0 || built < VerticesPerFrame))
        {
            var (transparent, list) = _pending[_nextPending++];
            Begin();
            foreach (var r in list)
            {
                var data = PrimitiveGeometry.For(r.Mesh);
                if (_v.Count + data.Vertices.Length > GpuMesh.MaxVertices) { built += _v.Count; Flush(transparent); }
                var key = ShadingKey.Of(r.Material!);
                Append(data, r.Node.WorldMatrix, Conv.ToRaylib(r.Material!.Color), new Vector4(key.Emissive, key.Gloss, key.Unlit ? 1 : 0, 0));
            }
            built += _v.Count;
            Flush(transparent);
        }
        if (_nextPending < _pending.Count) return;
        _pending.Clear();
        _nextPending = -1;
        Ready = true;
        MergeCount++;
    }

    private void Begin()
    {
        _v.Clear(); _n.Clear(); _c.Clear(); _s.Clear(); _t.Clear();
    }

    private void Append(PrimitiveGeometry.Data data, Matrix4x4 world, RColor color, Vector4 surface)
    {
        int b = _v.Count;
        Matrix4x4.Invert(world, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        // A mirroring scale flips the winding: keep front faces in front.
        bool flip = world.GetDeterminant() < 0;
        for (int i = 0; i < data.Vertices.Length; i++)
        {
            _v.Add(Vector3.Transform(data.Vertices[i], world));
            var n = Vector3.TransformNormal(data.Normals[i], normalMatrix);
            _n.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            _c.Add(color);
            _s.Add(surface);
        }
        var t = data.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            _t.Add(b + t[i]);
            _t.Add(b + (flip ? t[i + 2] : t[i + 1]));
            _t.Add(b + (flip ? t[i + 1] : t[i + 2]));
        }
    }

    private void Flush(bool transparent)
    {
        if (_v.Count == 0) return;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in _v) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        var mesh = GpuMesh.Upload(
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_v),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_n),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_t),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_c),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_s));
        _chunks.Add(new Chunk
        {
            Mesh = mesh,
            Transparent = transparent,
            Centre = (min + max) / 2,
            Radius = (max - min).Length() / 2,
            Triangles = _t.Count / 3,
        });
        Begin();
    }

    private void Release()
    {
        foreach (var c in _chunks) c.Mesh.Dispose();
        _chunks.Clear();
    }

    public void Dispose() => Release();
}
