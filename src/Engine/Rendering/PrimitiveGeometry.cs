using System.Numerics;

namespace TowerRunner.Engine.Rendering;

/// <summary>
/// Triangles of the unit primitives in the engine's own conventions (left-handed, Y up, counter-clockwise
/// seen from the front): box 1×1×1 and sphere 1 across, centred; cylinder 1 across and 1 tall and capsule
/// 1 across and 2 tall, centred, along Y; plane 1×1 at y = 0 facing up. Hosts upload these; static batching
/// merges them on the CPU.
/// </summary>
public static class PrimitiveGeometry
{
    public readonly record struct Data(Vector3[] Vertices, Vector3[] Normals, int[] Triangles);

    private const int Segments = 24;
    private const int Rings = 12;

    private static readonly Lazy<Data> BoxData = new(BuildBox);
    private static readonly Lazy<Data> SphereData = new(() => BuildSphere(Segments, Rings));
    private static readonly Lazy<Data> CylinderData = new(() => BuildCylinder(Segments));
    private static readonly Lazy<Data> CapsuleData = new(() => BuildCapsule(Segments, Rings));
    private static readonly Lazy<Data> PlaneData = new(BuildPlane);

    /// <summary>The triangles of <paramref name="mesh"/>: a primitive's shared data or a custom mesh's own.</summary>
    public static Data For(Mesh mesh) => mesh.Shape switch
    {
        PrimitiveShape.Box => BoxData.Value,
        PrimitiveShape.Sphere => SphereData.Value,
        PrimitiveShape.Cylinder => CylinderData.Value,
        PrimitiveShape.Capsule => CapsuleData.Value,
        PrimitiveShape.Plane => PlaneData.Value,
        _ => new Data(mesh.Vertices, mesh.Normals, mesh.Triangles),
    };

    /// <summary>
    /// A round primitive with fewer facets, for things small on screen: <paramref name="segments"/> around
    /// (the full mesh has 24), half as many rings from pole to pole. Other shapes come back as they are.
    /// </summary>
    public static Data Coarse(PrimitiveShape shape, int segments)
    {
        segments = Math.Clamp(segments, 4, Segments);
        int rings = Math.Max(2, segments / 2 / 2 * 2); // even, so a capsule keeps its straight band
        return shape switch
        {
            PrimitiveShape.Sphere => BuildSphere(segments, rings),
            PrimitiveShape.Capsule => BuildCapsule(segments, rings),
            PrimitiveShape.Cylinder => BuildCylinder(segments),
            PrimitiveShape.Box => BoxData.Value,
            PrimitiveShape.Plane => PlaneData.Value,
            _ => throw new ArgumentException("Custom meshes have no coarse version.", nameof(shape)),
        };
    }

    /// <summary>Radius of the sphere around the local origin that holds the mesh (for culling).</summary>
    public static float BoundingRadius(Mesh mesh) => mesh.Shape switch
    {
        PrimitiveShape.Box => 0.8661f,
        PrimitiveShape.Sphere => 0.5f,
        PrimitiveShape.Cylinder => 0.7072f,
        PrimitiveShape.Capsule => 1f,
        PrimitiveShape.Plane => 0.7072f,
        _ => CustomRadius(mesh),
    };

    private static float CustomRadius(Mesh mesh)
    {
        float r2 = 0f;
        foreach (var v in mesh.Vertices) r2 = MathF.Max(r2, v.LengthSquared());
        return MathF.Sqrt(r2);
    }

    private sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<int> T = new();

        public int Add(Vector3 v, Vector3 n)
        {
            V.Add(v);
            N.Add(n);
            return V.Count - 1;
        }

        /// <summary>Adds a triangle wound so that its front faces along its vertices' normals.</summary>
        public void Tri(int a, int b, int c)
        {
            var face = Vector3.Cross(V[c] - V[a], V[b] - V[a]);
            if (face.LengthSquared() < 1e-14f) return; // degenerate (sphere poles)
            var expected = N[a] + N[b] + N[c];
            if (Vector3.Dot(face, expected) < 0f) (b, c) = (c, b);
            T.Add(a); T.Add(b); T.Add(c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Tri(a, b, c);
            Tri(a, c, d);
        }

        public Data Done() => new(V.ToArray(), N.ToArray(), T.ToArray());
    }

    private static Data BuildBox()
    {
        var b = new Builder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int i0 = b.Add(c - u * 0.5f - w * 0.5f, n);
            int i1 = b.Add(c + u * 0.5f - w * 0.5f, n);
            int i2 = b.Add(c + u * 0.5f + w * 0.5f, n);
            int i3 = b.Add(c - u * 0.5f + w * 0.5f, n);
            b.Quad(i0, i1, i2, i3);
        }
        return b.Done();
    }

    private static Data BuildPlane()
    {
        var b = new Builder();
        var n = Vector3.UnitY;
        int i0 = b.Add(new(-0.5f, 0, -0.5f), n);
        int i1 = b.Add(new(0.5f, 0, -0.5f), n);
        int i2 = b.Add(new(0.5f, 0, 0.5f), n);
        int i3 = b.Add(new(-0.5f, 0, 0.5f), n);
        b.Quad(i0, i1, i2, i3);
        return b.Done();
    }

    /// <summary>A latitude band grid of a sphere of radius 0.5 whose upper half is raised by <paramref name="lift"/>
    /// and lower half lowered by it (a capsule); lift 0 is a plain sphere.</summary>
    private static void AddSphereGrid(Builder b, float lift, int segments, int rings)
    {
        var rows = new List<int[]>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings; // 0 at the top
            float y = 0.5f * MathF.Cos(phi), rad = 0.5f * MathF.Sin(phi);
            AddRow(b, rows, y, rad, r * 2 <= rings ? lift : -lift, segments);
            // A capsule doubles its equator ring: the band between the two is the straight wall.
            if (lift > 0 && r * 2 == rings) AddRow(b, rows, y, rad, -lift, segments);
        }
        for (int r = 0; r + 1 < rows.Count; r++)
        {
            var top = rows[r];
            var bottom = rows[r + 1];
            for (int s = 0; s < segments; s++) b.Quad(top[s], top[s + 1], bottom[s + 1], bottom[s]);
        }
    }

    private static void AddRow(Builder b, List<int[]> rows, float y, float rad, float lift, int segments)
    {
        var row = new int[segments + 1];
        for (int s = 0; s <= segments; s++)
        {
            float th = 2 * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(th) * rad * 2, y * 2, MathF.Sin(th) * rad * 2);
            if (n.LengthSquared() > 0) n = Vector3.Normalize(n);
            row[s] = b.Add(new Vector3(MathF.Cos(th) * rad, y + lift, MathF.Sin(th) * rad), n);
        }
        rows.Add(row);
    }

    private static Data BuildSphere(int segments, int rings)
    {
        var b = new Builder();
        AddSphereGrid(b, 0f, segments, rings);
        return b.Done();
    }

    private static Data BuildCapsule(int segments, int rings)
    {
        var b = new Builder();
        AddSphereGrid(b, 0.5f, segments, rings);
        return b.Done();
    }

    private static Data BuildCylinder(int segments)
    {
        var b = new Builder();
        var top = new int[segments + 1];
        var bottom = new int[segments + 1];
        for (int s = 0; s <= segments; s++)
        {
            float th = 2 * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
            top[s] = b.Add(n * 0.5f + new Vector3(0, 0.5f, 0), n);
            bottom[s] = b.Add(n * 0.5f - new Vector3(0, 0.5f, 0), n);
        }
        for (int s = 0; s < segments; s++) b.Quad(top[s], top[s + 1], bottom[s + 1], bottom[s]);
        foreach (float side in (ReadOnlySpan<float>)[0.5f, -0.5f])
        {
            var n = new Vector3(0, MathF.Sign(side), 0);
            int centre = b.Add(new Vector3(0, side, 0), n);
            int first = b.V.Count;
            for (int s = 0; s <= segments; s++)
            {
                float th = 2 * MathF.PI * s / segments;
                b.Add(new Vector3(MathF.Cos(th) * 0.5f, side, MathF.Sin(th) * 0.5f), n);
            }
            for (int s = 0; s < segments; s++) b.Tri(centre, first + s, first + s + 1);
        }
        return b.Done();
    }
}
