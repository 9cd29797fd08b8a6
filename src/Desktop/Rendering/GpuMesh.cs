using System.Numerics;
using Raylib_cs;

namespace TowerRunner.Desktop.Rendering;

/// <summary>Builds raylib meshes from engine triangles (positions, normals, optional vertex colours; 16-bit indices).</summary>
public static unsafe class GpuMesh
{
    public const int MaxVertices = ushort.MaxValue;

    public static Raylib_cs.Mesh Upload(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<int> triangles, ReadOnlySpan<Color> colors = default)
    {
        if (vertices.Length > MaxVertices) throw new ArgumentException($"A mesh holds at most {MaxVertices} vertices.", nameof(vertices));
        var m = new Raylib_cs.Mesh { VertexCount = vertices.Length, TriangleCount = triangles.Length / 3 };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(vertices.Length * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(vertices.Length * 3 * sizeof(float)));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(Math.Max(1, triangles.Length) * sizeof(ushort)));
        for (int i = 0; i < vertices.Length; i++)
        {
            m.Vertices[i * 3] = vertices[i].X;
            m.Vertices[i * 3 + 1] = vertices[i].Y;
            m.Vertices[i * 3 + 2] = vertices[i].Z;
            var n = i < normals.Length ? normals[i] : Vector3.UnitY;
            m.Normals[i * 3] = n.X;
            m.Normals[i * 3 + 1] = n.Y;
            m.Normals[i * 3 + 2] = n.Z;
        }
        for (int i = 0; i < triangles.Length; i++) m.Indices[i] = (ushort)triangles[i];
        if (!colors.IsEmpty)
        {
            m.Colors = (byte*)Raylib.MemAlloc((uint)(vertices.Length * 4));
            for (int i = 0; i < vertices.Length; i++)
            {
                var c = colors[i];
                m.Colors[i * 4] = c.R;
                m.Colors[i * 4 + 1] = c.G;
                m.Colors[i * 4 + 2] = c.B;
                m.Colors[i * 4 + 3] = c.A;
            }
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }
}
