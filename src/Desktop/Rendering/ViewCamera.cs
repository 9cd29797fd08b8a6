using System.Numerics;
using TowerRunner.Engine.Rendering;

namespace TowerRunner.Desktop.Rendering;

/// <summary>
/// The frame's view from the scene camera, in the matrices raylib expects. The engine's world is
/// left-handed (+X right when looking along +Z); GL eye space is right-handed and looks down −Z, so the
/// view flips Z once. Nothing else is mirrored: model matrices and the light stay in engine coordinates,
/// and front faces (counter-clockwise in the engine) stay counter-clockwise on screen.
/// </summary>
public struct ViewCamera
{
    public Vector3 Position;
    public Vector3 Forward;
    public Vector3 Up;
    public float FovY;      // radians
    public float Aspect;
    public float Near;
    public float Far;
    /// <summary>Beyond this distance fog hides everything: no need to draw it.</summary>
    public float DrawDistance;
    /// <summary>Where the fog begins.</summary>
    public float FogStart;
    private float _coneCos, _coneSin;

    public static ViewCamera From(Camera cam, float aspect)
    {
        var node = cam.Node;
        var v = new ViewCamera
        {
            Position = node.Position,
            Forward = Vector3.Normalize(node.Forward),
            Up = Vector3.Normalize(node.Up),
            FovY = Math.Clamp(cam.FieldOfView, 5f, 170f) * MathF.PI / 180f,
            Aspect = aspect,
            Near = Math.Max(0.01f, cam.Near),
            Far = Math.Max(cam.Near + 0.1f, cam.Far),
        };
        v.DrawDistance = MathF.Min(v.Far, cam.FogEnd > cam.FogStart ? cam.FogEnd : v.Far);
        v.Far = MathF.Min(v.Far, v.DrawDistance * 1.05f);
        v.FogStart = Math.Clamp(cam.FogStart, 0f, v.DrawDistance);
        // Cone around the view axis that contains the frustum (for cheap sphere culling).
        float ty = MathF.Tan(v.FovY / 2), tx = ty * aspect;
        float half = MathF.Atan(MathF.Sqrt(tx * tx + ty * ty));
        v._coneCos = MathF.Cos(half);
        v._coneSin = MathF.Sin(half);
        return v;
    }

    /// <summary>World → GL eye space, as the column-vector matrix raylib stores.</summary>
    public readonly Matrix4x4 View
    {
        get
        {
            var right = Vector3.Normalize(Vector3.Cross(Up, Forward)); // left-handed: up × forward = right
            var up = Vector3.Cross(Forward, right);
            var cameraWorld = new Matrix4x4(
                right.X, right.Y, right.Z, 0,
                up.X, up.Y, up.Z, 0,
                Forward.X, Forward.Y, Forward.Z, 0,
                Position.X, Position.Y, Position.Z, 1);
            Matrix4x4.Invert(cameraWorld, out var toCamera);
            var rowView = toCamera * Matrix4x4.CreateScale(1, 1, -1);
            return Matrix4x4.Transpose(rowView);
        }
    }

    /// <summary>GL perspective projection (depth −1..1), column-vector layout.</summary>
    public readonly Matrix4x4 Projection
    {
        get
        {
            float f = 1f / MathF.Tan(FovY / 2);
            float n = Near, fa = Far;
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (fa + n) / (n - fa), 2 * fa * n / (n - fa),
                0, 0, -1, 0);
        }
    }

    /// <summary>False when a sphere is surely out of view: behind, outside the view cone, or lost in fog.</summary>
    public readonly bool SphereVisible(Vector3 centre, float radius)
    {
        var d = centre - Position;
        float along = Vector3.Dot(d, Forward);
        if (along < -radius) return false;
        float dist2 = d.LengthSquared();
        float far = DrawDistance + radius;
        if (dist2 > far * far) return false;
        // Sphere against the cone: distance of the centre from the cone surface.
        float perp = MathF.Sqrt(MathF.Max(0f, dist2 - along * along));
        return along * _coneSin - perp * _coneCos > -radius || dist2 < radius * radius;
    }

    /// <summary>Where a world point lands in the view, y down from the top, in 0..1 (may lie outside).</summary>
    public readonly Vector2 ToViewport(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), Matrix4x4.Transpose(Projection * View));
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector2(0.5f, 0.5f);
        return new Vector2(clip.X / clip.W * 0.5f + 0.5f, 0.5f - clip.Y / clip.W * 0.5f);
    }
}
