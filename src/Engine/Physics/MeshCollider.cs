using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TowerRunner.Engine.Physics;

/// <summary>
/// Triangles of a mesh (ramps, slopes) in local units. On static geometry it is a triangle mesh whose front
/// faces are the sides the mesh's normals point to (ray casts and contacts skip back faces); with
/// <see cref="Convex"/>, or on a rigid body, it is the convex hull of the vertices.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Rendering.Mesh? _mesh;
    private bool _convex;

    /// <summary>The triangles; assign it again after changing the mesh's data to rebuild the shape.</summary>
    public Rendering.Mesh? Mesh
    {
        get => _mesh;
        set { _mesh = value; ShapeChanged(); }
    }

    /// <summary>Use the convex hull of the vertices (always so on a rigid body).</summary>
    public bool Convex
    {
        get => _convex;
        set { _convex = value; ShapeChanged(); }
    }

    internal override void BuildShapes(in ShapePose pose, bool onStaticBody, List<RigidBodyShape> into)
    {
        var mesh = _mesh;
        if (mesh == null || mesh.Triangles.Length < 3) return;

        var src = mesh.Vertices;
        var verts = new JVector[src.Length];
        for (int i = 0; i < src.Length; i++)
            verts[i] = pose.Position + Vector3.Transform((src[i] + Center) * pose.Scale, pose.Rotation);

        var tris = mesh.Triangles;
        if (_convex || !onStaticBody)
        {
            var hull = new JTriangle[tris.Length / 3];
            for (int t = 0; t < hull.Length; t++)
                hull[t] = new JTriangle(verts[tris[3 * t]], verts[tris[3 * t + 1]], verts[tris[3 * t + 2]]);
            var identity = JMatrix.Identity;
            into.Add(new ColliderShape(this, new ConvexHullShape(hull), JVector.Zero, identity));
            return;
        }

        // Our meshes face the side of Cross(c - a, b - a); Jitter's triangles face Cross(b - a, c - a): swap b and c.
        var indices = new int[tris.Length];
        for (int t = 0; t < tris.Length; t += 3)
        {
            indices[t] = tris[t];
            indices[t + 1] = tris[t + 2];
            indices[t + 2] = tris[t + 1];
        }
        var tm = new TriangleMesh(verts, indices, true);
        for (int i = 0; i < tm.Indices.Length; i++) into.Add(new ColliderTriangle(this, tm, i));
    }
}
