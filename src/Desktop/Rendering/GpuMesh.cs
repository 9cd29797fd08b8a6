using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace TowerRunner.Desktop.Rendering;

/// <summary>One instance of an instanced draw: the model matrix (row-vector convention, as the engine keeps
/// it: its memory is already the column-major matrix GL wants), a colour with alpha, and the surface
/// (emissive, gloss, unlit; the fourth value is unused).</summary>
[StructLayout(LayoutKind.Sequential)]
public struct Instance
{
    public Matrix4x4 World;
    public Vector4 Color;
    public Vector4 Surface;

    public Instance(in Matrix4x4 world, Vector4 color, Vector4 surface)
    {
        World = world;
        Color = color;
        Surface = surface;
    }
}

/// <summary>
/// A mesh on the GPU in the lit shader's layout (positions, normals, colours, surfaces; 16-bit indices)
/// with its own instance buffers: one per pass of the frame, so that no pass rewrites a buffer an earlier
/// draw of the same frame still reads (a software rasteriser would have to finish that draw first).
/// </summary>
public sealed unsafe class GpuMesh : IDisposable
{
    public const int MaxVertices = ushort.MaxValue;
    /// <summary>Passes that may draw the same mesh in one frame, each with its own instance buffer.</summary>
    public const int Passes = 4;

    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    private readonly uint _positions, _normals, _colors, _surfaces, _indices;
    private readonly uint[] _vao = new uint[Passes];
    private readonly uint[] _instanceBuffer = new uint[Passes];
    private readonly int[] _capacity = new int[Passes];

    public int VertexCount { get; }
    public int IndexCount { get; }
    public int TriangleCount => IndexCount / 3;

    private GpuMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<int> triangles,
        ReadOnlySpan<Color> colors, ReadOnlySpan<Vector4> surfaces)
    {
        if (vertices.Length > MaxVertices) throw new ArgumentException($"A mesh holds at most {MaxVertices} vertices.", nameof(vertices));
        VertexCount = vertices.Length;
        IndexCount = triangles.Length;
        int n = Math.Max(1, vertices.Length);
        var v = new Vector3[n];
        var nr = new Vector3[n];
        var c = new Color[n];
        var s = new Vector4[n];
        for (int i = 0; i < vertices.Length; i++)
        {
            v[i] = vertices[i];
            nr[i] = i < normals.Length ? normals[i] : Vector3.UnitY;
            c[i] = i < colors.Length ? colors[i] : Color.White;
            s[i] = i < surfaces.Length ? surfaces[i] : Vector4.Zero;
        }
        var idx = new ushort[Math.Max(1, triangles.Length)];
        for (int i = 0; i < triangles.Length; i++) idx[i] = (ushort)triangles[i];
        // The element buffer binds to the vertex array that is bound: the first pass's array takes it here,
        // the others when they are made.
        _vao[0] = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao[0]);
        fixed (Vector3* pv = v) _positions = Rlgl.LoadVertexBuffer(pv, n * sizeof(Vector3), false);
        fixed (Vector3* pn = nr) _normals = Rlgl.LoadVertexBuffer(pn, n * sizeof(Vector3), false);
        fixed (Color* pc = c) _colors = Rlgl.LoadVertexBuffer(pc, n * sizeof(Color), false);
        fixed (Vector4* ps = s) _surfaces = Rlgl.LoadVertexBuffer(ps, n * sizeof(Vector4), false);
        fixed (ushort* pi = idx) _indices = Rlgl.LoadVertexBufferElement(pi, idx.Length * sizeof(ushort), false);
        BindVertexAttributes();
        Rlgl.DisableVertexArray();
    }

    private void BindVertexAttributes()
    {
        Attribute(_positions, LitShader.PositionLocation, 3, GlFloat, false, 0, 0, 0);
        Attribute(_normals, LitShader.NormalLocation, 3, GlFloat, false, 0, 0, 0);
        Attribute(_colors, LitShader.ColorLocation, 4, GlUnsignedByte, true, 0, 0, 0);
        Attribute(_surfaces, LitShader.SurfaceLocation, 3, GlFloat, false, sizeof(Vector4), 0, 0);
        Rlgl.EnableVertexBufferElement(_indices);
    }

    /// <summary>Uploads triangles; without colours the vertices are white, without surfaces all zero.</summary>
    public static GpuMesh Upload(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<int> triangles,
        ReadOnlySpan<Color> colors = default, ReadOnlySpan<Vector4> surfaces = default) =>
        new(vertices, normals, triangles, colors, surfaces);

    /// <summary>Draws the mesh once per instance with the lit shader bound, through the given pass's buffer.</summary>
    public void Draw(int pass, ReadOnlySpan<Instance> instances)
    {
        if (instances.Length == 0 || IndexCount == 0) return;
        if (_capacity[pass] < instances.Length) Prepare(pass, instances.Length);
        else Rlgl.EnableVertexArray(_vao[pass]);
        fixed (Instance* p = instances)
            Rlgl.UpdateVertexBuffer(_instanceBuffer[pass], p, instances.Length * sizeof(Instance), 0);
        Rlgl.DrawVertexArrayElementsInstanced(0, IndexCount, null, instances.Length);
        Rlgl.DisableVertexArray();
    }

    private void Prepare(int pass, int needed)
    {
        if (_vao[pass] == 0)
        {
            _vao[pass] = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_vao[pass]);
            BindVertexAttributes();
        }
        else Rlgl.EnableVertexArray(_vao[pass]);
        if (_instanceBuffer[pass] != 0) Rlgl.UnloadVertexBuffer(_instanceBuffer[pass]);
        int capacity = Math.Max(16, _capacity[pass]);
        while (capacity < needed) capacity *= 2;
        _capacity[pass] = capacity;
        _instanceBuffer[pass] = Rlgl.LoadVertexBuffer(null, capacity * sizeof(Instance), true);
        int stride = sizeof(Instance);
        for (int col = 0; col < 4; col++)
            Attribute(_instanceBuffer[pass], LitShader.InstanceTransformLocation + col, 4, GlFloat, false, stride, col * 16, 1);
        Attribute(_instanceBuffer[pass], LitShader.InstanceColorLocation, 4, GlFloat, false, stride, 64, 1);
        Attribute(_instanceBuffer[pass], LitShader.InstanceSurfaceLocation, 3, GlFloat, false, stride, 80, 1);
    }

    private static void Attribute(uint buffer, int location, int size, int type, bool normalized, int stride, int offset, int divisor)
    {
        Rlgl.EnableVertexBuffer(buffer);
        Rlgl.SetVertexAttribute((uint)location, size, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
        if (divisor != 0) Rlgl.SetVertexAttributeDivisor((uint)location, divisor);
    }

    public void Dispose()
    {
        for (int p = 0; p < Passes; p++)
        {
            if (_vao[p] != 0) Rlgl.UnloadVertexArray(_vao[p]);
            if (_instanceBuffer[p] != 0) Rlgl.UnloadVertexBuffer(_instanceBuffer[p]);
            _vao[p] = _instanceBuffer[p] = 0;
        }
        foreach (var b in (ReadOnlySpan<uint>)[_positions, _normals, _colors, _surfaces, _indices])
            if (b != 0) Rlgl.UnloadVertexBuffer(b);
    }
}
