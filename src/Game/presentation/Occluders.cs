using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Rendering;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// What stands in a line of sight, judged by what the renderers draw: each renderer's mesh in its own
/// space, unit primitives by their exact shape, generated meshes by their triangles. Keeps a short list of the
/// renderers near a few segments (<see cref="Gather"/>), so a per-frame question looks at tens of
/// renderers, not the whole scene; the list holds live references, so things that move stay current.
/// Blended surfaces see-through enough (alpha under <see cref="CoverAlpha"/>) never cover anything.
/// </summary>
public sealed class Occluders
{
    /// <summary>A blended surface at least this opaque hides what is behind it.</summary>
    public const float CoverAlpha = 0.6f;

    private struct Entry
    {
        public MeshRenderer Renderer;
        public PrimitiveShape Shape;
        public Vector3 Min, Max;       // local box of a generated mesh
        public float Radius;           // in the world, at gathering (scales hardly ever change)
        public bool Excluded;
        public bool Flagged;
        public byte Lines;             // bit 0: near the first segment, bit 1: near the second
        // The world-to-local matrix, for the node's placement of that version (most renderers stand still).
        public int InverseVersion;
        public bool Invertible;
        public Matrix4x4 Inverse;
    }

    private readonly RenderRegistry _registry;
    private readonly Dictionary<Mesh, (int Version, Vector3 Min, Vector3 Max, float Radius)> _custom = new();
    private Entry[] _entries = new Entry[256];
    private int _count;

    public Occluders(Runtime runtime) => _registry = RenderRegistry.For(runtime);

    /// <summary>Works out the bounds of every live renderer's own mesh now (a level's meshes are new), so that gathering makes no garbage later.</summary>
    public void Learn()
    {
        var list = _registry.Renderers;
        for (int i = 0; i < list.Count; i++) LocalRadius(list[i].Mesh, out _, out _);
    }

    /// <summary>Renderers in the last gathered list.</summary>
    public int Count => _count;

    /// <summary>The <paramref name="i"/>-th gathered renderer.</summary>
    public MeshRenderer this[int i] => _entries[i].Renderer;

    /// <summary>Whether the <paramref name="i"/>-th gathered renderer was under the excluded node.</summary>
    public bool IsExcluded(int i) => _entries[i].Excluded;

    /// <summary>Whether the <paramref name="i"/>-th gathered renderer was flagged.</summary>
    public bool IsFlagged(int i) => _entries[i].Flagged;

    /// <summary>Whether the <paramref name="i"/>-th gathered renderer's shape, grown by <paramref name="grow"/> m, meets the segment.</summary>
    public bool Meets(int i, Vector3 from, Vector3 to, float grow = 0f)
    {
        ref var e = ref _entries[i];
        return Hit(ref e, from, to, grow, out _);
    }

    /// <summary>
    /// Keeps the renderers whose bounds come within <paramref name="margin"/> of the segments from
    /// <paramref name="from"/> to each of <paramref name="to1"/> and <paramref name="to2"/>. Renderers
    /// under <paramref name="exclude"/> (but not under <paramref name="keep"/>) are marked excluded;
    /// those whose topmost object <paramref name="flag"/> accepts are flagged. With
    /// <paramref name="skipStatic"/> renderers that never move are left out.
    /// </summary>
    public void Gather(Vector3 from, Vector3 to1, Vector3 to2, float margin, Node? exclude = null, Node? keep = null,
        Func<GameObject, bool>? flag = null, bool skipStatic = false)
    {
        _count = 0;
        bool oneSegment = to1 == to2; // then both bits come from one test
        var list = _registry.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (skipStatic && r.IsStatic) continue;
            var world = r.Node.WorldMatrix;
            float local = LocalRadius(r.Mesh, out var min, out var max);
            float radius = local * MaxScale(world) + margin;
            var c = world.Translation;
            byte lines = oneSegment
                ? (byte)(NearSegment(c, radius, from, to1) ? 3 : 0)
                : (byte)((NearSegment(c, radius, from, to1) ? 1 : 0) | (NearSegment(c, radius, from, to2) ? 2 : 0));
            if (lines == 0) continue;
            if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
            _entries[_count++] = new Entry
            {
                Renderer = r,
                Shape = r.Mesh.Shape,
                Min = min,
                Max = max,
                Radius = radius - margin,
                Excluded = exclude != null && Under(r.Node, exclude, keep),
                Flagged = flag != null && flag(Top(r.Node).GameObject),
                Lines = lines,
                InverseVersion = r.Node.Version - 1,
            };
        }
    }

    /// <summary>
    /// Whether anything gathered, shown and opaque enough covers the segment, leaving out hits that begin
    /// within <paramref name="ignoreNearEnd"/> metres of <paramref name="to"/> (what stands on the point itself),
    /// with <paramref name="skipExcluded"/> the renderers marked excluded and with <paramref name="skipFlagged"/>
    /// those flagged. <paramref name="line"/> 1 or 2 looks only at what was gathered near the first or the
    /// second segment (the segment asked about should lie close to it); 0 at everything gathered.
    /// </summary>
    public bool Covered(Vector3 from, Vector3 to, float ignoreNearEnd = 0f, bool skipExcluded = false, bool skipFlagged = false, int line = 0) =>
        Cover(from, to, ignoreNearEnd, skipExcluded, skipFlagged, line) != null;

    /// <summary>The first gathered renderer that covers the segment (see <see cref="Covered"/>), or none.</summary>
    public MeshRenderer? Cover(Vector3 from, Vector3 to, float ignoreNearEnd = 0f, bool skipExcluded = false, bool skipFlagged = false, int line = 0)
    {
        int mask = line switch { 1 => 1, 2 => 2, _ => 3 };
        float len = Vector3.Distance(from, to);
        if (len < 1e-4f) return null;
        float tMax = 1f - ignoreNearEnd / len;
        if (tMax <= 0f) return null;
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if ((e.Lines & mask) == 0 || skipExcluded && e.Excluded || skipFlagged && e.Flagged) continue;
            var r = e.Renderer;
            if (!r.IsActiveAndEnabled) continue;
            var mat = r.Material;
            if (mat != null && mat.Transparent && mat.Color.A < CoverAlpha) continue;
            if (Hit(ref e, from, to, 0f, out float t) && t <= tMax) return r;
        }
        return null;
    }

    /// <summary>
    /// Whether <paramref name="r"/>'s shape, grown by <paramref name="grow"/> metres, meets the segment
    /// (whatever its material). Grown, a generated mesh counts by its box.
    /// </summary>
    public bool Meets(MeshRenderer r, Vector3 from, Vector3 to, float grow = 0f)
    {
        float local = LocalRadius(r.Mesh, out var min, out var max);
        var world = r.Node.WorldMatrix;
        float radius = local * MaxScale(world);
        if (!NearSegment(world.Translation, radius + grow, from, to)) return false;
        if (!Matrix4x4.Invert(world, out var inv)) return false; // squashed flat: draws nothing
        return Hit(r.Mesh, r.Mesh.Shape, min, max, world, inv, from, to, grow, out _);
    }

    // ---- shapes ----

    /// <summary>A gathered renderer against the segment; its inverse placement is worked out again only once it has moved.</summary>
    private static bool Hit(ref Entry e, Vector3 from, Vector3 to, float grow, out float t)
    {
        t = 0f;
        var node = e.Renderer.Node;
        var world = node.WorldMatrix;
        if (!NearSegment(world.Translation, e.Radius + grow, from, to)) return false;
        if (e.InverseVersion != node.Version)
        {
            e.Invertible = Matrix4x4.Invert(world, out e.Inverse);
            e.InverseVersion = node.Version;
        }
        if (!e.Invertible) return false; // squashed flat: draws nothing
        return Hit(e.Renderer.Mesh, e.Shape, e.Min, e.Max, world, e.Inverse, from, to, grow, out t);
    }

    /// <summary>The shape in its own space (<paramref name="inv"/> takes the world there) against the segment.</summary>
    private static bool Hit(Mesh mesh, PrimitiveShape shape, Vector3 min, Vector3 max, in Matrix4x4 world, in Matrix4x4 inv,
        Vector3 from, Vector3 to, float grow, out float t)
    {
        t = 0f;
        var a = Vector3.Transform(from, inv);
        var b = Vector3.Transform(to, inv);
        // Growth is in metres; in local units it differs per axis.
        var g = grow <= 0f ? Vector3.Zero : new Vector3(grow / AxisLength(world, 0), grow / AxisLength(world, 1), grow / AxisLength(world, 2));
        var h = new Vector3(0.5f) + g;
        switch (shape)
        {
            case PrimitiveShape.Box:
                return SegmentBox(a, b, -h, h, out t);
            case PrimitiveShape.Plane:
                return SegmentBox(a, b, new Vector3(-h.X, -g.Y, -h.Z), new Vector3(h.X, g.Y, h.Z), out t);
            case PrimitiveShape.Sphere:
                return SegmentSphere(a, b, Vector3.Zero, 0.5f + MathF.Max(g.X, MathF.Max(g.Y, g.Z)), out t);
            case PrimitiveShape.Cylinder:
                return SegmentCylinder(a, b, 0.5f + MathF.Max(g.X, g.Z), -h.Y, h.Y, out t);
            case PrimitiveShape.Capsule:
            {
                float rad = 0.5f + MathF.Max(g.X, MathF.Max(g.Y, g.Z));
                bool any = SegmentCylinder(a, b, rad, -0.5f, 0.5f, out t);
                if (SegmentSphere(a, b, new Vector3(0, 0.5f, 0), rad, out float t2) && (!any || t2 < t)) { t = t2; any = true; }
                if (SegmentSphere(a, b, new Vector3(0, -0.5f, 0), rad, out float t3) && (!any || t3 < t)) { t = t3; any = true; }
                return any;
            }
            default:
                // A generated mesh: its box first, then its triangles (a slope is not its box); grown, only the box.
                if (!SegmentBox(a, b, min - g, max + g, out t)) return false;
                return grow > 0f || SegmentTriangles(mesh, a, b, out t);
        }
    }

    private static bool SegmentTriangles(Mesh mesh, Vector3 a, Vector3 b, out float t)
    {
        var v = mesh.Vertices;
        var tris = mesh.Triangles;
        var d = b - a;
        t = float.MaxValue;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            // Both faces count: a wall hides whatever side it is seen from.
            var p0 = v[tris[i]];
            var e1 = v[tris[i + 1]] - p0;
            var e2 = v[tris[i + 2]] - p0;
            var pv = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, pv);
            if (MathF.Abs(det) < 1e-12f) continue;
            float inv = 1f / det;
            var tv = a - p0;
            float u = Vector3.Dot(tv, pv) * inv;
            if (u < 0f || u > 1f) continue;
            var qv = Vector3.Cross(tv, e1);
            float w = Vector3.Dot(d, qv) * inv;
            if (w < 0f || u + w > 1f) continue;
            float s = Vector3.Dot(e2, qv) * inv;
            if (s >= 0f && s <= 1f && s < t) t = s;
        }
        if (t == float.MaxValue) { t = 0f; return false; }
        return true;
    }

    /// <summary>Slab test on the part of a→b inside the box; <paramref name="t"/> is where it enters (0 when a is inside).</summary>
    internal static bool SegmentBox(Vector3 a, Vector3 b, Vector3 min, Vector3 max, out float t)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        for (int k = 0; k < 3; k++)
        {
            float o = Comp(a, k), dk = Comp(d, k), lo = Comp(min, k), hi = Comp(max, k);
            if (MathF.Abs(dk) < 1e-9f)
            {
                if (o < lo || o > hi) { t = 0f; return false; }
                continue;
            }
            float inv = 1f / dk;
            float u0 = (lo - o) * inv, u1 = (hi - o) * inv;
            if (u0 > u1) (u0, u1) = (u1, u0);
            if (u0 > t0) t0 = u0;
            if (u1 < t1) t1 = u1;
            if (t0 > t1) { t = 0f; return false; }
        }
        t = t0;
        return true;
    }

    private static bool SegmentSphere(Vector3 a, Vector3 b, Vector3 c, float r, out float t)
    {
        var d = b - a;
        var m = a - c;
        float dd = Vector3.Dot(d, d);
        float md = Vector3.Dot(m, d);
        float mm = Vector3.Dot(m, m) - r * r;
        t = 0f;
        if (mm <= 0f) return true; // starts inside
        if (dd < 1e-12f) return false;
        float disc = md * md - dd * mm;
        if (disc < 0f) return false;
        t = (-md - MathF.Sqrt(disc)) / dd;
        return t >= 0f && t <= 1f;
    }

    /// <summary>Upright cylinder about the local y axis, radius <paramref name="r"/>, from <paramref name="y0"/> to <paramref name="y1"/>.</summary>
    private static bool SegmentCylinder(Vector3 a, Vector3 b, float r, float y0, float y1, out float t)
    {
        t = 0f;
        // Clip to the height band first, then it is a circle test in the plane.
        float t0 = 0f, t1 = 1f;
        float dy = b.Y - a.Y;
        if (MathF.Abs(dy) < 1e-9f)
        {
            if (a.Y < y0 || a.Y > y1) return false;
        }
        else
        {
            float u0 = (y0 - a.Y) / dy, u1 = (y1 - a.Y) / dy;
            if (u0 > u1) (u0, u1) = (u1, u0);
            t0 = MathF.Max(t0, u0);
            t1 = MathF.Min(t1, u1);
            if (t0 > t1) return false;
        }
        var p = new Vector2(a.X, a.Z);
        var d = new Vector2(b.X - a.X, b.Z - a.Z);
        float dd = Vector2.Dot(d, d);
        float pd = Vector2.Dot(p, d);
        float pp = Vector2.Dot(p, p) - r * r;
        if (dd < 1e-12f)
        {
            t = t0;
            return pp <= 0f;
        }
        float disc = pd * pd - dd * pp;
        if (disc < 0f) return false;
        float s = MathF.Sqrt(disc);
        float e0 = (-pd - s) / dd, e1 = (-pd + s) / dd;
        float lo = MathF.Max(t0, e0), hi = MathF.Min(t1, e1);
        if (lo > hi) return false;
        t = lo;
        return true;
    }

    // ---- bounds ----

    private float LocalRadius(Mesh mesh, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(-0.5f);
        max = new Vector3(0.5f);
        switch (mesh.Shape)
        {
            case PrimitiveShape.Custom:
                if (!_custom.TryGetValue(mesh, out var c) || c.Version != mesh.Version)
                {
                    c = Bounds(mesh);
                    _custom[mesh] = c;
                }
                min = c.Min;
                max = c.Max;
                return c.Radius;
            case PrimitiveShape.Capsule:
                min.Y = -1f;
                max.Y = 1f;
                return 1f;
            default:
                return 0.8661f;
        }
    }

    private static (int, Vector3, Vector3, float) Bounds(Mesh mesh)
    {
        var v = mesh.Vertices;
        if (v.Length == 0) return (mesh.Version, Vector3.Zero, Vector3.Zero, 0f);
        Vector3 min = v[0], max = v[0];
        float r2 = 0f;
        foreach (var p in v)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            r2 = MathF.Max(r2, p.LengthSquared());
        }
        return (mesh.Version, min, max, MathF.Sqrt(r2));
    }

    private static float AxisLength(in Matrix4x4 m, int row) => row switch
    {
        0 => MathF.Max(1e-6f, new Vector3(m.M11, m.M12, m.M13).Length()),
        1 => MathF.Max(1e-6f, new Vector3(m.M21, m.M22, m.M23).Length()),
        _ => MathF.Max(1e-6f, new Vector3(m.M31, m.M32, m.M33).Length()),
    };

    // The longest axis by its square, then one root: the same figure as the longest of three lengths.
    private static float MaxScale(in Matrix4x4 m) => MathF.Max(1e-6f, MathF.Sqrt(MathF.Max(
        new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared()))));

    private static bool NearSegment(Vector3 c, float radius, Vector3 a, Vector3 b)
    {
        var d = b - a;
        float dd = Vector3.Dot(d, d);
        float s = dd < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(c - a, d) / dd, 0f, 1f);
        return Vector3.DistanceSquared(a + d * s, c) <= radius * radius;
    }

    private static Node Top(Node n)
    {
        while (n.Parent != null) n = n.Parent;
        return n;
    }

    private static bool Under(Node n, Node root, Node? keep)
    {
        for (var p = n; p != null; p = p.Parent)
        {
            if (keep != null && p == keep) return false;
            if (p == root) return true;
        }
        return false;
    }

    private static float Comp(Vector3 v, int k) => k == 0 ? v.X : (k == 1 ? v.Y : v.Z);
}
