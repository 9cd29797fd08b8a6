using System.Numerics;

namespace TowerRunner.Engine.Rendering;

/// <summary>
/// A mesh: a primitive of unit size (box 1×1×1, sphere and cylinder 1 across and 1 tall, capsule 1 across
/// and 2 tall, plane 1×1 facing up) scaled by its node, or generated triangles.
/// </summary>
public sealed class Mesh
{
    private Mesh(PrimitiveShape shape, string name)
    {
        Shape = shape;
        Name = name;
    }

    public PrimitiveShape Shape { get; }
    public string Name { get; }
    public Vector3[] Vertices { get; private set; } = [];
    public Vector3[] Normals { get; private set; } = [];
    /// <summary>Counter-clockwise when seen from the front.</summary>
    public int[] Triangles { get; private set; } = [];
    /// <summary>Bumped when a custom mesh's triangles change, so the renderer uploads it again.</summary>
    public int Version { get; private set; }

    public static readonly Mesh Box = new(PrimitiveShape.Box, "Box");
    public static readonly Mesh Sphere = new(PrimitiveShape.Sphere, "Sphere");
    public static readonly Mesh Cylinder = new(PrimitiveShape.Cylinder, "Cylinder");
    public static readonly Mesh Capsule = new(PrimitiveShape.Capsule, "Capsule");
    public static readonly Mesh Plane = new(PrimitiveShape.Plane, "Plane");

    public static Mesh Custom(string name, Vector3[] vertices, int[] triangles, Vector3[]? normals = null)
    {
        var m = new Mesh(PrimitiveShape.Custom, name);
        m.SetData(vertices, triangles, normals);
        return m;
    }

    public void SetData(Vector3[] vertices, int[] triangles, Vector3[]? normals = null)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException("Triangle indices come in threes.", nameof(triangles));
        Vertices = vertices;
        Triangles = triangles;
        Normals = normals ?? ComputeFlatNormals(vertices, triangles);
        Version++;
    }

    private static Vector3[] ComputeFlatNormals(Vector3[] v, int[] tris)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i < tris.Length; i += 3)
        {
            var a = v[tris[i]]; var b = v[tris[i + 1]]; var c = v[tris[i + 2]];
            // Counter-clockwise front faces in a left-handed, Y-up world.
            var fn = Vector3.Cross(c - a, b - a);
            n[tris[i]] += fn; n[tris[i + 1]] += fn; n[tris[i + 2]] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    public override string ToString() => Name;
}
