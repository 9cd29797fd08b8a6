using System.Numerics;
using TowerRunner.Engine.Rendering;

namespace TowerRunner.Game.Scene.Track;

/// <summary>
/// Gathers many small boxes into one custom mesh, so a piece's lane marks or a floor's windows are one
/// renderer instead of dozens. Faces wind so that the engine's front-face rule (normal = (c − a) × (b − a))
/// points out of the box.
/// </summary>
internal sealed class BoxMeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<int> _triangles = new();

    // Each face: outward normal n and two half-axis directions u, v with v × u = n.
    private static readonly (Vector3 N, Vector3 U, Vector3 V)[] Faces =
    [
        (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
        (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
        (Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
    ];

    /// <summary>Adds an axis-aligned box by centre and full size.</summary>
    public BoxMeshBuilder Box(Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        foreach (var (n, u, v) in Faces)
        {
            var c = center + n * h;
            var du = u * h;
            var dv = v * h;
            int i = _vertices.Count;
            _vertices.Add(c - du - dv);
            _vertices.Add(c + du - dv);
            _vertices.Add(c + du + dv);
            _vertices.Add(c - du + dv);
            for (int k = 0; k < 4; k++) _normals.Add(n);
            _triangles.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }
        return this;
    }

    public Mesh Build(string name) => Mesh.Custom(name, _vertices.ToArray(), _triangles.ToArray(), _normals.ToArray());
}
