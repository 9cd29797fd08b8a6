using System.Numerics;
using TowerRunner.Engine.Audio;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Physics;
using TowerRunner.Engine.Rendering;
using TowerRunner.Game.Presentation;
using TowerRunner.Game.Scene.Assets;

namespace TowerRunner.Game.Scene.Player;

/// <summary>Small builders the player part's templates share: shapes, bodies, sound sets, slope meshes.</summary>
internal static class PlayerKit
{
    /// <summary>A child object showing <paramref name="mesh"/> at a local placement.</summary>
    public static MeshRenderer Shape(Runtime rt, string name, Node parent, Mesh mesh, Material mat,
        Vector3 position, Vector3 scale, bool shadow = false, Quaternion? rotation = null)
    {
        var g = rt.CreateObject(name, parent);
        g.Node.LocalPosition = position;
        g.Node.LocalScale = scale;
        if (rotation is { } r) g.Node.LocalRotation = r;
        var mr = g.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = mat;
        mr.CastShadow = shadow;
        return mr;
    }

    /// <summary>An empty child node at a local position.</summary>
    public static Node Pivot(Runtime rt, string name, Node parent, Vector3 position)
    {
        var g = rt.CreateObject(name, parent);
        g.Node.LocalPosition = position;
        return g.Node;
    }

    /// <summary>A kinematic body with a trigger box: how loose track objects meet the character.</summary>
    public static (RigidBody Body, BoxCollider Box) KinematicTrigger(GameObject g, Vector3 size, Vector3 center)
    {
        var rb = g.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var box = g.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
        box.IsTrigger = true;
        return (rb, box);
    }

    /// <summary>A sound set of one source per clip, on its own object under <paramref name="parent"/>.</summary>
    public static BoopUnit SoundSet(Runtime rt, string name, Node parent, float volume, params string[] clips)
    {
        var g = rt.CreateObject(name, parent);
        var set = g.AddComponent<BoopUnit>();
        foreach (var c in clips)
        {
            var src = g.AddComponent<AudioSource>();
            src.Clip = GameClips.Get(c);
            src.Volume = volume;
            set.sources.Add(src);
        }
        return set;
    }

    /// <summary>
    /// A wedge rising along +Z: <paramref name="width"/> across, <paramref name="length"/> long, from 0 to
    /// <paramref name="height"/>. Faces wind so the mesh's own normals point outward.
    /// </summary>
    public static Mesh Wedge(string name, float width, float length, float height)
    {
        float w = width / 2f;
        var a = new Vector3(-w, 0, 0); var b = new Vector3(w, 0, 0);
        var c = new Vector3(w, height, length); var d = new Vector3(-w, height, length);
        var e = new Vector3(-w, 0, length); var f = new Vector3(w, 0, length);
        var verts = new List<Vector3>();
        var tris = new List<int>();
        void Tri(Vector3 p, Vector3 q, Vector3 r, Vector3 outward)
        {
            // The mesh's normal is Cross(r - p, q - p); flip the winding when it points inward.
            if (Vector3.Dot(Vector3.Cross(r - p, q - p), outward) < 0) (q, r) = (r, q);
            int i = verts.Count;
            verts.Add(p); verts.Add(q); verts.Add(r);
            tris.Add(i); tris.Add(i + 1); tris.Add(i + 2);
        }
        var up = new Vector3(0, length, -height);
        Tri(a, b, c, up); Tri(a, c, d, up);                       // slope
        Tri(e, d, c, Vector3.UnitZ); Tri(e, c, f, Vector3.UnitZ); // back wall
        Tri(a, d, e, -Vector3.UnitX);                             // left side
        Tri(b, f, c, Vector3.UnitX);                              // right side
        return Mesh.Custom(name, verts.ToArray(), tris.ToArray());
    }
}
