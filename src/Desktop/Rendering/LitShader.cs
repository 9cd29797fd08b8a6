using System.Numerics;
using Raylib_cs;

namespace TowerRunner.Desktop.Rendering;

/// <summary>
/// Our one lit shader (GLSL 330): a directional sun, hemispheric ambient, a small specular highlight for
/// gloss, an emissive mix and fog toward the horizon colour. Two builds of the same source: one takes the
/// model matrix as a uniform (merged static batches, single meshes), one as a per-instance attribute.
/// </summary>
public sealed class LitShader : IDisposable
{
    private const string VertexCommon = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        """;

    private const string VertexStatic = VertexCommon + """

        uniform mat4 matModel;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            mat3 m = mat3(matModel);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = m * (vertexNormal / s2);
            fragPos = world.xyz;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string VertexInstanced = VertexCommon + """

        in mat4 instanceTransform;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
            // Dividing by the squared axis scales makes m act as the inverse transpose (no shear here).
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = m * (vertexNormal / s2);
            fragPos = world.xyz;
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 uColor;
        uniform vec3 uMaterial;   // emissive, gloss, unlit
        uniform vec3 uLightDir;   // direction the light travels
        uniform vec3 uLightColor;
        uniform vec3 uAmbient;
        uniform vec3 uViewPos;
        uniform vec3 uFogColor;
        uniform vec2 uFog;        // start, end
        out vec4 finalColor;
        void main()
        {
            vec4 base = uColor * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 l = -uLightDir;
            vec3 v = normalize(uViewPos - fragPos);
            float ndl = max(dot(n, l), 0.0);
            // Sky light from above, a little bounce from below.
            float hemi = 0.8 + 0.2 * n.y;
            vec3 lit = base.rgb * (uAmbient * hemi + uLightColor * ndl);
            float highlight = pow(max(dot(n, normalize(l + v)), 0.0), 40.0) * uMaterial.y * step(0.0, ndl);
            // Rim light keeps silhouettes readable against the pale track.
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.12;
            lit += uLightColor * highlight + rim * uAmbient;
            // A soft shoulder instead of clipping keeps sunlit pale surfaces from washing out to flat white.
            vec3 over = max(lit - 0.8, 0.0);
            lit = min(lit, 0.8) + 0.2 * (1.0 - exp(-over / 0.2));
            vec3 col = mix(lit, base.rgb, uMaterial.x);
            float d = distance(fragPos, uViewPos);
            float fog = clamp((d - uFog.x) / max(uFog.y - uFog.x, 0.001), 0.0, 1.0);
            col = mix(col, uFogColor, fog * fog * (3.0 - 2.0 * fog));
            if (uMaterial.z > 0.5) col = base.rgb;
            finalColor = vec4(col, base.a);
        }
        """;

    public readonly Shader Static;
    public readonly Shader Instanced;
    public Material StaticMaterial;
    public Material InstancedMaterial;
    private readonly Locations _static, _instanced;

    private readonly struct Locations(Shader s)
    {
        public readonly int Color = Raylib.GetShaderLocation(s, "uColor");
        public readonly int Material = Raylib.GetShaderLocation(s, "uMaterial");
        public readonly int LightDir = Raylib.GetShaderLocation(s, "uLightDir");
        public readonly int LightColor = Raylib.GetShaderLocation(s, "uLightColor");
        public readonly int Ambient = Raylib.GetShaderLocation(s, "uAmbient");
        public readonly int ViewPos = Raylib.GetShaderLocation(s, "uViewPos");
        public readonly int FogColor = Raylib.GetShaderLocation(s, "uFogColor");
        public readonly int Fog = Raylib.GetShaderLocation(s, "uFog");
    }

    public unsafe LitShader()
    {
        Static = Raylib.LoadShaderFromMemory(VertexStatic, Fragment);
        Instanced = Raylib.LoadShaderFromMemory(VertexInstanced, Fragment);
        // raylib feeds per-instance matrices through the model-matrix location.
        Instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Instanced, "instanceTransform");
        _static = new Locations(Static);
        _instanced = new Locations(Instanced);
        StaticMaterial = Raylib.LoadMaterialDefault();
        StaticMaterial.Shader = Static;
        InstancedMaterial = Raylib.LoadMaterialDefault();
        InstancedMaterial.Shader = Instanced;
    }

    public bool IsValid => Static.Id != 0 && Instanced.Id != 0;

    public void SetFrame(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, Vector3 fogColor, Vector2 fog)
    {
        SetFrame(Static, _static, lightDir, lightColor, ambient, viewPos, fogColor, fog);
        SetFrame(Instanced, _instanced, lightDir, lightColor, ambient, viewPos, fogColor, fog);
    }

    private static void SetFrame(Shader s, in Locations l, Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, Vector3 fogColor, Vector2 fog)
    {
        Raylib.SetShaderValue(s, l.LightDir, lightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.LightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.Ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.ViewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.FogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.Fog, fog, ShaderUniformDataType.Vec2);
    }

    /// <summary>The surface of the next draw: colour (with alpha) and emissive, gloss, unlit.</summary>
    public void SetSurface(bool instanced, Vector4 color, Vector3 material)
    {
        var (s, l) = instanced ? (Instanced, _instanced) : (Static, _static);
        Raylib.SetShaderValue(s, l.Color, color, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, l.Material, material, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(Static);
        Raylib.UnloadShader(Instanced);
    }
}
