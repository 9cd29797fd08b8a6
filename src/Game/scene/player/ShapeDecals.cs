using System.Collections.Concurrent;
using System.Numerics;
using TowerRunner.Engine.Rendering;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Scene.Assets;

namespace TowerRunner.Game.Scene.Player;

/// <summary>
/// The colour shapes: each of the four colours has a shape of its own (red a triangle, green a circle, blue a
/// square, yellow a star), so blocks, gates and the runner's shirt can be told apart without telling hues
/// apart. The shapes are flat meshes laid a hair over the faces of what they mark; each mesh is made once per
/// process and shared by every level (the renderer uploads it once).
/// </summary>
internal static class ShapeDecals
{
    /// <summary>The UI picture of each colour's shape, in StackColor order.</summary>
    public static readonly Sprite[] Icons = [GameIcons.Triangle, GameIcons.Circle, GameIcons.Square, GameIcons.Star];

    /// <summary>How far over a face a shape floats, m: clear of the face's depth at any distance in view.</summary>
    public const float Lift = 0.012f;

    /// <summary>The faces of a box a shape goes on.</summary>
    [Flags]
    public enum Faces
    {
        Front = 1, Back = 2, Left = 4, Right = 8, Top = 16, Bottom = 32,
        Sides = Front | Back | Left | Right,
        All = Sides | Top | Bottom,
    }

    /// <summary>One place a shape is drawn: centre, the outward normal, the shape's up, and its radius in metres.</summary>
    public readonly record struct Spot(Vector3 Centre, Vector3 Normal, Vector3 Up, float Radius);

    private static readonly ConcurrentDictionary<(Vector3 Size, Vector3 Centre, Faces Faces, float Share), Lazy<Mesh[]>> BoxCache = new();
    private static readonly ConcurrentDictionary<string, Lazy<Mesh[]>> NamedCache = new();

    /// <summary>
    /// The four colours' shapes on the given faces of a box (size and centre in the owner's local metres), each
    /// <paramref name="share"/> of the face's shorter side across, in StackColor order.
    /// </summary>
    public static IReadOnlyList<Mesh> OnBox(Vector3 size, Vector3 centre, Faces faces, float share = 0.62f) =>
        BoxCache.GetOrAdd((size, centre, faces, share), k => new Lazy<Mesh[]>(() => Build("box", BoxSpots(k.Size, k.Centre, k.Faces, k.Share)))).Value;

    /// <summary>The four colours' shapes at explicit spots, made once under <paramref name="name"/>.</summary>
    public static IReadOnlyList<Mesh> AtSpots(string name, IReadOnlyList<Spot> spots) =>
        NamedCache.GetOrAdd(name, _ => new Lazy<Mesh[]>(() => Build(name, spots))).Value;

    private static List<Spot> BoxSpots(Vector3 size, Vector3 centre, Faces faces, float share)
    {
        var h = size / 2f;
        var spots = new List<Spot>();
        void Face(Faces f, Vector3 n, float depth, float across, float tall)
        {
            if ((faces & f) == 0) return;
            // Side faces stand the shape up; top and bottom point it along the run.
            var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            spots.Add(new Spot(centre + n * (depth + Lift), n, up, share * MathF.Min(across, tall) / 2f));
        }
        Face(Faces.Front, Vector3.UnitZ, h.Z, size.X, size.Y);
        Face(Faces.Back, -Vector3.UnitZ, h.Z, size.X, size.Y);
        Face(Faces.Right, Vector3.UnitX, h.X, size.Z, size.Y);
        Face(Faces.Left, -Vector3.UnitX, h.X, size.Z, size.Y);
        Face(Faces.Top, Vector3.UnitY, h.Y, size.X, size.Z);
        Face(Faces.Bottom, -Vector3.UnitY, h.Y, size.X, size.Z);
        return spots;
    }

    private static readonly string[] ColourNames = ["red", "green", "blue", "yellow"];

    private static Mesh[] Build(string name, IReadOnlyList<Spot> spots)
    {
        var meshes = new Mesh[Icons.Length];
        for (int c = 0; c < meshes.Length; c++)
        {
            var outline = Outline(c);
            var v = new List<Vector3>();
            var n = new List<Vector3>();
            var t = new List<int>();
            foreach (var s in spots)
            {
                var right = Vector3.Normalize(Vector3.Cross(s.Up, s.Normal));
                int centre = v.Count;
                v.Add(s.Centre);
                n.Add(s.Normal);
                foreach (var p in outline)
                {
                    v.Add(s.Centre + (right * p.X + s.Up * p.Y) * s.Radius);
                    n.Add(s.Normal);
                }
                // A fan from the centre: every shape here is star-shaped about it.
                for (int i = 0; i < outline.Length; i++)
                {
                    int a = centre, b = centre + 1 + i, d = centre + 1 + (i + 1) % outline.Length;
                    // Front faces wind so that (third − first) × (second − first) points out of the face.
                    if (Vector3.Dot(Vector3.Cross(v[d] - v[a], v[b] - v[a]), s.Normal) < 0) (b, d) = (d, b);
                    t.Add(a); t.Add(b); t.Add(d);
                }
            }
            meshes[c] = Mesh.Custom($"shape-{ColourNames[c]}-{name}", v.ToArray(), t.ToArray(), n.ToArray());
        }
        return meshes;
    }

    /// <summary>
    /// The outline of a colour's shape around the origin, sized so the four look about equally big
    /// (radius 1 is the spot's radius).
    /// </summary>
    internal static Vector2[] Outline(int colour) => colour switch
    {
        0 => Ring(3, 1.12f, 1.12f, 90f, 0.28f), // triangle, pointing up; moved down so it sits in the middle
        1 => Ring(28, 0.86f, 0.86f, 0f, 0f),    // circle
        2 => Ring(4, 1.05f, 1.05f, 45f, 0f),    // square, edges level
        _ => Ring(10, 1.12f, 0.48f, 90f, 0.1f),  // five-pointed star
    };

    private static Vector2[] Ring(int points, float outer, float inner, float startDegrees, float drop)
    {
        var p = new Vector2[points];
        for (int i = 0; i < points; i++)
        {
            float a = (startDegrees + i * 360f / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            p[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r - drop);
        }
        return p;
    }
}
