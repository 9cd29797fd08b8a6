using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using TowerRunner.Engine.Rendering;

namespace TowerRunner.Desktop.Rendering;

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
    // The triangles run by run (see Runs); the plain order above stays for whole draws, so that blended
    // surfaces keep the order they were made in.
    private readonly uint _runIndices;
    private readonly bool[] _runsBound = new bool[Passes];
    private readonly uint[] _vao = new uint[Passes];
    private readonly uint[] _instanceBuffer = new uint[Passes];
    private readonly int[] _capacity = new int[Passes];

    public int VertexCount { get; }
    public int IndexCount { get; }
    public int TriangleCount => IndexCount / 3;

    /// <summary>
    /// The mesh's flat faces sorted by the axis they face, each a run of the index buffer (see
    /// <see cref="FaceRuns"/>); null when the mesh is not worth splitting.
    /// </summary>
    public FaceRuns.Run[]? Runs { get; }

    /// <summary>Meshes with fewer vertices are drawn whole: a draw per run would cost more than it saves.</summary>
    public const int SplitMinVertices = 96;

    private GpuMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<int> triangles,
        ReadOnlySpan<Color> colors, ReadOnlySpan<Vector4> surfaces, int frontWinding)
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
        var sorted = new int[triangles.Length];
        if (frontWinding != 0 && vertices.Length >= SplitMinVertices)
            Runs = FaceRuns.Sort(v.AsSpan(0, vertices.Length), nr.AsSpan(0, vertices.Length), triangles, frontWinding, sorted);
        // The element buffer binds to the vertex array that is bound: the first pass's array takes it here,
        // the others when they are made.
        _vao[0] = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao[0]);
        fixed (Vector3* pv = v) _positions = Rlgl.LoadVertexBuffer(pv, n * sizeof(Vector3), false);
        fixed (Vector3* pn = nr) _normals = Rlgl.LoadVertexBuffer(pn, n * sizeof(Vector3), false);
        fixed (Color* pc = c) _colors = Rlgl.LoadVertexBuffer(pc, n * sizeof(Color), false);
        fixed (Vector4* ps = s) _surfaces = Rlgl.LoadVertexBuffer(ps, n * sizeof(Vector4), false);
        if (Runs != null)
        {
            var runIdx = new ushort[sorted.Length];
            for (int i = 0; i < sorted.Length; i++) runIdx[i] = (ushort)sorted[i];
            fixed (ushort* pr = runIdx) _runIndices = Rlgl.LoadVertexBufferElement(pr, runIdx.Length * sizeof(ushort), false);
        }
        fixed (ushort* pi = idx) _indices = Rlgl.LoadVertexBufferElement(pi, idx.Length * sizeof(ushort), false);
        BindVertexAttributes();
        Rlgl.DisableVertexArray();
    }

    // Which order the bound vertex array reads its triangles in (the element buffer is part of its state).
    private void UseRunOrder(int pass, bool runs)
    {
        if (_runsBound[pass] == runs) return;
        Rlgl.EnableVertexBufferElement(runs ? _runIndices : _indices);
        _runsBound[pass] = runs;
    }

    private void BindVertexAttributes()
    {
        Attribute(_positions, LitShader.PositionLocation, 3, GlFloat, false, 0, 0, 0);
        Attribute(_normals, LitShader.NormalLocation, 3, GlFloat, false, 0, 0, 0);
        Attribute(_colors, LitShader.ColorLocation, 4, GlUnsignedByte, true, 0, 0, 0);
        Attribute(_surfaces, LitShader.SurfaceLocation, 3, GlFloat, false, sizeof(Vector4), 0, 0);
        Rlgl.EnableVertexBufferElement(_indices);
    }

    /// <summary>Uploads triangles; without colours the vertices are white, without surfaces all zero.
    /// With a <paramref name="frontWinding"/> (+1 or −1, see <see cref="FaceRuns.Winding"/>) the faces are
    /// sorted into <see cref="Runs"/> by the axis they face, if worth it.</summary>
    public static GpuMesh Upload(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<int> triangles,
        ReadOnlySpan<Color> colors = default, ReadOnlySpan<Vector4> surfaces = default, int frontWinding = 0) =>
        new(vertices, normals, triangles, colors, surfaces, frontWinding);

    /// <summary>Draws the mesh once per instance with the lit shader bound, through the given pass's buffer.</summary>
    public void Draw(int pass, ReadOnlySpan<Instance> instances)
    {
        if (instances.Length == 0 || IndexCount == 0) return;
        if (_capacity[pass] < instances.Length) Prepare(pass, instances.Length);
        else Rlgl.EnableVertexArray(_vao[pass]);
        UseRunOrder(pass, false);
        SendInstances(pass, instances);
        Rlgl.DrawVertexArrayElementsInstanced(0, IndexCount, null, instances.Length);
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Draws run <c>r</c> of <see cref="Runs"/> once for each of the <c>counts[r]</c> instances from
    /// <c>starts[r]</c> in <paramref name="instances"/>, all uploaded at once, through the given pass's buffer.
    /// </summary>
    public void DrawRuns(int pass, ReadOnlySpan<Instance> instances, ReadOnlySpan<int> starts, ReadOnlySpan<int> counts)
    {
        if (Runs == null || instances.Length == 0) return;
        if (_capacity[pass] < instances.Length) Prepare(pass, instances.Length);
        else Rlgl.EnableVertexArray(_vao[pass]);
        UseRunOrder(pass, true);
        SendInstances(pass, instances);
        for (int r = 0; r < Runs.Length; r++)
        {
            if (counts[r] == 0) continue;
            PointInstances(pass, starts[r]);
            Rlgl.DrawVertexArrayElementsInstanced(Runs[r].IndexStart, Runs[r].IndexCount, null, counts[r]);
        }
        PointInstances(pass, 0);
        Rlgl.DisableVertexArray();
    }

    // What each pass's buffer holds: most groups (the blocks on the track, the buildings, the strip) draw the
    // same instances frame after frame, and the rasteriser copies whatever is sent.
    private readonly Instance[]?[] _sent = new Instance[]?[Passes];
    private readonly int[] _sentCount = [-1, -1, -1, -1];

    /// <summary>Puts the instances into the pass's buffer, unless it already holds exactly these.</summary>
    private void SendInstances(int pass, ReadOnlySpan<Instance> instances)
    {
        var sent = _sent[pass];
        if (sent != null && _sentCount[pass] == instances.Length
            && MemoryMarshal.AsBytes(instances).SequenceEqual(MemoryMarshal.AsBytes(sent.AsSpan(0, instances.Length)))) return;
        fixed (Instance* p = instances)
            Rlgl.UpdateVertexBuffer(_instanceBuffer[pass], p, instances.Length * sizeof(Instance), 0);
        if (sent == null || sent.Length < instances.Length) _sent[pass] = sent = new Instance[Math.Max(instances.Length, _capacity[pass])];
        instances.CopyTo(sent);
        _sentCount[pass] = instances.Length;
    }

    /// <summary>Makes the pass's instance buffer hold <paramref name="count"/> instances now, ahead of its first draw.</summary>
    public void Reserve(int pass, int count)
    {
        if (count <= 0 || _capacity[pass] >= count) return;
        Prepare(pass, count);
        Rlgl.DisableVertexArray();
    }

    // The instance attributes read from instance <paramref name="first"/> of the pass's buffer on.
    private void PointInstances(int pass, int first)
    {
        int stride = sizeof(Instance), at = first * stride;
        for (int col = 0; col < 4; col++)
            Attribute(_instanceBuffer[pass], LitShader.InstanceTransformLocation + col, 4, GlFloat, false, stride, at + col * 16, 1);
        Attribute(_instanceBuffer[pass], LitShader.InstanceColorLocation, 4, GlFloat, false, stride, at + 64, 1);
        Attribute(_instanceBuffer[pass], LitShader.InstanceSurfaceLocation, 3, GlFloat, false, stride, at + 80, 1);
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
        _sentCount[pass] = -1; // a new buffer holds nothing yet
        int capacity = Math.Max(16, _capacity[pass]);
        while (capacity < needed) capacity *= 2;
        _capacity[pass] = capacity;
        _instanceBuffer[pass] = Rlgl.LoadVertexBuffer(null, capacity * sizeof(Instance), true);
        PointInstances(pass, 0);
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
        foreach (var b in (ReadOnlySpan<uint>)[_positions, _normals, _colors, _surfaces, _indices, _runIndices])
            if (b != 0) Rlgl.UnloadVertexBuffer(b);
    }
}
