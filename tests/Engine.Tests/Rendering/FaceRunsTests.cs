/*
 * Tests FaceRuns, which works out which way a mesh's triangles wind and sorts them into runs by
 * the axis they face, so that a run turned away from the eye can be skipped. Winding comes first:
 * its sign is handed to Sort, which fills an index array and returns the runs that divide it. The
 * main test mesh is a few thin boxes merged into one, so that faces on the same axis lie in
 * different planes.
 */
using System.Numerics;
using TowerRunner.Engine.Rendering;

namespace TowerRunner.Engine.Tests.Rendering;

public sealed class FaceRunsTests
{
    /// <summary>Boxes of the unit box's triangles, each moved and sized (as a building's windows are).</summary>
    private static PrimitiveGeometry.Data Boxes(params (Vector3 Centre, Vector3 Size)[] boxes)
    {
        var box = PrimitiveGeometry.For(Mesh.Box);
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<int>();
        foreach (var (centre, size) in boxes)
        {
            // Each box brings its own vertices, so its triangle indices are shifted by the number
            // of vertices already in the list.
            int b = v.Count;
            foreach (var p in box.Vertices) v.Add(centre + p * size);
            // The normals can be copied as they are: moving a box, or sizing it by positive
            // factors along the axes, does not turn its faces.
            n.AddRange(box.Normals);
            foreach (int i in box.Triangles) t.Add(b + i);
        }
        return new PrimitiveGeometry.Data(v.ToArray(), n.ToArray(), t.ToArray());
    }

    private static readonly PrimitiveGeometry.Data Windows = Boxes(
        (new Vector3(-2.3f, 1f, 3.5f), new Vector3(1.5f, 1.4f, 0.12f)),
        (new Vector3(2.3f, 1f, -3.5f), new Vector3(1.5f, 1.4f, 0.12f)),
        (new Vector3(3.5f, 1f, 0f), new Vector3(0.12f, 1.4f, 1.5f)),
        (new Vector3(-3.5f, 1f, 2.3f), new Vector3(0.12f, 1.4f, 1.5f)));

    /// <summary>
    /// The sign that tells which side of a triangle is its front. Zero stands for a mesh whose
    /// triangles disagree.
    /// </summary>
    private static int Front => FaceRuns.Winding(PrimitiveGeometry.For(Mesh.Box).Vertices, PrimitiveGeometry.For(Mesh.Box).Normals, PrimitiveGeometry.For(Mesh.Box).Triangles);

    [Fact]
    public void TheBoxWindsEveryFaceTheSameWay_AndOneFlippedTriangleMakesAMeshUnclear()
    {
        Assert.NotEqual(0, Front);
        var d = Windows;
        Assert.Equal(Front, FaceRuns.Winding(d.Vertices, d.Normals, d.Triangles));
        // A copy, because Windows is shared by the tests. Swapping two corners of the first
        // triangle turns its front to the other side.
        var flipped = (int[])d.Triangles.Clone();
        (flipped[1], flipped[2]) = (flipped[2], flipped[1]);
        Assert.Equal(0, FaceRuns.Winding(d.Vertices, d.Normals, flipped));
    }

    [Fact]
    public void Sorting_KeepsEveryTriangle_InOneRunPerAxis()
    {
        var d = Windows;
        var sorted = new int[d.Triangles.Length];
        var runs = FaceRuns.Sort(d.Vertices, d.Normals, d.Triangles, Front, sorted);

        Assert.NotNull(runs);
        Assert.Equal(6, runs!.Length); // a box has faces on all six axes and nothing else
        Assert.Equal(d.Triangles.Length, runs.Sum(r => r.IndexCount));
        // Writes each triangle as text such as "4,5,6" and orders the texts, so that triangles may
        // change places but must keep their corners in the same order.
        static IEnumerable<string> Tris(int[] t) => t.Chunk(3).Select(c => string.Join(",", c)).Order();
        Assert.Equal(Tris(d.Triangles), Tris(sorted));
        // Each run starts where the one before it ends, so the runs cover the index array without
        // gap or overlap.
        for (int i = 1; i < runs.Length; i++) Assert.Equal(runs[i - 1].IndexStart + runs[i - 1].IndexCount, runs[i].IndexStart);
    }

    [Fact]
    public void ARunSkippedForAnEye_HoldsNoTriangleThatFacesIt()
    {
        var d = Windows;
        var sorted = new int[d.Triangles.Length];
        var runs = FaceRuns.Sort(d.Vertices, d.Normals, d.Triangles, Front, sorted)!;
        int skipped = 0;
        // Eyes all round, inside the boxes' span and out, and on their planes.
        for (float x = -12f; x <= 12f; x += 0.75f)
            for (float y = -4f; y <= 6f; y += 1.25f)
                for (float z = -12f; z <= 12f; z += 0.75f)
                {
                    var eye = new Vector3(x, y, z);
                    foreach (var run in runs)
                    {
                        // Only a refusal is tested. A run that is drawn needlessly costs time, but
                        // a skipped run with a visible face would leave a hole.
                        if (run.MayFace(eye)) continue;
                        skipped++;
                        for (int i = run.IndexStart; i < run.IndexStart + run.IndexCount; i += 3)
                        {
                            Vector3 a = d.Vertices[sorted[i]], b = d.Vertices[sorted[i + 1]], c = d.Vertices[sorted[i + 2]];
                            // Multiplying by the winding sign makes the vector point out of the
                            // front. A positive dot product then means that the eye is before the
                            // face; the small tolerance is for rounding when the eye lies in the
                            // face's plane.
                            var front = Vector3.Cross(b - a, c - a) * Front;
                            Assert.True(Vector3.Dot(front, eye - a) <= 1e-4f, $"a face of run {run.Axis} faces the eye at {eye}");
                        }
                    }
                }
        Assert.True(skipped > 10_000, $"only {skipped} runs skipped"); // and it does skip: most eyes see three sides at most
    }

    [Fact]
    public void FacesOnOneAxis_OrNone_AreNotWorthSplitting_AndRoundFacesAlwaysDraw()
    {
        var plane = PrimitiveGeometry.For(Mesh.Plane);
        // A plane faces one way only, so there is nothing to split and the result is null.
        Assert.Null(FaceRuns.Sort(plane.Vertices, plane.Normals, plane.Triangles, Front, new int[plane.Triangles.Length]));

        var sphere = PrimitiveGeometry.For(Mesh.Sphere);
        var sorted = new int[sphere.Triangles.Length];
        var runs = FaceRuns.Sort(sphere.Vertices, sphere.Normals, sphere.Triangles, Front, sorted);
        // Smooth normals lie on no axis: whatever is split off, the rest is one run that is always drawn.
        if (runs != null) Assert.True(runs[^1].Always && runs[^1].MayFace(new Vector3(0, 0, -100f)));

        // A mesh of unclear winding has no known front, so Sort refuses a sign of zero.
        Assert.Throws<ArgumentOutOfRangeException>(() => FaceRuns.Sort(plane.Vertices, plane.Normals, plane.Triangles, 0, new int[plane.Triangles.Length]));
    }
}
