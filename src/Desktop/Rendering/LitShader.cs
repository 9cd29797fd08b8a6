using System.Numerics;
using Raylib_cs;

namespace TowerRunner.Desktop.Rendering;

/// <summary>
/// Our one lit shader (GLSL 330): a directional sun, hemispheric ambient, a small specular highlight for
/// gloss, an emissive mix and fog toward the horizon colour. Every 3D draw goes through it, instanced: the
/// model matrix, a colour and the surface (emissive, gloss, unlit) come per instance, and a colour and a
/// surface per vertex as well, so merged static batches (colours and surfaces in the vertices, drawn as one
/// plain instance) and instanced groups (theirs in the instances) share one program and one state.
/// </summary>
public sealed class LitShader : IDisposable
{
    public const int PositionLocation = 0;
    public const int NormalLocation = 1;
    public const int ColorLocation = 2;
    public const int SurfaceLocation = 3;
    /// <summary>The instance matrix takes four locations from here, one per column.</summary>
    public const int InstanceTransformLocation = 4;
    public const int InstanceColorLocation = 8;
    public const int InstanceSurfaceLocation = 9;

    private const string Vertex = """
        #version 330
        layout(location = 0) in vec3 aPosition;
        layout(location = 1) in vec3 aNormal;
        layout(location = 2) in vec4 aColor;
        layout(location = 3) in vec3 aSurface;
        layout(location = 4) in mat4 iTransform;
        layout(location = 8) in vec4 iColor;
        layout(location = 9) in vec3 iSurface;
        uniform mat4 uViewProj;
        out vec3 fragPos;
        out vec3 fragNormal;
        flat out vec4 fragColor;
        flat out vec3 fragSurface;
        void main()
        {
            vec4 world = iTransform * vec4(aPosition, 1.0);
            mat3 m = mat3(iTransform);
            // Dividing by the squared axis scales makes m act as the inverse transpose (no shear here).
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = m * (aNormal / s2);
            fragPos = world.xyz;
            fragColor = aColor * iColor;
            fragSurface = aSurface + iSurface;
            gl_Position = uViewProj * world;
        }
        """;

    // Powers by repeated products: the same curves as pow(), at a fraction of its cost on a software rasteriser.
    private const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        // A triangle's colour and surface are the same at its three corners (one renderer's), so they need
        // no interpolation.
        flat in vec4 fragColor;
        flat in vec3 fragSurface; // emissive, gloss, unlit
        uniform vec3 uLightDir;   // direction the light travels
        uniform vec3 uLightColor;
        uniform vec3 uAmbient;
        uniform vec3 uViewPos;
        uniform vec3 uFogColor;
        uniform vec2 uFog;        // start, 1 / (end - start)
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor;
            // Unlit surfaces are neither lit nor fogged.
            if (fragSurface.z > 0.5) { finalColor = base; return; }
            vec3 n = normalize(fragNormal);
            vec3 l = -uLightDir;
            vec3 toEye = uViewPos - fragPos;
            float dd = max(dot(toEye, toEye), 1e-12);
            float invD = inversesqrt(dd);
            float d = dd * invD;
            vec3 v = toEye * invD;
            float ndl = max(dot(n, l), 0.0);
            // Sky light from above, a little bounce from below.
            float hemi = 0.8 + 0.2 * n.y;
            vec3 lit = base.rgb * (uAmbient * hemi + uLightColor * ndl);
            float h = max(dot(n, normalize(l + v)), 0.0);
            float h2 = h * h;
            float h8 = h2 * h2; h8 *= h8;
            float h32 = h8 * h8; h32 *= h32;
            float highlight = h32 * h8 * fragSurface.y; // h^40
            // Rim light keeps silhouettes readable against the pale track.
            float r = 1.0 - max(dot(n, v), 0.0);
            float rim = r * r * r * 0.12;
            lit += uLightColor * highlight + rim * uAmbient;
            // A soft shoulder instead of clipping keeps sunlit pale surfaces from washing out to flat white.
            vec3 over = max(lit - 0.8, 0.0);
            lit = min(lit, 0.8) + 0.2 * (1.0 - exp(over * -5.0));
            vec3 col = mix(lit, base.rgb, fragSurface.x);
            float fog = clamp((d - uFog.x) * uFog.y, 0.0, 1.0);
            col = mix(col, uFogColor, fog * fog * (3.0 - 2.0 * fog));
            finalColor = vec4(col, base.a);
        }
        """;

    public readonly Shader Shader;
    private readonly int _viewProj, _lightDir, _lightColor, _ambient, _viewPos, _fogColor, _fog;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _viewProj = Raylib.GetShaderLocation(Shader, "uViewProj");
        _lightDir = Raylib.GetShaderLocation(Shader, "uLightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "uLightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "uAmbient");
        _viewPos = Raylib.GetShaderLocation(Shader, "uViewPos");
        _fogColor = Raylib.GetShaderLocation(Shader, "uFogColor");
        _fog = Raylib.GetShaderLocation(Shader, "uFog");
    }

    public bool IsValid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Binds the program and sets what stays the same for the whole frame.</summary>
    public void Begin(in Matrix4x4 viewProjection, Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, Vector3 fogColor, float fogStart, float fogEnd)
    {
        Use();
        Rlgl.SetUniformMatrix(_viewProj, viewProjection);
        Set(_lightDir, lightDir);
        Set(_lightColor, lightColor);
        Set(_ambient, ambient);
        Set(_viewPos, viewPos);
        Set(_fogColor, fogColor);
        var fog = new Vector2(fogStart, 1f / MathF.Max(fogEnd - fogStart, 0.001f));
        unsafe { Rlgl.SetUniform(_fog, &fog, (int)ShaderUniformDataType.Vec2, 1); }
    }

    /// <summary>Binds the program again (after raylib's own batch has drawn with its shader).</summary>
    public void Use() => Rlgl.EnableShader(Shader.Id);

    private static unsafe void Set(int location, Vector3 value) =>
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
