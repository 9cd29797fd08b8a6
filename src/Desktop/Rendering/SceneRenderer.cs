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
/// Draws a runtime's scene into the game's view: static batches, instanced groups of dynamic renderers
/// (one draw per mesh, whatever the materials: colour and surface go per instance) and particles, near to
/// far; the sky gradient behind them; soft blob shadows, transparent surfaces back to front, then the user
/// interface.
/// The renderers come from the registry's batches, so a frame visits only live renderers; round
/// primitives small on screen are drawn with fewer facets, which a software rasteriser pays for per triangle.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private const int OpaquePass = 0, TransparentPass = 1, SilhouettePass = 2, ParticlePass = 3;

    /// <summary>The instances one mesh draws in one pass this frame.</summary>
    private sealed class Group
    {
        public GpuMesh Mesh = null!;
        public Instance[] Items = new Instance[16];
        public float[] Keys = new float[16];
        /// <summary>Per instance, the mesh's face runs that may face the eye (bit r for run r), for meshes split into runs.</summary>
        public int[] Facing = new int[16];
        public int Count;
        public float Farthest;
        public float Nearest = float.MaxValue;

        /// <summary>Adds an instance; <paramref name="key"/> orders the group when it is sorted (ascending).</summary>
        public void Add(in Instance item, float distance, float key, int facing = -1)
        {
            if (Count == Items.Length)
            {
                Array.Resize(ref Items, Count * 2);
                Array.Resize(ref Keys, Count * 2);
                Array.Resize(ref Facing, Count * 2);
            }
            Items[Count] = item;
            Keys[Count] = key;
            Facing[Count] = facing;
            Count++;
            Farthest = MathF.Max(Farthest, distance);
            Nearest = MathF.Min(Nearest, distance);
        }

        public void Sort()
        {
            if (Mesh.Runs == null) { Array.Sort(Keys, Items, 0, Count); return; }
            // The facing bits travel with their instances.
            if (_order.Length < Count)
            {
                _order = new int[Items.Length];
                _sortedItems = new Instance[Items.Length];
                _sortedFacing = new int[Items.Length];
            }
            for (int i = 0; i < Count; i++) _order[i] = i;
            Array.Sort(Keys, _order, 0, Count);
            for (int i = 0; i < Count; i++) { _sortedItems[i] = Items[_order[i]]; _sortedFacing[i] = Facing[_order[i]]; }
            Array.Copy(_sortedItems, Items, Count);
            Array.Copy(_sortedFacing, Facing, Count);
        }

        private int[] _order = [];
        private Instance[] _sortedItems = [];
        private int[] _sortedFacing = [];
    }

    /// <summary>A mesh on the GPU and its group for each pass.</summary>
    private sealed class Entry(GpuMesh gpu)
    {
        public readonly GpuMesh Gpu = gpu;
        public readonly Group?[] Groups = new Group?[GpuMesh.Passes];
        public int Version;
    }

    private readonly record struct Shadow(Vector3 Position, float Radius, float Alpha);

    // Things this large (the water) lie behind or under the rest: drawn after the other opaque groups, only
    // the pixels nothing else covers are shaded.
    private const float BackdropRadius = 60f, BackdropPush = 1e5f;

    private static readonly EMaterial DefaultMaterial = new("default", new EColor(0.8f, 0.8f, 0.8f));
    private static readonly Light FallbackLight = new();

    // Facets around a round primitive by its radius on screen: each keeps the outline within half a pixel
    // of the full mesh's.
    private static readonly int[] Detail = [24, 12, 8];
    private const float MidDetailPixels = 16f, LowDetailPixels = 6f;

    private readonly Runtime _runtime;
    private readonly RenderRegistry _registry;
    private readonly LitShader _shader;
    private readonly StaticBatcher _statics = new();
    private readonly UiRenderer _ui;
    private readonly Entry[,] _primitives = new Entry[5, 3];
    private readonly Dictionary<EMesh, Entry> _custom = new();
    private readonly Dictionary<EMesh, (int Version, float Radius)> _customRadius = new();
    private readonly List<Group>[] _passGroups = [new(), new(), new(), new()];
    private readonly List<Shadow> _shadows = new();
    private readonly Texture2D _blob;
    private readonly HashSet<EMesh> _warned = new();
    /// <summary>Vertices of new meshes a frame under the loading screen sends.</summary>
    public const int UploadsPerFrame = 16_000;

    public SceneRenderer(Runtime runtime)
    {
        _runtime = runtime;
        _registry = RenderRegistry.For(runtime);
        _shader = new LitShader();
        if (!_shader.IsValid) runtime.Log.Error("The lit shader did not compile; the scene will draw unlit.");
        _ui = new UiRenderer(runtime);
        for (int shape = 0; shape < 5; shape++)
            for (int lod = 0; lod < Detail.Length; lod++)
            {
                bool round = (PrimitiveShape)shape is PrimitiveShape.Sphere or PrimitiveShape.Capsule or PrimitiveShape.Cylinder;
                if (lod > 0 && !round) { _primitives[shape, lod] = _primitives[shape, 0]; continue; }
                var d = lod == 0 ? PrimitiveGeometry.For(PrimitiveMesh((PrimitiveShape)shape)) : PrimitiveGeometry.Coarse((PrimitiveShape)shape, Detail[lod]);
                _primitives[shape, lod] = new Entry(GpuMesh.Upload(d.Vertices, d.Normals, d.Triangles));
            }
        _blob = MakeBlob(64);
        var box = PrimitiveGeometry.For(EMesh.Box);
        _boxWinding = FaceRuns.Winding(box.Vertices, box.Normals, box.Triangles);
    }

    // How the box primitive, which draws right, winds its front faces (see FaceRuns.Winding).
    private readonly int _boxWinding;

    private static EMesh PrimitiveMesh(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => EMesh.Box,
        PrimitiveShape.Sphere => EMesh.Sphere,
        PrimitiveShape.Cylinder => EMesh.Cylinder,
        PrimitiveShape.Capsule => EMesh.Capsule,
        _ => EMesh.Plane,
    };

    /// <summary>Where the game's view sits in the window (set by the host each frame).</summary>
    public GameView View { get; set; } = GameView.Portrait;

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
            var view = ViewCamera.From(cam, View.Width / (float)View.Height, View.Height);
            // Under the loading screen the scene goes undrawn: its frames merge the statics and send the new
            // meshes a few at a time instead, so the first frame shown pays for none of it (the rasteriser's
            // shaders were readied before the first frame, see WarmUp).
            bool hidden = _ui.CoversView(View);
            if (!hidden) DrawWorld(cam, view);
            else Prepare();
            if (!hidden) seen = view;
        }
        else
        {
            Raylib.DrawRectangleGradientV(View.X, View.Y, View.Width, View.Height,
                new Raylib_cs.Color(92, 158, 242, 255), new Raylib_cs.Color(217, 235, 255, 255));
        }
        _ui.Draw(View, seen);
    }

    /// <summary>
    /// The sky, drawn after the opaque scene at the far plane: only pixels nothing covers get it, so the
    /// rasteriser shades the sky where it shows instead of under the whole view.
    /// </summary>
    private void DrawSky(Camera cam, in ViewCamera view)
    {
        var top = Conv.ToRaylib(cam.SkyTop);
        var horizon = Conv.ToRaylib(cam.SkyHorizon);
        var fog = Conv.ToRaylib(cam.FogColor);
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
        // Straight in clip space (the viewport is the view), at depth 1: behind everything drawn.
        float ys = 1f - 2f * split / View.Height;
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin((int)DrawMode.Quads);
        SkyQuad(1f, ys, top, horizon);
        if (split < View.Height && !_fogCleared) SkyQuad(ys, -1f, fog, fog);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(view.Projection);
        Rlgl.SetMatrixModelView(view.View);
    }

    private static void SkyQuad(float y0, float y1, Raylib_cs.Color upper, Raylib_cs.Color lower)
    {
        Rlgl.Color4ub(upper.R, upper.G, upper.B, upper.A); Rlgl.Vertex3f(-1f, y0, 1f);
        Rlgl.Color4ub(lower.R, lower.G, lower.B, lower.A); Rlgl.Vertex3f(-1f, y1, 1f);
        Rlgl.Color4ub(lower.R, lower.G, lower.B, lower.A); Rlgl.Vertex3f(1f, y1, 1f);
        Rlgl.Color4ub(upper.R, upper.G, upper.B, upper.A); Rlgl.Vertex3f(1f, y0, 1f);
    }

    // Whether this frame's colour buffer starts as the fog colour (see DrawWorld).
    private bool _fogCleared;

    /// <summary>
    /// Before the first frame: the scene as it stands is drawn once, unseen (the frame is cleared after), so
    /// the rasteriser builds its shaders for every kind of surface now and not in a level's build frames.
    /// </summary>
    public void WarmUp()
    {
        var cam = _registry.MainCamera;
        if (cam == null || !_shader.IsValid) return;
        var view = ViewCamera.From(cam, View.Width / (float)View.Height, View.Height);
        Raylib.BeginDrawing();
        DrawWorld(cam, view);
        _ui.Draw(View, null);
        Rlgl.DrawRenderBatchActive();
        GlFlush.Now();
        Rlgl.ClearScreenBuffers();
        // The frame is never shown: the next one begins on a cleared buffer, as every frame does.
    }

    /// <summary>
    /// A frame under the loading screen: the statics' merge moves on, and new meshes are sent, up to
    /// <see cref="UploadsPerFrame"/> vertices (one mesh at least).
    /// </summary>
    private void Prepare()
    {
        _statics.Sync(_registry);
        int sent = 0;
        var batches = _registry.Batches;
        for (int b = 0; b < batches.Count && sent < UploadsPerFrame; b++)
        {
            var batch = batches[b];
            var mesh = batch.Mesh;
            if (batch.Renderers.Count == 0 || mesh.Shape != PrimitiveShape.Custom) continue;
            if (batch.IsStatic && _statics.Ready) continue;
            if (_custom.TryGetValue(mesh, out var known) && known.Version == mesh.Version) continue;
            if (EntryFor(mesh) is not { } entry) continue;
            sent += mesh.Vertices.Length;
            // Its instances' buffer is made now too, not in the first frame that draws it.
            bool transparent = batch.Material is { Transparent: true };
            entry.Gpu.Reserve(transparent ? TransparentPass : OpaquePass, batch.Renderers.Count);
        }
    }

    private void DrawWorld(Camera cam, in ViewCamera view)
    {
        Rlgl.DrawRenderBatchActive();
        int fbHeight = Raylib.GetRenderHeight();
        // Below the horizon the sky is the flat fog colour. Where the view fills the window, the frame starts
        // cleared to it, which the rasteriser does tile by tile for next to nothing, instead of a quad at the
        // far plane depth-tested pixel by pixel. Nothing is drawn before the world.
        _fogCleared = View.X == 0 && View.Y == 0 && View.Width == Raylib.GetRenderWidth() && View.Height == fbHeight;
        if (_fogCleared)
        {
            var fog = Conv.ToRaylib(cam.FogColor);
            Rlgl.ClearColor(fog.R, fog.G, fog.B, fog.A);
            Rlgl.ClearScreenBuffers();
        }
        Rlgl.Viewport(View.X, fbHeight - View.Y - View.Height, View.Width, View.Height);
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        // raylib's own batch (the shadow quads) uses these.
        Rlgl.SetMatrixProjection(view.Projection);
        Rlgl.SetMatrixModelView(view.View);

        var light = _registry.MainLight ?? FallbackLight;
        var lightDir = _registry.MainLight != null ? Vector3.Normalize(light.Node.Forward) : Vector3.Normalize(new Vector3(0.35f, -1f, 0.5f));
        _shader.Begin(view.ViewProjection, lightDir, Conv.Rgb(light.Color) * light.Intensity, Conv.Rgb(light.Ambient), view.Position,
            Conv.Rgb(cam.FogColor), cam.FogStart, MathF.Max(cam.FogEnd, cam.FogStart + 0.01f));

        // Opaque: merged statics, then instanced groups, then particles; the sky fills what is left.
        // Near to far, so that what is hidden fails the depth test before it is shaded. The work is handed
        // to the rasteriser in two parts as it is ready: it draws the statics while the groups are gathered
        // and sent, and those while the rest of the frame is.
        _statics.Sync(_registry);
        DrawChunks(view, transparent: false);
        GlFlush.Now();
        Collect(view);
        var opaque = _passGroups[OpaquePass];
        opaque.Sort(static (a, b) => a.Nearest.CompareTo(b.Nearest));
        foreach (var g in opaque)
        {
            g.Sort();
            DrawGroup(g, OpaquePass);
        }
        DrawParticles(view);
        GlFlush.Now();

        // The sky, shadows and transparent surfaces go over the opaque scene without writing depth.
        Rlgl.DisableDepthMask();
        DrawSky(cam, view);
        DrawShadows();
        _shader.Use();
        DrawChunks(view, transparent: true);
        var transparent = _passGroups[TransparentPass];
        transparent.Sort(static (a, b) => b.Farthest.CompareTo(a.Farthest));
        Rlgl.DisableBackfaceCulling();
        foreach (var g in transparent)
        {
            g.Sort();
            DrawGroup(g, TransparentPass);
        }
        Rlgl.EnableBackfaceCulling();
        DrawSilhouettes();
        Rlgl.EnableDepthMask();
        Rlgl.DisableShader();

        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), fbHeight);
    }

    private void Collect(in ViewCamera view)
    {
        foreach (var list in _passGroups)
        {
            foreach (var g in list) { g.Count = 0; g.Farthest = 0; g.Nearest = float.MaxValue; }
            list.Clear();
        }
        _shadows.Clear();
        _frame++;

        bool merged = _statics.Ready;
        var batches = _registry.Batches;
        for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            if (batch.Renderers.Count == 0 || (batch.IsStatic && merged)) continue;
            var mesh = batch.Mesh;
            var mat = batch.Material ?? DefaultMaterial;
            bool transparent = mat.Transparent;
            bool round = mesh.Shape is PrimitiveShape.Sphere or PrimitiveShape.Capsule or PrimitiveShape.Cylinder;
            Entry? entry = round ? null : EntryFor(mesh);
            if (!round && entry == null) continue;
            float localRadius = BoundingRadius(mesh);
            var color = Conv.Rgba(mat.Color) with { W = transparent ? mat.Color.A : 1f };
            var surface = new Vector4(mat.Emissive, mat.Gloss, mat.Unlit ? 1 : 0, 0);
            var renderers = batch.Renderers;
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                var world = r.Node.WorldMatrix;
                var pos = world.Translation;
                float maxScale = MaxScale(world);
                if (!view.SphereVisible(pos, localRadius * maxScale)) continue;
                var e = entry ?? RoundEntry(mesh.Shape, view, pos, 0.5f * maxScale);
                var item = new Instance(world, color, surface);
                if (transparent)
                {
                    float far = Vector3.Distance(pos, view.Position);
                    GroupOf(e, TransparentPass).Add(item, far, -far); // farthest first
                    continue;
                }
                float near = Vector3.Distance(pos, view.Position) - localRadius * maxScale;
                if (localRadius * maxScale > BackdropRadius) near += BackdropPush;
                GroupOf(e, OpaquePass).Add(item, near, near, e.Gpu.Runs != null ? Facing(e.Gpu.Runs, world, view.Position) : -1); // nearest first
                if (IsFigurePart(r)) AddSilhouette(e, world, mat, view.Position);
            }
        }

        var casters = _registry.ShadowCasters;
        for (int i = 0; i < casters.Count; i++)
        {
            var r = casters[i];
            var world = r.Node.WorldMatrix;
            var pos = world.Translation;
            var scale = AxisScales(world);
            float maxScale = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
            if (view.SphereVisible(pos, BoundingRadius(r.Mesh) * maxScale)) AddShadow(r, pos, scale);
        }
        // Forget custom meshes that are gone (scene reloads make new ones).
        if (_custom.Count > 256) PruneCustom();
    }

    /// <summary>The runs of faces of which some may face <paramref name="eye"/>, as bits; all of them for a mirroring transform.</summary>
    private static int Facing(FaceRuns.Run[] runs, in Matrix4x4 world, Vector3 eye)
    {
        // Which side of a plane a point lies on survives any affine map that does not mirror: the test is
        // made in the mesh's own space.
        if (world.GetDeterminant() <= 0 || !Matrix4x4.Invert(world, out var inverse)) return -1;
        var local = Vector3.Transform(eye, inverse);
        int bits = 0;
        for (int r = 0; r < runs.Length; r++)
            if (runs[r].MayFace(local)) bits |= 1 << r;
        return bits;
    }

    private static Vector3 AxisScales(in Matrix4x4 m) => new(
        MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13),
        MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23),
        MathF.Sqrt(m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33));

    private static float MaxScale(in Matrix4x4 m)
    {
        var s = AxisScales(m);
        return MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    }

    private Group GroupOf(Entry e, int pass)
    {
        var g = e.Groups[pass] ??= new Group { Mesh = e.Gpu };
        if (g.Count == 0) _passGroups[pass].Add(g);
        return g;
    }

    /// <summary>The round primitive with as many facets as its size on screen needs.</summary>
    private Entry RoundEntry(PrimitiveShape shape, in ViewCamera view, Vector3 centre, float radius)
    {
        float pixels = radius * view.PixelsPerMetre / view.Depth(centre);
        int lod = pixels < LowDetailPixels ? 2 : pixels < MidDetailPixels ? 1 : 0;
        return _primitives[(int)shape, lod];
    }

    private float BoundingRadius(EMesh mesh)
    {
        if (mesh.Shape != PrimitiveShape.Custom) return PrimitiveGeometry.BoundingRadius(mesh);
        if (_customRadius.TryGetValue(mesh, out var known) && known.Version == mesh.Version) return known.Radius;
        float r = PrimitiveGeometry.BoundingRadius(mesh);
        _customRadius[mesh] = (mesh.Version, r);
        return r;
    }

    // ---- the runner seen through its tower ----

    // The character's figure is the subtree with an Animator under the object tagged "Player"; the tower
    // under the same root is not part of it. Answers are kept per renderer (cleared when the scene changes).
    private readonly Dictionary<MeshRenderer, bool> _figurePart = new();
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

    private void AddSilhouette(Entry e, Matrix4x4 world, EMaterial mat, Vector3 eye)
    {
        var toEye = eye - world.Translation;
        if (toEye.LengthSquared() > 1e-6f) world.Translation += Vector3.Normalize(toEye) * SilhouettePull;
        var c = EColor.Lerp(mat.Color, SilhouetteTint, 0.35f);
        GroupOf(e, SilhouettePass).Add(new Instance(world, new Vector4(c.R, c.G, c.B, SilhouetteAlpha), new Vector4(0f, 0f, 1f, 0f)), 0, 0);
    }

    /// <summary>Where the tower (or anything else) hides the runner, a flat, brightened ghost of it shows through.</summary>
    private void DrawSilhouettes()
    {
        var groups = _passGroups[SilhouettePass];
        if (groups.Count == 0) return;
        if (!GlDepth.BehindOnly()) return;
        foreach (var g in groups) DrawGroup(g, SilhouettePass);
        GlDepth.Restore();
    }

    private void PruneCustom()
    {
        var live = new HashSet<EMesh>();
        foreach (var b in _registry.Batches) live.Add(b.Mesh);
        foreach (var mesh in _custom.Keys.ToArray())
        {
            if (live.Contains(mesh)) continue;
            _custom[mesh].Gpu.Dispose();
            _custom.Remove(mesh);
            _customRadius.Remove(mesh);
        }
    }

    private Entry? EntryFor(EMesh mesh)
    {
        if (mesh.Shape != PrimitiveShape.Custom) return _primitives[(int)mesh.Shape, 0];
        if (_custom.TryGetValue(mesh, out var entry))
        {
            if (entry.Version == mesh.Version) return entry;
            entry.Gpu.Dispose();
            _custom.Remove(mesh);
        }
        if (mesh.Vertices.Length == 0 || mesh.Vertices.Length > GpuMesh.MaxVertices)
        {
            if (mesh.Vertices.Length > 0 && _warned.Add(mesh))
                _runtime.Log.Warn($"Mesh '{mesh.Name}' has {mesh.Vertices.Length} vertices; at most {GpuMesh.MaxVertices} can be drawn.");
            return null;
        }
        // A mesh whose faces turn as the box's do is split by the way they face.
        int front = FaceRuns.Winding(mesh.Vertices, mesh.Normals, mesh.Triangles) == _boxWinding ? _boxWinding : 0;
        entry = new Entry(GpuMesh.Upload(mesh.Vertices, mesh.Normals, mesh.Triangles, frontWinding: front)) { Version = mesh.Version };
        _custom[mesh] = entry;
        return entry;
    }

    // Instances of a split mesh gathered run by run for one upload.
    private Instance[] _byRun = new Instance[64];
    private readonly int[] _runStart = new int[8], _runCount = new int[8];

    private void DrawGroup(Group g, int pass)
    {
        if (g.Count == 0) return;
        if (pass == OpaquePass && g.Mesh.Runs is { } runs)
        {
            int total = 0;
            for (int r = 0; r < runs.Length; r++)
            {
                _runStart[r] = total;
                for (int i = 0; i < g.Count; i++)
                {
                    if ((g.Facing[i] & (1 << r)) == 0) continue;
                    if (total == _byRun.Length) Array.Resize(ref _byRun, total * 2);
                    _byRun[total++] = g.Items[i];
                }
                _runCount[r] = total - _runStart[r];
                if (_runCount[r] > 0) DrawCalls++;
            }
            g.Mesh.DrawRuns(pass, _byRun.AsSpan(0, total), _runStart, _runCount);
            return;
        }
        g.Mesh.Draw(pass, g.Items.AsSpan(0, g.Count));
        DrawCalls++;
    }

    private readonly List<(float Distance, StaticBatcher.Chunk Chunk)> _visibleChunks = new();
    private static readonly Instance[] Plain = [new(Matrix4x4.Identity, Vector4.One, Vector4.Zero)];

    private void DrawChunks(in ViewCamera view, bool transparent)
    {
        if (!_statics.Ready) return;
        _visibleChunks.Clear();
        foreach (var c in _statics.Chunks)
            if (c.Transparent == transparent && view.SphereVisible(c.Centre, c.Radius))
                _visibleChunks.Add((Vector3.Distance(c.Centre, view.Position) - c.Radius, c));
        // Near to far for opaque chunks, so hidden pixels fail the depth test early; far to near when blended.
        _visibleChunks.Sort(transparent ? static (a, b) => b.Distance.CompareTo(a.Distance) : static (a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var (_, c) in _visibleChunks)
        {
            c.Mesh.Draw(transparent ? TransparentPass : OpaquePass, Plain);
            DrawCalls++;
        }
    }

    private void DrawParticles(in ViewCamera view)
    {
        var box = _primitives[(int)PrimitiveShape.Box, 0];
        var g = box.Groups[ParticlePass] ??= new Group { Mesh = box.Gpu };
        g.Count = 0;
        var surface = new Vector4(0.35f, 0.5f, 0f, 0f);
        foreach (var fx in _registry.Particles)
        {
            var ps = fx.Particles;
            if (ps.Length == 0) continue;
            var color = Conv.Rgba(fx.Color) with { W = 1 };
            foreach (ref readonly var p in ps)
            {
                if (!view.SphereVisible(p.Position, p.Size)) continue;
                float life = p.Life > 0 ? Math.Clamp(1f - p.Age / p.Life, 0f, 1f) : 0f;
                float s = p.Size * MathF.Sqrt(life);
                if (s <= 0.001f) continue;
                var m = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromYawPitchRoll(p.Age * 5f, p.Age * 3f, 0) * Matrix4x4.CreateTranslation(p.Position);
                g.Add(new Instance(m, color, surface), 0, 0);
            }
        }
        DrawGroup(g, ParticlePass);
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
        // Blocks of a tower stand over each other: one blob per spot, as dark as the lowest one's. They share
        // the ground found under the first, so a tall tower costs one ray, not one a block.
        for (int i = 0; i < _shadows.Count; i++)
        {
            var s = _shadows[i];
            float dx = s.Position.X - pos.X, dz = s.Position.Z - pos.Z;
            if (dx * dx + dz * dz < 0.09f * s.Radius * s.Radius * 4f)
            {
                float a = ShadowAlpha(pos.Y - (s.Position.Y - ShadowLift));
                if (a > s.Alpha) _shadows[i] = s with { Alpha = a };
                return;
            }
        }
        float footprint = 0.5f * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        float groundY = GroundBelow(r, pos);
        float height = pos.Y - groundY;
        float alpha = ShadowAlpha(height);
        if (alpha <= 0.02f) return;
        float radius = footprint * (1.8f + 0.1f * MathF.Max(0, height));
        _shadows.Add(new Shadow(new Vector3(pos.X, groundY + ShadowLift, pos.Z), radius, alpha));
    }

    private const float ShadowLift = 0.03f;

    /// <summary>Darker the nearer the ground; none more than half a metre under it or six above.</summary>
    private static float ShadowAlpha(float height) => height < -0.5f ? 0f : 0.6f * Math.Clamp(1f - height / 6f, 0f, 1f);

    // The ground found under each caster, kept while it stays where it was. Each is looked up again every
    // few frames all the same, in turn, in case something moved in below it.
    private readonly Dictionary<MeshRenderer, (int Version, int Frame, float Ground)> _ground = new();
    private const int GroundRefreshFrames = 8;
    private int _frame;

    private float GroundBelow(MeshRenderer r, Vector3 pos)
    {
        int version = r.Node.Version;
        if (_ground.TryGetValue(r, out var known) && known.Version == version && _frame - known.Frame < GroundRefreshFrames)
            return known.Ground;
        if (_ground.Count > 8192) _ground.Clear();
        float ground = CastForGround(r, pos);
        // Spread the refreshes over the frames so that a field of resting blocks does not cast all at once.
        int age = known.Version == version ? 0 : (int)(r.Id % GroundRefreshFrames);
        _ground[r] = (version, _frame - age, ground);
        return ground;
    }

    private float CastForGround(MeshRenderer r, Vector3 pos)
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
        var seen = new HashSet<Entry>();
        foreach (var e in _primitives) if (seen.Add(e)) e.Gpu.Dispose();
        foreach (var e in _custom.Values) e.Gpu.Dispose();
        Raylib.UnloadTexture(_blob);
        _ui.Dispose();
        _shader.Dispose();
    }
}
