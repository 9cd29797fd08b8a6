/*
 * Tests the engine's built-in meshes: their size, their centre and the side their triangles face,
 * in full detail and in the coarse versions with fewer facets. The expected sizes come from Shapes
 * or from the test itself, and ByName turns the names in the test data into meshes.
 */
using System.Numerics;
using TowerRunner.Engine.Rendering;

namespace TowerRunner.Engine.Tests.Rendering;

public sealed class PrimitiveGeometryTests
{
    public static TheoryData<string, Vector3> Shapes => new()
    {
        // mesh, expected size of its bounding box
        { "Box", new Vector3(1, 1, 1) },
        { "Sphere", new Vector3(1, 1, 1) },
        { "Cylinder", new Vector3(1, 1, 1) },
        { "Capsule", new Vector3(1, 2, 1) },
        { "Plane", new Vector3(1, 0, 1) },
    };

    /// <summary>
    /// Any name not listed gives the plane, so a misspelt name in the test data would test the
    /// plane without a word.
    /// </summary>
    private static Mesh ByName(string name) => name switch
    {
        "Box" => Mesh.Box, "Sphere" => Mesh.Sphere, "Cylinder" => Mesh.Cylinder, "Capsule" => Mesh.Capsule, _ => Mesh.Plane,
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitive_HasUnitSize_CentredOnItsOrigin(string name, Vector3 size)
    {
        var d = PrimitiveGeometry.For(ByName(name));
        // The bounds start inside out, so that the first vertex sets both of them.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in d.Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Assert.True(Vector3.Distance(max - min, size) < 0.01f, $"{name}: size {max - min}");
        Assert.True(Vector3.Distance((max + min) / 2, Vector3.Zero) < 0.01f, $"{name}: centre {(max + min) / 2}");
        // The radius is measured from the origin, so it must reach the farthest vertex: for the
        // unit box a corner, at about 0.866.
        foreach (var v in d.Vertices) Assert.True(v.Length() <= PrimitiveGeometry.BoundingRadius(ByName(name)) + 1e-3f);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryTriangle_FacesOutward_CounterClockwiseInTheEnginesConvention(string name, Vector3 size)
    {
        // Not needed here; it comes along because both theories share the same data.
        _ = size;
        var d = PrimitiveGeometry.For(ByName(name));
        // Six indices are two triangles, the least that a square plane takes.
        Assert.True(d.Triangles.Length >= 6 && d.Triangles.Length % 3 == 0);
        for (int i = 0; i < d.Triangles.Length; i += 3)
        {
            Vector3 a = d.Vertices[d.Triangles[i]], b = d.Vertices[d.Triangles[i + 1]], c = d.Vertices[d.Triangles[i + 2]];
            // The same front-face rule the engine's own flat normals use.
            var face = Vector3.Cross(c - a, b - a);
            var centroid = (a + b + c) / 3;
            // These solids are convex and centred on the origin, so the way from the origin to a
            // triangle's middle leads outward. The plane passes through the origin, where that
            // test would give zero, so up is used instead.
            var outward = name == "Plane" ? Vector3.UnitY : centroid;
            Assert.True(Vector3.Dot(face, outward) > 0, $"{name}: triangle {i / 3} faces inward");
        }
    }

    [Theory]
    // shape, facets around
    [InlineData("Sphere", 8)]
    [InlineData("Sphere", 12)]
    [InlineData("Capsule", 8)]
    [InlineData("Capsule", 12)]
    [InlineData("Cylinder", 8)]
    public void CoarseVersion_KeepsSizeAndFacing_WithFewerTriangles(string name, int segments)
    {
        var mesh = ByName(name);
        var full = PrimitiveGeometry.For(mesh);
        var coarse = PrimitiveGeometry.Coarse(mesh.Shape, segments);
        // Both lengths count indices, three to a triangle, so comparing them compares the triangle
        // counts.
        Assert.True(coarse.Triangles.Length < full.Triangles.Length / 2, $"{name}/{segments}: {coarse.Triangles.Length / 3} triangles");
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in coarse.Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        // Poles and caps stay where they are; around, the polygon's corners reach the full radius.
        var expected = name == "Capsule" ? new Vector3(1, 2, 1) : Vector3.One;
        // Eight and twelve both divide by four: with one corner on the X axis, others fall on its
        // far side and on both ends of Z, and the full width is kept. Ten facets would have no
        // corner on Z.
        Assert.True(Vector3.Distance(max - min, expected) < 0.01f, $"{name}/{segments}: size {max - min}");
        for (int i = 0; i < coarse.Triangles.Length; i += 3)
        {
            Vector3 a = coarse.Vertices[coarse.Triangles[i]], b = coarse.Vertices[coarse.Triangles[i + 1]], c = coarse.Vertices[coarse.Triangles[i + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(c - a, b - a), (a + b + c) / 3) > 0, $"{name}/{segments}: triangle {i / 3} faces inward");
        }
    }
}
