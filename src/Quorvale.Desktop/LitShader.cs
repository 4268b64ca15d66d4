// LitShader — the one world shader: sun, up to eight point lights, ambient, squared-exponential fog, procedural
// surface patterns. Compiled twice from the same source: per-draw (DrawMesh) and instanced (colour packed in the
// transform); each of those again without point lights and for 1, 2, 4 and 8 of them. Under software GL a light loop
// of uniform length costs 2–3 ms a frame over the terrain even when empty, while an unrolled one costs per light.
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorvale.Desktop;

/// <summary>
/// Holds one GLSL source compiled into several programs and tracks which is current. A pass starts
/// with SetPointLights, which picks the program, then SetFrame sends the sun, ambient, eye and fog
/// values; SetLook, SetAdditive, SetNearFade and SetDiffuse follow per draw, and Material hands the
/// result to raylib's draw call. Each setter writes to the current program alone, and GL keeps
/// uniforms per program, so whatever was set before a switch has to be set again after it. Look
/// values and point lights are remembered per program, so equal ones are not sent twice.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// In the instanced branch mvp must hold view and projection without a model matrix, as the
    /// instance transform has already taken the vertex to world space; the other branch expects the
    /// full product. GLSL indexes column first, so t[0][3], t[1][3] and t[2][3] are the bottom row,
    /// which is 0 in an affine matrix and thus free to carry red, green and blue. Left in place,
    /// they would bend the position's w. The normal matrix is computed per vertex there because
    /// matNormal is a single value for the whole draw.
    /// </summary>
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

    /// <summary>
    /// Patterns are sampled at world position times patternScale, so they stay fixed in the world,
    /// not on the mesh; an unlisted pattern number leaves the colour plain. The checker's small
    /// offset keeps faces lying on a cell border from flickering between cells. lightDir points
    /// from the sun towards the scene and must have unit length, as it is not normalised here. With
    /// nearFade 2, alpha is 0 up to distance 2, half at 3 and full from 4. Unlit fragments return
    /// before lighting, emission and fog. With fogDensity 0.01, a fragment 100 away keeps exp(-1),
    /// about 37%, of its colour.
    /// </summary>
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
        uniform float nearFade;
        #ifdef POINT_LIGHTS
        uniform vec3 pointPos[POINT_LIGHTS];
        uniform vec3 pointColor[POINT_LIGHTS];
        uniform float pointRange[POINT_LIGHTS];
        #endif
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
            if (nearFade > 0.0) alpha *= clamp(length(viewPos - fragPos) / nearFade - 1.0, 0.0, 1.0);
            if (unlit > 0.5)
            {
                finalColor = vec4(base, alpha);
                return;
            }
            vec3 n = normalize(fragNormal);
            vec3 light = ambient + lightColor * max(dot(n, -lightDir), 0.0);
        #ifdef POINT_LIGHTS
            // Unused slots are black; (1 - (d/r)^2)^2 is smooth and exactly 0 at the range.
            for (int i = 0; i < POINT_LIGHTS; i++)
            {
                vec3 toLight = pointPos[i] - fragPos;
                float d2 = dot(toLight, toLight);
                float q = min(d2 / (pointRange[i] * pointRange[i]), 1.0);
                light += pointColor[i] * ((1.0 - q) * (1.0 - q) * max(dot(n, toLight), 0.0) * inversesqrt(max(d2, 1e-8)));
            }
        #endif
            vec3 col = base * light + base * emission;
            float d = length(viewPos - fragPos) * fogDensity;
            float f = clamp(exp(-d * d), 0.0, 1.0);
            // Added light fades out in fog rather than adding the fog colour again.
            finalColor = additive > 0.5 ? vec4(col * f, alpha) : vec4(mix(fogColor, col, f), alpha);
        }
        """;

    /// <summary>Point lights the shader adds up per fragment.</summary>
    public const int MaxPointLights = 8;

    /// <summary>
    /// Fixed at construction. An instanced program reads its transform from a vertex attribute and
    /// ignores matModel, so the draw call used with this object has to match.
    /// </summary>
    public readonly bool Instanced;
    // [0] without point lights; [k] with room for 1 << (k - 1) of them.
    readonly Program[] programs = new Program[ProgramCount];
    /// <summary>
    /// The target of every setter and the source of Material; changed by SetPointLights and Use.
    /// </summary>
    Program current;

    /// <summary>
    /// Needs an open window, since compiling takes a live GL context. A variant that fails makes
    /// the constructor throw.
    /// </summary>
    public LitShader(bool instanced)
    {
        Instanced = instanced;
        string defines = instanced ? "#define INSTANCED\n" : "";
        string vertex = Inject(VertexSource, defines);
        // With POINT_LIGHTS undefined, the light uniforms and their loop are left out of this
        // program altogether.
        programs[0] = new Program(vertex, FragmentSource, instanced, 0);
        for (int k = 1; k < programs.Length; k++)
        {
            // k = 1, 2, 3, 4 gives 1, 2, 4, 8 slots. The last must equal MaxPointLights, so that
            // constant and ProgramCount have to change together.
            int slots = 1 << (k - 1);
            programs[k] = new Program(vertex, Inject(FragmentSource, "#define POINT_LIGHTS " + slots + "\n"), instanced, slots);
        }
        // Gives the setters and Material a valid program before the first SetPointLights.
        current = programs[0];
    }

    /// <summary>Variants kept: without point lights, then with room for 1, 2, 4 and 8.</summary>
    public const int ProgramCount = 5;

    /// <summary>Makes variant <paramref name="k"/> the one drawn with (until the next <see cref="SetPointLights"/>).</summary>
    public void Use(int k) => current = programs[k];

    /// <summary>The material to draw with: the program chosen by the last <see cref="SetPointLights"/>.</summary>
    public Raylib_cs.Material Material => current.material;

    // The #version line must stay first, so defines go right after it.
    static string Inject(string source, string defines)
    {
        // The cut falls just after the first newline, so the version line keeps its own ending;
        // empty defines return the source unchanged.
        int nl = source.IndexOf('\n');
        return source[..(nl + 1)] + defines + source[(nl + 1)..];
    }

    /// <summary>
    /// Picks the program for this pass (the smallest that holds its point lights; none at all costs nothing) and
    /// sends the lights unless they are the ones it was sent last. Call before <see cref="SetFrame"/>.
    /// </summary>
    public void SetPointLights(PointLights lights)
    {
        // Steps up until the slots hold n. For n = 3 it passes 0, 1 and 2 slots and stops at k = 3
        // with 4; n = 0 stays at k = 0. Above 8 it stops at the last variant, which takes the
        // first 8 lights.
        int n = lights.count, k = 0;
        while (k < programs.Length - 1 && (k == 0 ? 0 : 1 << (k - 1)) < n) k++;
        current = programs[k];
        // The switch above comes first, so a pass with unchanged lights still gets the right
        // program. The comparison is with what this variant holds, not with the last pass, which
        // may have used another.
        if (k == 0 || current.sent.SameAs(lights)) return;
        var sh = current.shader;
        // Whole slots are sent, not just n lights, because the shader's loop adds up each slot.
        // The arrays must therefore be at least this long, with black in the entries past the
        // count; otherwise an old light would go on shining.
        int slots = current.slots;
        fixed (Vector3* p = lights.position) SetShaderValueV(sh, current.locPointPos, p, ShaderUniformDataType.Vec3, slots);
        fixed (Vector3* c = lights.color) SetShaderValueV(sh, current.locPointColor, c, ShaderUniformDataType.Vec3, slots);
        fixed (float* r = lights.range) SetShaderValueV(sh, current.locPointRange, r, ShaderUniformDataType.Float, slots);
        current.sent.CopyFrom(lights);
    }

    /// <summary>
    /// Sends to the current program only and without comparing, so it is needed after each change
    /// of program, even if the values are the same as in the pass before.
    /// </summary>
    public void SetFrame(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, Vector3 fogColor, float fogDensity)
    {
        var p = current;
        var sh = p.shader;
        SetShaderValue(sh, p.locLightDir, lightDir, ShaderUniformDataType.Vec3);
        SetShaderValue(sh, p.locLightColor, lightColor, ShaderUniformDataType.Vec3);
        SetShaderValue(sh, p.locAmbient, ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(sh, p.locViewPos, viewPos, ShaderUniformDataType.Vec3);
        SetShaderValue(sh, p.locFogColor, fogColor, ShaderUniformDataType.Vec3);
        SetShaderValue(sh, p.locFogDensity, fogDensity, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Call for each draw's look; only values that differ from the last ones sent to this program
    /// reach GL. The cache holds as long as these uniforms are set nowhere else: a direct
    /// SetShaderValue on them would leave it stale and later calls would skip a needed update.
    /// </summary>
    public void SetLook(int pattern, float scale, bool unlit, float emission)
    {
        var p = current;
        float u = unlit ? 1f : 0f;
        if (pattern != p.lastPattern) { SetShaderValue(p.shader, p.locPattern, pattern, ShaderUniformDataType.Int); p.lastPattern = pattern; }
        if (scale != p.lastScale) { SetShaderValue(p.shader, p.locPatternScale, scale, ShaderUniformDataType.Float); p.lastScale = scale; }
        if (u != p.lastUnlit) { SetShaderValue(p.shader, p.locUnlit, u, ShaderUniformDataType.Float); p.lastUnlit = u; }
        if (emission != p.lastEmission) { SetShaderValue(p.shader, p.locEmission, emission, ShaderUniformDataType.Float); p.lastEmission = emission; }
    }

    /// <summary>Whether the next draws add onto the scene (their fog then fades them out instead of tinting them).</summary>
    public void SetAdditive(bool additive)
    {
        var p = current;
        float a = additive ? 1f : 0f;
        if (a != p.lastAdditive) { SetShaderValue(p.shader, p.locAdditive, a, ShaderUniformDataType.Float); p.lastAdditive = a; }
    }

    /// <summary>Distance from the eye inside which the next blended draws vanish (0: none).</summary>
    public void SetNearFade(float metres)
    {
        // The distance stays on this variant until set again, also while others are in use, so a
        // draw that wants no fade needs 0 set first.
        var p = current;
        if (metres != p.lastNearFade) { SetShaderValue(p.shader, p.locNearFade, metres, ShaderUniformDataType.Float); p.lastNearFade = metres; }
    }

    /// <summary>
    /// Writes through the material's Maps pointer, so a Material copy fetched earlier from the same
    /// variant sees the new colour too. raylib sends it as colDiffuse when it draws; its alpha is
    /// the fragment's opacity.
    /// </summary>
    public void SetDiffuse(Raylib_cs.Color c) => current.material.Maps[(int)MaterialMapIndex.Albedo].Color = c;

    /// <summary>
    /// Must run while the window is still open, as it deletes GL programs.
    /// </summary>
    public void Dispose()
    {
        foreach (var p in programs) p.Dispose();
    }

    /// <summary>One compiled variant: its uniforms, and the look last sent to it, so a run of equal draws sets nothing.</summary>
    sealed class Program : IDisposable
    {
        public readonly Shader shader;
        public readonly Raylib_cs.Material material;
        public readonly int locLightDir, locLightColor, locAmbient, locViewPos, locFogColor, locFogDensity;
        public readonly int locPattern, locPatternScale, locUnlit, locEmission, locAdditive, locNearFade;
        public readonly int locPointPos, locPointColor, locPointRange;
        /// <summary>
        /// Array length compiled into the fragment shader; 0 for the variant without point lights.
        /// </summary>
        public readonly int slots;
        /// <summary>The point lights this program holds now.</summary>
        public readonly PointLights sent = new();
        /// <summary>
        /// No pattern has number -1, so the first SetLook sends its pattern.
        /// </summary>
        public int lastPattern = -1;
        /// <summary>
        /// NaN differs from every number, itself included, so the first call of each setter sends
        /// its value, even 0.
        /// </summary>
        public float lastScale = float.NaN, lastUnlit = float.NaN, lastEmission = float.NaN, lastAdditive = float.NaN, lastNearFade = float.NaN;

        public Program(string vertex, string fragment, bool instanced, int slots)
        {
            this.slots = slots;
            shader = LoadShaderFromMemory(vertex, fragment);
            if (!IsShaderValid(shader)) throw new InvalidOperationException("the world shader did not compile (see the log above)");
            // raylib's instanced draw takes the index of the per-instance matrix attribute from
            // the model matrix slot, which otherwise holds a uniform's location. Without this the
            // instances would not get their transforms.
            if (instanced)
                shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
            // Looked up once here, as finding a uniform by name on each draw would be slow. The
            // names must match the GLSL source: a wrong one yields -1, and values sent there are
            // silently ignored.
            locLightDir = GetShaderLocation(shader, "lightDir");
            locLightColor = GetShaderLocation(shader, "lightColor");
            locAmbient = GetShaderLocation(shader, "ambient");
            locViewPos = GetShaderLocation(shader, "viewPos");
            locFogColor = GetShaderLocation(shader, "fogColor");
            locFogDensity = GetShaderLocation(shader, "fogDensity");
            locPattern = GetShaderLocation(shader, "pattern");
            locPatternScale = GetShaderLocation(shader, "patternScale");
            locUnlit = GetShaderLocation(shader, "unlit");
            locEmission = GetShaderLocation(shader, "emission");
            locAdditive = GetShaderLocation(shader, "additive");
            locNearFade = GetShaderLocation(shader, "nearFade");
            // These are -1 in the variant without point lights; SetPointLights returns before
            // using them there.
            locPointPos = GetShaderLocation(shader, "pointPos");
            locPointColor = GetShaderLocation(shader, "pointColor");
            locPointRange = GetShaderLocation(shader, "pointRange");
            // Each variant gets its own material and maps, so a colour set on one does not show on
            // another.
            material = LoadMaterialDefault();
            material.Shader = shader;
        }

        public void Dispose() => UnloadMaterial(material); // also unloads the shader
    }
}
