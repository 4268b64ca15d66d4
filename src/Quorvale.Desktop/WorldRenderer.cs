// WorldRenderer — draws what the host's render registry holds: sky, terrain and meshes from the current camera,
// then the overlay (weapon) cameras over a cleared depth buffer. In each pass opaque things go first, then the
// blended ones back to front. It decides nothing about the game.
using System.Numerics;
using Quorvale.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;
using BlendMode = Quorvale.Platform.BlendMode;
using Camera = Quorvale.Platform.Camera;
using Color = Quorvale.Platform.Color;
using RBlendMode = Raylib_cs.BlendMode;
using RColor = Raylib_cs.Color;

namespace Quorvale.Desktop;

internal sealed unsafe class WorldRenderer : IDisposable
{
    /// <summary>Groups with at least this many copies of one mesh and look go out as one instanced call.</summary>
    public int InstanceThreshold = 3;

    // Figures of the last frame, for the statistics line.
    public int DrawCalls, VisibleObjects, CulledObjects, TerrainChunksDrawn, BlendedObjects, PointLightsUsed;
    public long Triangles;

    readonly GameHost host;
    readonly LitShader single, instanced;
    readonly GpuMeshCache meshes = new();
    readonly TerrainMeshes terrains = new();
    readonly Dictionary<GroupKey, DrawGroup> groups = new(256);
    readonly List<DrawGroup> active = new(256);
    readonly List<Camera> overlays = new(4);
    readonly PointLights pointLights = new();
    // This pass's blended objects, and their sort keys (negated squared distance: ascending = back to front).
    // Room from the start for every soldier's flash and tracers: a wave coming in mid-fight should not grow them.
    BlendedDraw[] blended = new BlendedDraw[256];
    float[] blendKeys = new float[256];
    int blendedCount;
    readonly Action<Scene> onSceneLoaded;
    Matrix4x4 savedProjection, savedModelView;

    // Engine space is left-handed (+Z forward); GL's is right-handed. This mirror, applied once in the view
    // matrix, is the only place that knows. It turns every triangle's winding round, so the front faces
    // of our meshes (counter-clockwise seen from outside in engine space) reach GL clockwise: cull GL's front.
    static readonly Matrix4x4 MirrorZ = Raymath.MatrixScale(1f, 1f, -1f);
    const int CullGlFrontFaces = 0, CullGlBackFaces = 1;

    public WorldRenderer(GameHost host)
    {
        this.host = host;
        single = new LitShader(instanced: false);
        instanced = new LitShader(instanced: true);
        onSceneLoaded = OnSceneLoaded;
        host.SceneLoaded += onSceneLoaded;
    }

    public int CachedMeshes => meshes.Count;

    void OnSceneLoaded(Scene scene)
    {
        // Looks and terrains of the old scene; meshes age out of their cache by themselves.
        groups.Clear();
        active.Clear();
        terrains.DropMissing(host.Render.Terrains);
        // The ground's chunks fill on workers while the load ends and the first frame updates; that frame uploads them.
        terrains.BeginPreparing(host.Render.Terrains);
        warmPending = true;
    }

    /// <summary>
    /// Counts a renderer into its opaque look's groups, one per level of detail, for <see cref="FinishReserving"/>.
    /// Switched off ones count too, with room to spare: soldiers a wave switches on mid-fight then draw without
    /// growing an array.
    /// </summary>
    void CountForReserve(MeshRenderer r)
    {
        var mat = r.material;
        if (mat.blend != BlendMode.Opaque) return;
        for (var m = r.mesh; m is not null; m = m.coarser)
        {
            var key = new GroupKey(m.id, (int)mat.pattern, mat.patternScale, mat.unlit, mat.emission);
            if (!groups.TryGetValue(key, out var g)) groups.Add(key, g = new DrawGroup(key));
            if (g.wanted++ == 0) reserving.Add(g);
        }
    }

    /// <summary>Room in the opaque groups of one mesh (every look), in instances: what a wave can switch on without growing them.</summary>
    internal int ReservedFor(Platform.Mesh mesh)
    {
        int n = 0;
        foreach (var g in groups.Values)
            if (g.key.meshId == mesh.id) n += g.transforms.Length;
        return n;
    }

    void FinishReserving()
    {
        for (int i = 0; i < reserving.Count; i++)
        {
            var g = reserving[i];
            g.Reserve(2 * g.wanted);
            g.wanted = 0;
        }
        reserving.Clear();
    }

    readonly List<DrawGroup> reserving = new(256);

    public void Draw(int width, int height)
    {
        DrawCalls = VisibleObjects = CulledObjects = TerrainChunksDrawn = BlendedObjects = PointLightsUsed = 0;
        Triangles = 0;
        var reg = host.Render;
        if (warmPending) Warm(reg);
        var cam = MainCamera(reg);
        // One shader variant a frame from the second frame on: the first screen shows sooner, no frame pays for all.
        if (statesWarmed < LitShader.ProgramCount && drawnFrames > 0) WarmStates(statesWarmed++);
        drawnFrames++;
        float aspect = width / (float)Math.Max(height, 1);
        Camera.aspect = aspect;

        ClearBackground(RaylibConvert.ToRaylib(RenderSettings.fog ? RenderSettings.fogColor : RenderSettings.skyHorizon));
        if (cam is not null)
        {
            DrawSky(cam, width, height);
            FindSun(reg, out var lightDir, out var lightColor);

            var frustum = BeginWorld(cam, aspect, lightDir, lightColor);
            DrawRenderers(reg, cam.cullingMask, frustum, cam.transform.position, PixelsPerUnit(cam, height));
            DrawTerrains(reg, cam.cullingMask, frustum, cam.transform.position);
            DrawDebugLines();
            DrawBlended();
            EndWorld();
            PointLightsUsed = pointLights.count;

            CollectOverlays(reg, cam.depth);
            for (int i = 0; i < overlays.Count; i++)
            {
                var oc = overlays[i];
                Rlgl.DrawRenderBatchActive();
                // Depth-only clear: the weapon is never buried in a wall it pokes into.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                var f = BeginWorld(oc, aspect, lightDir, lightColor);
                DrawRenderers(reg, oc.cullingMask, f, oc.transform.position, PixelsPerUnit(oc, height));
                DrawBlended();
                EndWorld();
            }
        }
        DebugDraw.Clear();
        // Meshes of live renderers stay on the device while hidden (a holstered gun, a flash between shots).
        if (meshes.EvictionDue) EachSceneMesh(touch: true);
        meshes.EndFrame();
    }

    // ---------- warming up ----------

    bool warmPending = true;
    int statesWarmed;
    long drawnFrames;

    /// <summary>
    /// Before a scene's first frame, everything it holds goes to the device: the meshes of every renderer, hidden
    /// ones too (the weapons not yet drawn, a muzzle flash), and the terrains' chunks. Otherwise each would stall
    /// the frame it first shows in, often mid-fight (see also <see cref="WarmStates"/>). The look groups are sized in
    /// the same walk: it runs in the first draw, after the first update's starts have made what they make.
    /// </summary>
    void Warm(RenderRegistry reg)
    {
        warmPending = false;
        EachSceneMesh(touch: false, reserve: true);
        var ts = reg.Terrains;
        for (int i = 0; i < ts.Count; i++) terrains.Get(ts[i]);
    }

    /// <summary>
    /// Uploads (or, touching, only marks as used) the meshes of every renderer in the world, active or not; with
    /// <paramref name="reserve"/>, in the same walk sizes the look groups for them (see <see cref="CountForReserve"/>).
    /// One walk over the objects' own component lists: gathering thousands of renderers into arrays, and a second
    /// walk, cost the level's first frame.
    /// </summary>
    void EachSceneMesh(bool touch, bool reserve = false)
    {
        var objects = host.World.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var comps = objects[i].components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is not MeshRenderer r) continue;
                for (var m = r.mesh; m is not null; m = m.coarser)
                    if (touch) meshes.Touch(m);
                    else meshes.Get(m);
                if (reserve && !r.destroyed) CountForReserve(r);
            }
        }
        if (reserve) FinishReserving();
    }

    /// <summary>
    /// GL drivers build a program's code for a draw state at its first draw under it: once a run, a speck in a corner
    /// is drawn with variant <paramref name="k"/> of both shaders under the opaque, alpha and additive states; the
    /// frame's clear covers it.
    /// </summary>
    /// <summary>Builds every shader variant now, where a run goes straight to a level.</summary>
    public void WarmAllStates()
    {
        while (statesWarmed < LitShader.ProgramCount) WarmStates(statesWarmed++);
        // The sky and the interface draw through raylib's own 2D shader, plain and textured (text, icons); their
        // first draws are made here too.
        DrawRectangleGradientV(0, 0, 2, 2, RColor.Black, RColor.Black);
        DrawText(".", 0, 0, 10, RColor.Black);
        Rlgl.DrawRenderBatchActive();
    }

    void WarmStates(int k)
    {
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        using var scratch = new GpuMeshCache();
        var plain = scratch.Get(WarmMesh(false)).parts[0];
        var coloured = scratch.Get(WarmMesh(true)).parts[0];
        var one = new Matrix4x4[] { Matrix4x4.Identity };
        for (int state = 0; state < 3; state++)
        {
            if (state == 0)
            {
                Rlgl.EnableDepthTest();
                Rlgl.DisableColorBlend();
            }
            else
            {
                Rlgl.EnableColorBlend();
                Rlgl.DisableDepthMask();
                Rlgl.ColorMask(true, true, true, false);
                Rlgl.SetBlendMode(state == 1 ? RBlendMode.Alpha : RBlendMode.Additive);
            }
            single.Use(k);
            instanced.Use(k);
            single.SetDiffuse(RColor.White);
            instanced.SetDiffuse(RColor.White);
            DrawMesh(plain, single.Material, Matrix4x4.Identity);
            DrawMesh(coloured, single.Material, Matrix4x4.Identity);
            DrawMeshInstanced(plain, instanced.Material, one, 1);
            DrawMeshInstanced(coloured, instanced.Material, one, 1);
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.SetBlendMode(RBlendMode.Alpha);
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullGlBackFaces);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    static Platform.Mesh WarmMesh(bool coloured)
    {
        // Two pixels' worth in the bottom-left corner of clip space.
        Vector3[] v = [new(-1f, -1f, 0f), new(-0.99f, -1f, 0f), new(-1f, -0.99f, 0f)];
        Vector3[] n = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        return new Platform.Mesh("warm", v, n, [0, 1, 2], colors: coloured ? [Color.white, Color.white, Color.white] : null);
    }

    // ---------- a camera's view inside the UI (the scope) ----------

    RenderTexture2D view;

    /// <summary>Draws a RawImage's camera into its screen rectangle, through a texture of that size.</summary>
    public void DrawCameraView(RawImage raw, Rectangle dest)
    {
        var cam = raw.cameraView;
        int w = (int)dest.Width, h = (int)dest.Height;
        if (cam is null || cam.destroyed || !cam.gameObject.activeInHierarchy || w < 2 || h < 2) return;
        if (view.Id == 0 || view.Texture.Width != w || view.Texture.Height != h)
        {
            if (view.Id != 0) UnloadRenderTexture(view);
            view = LoadRenderTexture(w, h);
        }
        var reg = host.Render;
        float screenAspect = Camera.aspect;
        BeginTextureMode(view);
        ClearBackground(RaylibConvert.ToRaylib(RenderSettings.fog ? RenderSettings.fogColor : RenderSettings.skyHorizon));
        DrawSky(cam, w, h);
        FindSun(reg, out var lightDir, out var lightColor);
        var f = BeginWorld(cam, w / (float)h, lightDir, lightColor);
        DrawRenderers(reg, cam.cullingMask, f, cam.transform.position, PixelsPerUnit(cam, h));
        DrawTerrains(reg, cam.cullingMask, f, cam.transform.position);
        DrawBlended();
        EndWorld();
        EndTextureMode();
        Camera.aspect = screenAspect;
        // Render textures come out upside down: draw with a negative height.
        DrawTextureRec(view.Texture, new Rectangle(0, 0, w, -h), new Vector2(dest.X, dest.Y), RColor.White);
    }

    // ---------- cameras and passes ----------

    // Index loops over the registry: foreach through IReadOnlyList would box an enumerator every frame.
    static Camera? MainCamera(RenderRegistry reg)
    {
        Camera? best = null;
        var cams = reg.Cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (c.clearDepthOnly || !c.isActiveAndEnabled) continue;
            if (best is null || c.depth > best.depth) best = c;
        }
        return best;
    }

    /// <summary>Overlays drawn after the main camera; one below it (the player's gun under an intro shot) is covered by its clear.</summary>
    void CollectOverlays(RenderRegistry reg, float mainDepth)
    {
        overlays.Clear();
        var cams = reg.Cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (!c.clearDepthOnly || !c.isActiveAndEnabled || c.depth < mainDepth) continue;
            int at = overlays.Count;
            while (at > 0 && overlays[at - 1].depth > c.depth) at--;
            overlays.Insert(at, c);
        }
    }

    /// <summary>Pixels covered by one metre seen square-on at one metre's distance.</summary>
    static float PixelsPerUnit(Camera cam, int height) =>
        height * 0.5f / MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * 0.5f * Mathf.Deg2Rad);

    static void FindSun(RenderRegistry reg, out Vector3 dir, out Vector3 color)
    {
        var lights = reg.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.type != LightType.Directional || !l.isActiveAndEnabled) continue;
            dir = Vec3.Normalized(l.transform.forward);
            color = RaylibConvert.ToVector3(l.color) * l.intensity;
            return;
        }
        dir = -Vector3.UnitY;
        color = Vector3.Zero;
    }

    /// <summary>Builds the camera's view (mirrored once into GL's frame), sets it for raylib and returns its frustum.</summary>
    Frustum BeginWorld(Camera cam, float aspect, Vector3 lightDir, Vector3 lightColor)
    {
        Rlgl.DrawRenderBatchActive();
        savedProjection = Rlgl.GetMatrixProjection();
        savedModelView = Rlgl.GetMatrixModelview();

        var pos = cam.transform.position;
        ViewAndProjection(cam, aspect, out var view, out var proj);
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullGlFrontFaces);
        // Opaque draws overwrite: without blending, software GL never reads the colour buffer back.
        Rlgl.DisableColorBlend();

        var frustum = Frustum.FromViewProjection(Raymath.MatrixMultiply(view, proj));
        pointLights.Pick(host.Render.Lights, pos, frustum);
        single.SetPointLights(pointLights);
        instanced.SetPointLights(pointLights);

        float density = RenderSettings.fog ? RenderSettings.fogDensity : 0f;
        var fog = RaylibConvert.ToVector3(RenderSettings.fogColor);
        var ambient = RaylibConvert.ToVector3(RenderSettings.ambientLight);
        single.SetFrame(lightDir, lightColor, ambient, pos, fog, density);
        instanced.SetFrame(lightDir, lightColor, ambient, pos, fog, density);
        return frustum;
    }

    /// <summary>The camera's view (mirrored once into GL's frame) and projection, in raylib layout.</summary>
    internal static void ViewAndProjection(Camera cam, float aspect, out Matrix4x4 view, out Matrix4x4 proj)
    {
        var t = cam.transform;
        Vector3 pos = t.position, fwd = t.forward, up = t.up;
        var m = new Vector3(1f, 1f, -1f);
        var lookAt = Raymath.MatrixLookAt(pos * m, (pos + fwd) * m, up * m);
        view = Raymath.MatrixMultiply(MirrorZ, lookAt);
        float near = MathF.Max(cam.nearClipPlane, 0.001f), far = MathF.Max(cam.farClipPlane, near + 0.01f);
        proj = Raymath.MatrixPerspective(Math.Clamp(cam.fieldOfView, 1f, 179f) * Mathf.Deg2Rad, aspect, near, far);
    }

    void EndWorld()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.SetCullFace(CullGlBackFaces);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    // ---------- sky ----------

    /// <summary>A gradient from the zenith colour down to the horizon line, over the fog-coloured clear.</summary>
    static void DrawSky(Camera cam, int width, int height)
    {
        var t = cam.transform;
        Vector3 fwd = t.forward, up = t.up;
        var flat = new Vector3(fwd.X, 0f, fwd.Z);
        float horizonY;
        if (flat.LengthSquared() < 1e-6f) horizonY = fwd.Y > 0 ? height : 0;
        else
        {
            flat = Vector3.Normalize(flat);
            float zc = Vector3.Dot(flat, fwd), yc = Vector3.Dot(flat, up);
            float tan = MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * 0.5f * Mathf.Deg2Rad);
            horizonY = zc <= 1e-3f ? (fwd.Y > 0 ? height : 0) : height * 0.5f * (1f - yc / zc / tan);
        }
        int hy = (int)Math.Clamp(horizonY, 0f, height);
        if (hy > 0)
            DrawRectangleGradientV(0, 0, width, hy, RaylibConvert.ToRaylib(RenderSettings.skyTop), RaylibConvert.ToRaylib(RenderSettings.skyHorizon));
    }

    // ---------- meshes ----------

    void DrawRenderers(RenderRegistry reg, int cullingMask, in Frustum frustum, Vector3 viewPos, float pixelsPerUnit)
    {
        for (int i = 0; i < active.Count; i++) active[i].count = 0;
        active.Clear();

        var rs = reg.Renderers;
        for (int i = 0; i < rs.Count; i++)
        {
            var r = rs[i];
            var mesh = r.mesh;
            if (mesh is null || ((cullingMask >> r.gameObject.layer) & 1) == 0 || !r.isActiveAndEnabled) continue;

            var world = r.transform.localToWorldMatrix;
            var centre = Vector3.Transform(mesh.boundsCenter, world);
            float scale = MathF.Sqrt(MathF.Max(MathF.Max(
                world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
                world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23),
                world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33));
            float radius = mesh.boundsRadius * scale;
            if (!frustum.SphereVisible(centre, radius)) { CulledObjects++; continue; }
            VisibleObjects++;

            // Round primitives step down to fewer sides as they shrink on screen.
            if (mesh.coarser is not null)
            {
                float pixels = radius * pixelsPerUnit / MathF.Max(Vector3.Distance(centre, viewPos), 1e-3f);
                while (mesh.coarser is not null && pixels < mesh.coarserBelowPixels) mesh = mesh.coarser;
            }

            var gpu = meshes.Get(mesh);
            if (gpu.parts.Length == 0) continue;
            var mat = r.material;
            if (mat.blend != BlendMode.Opaque)
            {
                // Faded right out (a spent flash): nothing to blend.
                var bc = r.color;
                if (bc.a > 0f) AddBlended(gpu, mat, bc, world, Vector3.DistanceSquared(centre, viewPos));
                continue;
            }
            var key = new GroupKey(mesh.id, (int)mat.pattern, mat.patternScale, mat.unlit, mat.emission);
            if (!groups.TryGetValue(key, out var g)) groups.Add(key, g = new DrawGroup(key));
            if (g.count == 0) active.Add(g);
            g.mesh = gpu;

            // Raylib layout, with the colour riding in the unused bottom row.
            var m = Matrix4x4.Transpose(world);
            var c = r.color;
            m.M41 = c.r; m.M42 = c.g; m.M43 = c.b;
            g.Add(m);
        }

        for (int i = 0; i < active.Count; i++)
        {
            var g = active[i];
            var parts = g.mesh!.parts;
            if (g.count >= InstanceThreshold)
            {
                instanced.SetLook(g.key.pattern, g.key.scale, g.key.unlit, g.key.emission);
                instanced.SetDiffuse(RColor.White);
                for (int p = 0; p < parts.Length; p++) { DrawMeshInstanced(parts[p], instanced.Material, g.transforms, g.count); DrawCalls++; Triangles += (long)parts[p].TriangleCount * g.count; }
            }
            else
            {
                single.SetLook(g.key.pattern, g.key.scale, g.key.unlit, g.key.emission);
                for (int k = 0; k < g.count; k++)
                {
                    var m = g.transforms[k];
                    single.SetDiffuse(RaylibConvert.ToRaylib(new Color(m.M41, m.M42, m.M43)));
                    m.M41 = m.M42 = m.M43 = 0f;
                    for (int p = 0; p < parts.Length; p++) { DrawMesh(parts[p], single.Material, m); DrawCalls++; Triangles += parts[p].TriangleCount; }
                }
            }
        }
    }

    // ---------- blended ----------

    void AddBlended(GpuMesh gpu, Platform.Material mat, Color color, in Matrix4x4 world, float distanceSq)
    {
        if (blendedCount == blended.Length)
        {
            Array.Resize(ref blended, blendedCount * 2);
            Array.Resize(ref blendKeys, blendedCount * 2);
        }
        blended[blendedCount] = new BlendedDraw
        {
            mesh = gpu,
            transform = Matrix4x4.Transpose(world),
            color = RaylibConvert.ToRaylib(color),
            pattern = (int)mat.pattern,
            scale = mat.patternScale,
            unlit = mat.unlit,
            emission = mat.emission,
            additive = mat.blend == BlendMode.Additive,
            nearFade = mat.nearFade,
        };
        blendKeys[blendedCount++] = -distanceSq;
    }

    /// <summary>
    /// The pass's blended objects over everything opaque, farthest first, depth-tested but leaving depth alone, so
    /// nearer ones still show what lies between.
    /// </summary>
    void DrawBlended()
    {
        if (blendedCount == 0) return;
        Array.Sort(blendKeys, blended, 0, blendedCount);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        // The target's alpha stays as the opaque pass left it: a scope's view texture, itself drawn blended, keeps no holes.
        Rlgl.ColorMask(true, true, true, false);
        for (int i = 0; i < blendedCount; i++)
        {
            ref var b = ref blended[i];
            // Alpha: colour × a + behind × (1 − a). Additive: behind + colour × a.
            Rlgl.SetBlendMode(b.additive ? RBlendMode.Additive : RBlendMode.Alpha);
            single.SetLook(b.pattern, b.scale, b.unlit, b.emission);
            single.SetAdditive(b.additive);
            single.SetNearFade(b.nearFade);
            single.SetDiffuse(b.color);
            var parts = b.mesh!.parts;
            for (int p = 0; p < parts.Length; p++) { DrawMesh(parts[p], single.Material, b.transform); DrawCalls++; Triangles += parts[p].TriangleCount; }
            b.mesh = null;
        }
        BlendedObjects += blendedCount;
        blendedCount = 0;
        Rlgl.SetBlendMode(RBlendMode.Alpha);
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableDepthMask();
        single.SetAdditive(false);
        single.SetNearFade(0f);
    }

    // ---------- terrain ----------

    void DrawTerrains(RenderRegistry reg, int cullingMask, in Frustum frustum, Vector3 viewPos)
    {
        var ts = reg.Terrains;
        for (int i = 0; i < ts.Count; i++)
        {
            var t = ts[i];
            if (!t.isActiveAndEnabled || ((cullingMask >> t.gameObject.layer) & 1) == 0) continue;
            var tm = terrains.Get(t);
            if (tm is null) continue;
            var origin = t.transform.position;
            var model = Raymath.MatrixTranslate(origin.X, origin.Y, origin.Z);
            var mat = t.material;
            single.SetLook((int)mat.pattern, mat.patternScale, mat.unlit, mat.emission);
            // The vertex colours carry the ground's colour.
            single.SetDiffuse(RColor.White);
            var chunks = tm.chunks;
            var d = t.terrainData!;
            // Past a chunk and a half, fog and distance hide the halved detail.
            float lodDistance = TerrainMeshes.ChunkCells * MathF.Max(d.cellSizeX, d.cellSizeZ) * 1.5f;
            for (int k = 0; k < chunks.Length; k++)
            {
                var ch = chunks[k];
                Vector3 min = origin + ch.min, max = origin + ch.max;
                if (!frustum.BoxVisible(min, max)) continue;
                bool far = ch.hasCoarse && Vector3.DistanceSquared(Vector3.Clamp(viewPos, min, max), viewPos) > lodDistance * lodDistance;
                var cm = far ? ch.coarse : ch.mesh;
                DrawMesh(cm, single.Material, model);
                DrawCalls++;
                Triangles += cm.TriangleCount;
                TerrainChunksDrawn++;
            }
        }
    }

    // ---------- debug lines ----------

    static void DrawDebugLines()
    {
        if (!DebugDraw.enabled) return;
        var lines = DebugDraw.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            DrawLine3D(l.a, l.b, RaylibConvert.ToRaylib(l.color));
        }
    }

    public void Dispose()
    {
        host.SceneLoaded -= onSceneLoaded;
        if (view.Id != 0) UnloadRenderTexture(view);
        meshes.Dispose();
        terrains.Dispose();
        single.Dispose();
        instanced.Dispose();
    }

    // ---------- grouping ----------

    /// <summary>One blended object of this pass: what to draw, where, in which colour.</summary>
    struct BlendedDraw
    {
        public GpuMesh? mesh;
        public Matrix4x4 transform;
        public RColor color;
        public int pattern;
        public float scale, emission, nearFade;
        public bool unlit, additive;
    }

    readonly record struct GroupKey(int meshId, int pattern, float scale, bool unlit, float emission);

    /// <summary>
    /// Compiles the look tables' and the blended sort's code on a worker (call before the window opens): they work on
    /// structs of this program, code no image precompiles, and their first use compiled it on the drawing thread.
    /// </summary>
    public static void WarmCodeAhead() => ThreadPool.QueueUserWorkItem(static _ =>
    {
        var groups = new Dictionary<GroupKey, DrawGroup>();
        for (int i = 0; i < 8; i++)
        {
            var key = new GroupKey(i, 0, 1f, false, 0f);
            if (!groups.TryGetValue(key, out var g)) groups.Add(key, g = new DrawGroup(key));
        }
        groups.Clear();
        // The far-to-near sort of blended objects, short runs and long ones (its paths differ): its first use with
        // many smoke puffs in view compiled it mid-play.
        var keys = new float[40];
        var items = new BlendedDraw[40];
        foreach (int n in new[] { 10, 40 })
        {
            for (int i = 0; i < n; i++) keys[i] = (i * 7919 % n) - n * 0.5f;
            Array.Sort(keys, items, 0, n);
        }
        FirstFrameCode.Prepare();
    });

    /// <summary>Copies of one mesh with one look this frame: their transforms, reused frame to frame.</summary>
    sealed class DrawGroup(GroupKey key)
    {
        public readonly GroupKey key = key;
        public GpuMesh? mesh;
        public Matrix4x4[] transforms = new Matrix4x4[4];
        public int count;
        /// <summary>Renderers counted for this group while sizing it.</summary>
        public int wanted;

        public void Reserve(int n)
        {
            if (n > transforms.Length) Array.Resize(ref transforms, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)n));
        }

        public void Add(in Matrix4x4 m)
        {
            if (count == transforms.Length) Array.Resize(ref transforms, count * 2);
            transforms[count++] = m;
        }
    }
}
