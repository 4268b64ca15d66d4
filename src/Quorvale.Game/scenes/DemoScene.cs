// DemoScene — the engine's layers together: falling box towers, ragdolls, agents on the walkable grid,
// an animated soldier with sound, a UI panel and a free camera.
using System.Numerics;
using Quorvale.Game.Art;
using Quorvale.Platform;

namespace Quorvale.Game.Scenes;

public static partial class DemoScene
{
    /// <summary>Where the close-up soldier stands, facing the start camera.</summary>
    public static readonly Vector3 ShowcaseSpot = new(-3.5f, 0f, -8.5f);
    /// <summary>
    /// Build and DemoController.ToggleView both use this pair, so leaving the close view returns to
    /// the same overview.
    /// </summary>
    public static readonly Vector3 StartCameraPosition = new(0f, 7.5f, -19f);
    public static readonly Vector3 StartCameraTarget = new(0f, 0f, 3f);

    /// <summary>The agents' field, where they wander when nobody sends them (min and max corners on the ground).</summary>
    public static readonly Vector2 FieldMin = new(-3f, -2f), FieldMax = new(11f, 14f);

    /// <summary>
    /// The terrain comes first because the later steps ask it for ground heights. The controller is
    /// created early and filled as its parts appear; its Start reads the camera and towers and
    /// drops a ragdoll, so those fields must be set before Start runs.
    /// </summary>
    public static void Build(Scene scene)
    {
        // Goes before the values below, which it would otherwise overwrite.
        RenderSettings.Reset();
        RenderSettings.ambientLight = new Color(0.40f, 0.43f, 0.48f);
        RenderSettings.fogColor = new Color(0.68f, 0.75f, 0.82f);
        RenderSettings.fogDensity = 0.014f;
        RenderSettings.skyTop = new Color(0.30f, 0.50f, 0.80f);
        RenderSettings.skyHorizon = new Color(0.72f, 0.79f, 0.86f);

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Quat.Euler(48f, -35f, 0f);
        sun.intensity = 1.05f;

        var terrain = BuildTerrain();
        BuildTowers(terrain);
        BuildObstacles(terrain);

        var controller = new GameObject("Demo").AddComponent<DemoController>();
        controller.terrain = terrain;
        controller.towers = towerBodies.ToArray();
        // The list is static and outlives the scene. Left full, it would hand the old bodies to
        // the next Build along with the new ones; the controller keeps its own array from ToArray.
        towerBodies.Clear();

        // One colour set per walker, taken by index, so a longer walkers array needs more entries
        // here.
        var soldiers = new[] { SoldierColors.Woodland, SoldierColors.Desert, SoldierColors.Urban, SoldierColors.Snow };
        var walkers = new DemoWalker[4];
        for (int i = 0; i < walkers.Length; i++)
        {
            // Starts stand in a row at x = -1, 1.2, 3.4 and 5.6, inside the field and clear of the
            // walls.
            var p = new Vector3(-1f + i * 2.2f, 0f, -0.5f);
            p.Y = terrain.SampleHeight(p);
            // Odd indices run, so Agents 2 and 4 are the runners; the index doubles as a seed that
            // differs for each.
            walkers[i] = BuildWalker("Agent " + (i + 1), p, soldiers[i], running: i % 2 == 1, seed: i);
        }
        controller.walkers = walkers;
        controller.showcase = BuildShowcase(terrain);

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = StartCameraPosition;
        cam.transform.LookAt(StartCameraTarget);
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 60f;
        c.nearClipPlane = 0.05f;
        c.farClipPlane = 400f;
        // Shares the fog's colour, so the background matches what distant ground fades to.
        c.backgroundColor = RenderSettings.fogColor;
        cam.AddComponent<AudioListener>();
        // DemoController.Start takes its first yaw and pitch from this camera, so it must already
        // be aimed.
        controller.cam = c;

        // Shows where a click sent the agents.
        var marker = new GameObject("Target Marker");
        marker.transform.localScale = new Vector3(0.7f, 0.03f, 0.7f);
        var mr = marker.AddComponent<MeshRenderer>();
        mr.mesh = Mesh.Cylinder;
        mr.material = new Material(new Color(1f, 0.3f, 0.75f)) { unlit = true };
        // Hidden until DemoController.SendAgentsTo moves it to a target and switches it on.
        marker.SetActive(false);
        controller.marker = marker;

        // Comes last, when the controller already has the showcase and walkers the panel reads.
        DemoPanel.Build(controller);
    }

    static Terrain BuildTerrain()
    {
        // A gentle dip in the middle for the demo, hills around it to close the view.
        var data = new TerrainData(129, new Vector3(128f, 16f, 128f));
        // Gives each point's height as a fraction of the 16 m in the terrain's size; u and v run
        // from 0 to 1 across it.
        data.Fill((u, v) =>
        {
            // Distance from the middle measured along the larger axis: 0 at the centre, 1 on the
            // square's edges.
            float d = MathF.Max(MathF.Abs(u - 0.5f), MathF.Abs(v - 0.5f)) * 2f;
            // Stays 0 up to d = 0.3, about 19 m from the centre, which keeps the field, towers and
            // start camera on low ground. It then climbs to 1 at the edge; d = 0.65 gives 0.5.
            float hills = MathF.Max(0f, d - 0.3f) / 0.7f;
            // Two fine noise layers add at most about 0.6 m. Squaring hills makes the slope begin
            // gently, and at the edge it reaches 0.45 to 0.75 of the height, roughly 7 to 12 m.
            // The added offsets keep the layers from sampling the same noise.
            return 0.025f * Mathf.PerlinNoise(u * 9f, v * 9f) + 0.012f * Mathf.PerlinNoise(u * 27f + 3f, v * 27f + 7f)
                   + 0.75f * hills * hills * (0.6f + 0.4f * Mathf.PerlinNoise(u * 4f + 11f, v * 4f + 5f));
        });
        var ground = new GameObject("Terrain");
        // Half the size in X and Z puts the terrain's middle on the world origin; the small drop
        // offsets the noise, so the field lies near y = 0.
        ground.transform.position = new Vector3(-64f, -0.4f, -64f);
        var t = ground.AddComponent<Terrain>();
        t.terrainData = data;
        t.lowColor = new Color(0.34f, 0.47f, 0.23f);
        t.highColor = new Color(0.50f, 0.47f, 0.34f);
        // The same data as the drawn terrain, so rays and falling bodies meet the ground that is
        // seen and that SampleHeight reports.
        ground.AddComponent<TerrainCollider>().terrainData = data;
        return t;
    }

    /// <summary>
    /// Carries the bodies from Tower to Build, which copies them for the controller and empties the
    /// list.
    /// </summary>
    static readonly List<Rigidbody> towerBodies = new();
    public const float BoxSize = 0.8f;

    /// <summary>Three towers behind the field: one straight (it stands), one leaning and one twisted (they topple).</summary>
    static void BuildTowers(Terrain terrain)
    {
        var palette = new[]
        {
            new Color(0.78f, 0.32f, 0.24f), new Color(0.28f, 0.50f, 0.78f), new Color(0.86f, 0.70f, 0.28f),
            new Color(0.45f, 0.62f, 0.35f), new Color(0.62f, 0.45f, 0.70f),
        };
        Tower(terrain, new Vector3(-5f, 0f, 11f), 6, 0f, 0f, palette, 0);
        // The six boxes above the base sit 0.7 m to the side on average, well past its half width
        // of 0.4, so the tower overbalances.
        Tower(terrain, new Vector3(-8f, 0f, 15f), 7, 0.2f, 0f, palette, 1);
        Tower(terrain, new Vector3(-3f, 0f, 16f), 8, 0.1f, 14f, palette, 2);
    }

    /// <summary>
    /// Lean is the sideways shift in metres per box and twist the turn in degrees per box; k
    /// numbers the tower and varies its names, colours and heading.
    /// </summary>
    static void Tower(Terrain terrain, Vector3 at, int count, float lean, float twist, Color[] palette, int k)
    {
        // Each box starts a little above the one below, so the tower drops into place.
        float y = terrain.SampleHeight(at) + BoxSize * 0.5f + 0.05f;
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Box " + k + "." + i);
            // Centres are 0.84 m apart, leaving gaps of 0.04 so the boxes do not start out
            // overlapping. A lean also moves each box by 0.3 of the shift along Z.
            go.transform.position = new Vector3(at.X + lean * i, y + i * (BoxSize + 0.04f), at.Z + lean * 0.3f * i);
            go.transform.rotation = Quat.Euler(0f, twist * i + k * 20f, 0f);
            go.transform.localScale = new Vector3(BoxSize);
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = Mesh.Cube;
            // Starts at a different colour for each tower and wraps, since the towers have more
            // boxes than the palette has colours.
            r.material = new Material(palette[(i + k) % palette.Length], SurfacePattern.Noise, 3f);
            go.AddComponent<BoxCollider>();
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = 4f;
            towerBodies.Add(rb);
        }
    }

    /// <summary>Walls and crates on the agents' field: static, so the walkable grid goes around them.</summary>
    static void BuildObstacles(Terrain terrain)
    {
        var concrete = new Material(new Color(0.62f, 0.60f, 0.56f), SurfacePattern.Noise, 2f);
        var wood = new Material(new Color(0.58f, 0.42f, 0.24f), SurfacePattern.Stripes, 4f);
        Block(terrain, "Wall A", new Vector3(3.5f, 0f, 5f), new Vector3(7f, 1.8f, 0.4f), 0f, concrete);
        Block(terrain, "Wall B", new Vector3(10f, 0f, 9.5f), new Vector3(0.4f, 1.8f, 6f), 0f, concrete);
        Block(terrain, "Wall C", new Vector3(0.5f, 0f, 10.5f), new Vector3(5f, 1.8f, 0.4f), 25f, concrete);
        Block(terrain, "Crate 1", new Vector3(-1.5f, 0f, 6.5f), new Vector3(1.2f), 10f, wood);
        Block(terrain, "Crate 2", new Vector3(5.5f, 0f, 1.8f), new Vector3(1.2f), -20f, wood);
        Block(terrain, "Crate 3", new Vector3(7f, 0f, 12.5f), new Vector3(1.4f, 1f, 1.4f), 35f, wood);
        Block(terrain, "Crate 4", new Vector3(2f, 0f, 8f), new Vector3(1f), 45f, wood);
    }

    /// <summary>
    /// The height is sampled only under the centre. No Rigidbody is added, so the block stays put,
    /// and the size goes into the scale, which shapes the mesh and the collider alike. Wall A, 1.8
    /// m tall, has its centre 0.8 m and its top 1.7 m above that ground.
    /// </summary>
    static void Block(Terrain terrain, string name, Vector3 at, Vector3 size, float yaw, Material m)
    {
        var go = new GameObject(name);
        // Sunk a little so no gap shows on uneven ground.
        at.Y = terrain.SampleHeight(at) + size.Y * 0.5f - 0.1f;
        go.transform.position = at;
        go.transform.rotation = Quat.Euler(0f, yaw, 0f);
        go.transform.localScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Cube;
        r.material = m;
        go.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// Expects a position already on the ground, as the height is not sampled here. The rig is
    /// built before the clips that move it are added.
    /// </summary>
    static DemoWalker BuildWalker(string name, Vector3 at, SoldierColors colors, bool running, int seed)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        HumanoidRig.Build(go.transform, colors);
        var anim = go.AddComponent<Animation>();
        SoldierAnimations.AddTo(anim);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.radius = 0.4f;
        agent.height = 1.85f;
        // Chosen by the same flag that DemoWalker receives below, so the agent's speed and the
        // walker's gait agree.
        agent.speed = running ? SoldierAnimations.RunSpeed : SoldierAnimations.WalkSpeed;
        agent.acceleration = running ? 10f : 6f;
        agent.angularSpeed = 360f;
        var audio = go.AddComponent<AudioSource>();
        audio.spatialBlend = 1f;
        audio.minDistance = 2f;
        audio.maxDistance = 60f;
        // Nothing sounds until code plays it.
        audio.playOnAwake = false;
        var w = go.AddComponent<DemoWalker>();
        w.running = running;
        w.seed = seed;
        return w;
    }

    static DemoShowcase BuildShowcase(Terrain terrain)
    {
        var spot = ShowcaseSpot;
        spot.Y = terrain.SampleHeight(spot);
        // A low plinth marks the soldier as the exhibit; it walks and runs on the spot.
        var pad = new GameObject("Plinth");
        pad.transform.position = spot + new Vector3(0f, 0.02f, 0f);
        pad.transform.localScale = new Vector3(2.2f, 0.2f, 2.2f);
        var pr = pad.AddComponent<MeshRenderer>();
        pr.mesh = Mesh.Cylinder;
        pr.material = new Material(new Color(0.22f, 0.24f, 0.27f), SurfacePattern.Noise, 6f);
        // The height of 2 times the scale of 0.2 makes 0.4 m; centred 0.02 above the ground, its
        // top is at 0.22, where the soldier is placed. Change these numbers together or it floats
        // or sinks.
        pad.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 1f);

        var go = new GameObject("Showcase Soldier");
        go.transform.position = spot + new Vector3(0f, 0.22f, 0f);
        // Turns the soldier mostly towards negative Z, the side from which both the overview and
        // the close view look.
        go.transform.rotation = Quat.Euler(0f, 205f, 0f);
        HumanoidRig.Build(go.transform, SoldierColors.Woodland);
        var anim = go.AddComponent<Animation>();
        SoldierAnimations.AddTo(anim);
        var audio = go.AddComponent<AudioSource>();
        audio.spatialBlend = 1f;
        audio.minDistance = 3f;
        audio.maxDistance = 80f;
        audio.playOnAwake = false;

        // The flash sits on the muzzle: the barrel ends 0.65 m ahead of the rifle's origin.
        var rifle = go.transform.FindDeep("Rifle")!;
        var flash = new GameObject("Muzzle Flash");
        // As a child of the rifle the flash follows the animated weapon; false keeps its local
        // values relative to the rifle.
        flash.transform.SetParent(rifle, false);
        // Lies 0.07 m beyond the barrel's end, so the flash shows in front of the metal.
        flash.transform.localPosition = new Vector3(0f, 0f, 0.72f);
        var glow = new Material(new Color(1f, 0.82f, 0.35f)) { unlit = true };
        var core = new GameObject("Flash Core");
        core.transform.SetParent(flash.transform, false);
        core.transform.localScale = new Vector3(0.14f, 0.14f, 0.22f);
        var cr = core.AddComponent<MeshRenderer>();
        cr.mesh = Mesh.Sphere;
        cr.material = glow;
        var cone = new GameObject("Flash Cone");
        cone.transform.SetParent(flash.transform, false);
        cone.transform.localPosition = new Vector3(0f, 0f, 0.12f);
        // Turns the cone's long Y axis onto the rifle's Z, so it points along the barrel.
        cone.transform.localRotation = Quat.Euler(90f, 0f, 0f);
        cone.transform.localScale = new Vector3(0.12f, 0.22f, 0.12f);
        var kr = cone.AddComponent<MeshRenderer>();
        kr.mesh = Mesh.Cone;
        kr.material = new Material(new Color(1f, 0.62f, 0.2f)) { unlit = true };

        // Starts dark; the renderers are switched off and not the objects, and the same two are
        // handed to the showcase below.
        cr.enabled = kr.enabled = false;
        var s = go.AddComponent<DemoShowcase>();
        s.flash = new[] { cr, kr };
        return s;
    }

    /// <summary>A soldier rig that becomes a ragdoll: bodies, colliders and joints on its parts.</summary>
    public static readonly Prefab FallenSoldier = new("Fallen Soldier", () =>
    {
        var root = new GameObject("Fallen Soldier");
        HumanoidRig.Build(root.transform, SoldierColors.Desert);
        // Needs the finished rig, as it works on the parts. DemoController.LastRagdoll looks for
        // the Ragdoll on this root, so the root is what must be returned.
        Ragdoll.Build(root);
        return root;
    });
}
