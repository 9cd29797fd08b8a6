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
    /// <summary>View and projection in one, column-vector layout (what the shader multiplies by).</summary>
    public Matrix4x4 ViewProjection;
    /// <summary>Screen pixels per metre of something one metre in front of the eye (for detail levels).</summary>
    public float PixelsPerMetre;
    // The frustum's side and near planes (inside where a·p + d ≥ 0, unit normals).
    private Vector4 _left, _right, _bottom, _top, _near;

    public static ViewCamera From(Camera cam, float aspect, int pixelHeight)
    {
        var node = cam.Node;
        var v = new ViewCamera
        {
            Position = node.Position,
            Forward = Vector3.Normalize(node.Forward),
            Up = Vector3.Normalize(node.Up),
            FovY = Math.Clamp(Camera.VerticalFor(cam.FieldOfView, aspect), 5f, 170f) * MathF.PI / 180f,
            Aspect = aspect,
            Near = Math.Max(0.01f, cam.Near),
            Far = Math.Max(cam.Near + 0.1f, cam.Far),
        };
        v.DrawDistance = MathF.Min(v.Far, cam.FogEnd > cam.FogStart ? cam.FogEnd : v.Far);
        v.Far = MathF.Min(v.Far, v.DrawDistance * 1.05f);
        v.FogStart = Math.Clamp(cam.FogStart, 0f, v.DrawDistance);
        v.ViewProjection = v.Projection * v.View;
        v.PixelsPerMetre = pixelHeight / (2f * MathF.Tan(v.FovY / 2));
        // Planes from the rows of the clip transform: −w ≤ x, y, z ≤ w.
        var m = v.ViewProjection;
        var r0 = new Vector4(m.M11, m.M12, m.M13, m.M14);
        var r1 = new Vector4(m.M21, m.M22, m.M23, m.M24);
        var r2 = new Vector4(m.M31, m.M32, m.M33, m.M34);
        var r3 = new Vector4(m.M41, m.M42, m.M43, m.M44);
        v._left = Plane(r3 + r0);
        v._right = Plane(r3 - r0);
        v._bottom = Plane(r3 + r1);
        v._top = Plane(r3 - r1);
        v._near = Plane(r3 + r2);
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

    private static Vector4 Plane(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 1e-12f ? p / len : p;
    }

    private static float Distance(in Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;

    /// <summary>False when a sphere is surely out of view: outside the frustum's sides, behind the near plane, or lost in fog.</summary>
    public readonly bool SphereVisible(Vector3 centre, float radius)
    {
        var d = centre - Position;
        float far = DrawDistance + radius;
        if (d.LengthSquared() > far * far) return false;
        return Distance(_left, centre) >= -radius && Distance(_right, centre) >= -radius
            && Distance(_bottom, centre) >= -radius && Distance(_top, centre) >= -radius
            && Distance(_near, centre) >= -radius;
    }

    /// <summary>Distance of a point in front of the eye along the view axis (at least the near plane).</summary>
    public readonly float Depth(Vector3 point) => MathF.Max(Near, Vector3.Dot(point - Position, Forward));

    /// <summary>Where a world point lands in the view, y down from the top, in 0..1 (may lie outside).</summary>
    public readonly Vector2 ToViewport(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), Matrix4x4.Transpose(ViewProjection));
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector2(0.5f, 0.5f);
        return new Vector2(clip.X / clip.W * 0.5f + 0.5f, 0.5f - clip.Y / clip.W * 0.5f);
    }
}
