using System.Numerics;
using Raylib_cs;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Physics;
using TowerRunner.Engine.Rendering;
using EMesh = TowerRunner.Engine.Rendering.Mesh;
using EMaterial = TowerRunner.Engine.Rendering.Material;
using EColor = TowerRunner.Engine.Core.Color;

namespace TowerRunner.Desktop.Rendering;

/// <summary>
/// Draws a runtime's scene into the portrait view: sky gradient, static batches, instanced groups of
/// dynamic renderers (one draw per mesh and material), particles, soft blob shadows, transparent
/// surfaces back to front, then the user interface.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private sealed class Group
    {
        public EMesh Mesh = null!;
        public EMaterial Material = null!;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public float[] Keys = new float[16];
        public int Count;
        public float Farthest;

        public void Add(in Matrix4x4 m, float distance)
        {
            if (Count == Transforms.Length)
            {
                Array.Resize(ref Transforms, Count * 2);
                Array.Resize(ref Keys, Count * 2);
            }
            Transforms[Count] = m;
            Keys[Count] = -distance; // sorting ascending puts the farthest first
            Count++;
            Farthest = MathF.Max(Farthest, distance);
        }
    }

    private readonly record struct Shadow(Vector3 Position, float Radius, float Alpha);

    private static readonly EMaterial DefaultMaterial = new("default", new EColor(0.8f, 0.8f, 0.8f));
    private static readonly Light FallbackLight = new();

    private readonly Runtime _runtime;
    private readonly RenderRegistry _registry;
    private readonly LitShader _shader;
    private readonly StaticBatcher _statics = new();
    private readonly UiRenderer _ui;
    private readonly Dictionary<PrimitiveShape, Raylib_cs.Mesh> _primitives = new();
    private readonly Dictionary<EMesh, (int Version, Raylib_cs.Mesh Gpu)> _custom = new();
    private readonly Dictionary<(EMesh, EMaterial), Group> _groups = new();
    private readonly List<Group> _opaque = new();
    private readonly List<Group> _transparent = new();
    private readonly List<Shadow> _shadows = new();
    private readonly Group _particles = new() { Mesh = EMesh.Box };
    private readonly Texture2D _blob;
    private readonly HashSet<EMesh> _warned = new();

    public SceneRenderer(Runtime runtime)
    {
        _runtime = runtime;
        _registry = RenderRegistry.For(runtime);
        _shader = new LitShader();
        if (!_shader.IsValid) runtime.Log.Error("The lit shader did not compile; the scene will draw unlit.");
        _ui = new UiRenderer(runtime);
        foreach (var shape in (ReadOnlySpan<PrimitiveShape>)[PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Capsule, PrimitiveShape.Plane])
        {
            var d = PrimitiveGeometry.For(shape switch
            {
                PrimitiveShape.Box => EMesh.Box,
                PrimitiveShape.Sphere => EMesh.Sphere,
                PrimitiveShape.Cylinder => EMesh.Cylinder,
                PrimitiveShape.Capsule => EMesh.Capsule,
                _ => EMesh.Plane,
            });
            _primitives[shape] = GpuMesh.Upload(d.Vertices, d.Normals, d.Triangles);
        }
        _blob = MakeBlob(64);
    }

    /// <summary>Where the portrait view sits in the window (set by the host each frame).</summary>
    public PortraitView View { get; set; } = PortraitView.Fit(PortraitView.DefaultWidth, PortraitView.DefaultHeight);

    /// <summary>Draw calls of the last frame's 3D part (for the stats and tuning).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>The UI font in use (file name, or "built-in").</summary>
    public string FontName => _ui.FontName;

    /// <summary>Ground height used for shadows when no collider lies below.</summary>
    public float FallbackGroundY { get; set; }

    public void Draw()
    {
        DrawCalls = 0;
        var cam = _registry.MainCamera;
        ViewCamera? seen = null;
        if (cam != null && _shader.IsValid)
        {
            var view = ViewCamera.From(cam, View.Width / (float)View.Height);
            DrawSky(cam, view);
            DrawWorld(cam, view);
            seen = view;
        }
        else
        {
            Raylib.DrawRectangleGradientV(View.X, View.Y, View.Width, View.Height,
                new Raylib_cs.Color(92, 158, 242, 255), new Raylib_cs.Color(217, 235, 255, 255));
        }
        _ui.Draw(View, seen);
    }

    private void DrawSky(Camera cam, in ViewCamera view)
    {
        var top = Conv.ToRaylib(cam.SkyTop);
        var horizon = Conv.ToRaylib(cam.SkyHorizon);
        // The gradient ends at the horizon line; below it the fog colour takes over.
        var flat = new Vector3(view.Forward.X, 0, view.Forward.Z);
        float hy = 1f;
        if (flat.LengthSquared() > 1e-6f)
        {
            var p = view.Position + Vector3.Normalize(flat) * view.DrawDistance;
            p.Y = view.Position.Y;
            hy = Math.Clamp(view.ToViewport(p).Y, 0.05f, 1f);
        }
        int split = (int)(View.Height * hy);
        Raylib.DrawRectangleGradientV(View.X, View.Y, View.Width, split, top, horizon);
        if (split < View.Height)
            Raylib.DrawRectangle(View.X, View.Y + split, View.Width, View.Height - split, Conv.ToRaylib(cam.FogColor));
    }

    private void DrawWorld(Camera cam, in ViewCamera view)
    {
        Rlgl.DrawRenderBatchActive();
        int fbHeight = Raylib.GetRenderHeight();
        Rlgl.Viewport(View.X, fbHeight - View.Y - View.Height, View.Width, View.Height);
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(view.Projection);
        Rlgl.SetMatrixModelView(view.View);

        var light = _registry.MainLight ?? FallbackLight;
        var lightDir = _registry.MainLight != null ? Vector3.Normalize(light.Node.Forward) : Vector3.Normalize(new Vector3(0.35f, -1f, 0.5f));
        _shader.SetFrame(lightDir, Conv.Rgb(light.Color) * light.Intensity, Conv.Rgb(light.Ambient), view.Position,
            Conv.Rgb(cam.FogColor), new Vector2(cam.FogStart, MathF.Max(cam.FogEnd, cam.FogStart + 0.01f)));

        _statics.Sync(_registry);
        Collect(view);

        // Opaque: merged statics, then instanced groups, then particles.
        DrawChunks(view, transparent: false);
        foreach (var g in _opaque) DrawGroup(g);
        DrawParticles(view);

        // Shadows and transparent surfaces blend over the opaque scene without writing depth.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        DrawShadows();
        DrawChunks(view, transparent: true);
        _transparent.Sort(static (a, b) => b.Farthest.CompareTo(a.Farthest));
        foreach (var g in _transparent)
        {
            Array.Sort(g.Keys, g.Transforms, 0, g.Count);
            DrawGroup(g);
        }
        DrawSilhouettes();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), fbHeight);
    }

    private void Collect(in ViewCamera view)
    {
        foreach (var g in _opaque) { g.Count = 0; g.Farthest = 0; }
        foreach (var g in _transparent) { g.Count = 0; g.Farthest = 0; }
        _opaque.Clear();
        _transparent.Clear();
        _shadows.Clear();
        foreach (var g in _silhouettes.Values) g.Count = 0;

        bool merged = _statics.Ready;
        var list = _registry.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.IsStatic && merged && !r.CastShadow) continue;
            var node = r.Node;
            var world = node.WorldMatrix;
            var pos = world.Translation;
            var scale = node.LossyScale;
            float maxScale = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            float radius = PrimitiveGeometry.BoundingRadius(r.Mesh) * maxScale;
            if (!view.SphereVisible(pos, radius)) continue;
            if (r.CastShadow) AddShadow(r, pos, scale);
            if (r.IsStatic && merged) continue;
            var mat = r.Material ?? DefaultMaterial;
            if (!mat.Transparent && IsFigurePart(r)) AddSilhouette(r.Mesh, mat, world, view.Position);
            if (!_groups.TryGetValue((r.Mesh, mat), out var g))
                _groups[(r.Mesh, mat)] = g = new Group { Mesh = r.Mesh, Material = mat };
            if (g.Count == 0) (mat.Transparent ? _transparent : _opaque).Add(g);
            g.Add(Matrix4x4.Transpose(world), Vector3.Distance(pos, view.Position));
        }
        // Forget groups of meshes and materials that are gone (scene reloads make new ones).
        if (_groups.Count > 4 * (_opaque.Count + _transparent.Count) + 256) PruneGroups();
    }

    // ---- the runner seen through its tower ----

    // The character's figure is the subtree with an Animator under the object tagged "Player"; the tower
    // under the same root is not part of it. Answers are kept per renderer (cleared when the scene changes).
    private readonly Dictionary<MeshRenderer, bool> _figurePart = new();
    private readonly Dictionary<(EMesh, EMaterial), Group> _silhouettes = new();
    private static readonly EColor SilhouetteTint = new(1f, 1f, 1f);
    private const float SilhouetteAlpha = 0.55f;

    private bool IsFigurePart(MeshRenderer r)
    {
        if (_figurePart.TryGetValue(r, out bool yes)) return yes;
        if (_figurePart.Count > 8192) _figurePart.Clear();
        bool animated = false;
        Node? top = null;
        for (var n = r.Node; n != null; n = n.Parent)
        {
            animated |= n.GameObject.GetComponent<Animator>() != null;
            top = n;
        }
        yes = animated && top != null && top.GameObject.CompareTag("Player");
        _figurePart[r] = yes;
        return yes;
    }

    // Pulled this far toward the eye, the ghost passes the "behind" test only against things clearly in
    // front of the runner, never against the runner's own limbs.
    private const float SilhouettePull = 0.3f;

    private void AddSilhouette(EMesh mesh, EMaterial mat, Matrix4x4 world, Vector3 eye)
    {
        var toEye = eye - world.Translation;
        if (toEye.LengthSquared() > 1e-6f) world.Translation += Vector3.Normalize(toEye) * SilhouettePull;
        if (!_silhouettes.TryGetValue((mesh, mat), out var g))
        {
            if (_silhouettes.Count > 64) _silhouettes.Clear();
            _silhouettes[(mesh, mat)] = g = new Group { Mesh = mesh, Material = mat };
        }
        g.Add(Matrix4x4.Transpose(world), 0);
    }

    /// <summary>Where the tower (or anything else) hides the runner, a flat, brightened ghost of it shows through.</summary>
    private void DrawSilhouettes()
    {
        bool any = false;
        foreach (var g in _silhouettes.Values) any |= g.Count > 0;
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        if (!GlDepth.BehindOnly()) return;
        foreach (var g in _silhouettes.Values)
        {
            if (g.Count == 0 || !TryGpuMesh(g.Mesh, out var gpu)) continue;
            var c = EColor.Lerp(g.Material.Color, SilhouetteTint, 0.35f);
            _shader.SetSurface(true, new Vector4(c.R, c.G, c.B, SilhouetteAlpha), new Vector3(0f, 0f, 1f));
            Raylib.DrawMeshInstanced(gpu, _shader.InstancedMaterial, g.Transforms, g.Count);
            DrawCalls++;
        }
        GlDepth.Restore();
    }

    private void PruneGroups()
    {
        var live = new HashSet<Group>(_opaque);
        live.UnionWith(_transparent);
        foreach (var key in _groups.Keys.ToArray())
            if (!live.Contains(_groups[key])) _groups.Remove(key);
    }

    private bool TryGpuMesh(EMesh mesh, out Raylib_cs.Mesh gpu)
    {
        if (mesh.Shape != PrimitiveShape.Custom) return _primitives.TryGetValue(mesh.Shape, out gpu);
        if (_custom.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version)
        {
            gpu = entry.Gpu;
            return true;
        }
        if (entry.Gpu.VertexCount > 0) Raylib.UnloadMesh(entry.Gpu);
        _custom.Remove(mesh);
        if (mesh.Vertices.Length == 0 || mesh.Vertices.Length > GpuMesh.MaxVertices)
        {
            if (mesh.Vertices.Length > 0 && _warned.Add(mesh))
                _runtime.Log.Warn($"Mesh '{mesh.Name}' has {mesh.Vertices.Length} vertices; at most {GpuMesh.MaxVertices} can be drawn.");
            gpu = default;
            return false;
        }
        gpu = GpuMesh.Upload(mesh.Vertices, mesh.Normals, mesh.Triangles);
        _custom[mesh] = (mesh.Version, gpu);
        return true;
    }

    private void DrawGroup(Group g)
    {
        if (g.Count == 0 || !TryGpuMesh(g.Mesh, out var gpu)) return;
        var m = g.Material;
        _shader.SetSurface(true, Conv.Rgba(m.Color) with { W = m.Transparent ? m.Color.A : 1f }, new Vector3(m.Emissive, m.Gloss, m.Unlit ? 1 : 0));
        if (m.Transparent) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMeshInstanced(gpu, _shader.InstancedMaterial, g.Transforms, g.Count);
        if (m.Transparent) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    private readonly List<(float Distance, StaticBatcher.Chunk Chunk)> _visibleChunks = new();

    private void DrawChunks(in ViewCamera view, bool transparent)
    {
        if (!_statics.Ready) return;
        _visibleChunks.Clear();
        foreach (var c in _statics.Chunks)
            if (c.Key.Transparent == transparent && view.SphereVisible(c.Centre, c.Radius))
                _visibleChunks.Add((Vector3.Distance(c.Centre, view.Position) - c.Radius, c));
        // Near to far for opaque chunks, so hidden pixels fail the depth test early; far to near when blended.
        _visibleChunks.Sort(transparent ? static (a, b) => b.Distance.CompareTo(a.Distance) : static (a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var (_, c) in _visibleChunks)
        {
            _shader.SetSurface(false, Vector4.One, new Vector3(c.Key.Emissive, c.Key.Gloss, c.Key.Unlit ? 1 : 0));
            Raylib.DrawMesh(c.Mesh, _shader.StaticMaterial, Matrix4x4.Identity);
            DrawCalls++;
        }
    }

    private void DrawParticles(in ViewCamera view)
    {
        foreach (var fx in _registry.Particles)
        {
            var ps = fx.Particles;
            if (ps.Length == 0) continue;
            _particles.Count = 0;
            foreach (ref readonly var p in ps)
            {
                if (!view.SphereVisible(p.Position, p.Size)) continue;
                float life = p.Life > 0 ? Math.Clamp(1f - p.Age / p.Life, 0f, 1f) : 0f;
                float s = p.Size * MathF.Sqrt(life);
                if (s <= 0.001f) continue;
                var m = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromYawPitchRoll(p.Age * 5f, p.Age * 3f, 0) * Matrix4x4.CreateTranslation(p.Position);
                _particles.Add(Matrix4x4.Transpose(m), 0);
            }
            if (_particles.Count == 0 || !TryGpuMesh(EMesh.Box, out var gpu)) continue;
            _shader.SetSurface(true, Conv.Rgba(fx.Color) with { W = 1 }, new Vector3(0.35f, 0.5f, 0));
            Raylib.DrawMeshInstanced(gpu, _shader.InstancedMaterial, _particles.Transforms, _particles.Count);
            DrawCalls++;
        }
    }

    // ---- shadows ----

    /// <summary>A soft round blob: black, opaque in the middle, fading smoothly to nothing at the rim.</summary>
    private static unsafe Texture2D MakeBlob(int size)
    {
        var pixels = (byte*)Raylib.MemAlloc((uint)(size * size * 4));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float d2 = dx * dx + dy * dy;
                float a = d2 >= 1f ? 0f : MathF.Pow(1f - d2, 1.3f);
                int i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 0;
                pixels[i + 3] = Conv.Byte(a);
            }
        var image = new Raylib_cs.Image { Data = pixels, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    private void AddShadow(MeshRenderer r, Vector3 pos, Vector3 scale)
    {
        float footprint = 0.5f * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        float groundY = GroundBelow(r, pos);
        float height = pos.Y - groundY;
        if (height < -0.5f) return;
        float alpha = 0.6f * Math.Clamp(1f - height / 6f, 0f, 1f);
        if (alpha <= 0.02f) return;
        // Blocks of a tower stand over each other: one blob per spot, the lowest one's.
        for (int i = 0; i < _shadows.Count; i++)
        {
            var s = _shadows[i];
            float dx = s.Position.X - pos.X, dz = s.Position.Z - pos.Z;
            if (dx * dx + dz * dz < 0.09f * s.Radius * s.Radius * 4f)
            {
                if (alpha > s.Alpha) _shadows[i] = s with { Alpha = alpha };
                return;
            }
        }
        float radius = footprint * (1.8f + 0.1f * MathF.Max(0, height));
        _shadows.Add(new Shadow(new Vector3(pos.X, groundY + 0.03f, pos.Z), radius, alpha));
    }

    private float GroundBelow(MeshRenderer r, Vector3 pos)
    {
        var origin = pos;
        for (int attempt = 0; attempt < 4; attempt++)
        {
            if (!_runtime.Physics.Raycast(origin, -Vector3.UnitY, out RaycastHit hit, 60f)) break;
            var c = hit.Collider;
            // Look through triggers, the caster itself and other moving things that cast shadows.
            bool skip = c == null || c.IsTrigger || c.GameObject == r.GameObject || (c.GameObject.GetComponent<MeshRenderer>()?.CastShadow ?? false);
            if (!skip) return hit.Point.Y;
            origin = hit.Point - new Vector3(0, 0.05f, 0);
        }
        return FallbackGroundY;
    }

    private void DrawShadows()
    {
        if (_shadows.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_blob.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        foreach (var s in _shadows)
        {
            Rlgl.Color4ub(0, 0, 0, Conv.Byte(s.Alpha));
            float x0 = s.Position.X - s.Radius, x1 = s.Position.X + s.Radius;
            float z0 = s.Position.Z - s.Radius, z1 = s.Position.Z + s.Radius;
            float y = s.Position.Y;
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(x0, y, z0);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(x1, y, z0);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(x1, y, z1);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(x0, y, z1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    public void Dispose()
    {
        _statics.Dispose();
        foreach (var m in _primitives.Values) Raylib.UnloadMesh(m);
        foreach (var (_, gpu) in _custom.Values) Raylib.UnloadMesh(gpu);
        Raylib.UnloadTexture(_blob);
        _ui.Dispose();
        _shader.Dispose();
    }
}
