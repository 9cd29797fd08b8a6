using System.Numerics;

namespace TowerRunner.Engine.Rendering;

/// <summary>
/// A mesh's flat faces sorted by the axis they face (+X, −X, +Y, −Y, +Z, −Z, then the rest), each sort a run
/// of its triangle list. A host can skip, per instance, the runs whose faces all turn their backs to the eye:
/// faces it would otherwise transform vertex by vertex only for the rasteriser to cull them.
/// </summary>
public static class FaceRuns
{
    /// <summary>A run of faces: where its indices start and how many, the axis they face and their lowest offset along it (mesh space).</summary>
    public readonly record struct Run(int IndexStart, int IndexCount, Vector3 Axis, float MinOffset)
    {
        /// <summary>The faces on no axis: always drawn.</summary>
        public bool Always => Axis == Vector3.Zero;

        /// <summary>Whether any face of the run may face <paramref name="eye"/> (a point in the mesh's own space).</summary>
        public bool MayFace(Vector3 eye) => Always || Vector3.Dot(Axis, eye) > MinOffset;
    }

    private static readonly Vector3[] Axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
    private const float Aligned = 0.9999f;

    /// <summary>
    /// +1 when the cross product of every triangle's corners (in index order) points the way its normals do,
    /// −1 when every one points against them, 0 when they disagree (or there are no triangles).
    /// </summary>
    public static int Winding(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<int> triangles)
    {
        int along = 0, against = 0;
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            float d = Vector3.Dot(Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]), normals[a] + normals[b] + normals[c]);
            if (d > 0) along++;
            else if (d < 0) against++;
        }
        return along > 0 && against == 0 ? 1 : against > 0 && along == 0 ? -1 : 0;
    }

    /// <summary>
    /// Writes the triangles into <paramref name="sorted"/> (as long as <paramref name="triangles"/>) run by run.
    /// A triangle faces an axis when its three normals and its front all point along it; its front is the way
    /// its corners' cross product points, turned round when <paramref name="frontWinding"/> is −1 (see
    /// <see cref="Winding"/> of a mesh known to draw right). Null, with nothing written, when fewer than two
    /// axes hold faces: a single run would skip nothing.
    /// </summary>
    public static Run[]? Sort(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<int> triangles, int frontWinding, Span<int> sorted)
    {
        if (frontWinding is not (1 or -1)) throw new ArgumentOutOfRangeException(nameof(frontWinding), "The front winding is +1 or -1.");
        int count = triangles.Length / 3;
        var bucket = new int[count];
        var sizes = new int[Axes.Length + 1];
        var minOffset = new float[Axes.Length];
        Array.Fill(minOffset, float.MaxValue);
        for (int t = 0; t < count; t++)
        {
            int a = triangles[3 * t], b = triangles[3 * t + 1], c = triangles[3 * t + 2];
            var front = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]) * frontWinding;
            int k = Axes.Length;
            if (front.LengthSquared() > 1e-12f)
            {
                front = Vector3.Normalize(front);
                for (int x = 0; x < Axes.Length; x++)
                {
                    var axis = Axes[x];
                    if (Vector3.Dot(front, axis) < Aligned) continue;
                    if (Vector3.Dot(normals[a], axis) >= Aligned && Vector3.Dot(normals[b], axis) >= Aligned && Vector3.Dot(normals[c], axis) >= Aligned)
                    {
                        k = x;
                        float lowest = MathF.Min(Vector3.Dot(axis, vertices[a]), MathF.Min(Vector3.Dot(axis, vertices[b]), Vector3.Dot(axis, vertices[c])));
                        minOffset[x] = MathF.Min(minOffset[x], lowest);
                    }
                    break;
                }
            }
            bucket[t] = k;
            sizes[k]++;
        }
        int axesUsed = 0;
        for (int x = 0; x < Axes.Length; x++) if (sizes[x] > 0) axesUsed++;
        if (axesUsed < 2) return null;

        var runs = new List<Run>();
        int at = 0;
        for (int k = 0; k <= Axes.Length; k++)
        {
            if (sizes[k] == 0) continue;
            int start = at;
            for (int t = 0; t < count; t++)
            {
                if (bucket[t] != k) continue;
                sorted[at++] = triangles[3 * t];
                sorted[at++] = triangles[3 * t + 1];
                sorted[at++] = triangles[3 * t + 2];
            }
            runs.Add(k < Axes.Length ? new Run(start, at - start, Axes[k], minOffset[k]) : new Run(start, at - start, Vector3.Zero, 0f));
        }
        return runs.ToArray();
    }
}
