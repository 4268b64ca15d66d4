// LitShader — the one world shader: sun, up to eight point lights, ambient, squared-exponential fog, procedural
// surface patterns. Compiled twice from the same source: per-draw (DrawMesh) and instanced (colour packed in the transform).
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorvale.Desktop;

internal sealed unsafe class LitShader : IDisposable
{
    const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
        #ifdef INSTANCED
            // The bottom row carries the instance colour; clear it to get the affine transform back.
            mat4 t = instanceTransform;
            vec3 tint = vec3(t[0][3], t[1][3], t[2][3]);
            t[0][3] = 0.0; t[1][3] = 0.0; t[2][3] = 0.0;
            vec4 wp = t * vec4(vertexPosition, 1.0);
            fragNormal = transpose(inverse(mat3(t))) * vertexNormal;
            fragColor = vertexColor * vec4(tint, 1.0);
            gl_Position = mvp * wp;
        #else
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragPos = wp.xyz;
        }
        """;

    const string FragmentSource =
        """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform int pattern;
        uniform float patternScale;
        uniform float unlit;
        uniform float emission;
        uniform float additive;
        #define MAX_POINT_LIGHTS 8
        uniform int pointCount;
        uniform vec3 pointPos[MAX_POINT_LIGHTS];
        uniform vec3 pointColor[MAX_POINT_LIGHTS];
        uniform float pointRange[MAX_POINT_LIGHTS];
        out vec4 finalColor;

        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + 0.1);
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }

        float noise(vec3 x)
        {
            vec3 i = floor(x);
            vec3 f = fract(x);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(mix(hash(i), hash(i + vec3(1, 0, 0)), f.x),
                           mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y),
                       mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x),
                           mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y), f.z);
        }

        vec3 surface(vec3 base, vec3 p)
        {
            if (pattern == 1) // noise: mottled
                return base * (0.78 + 0.32 * noise(p) + 0.12 * noise(p * 4.1));
            if (pattern == 2) // checker
            {
                vec3 c = floor(p + 1e-3);
                return base * (mod(c.x + c.y + c.z, 2.0) < 0.5 ? 1.0 : 0.72);
            }
            if (pattern == 3) // stripes across height
                return base * (fract(p.y) < 0.5 ? 1.0 : 0.78);
            if (pattern == 4) // bark: long vertical grain
            {
                float g = noise(vec3(p.x * 6.0, p.y * 0.7, p.z * 6.0));
                return base * (0.62 + 0.5 * g);
            }
            if (pattern == 5) // camo: three blotch tones
            {
                float n = noise(p) * 0.7 + noise(p * 2.3) * 0.3;
                if (n < 0.42) return base * vec3(0.55, 0.58, 0.45);
                if (n < 0.6) return base;
                return base * vec3(1.18, 1.12, 0.9);
            }
            return base;
        }

        void main()
        {
            vec3 base = surface(fragColor.rgb * colDiffuse.rgb, fragPos * patternScale);
            // Opaque draws send alpha 1; vertex alpha is not a blend input.
            float alpha = colDiffuse.a;
            if (unlit > 0.5)
            {
                finalColor = vec4(base, alpha);
                return;
            }
            vec3 n = normalize(fragNormal);
            vec3 light = ambient + lightColor * max(dot(n, -lightDir), 0.0);
            for (int i = 0; i < pointCount; i++)
            {
                vec3 toLight = pointPos[i] - fragPos;
                float q = dot(toLight, toLight) / (pointRange[i] * pointRange[i]);
                if (q >= 1.0) continue;
                // (1 - (d/r)^2)^2: smooth, and exactly 0 at the range.
                float fall = (1.0 - q) * (1.0 - q);
                light += pointColor[i] * (fall * max(dot(n, toLight * inversesqrt(max(dot(toLight, toLight), 1e-8))), 0.0));
            }
            vec3 col = base * light + base * emission;
            float d = length(viewPos - fragPos) * fogDensity;
            float f = clamp(exp(-d * d), 0.0, 1.0);
            // Added light fades out in fog rather than adding the fog colour again.
            finalColor = additive > 0.5 ? vec4(col * f, alpha) : vec4(mix(fogColor, col, f), alpha);
        }
        """;

    public readonly Shader Shader;
    public readonly Raylib_cs.Material Material;
    public readonly bool Instanced;
    readonly int locLightDir, locLightColor, locAmbient, locViewPos, locFogColor, locFogDensity;
    readonly int locPattern, locPatternScale, locUnlit, locEmission, locAdditive;
    readonly int locPointCount, locPointPos, locPointColor, locPointRange;

    /// <summary>Point lights the shader adds up per fragment.</summary>
    public const int MaxPointLights = 8;

    // Last values sent, so a run of draws with the same look sets no uniforms.
    int lastPattern = -1;
    float lastScale = float.NaN, lastUnlit = float.NaN, lastEmission = float.NaN, lastAdditive = float.NaN;
    readonly PointLights sentLights = new();

    public LitShader(bool instanced)
    {
        Instanced = instanced;
        string defines = instanced ? "#define INSTANCED\n" : "";
        Shader = LoadShaderFromMemory(Inject(VertexSource, defines), FragmentSource);
        if (!IsShaderValid(Shader)) throw new InvalidOperationException("the world shader did not compile (see the log above)");
        if (instanced)
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Shader, "instanceTransform");
        locLightDir = GetShaderLocation(Shader, "lightDir");
        locLightColor = GetShaderLocation(Shader, "lightColor");
        locAmbient = GetShaderLocation(Shader, "ambient");
        locViewPos = GetShaderLocation(Shader, "viewPos");
        locFogColor = GetShaderLocation(Shader, "fogColor");
        locFogDensity = GetShaderLocation(Shader, "fogDensity");
        locPattern = GetShaderLocation(Shader, "pattern");
        locPatternScale = GetShaderLocation(Shader, "patternScale");
        locUnlit = GetShaderLocation(Shader, "unlit");
        locEmission = GetShaderLocation(Shader, "emission");
        locAdditive = GetShaderLocation(Shader, "additive");
        locPointCount = GetShaderLocation(Shader, "pointCount");
        locPointPos = GetShaderLocation(Shader, "pointPos");
        locPointColor = GetShaderLocation(Shader, "pointColor");
        locPointRange = GetShaderLocation(Shader, "pointRange");
        // GL starts uniforms at 0; say so explicitly, so the first frame without lights uploads nothing.
        SetShaderValue(Shader, locPointCount, 0, ShaderUniformDataType.Int);
        Material = LoadMaterialDefault();
        Material.Shader = Shader;
    }

    // The #version line must stay first, so defines go right after it.
    static string Inject(string source, string defines)
    {
        int nl = source.IndexOf('\n');
        return source[..(nl + 1)] + defines + source[(nl + 1)..];
    }

    public void SetFrame(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, Vector3 fogColor, float fogDensity)
    {
        SetShaderValue(Shader, locLightDir, lightDir, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, locLightColor, lightColor, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, locAmbient, ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, locViewPos, viewPos, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, locFogColor, fogColor, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, locFogDensity, fogDensity, ShaderUniformDataType.Float);
    }

    public void SetLook(int pattern, float scale, bool unlit, float emission)
    {
        float u = unlit ? 1f : 0f;
        if (pattern != lastPattern) { SetShaderValue(Shader, locPattern, pattern, ShaderUniformDataType.Int); lastPattern = pattern; }
        if (scale != lastScale) { SetShaderValue(Shader, locPatternScale, scale, ShaderUniformDataType.Float); lastScale = scale; }
        if (u != lastUnlit) { SetShaderValue(Shader, locUnlit, u, ShaderUniformDataType.Float); lastUnlit = u; }
        if (emission != lastEmission) { SetShaderValue(Shader, locEmission, emission, ShaderUniformDataType.Float); lastEmission = emission; }
    }

    /// <summary>Whether the next draws add onto the scene (their fog then fades them out instead of tinting them).</summary>
    public void SetAdditive(bool additive)
    {
        float a = additive ? 1f : 0f;
        if (a != lastAdditive) { SetShaderValue(Shader, locAdditive, a, ShaderUniformDataType.Float); lastAdditive = a; }
    }

    /// <summary>Sends the point lights unless they are the ones sent last; a frame that keeps none sends nothing.</summary>
    public void SetPointLights(PointLights lights)
    {
        if (sentLights.SameAs(lights)) return;
        int n = lights.count;
        if (n > 0)
        {
            fixed (Vector3* p = lights.position) SetShaderValueV(Shader, locPointPos, p, ShaderUniformDataType.Vec3, n);
            fixed (Vector3* c = lights.color) SetShaderValueV(Shader, locPointColor, c, ShaderUniformDataType.Vec3, n);
            fixed (float* r = lights.range) SetShaderValueV(Shader, locPointRange, r, ShaderUniformDataType.Float, n);
        }
        if (n != sentLights.count) SetShaderValue(Shader, locPointCount, n, ShaderUniformDataType.Int);
        sentLights.CopyFrom(lights);
    }

    public void SetDiffuse(Raylib_cs.Color c) => Material.Maps[(int)MaterialMapIndex.Albedo].Color = c;

    public void Dispose() => UnloadMaterial(Material); // also unloads the shader
}
