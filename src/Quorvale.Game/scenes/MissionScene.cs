// MissionScene — builds a mission scene ("Mission1".."Mission4") from its level file: the area, the five levels,
// the player's places, vehicles, intro cameras and the HUD, in the shape every mission scene shares.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Art;
using Quorvale.Game.Damage;
using Quorvale.Game.Flow;
using Quorvale.Game.Levels;
using Quorvale.Game.Package;
using Quorvale.Game.Player;

namespace Quorvale.Game.Scenes;

public static partial class MissionScene
{
    public const float EyeHeight = 1.7f;
    public const float LetterPause = 0.03f;

    /// <summary>Armoury slot names in slot order: empty hands, the eight sub-machine guns, the eight sniper rifles.</summary>
    public static readonly string[] SlotNames =
    [
        "Empty Hands",
        "MP5A", "m4a1", "ShotGun", "AK47", "MP5A1", "m4a11", "ShotGun1", "AK471",
        "Ak74", "Awm", "P88", "Heavy", "Ak741", "Awm1", "P881", "Heavy1",
    ];

    static readonly AheadCache<MissionLevelFile> files = new();

    /// <summary>Reads a scene's level file; tests plant a damaged one here (then <see cref="ForgetFiles"/>).</summary>
    internal static Func<string, MissionLevelFile> readFile = MissionLevelFile.LoadEmbedded;

    internal static void ForgetFiles()
    {
        files.Clear();
        grounds.Clear();
    }

    /// <summary>Starts reading a mission scene's level file on a worker (its first parse costs a load over 10 ms)
    /// and making its ground from it; <see cref="FileOf"/> and the scene's build then take them, waiting if need be.</summary>
    public static void ReadAhead(string sceneName)
    {
        files.BeginAhead(sceneName, readFile);
        grounds.BeginAhead(sceneName, makeGround);
    }

    /// <summary>
    /// For a level chosen before its scene loads: reads the file and makes the ground as <see cref="ReadAhead"/> does,
    /// then the ground's collision and a physics world holding it, all on workers, so the load waits for none of it.
    /// </summary>
    public static void PrepareAhead(string sceneName, PhysicsSystem physics)
    {
        ReadAhead(sceneName);
        // A broken file makes nothing ahead; the scene's build reports it.
        physics.PrepareTerrainAhead(() =>
        {
            var g = grounds.Get(sceneName, makeGround);
            return new TerrainPlacement(g.data, g.corner, Quaternion.Identity);
        });
    }

    /// <summary>The parsed level file of a mission scene, read once per run; a file that failed to read throws.</summary>
    public static MissionLevelFile FileOf(string sceneName) => files.Get(sceneName, readFile);

    /// <summary>Builds the scene named by <paramref name="scene"/> from its level file.</summary>
    public static void Build(Scene scene)
    {
        int level = UIManager.levelnum;
        MissionLevelFile file;
        try { file = FileOf(scene.name); }
        catch (LevelFileException e)
        {
            BrokenLevelPanel.Build(e, level);
            return;
        }
        // A level started directly still plays with the player's stored volumes and input settings.
        GameSettings.ApplyAll();
        // The vehicles and the camera are set around the chosen level; a scene opened without one shows its first.
        int slot = level >= 1 && level <= 20 ? (level - 1) % 5 : 0;

        // The ground first: its collision triangles go into the physics world on a worker while the rest is built.
        var area = StartGround(scene.name, file);
        AmbientSounds.BuildAhead(file.area);

        var gmObject = new GameObject("GameManager");
        var gm = gmObject.AddComponent<GameManager>();
        var navigation = gmObject.AddComponent<LevelNavigation>();

        new GameObject("NPC Manager").AddComponent<NPCRegistry>();

        // Soldiers name the final-kill camera as they are built.
        var finalKill = new GameObject("Final Kill Camera");
        var fk = finalKill.AddComponent<Camera>();
        fk.depth = 20f;
        fk.farClipPlane = 600f;
        finalKill.AddComponent<FinalKillView>();
        finalKill.SetActive(false);

        var rig = PlayerRig.Build(Vector3.Zero, Quaternion.Identity, file.look.fog);
        var player = rig.player;
        var cameraRoot = rig.cameraRoot;

        // The armoury ("Weapons" and its 17 slots) comes with the player rig.

        // Level content.
        var shared = new GameObject("Level Shared");
        var terrain = BuildArea(file, area, shared.transform);
        shared.SetActive(false);
        gm.Levels.Add(shared);
        var roots = new GameObject[MissionLevelFile.LevelsPerScene];
        for (int i = 0; i < roots.Length; i++)
        {
            var data = file.levels[i];
            var root = new GameObject("Level " + (i + 1));
            var ground = new Vector3(data.start.X, 0, data.start.Y);
            ground.Y = terrain.SampleHeight(ground);
            root.transform.position = ground;
            root.transform.rotation = Quat.Euler(0, data.yaw, 0);
            foreach (var part in LevelParts) new GameObject(part).transform.SetParent(root.transform, false);
            BuildPlayerProps(data, root.transform.Find("Pickups")!, terrain);
            LevelProps.Build(data, root.transform, terrain); // the level's crates, fuel drums, mines and hanging loads
            if (!LaunchOptions.NoEnemies) BuildEnemies(file, data, root.transform, terrain, finalKill);
            root.SetActive(false);
            roots[i] = root;
            gm.Levels.Add(root);
            gm.enemynum.Add(data.kills);
        }
        gm.Player = player;

        // The player rig and its camera start where the chosen level starts, so the first frame already shows it.
        var start = roots[slot].transform;
        player.transform.position = start.position;
        player.transform.rotation = start.rotation;
        cameraRoot.transform.position = start.position + new Vector3(0, EyeHeight, 0);
        rig.kick.tempLerpPos = start.position;
        cameraRoot.transform.rotation = start.rotation;

        BuildVehiclesAndIntro(gm, terrain, start);

        BuildCanvas(gm, file, level, rig);
        BuildBounds(file, terrain, shared.transform, rig.health, gm.panels[0].transform);

        if (!LaunchOptions.NoEnemies)
        {
            // Scripted walkers pay through the mission's bonus popup, which the canvas has just made.
            for (int i = 0; i < roots.Length; i++) BuildScripted(file, file.levels[i], roots[i].transform, terrain, gm);
            if (level >= 1 && level <= 20) ArmVehicles(gm, file.levels[slot], roots[slot].transform, terrain, player.transform);
        }

        // The chosen level is switched on while the scene is built, so its first frame costs what later ones do;
        // the navigation grid is baked over it before anything starts.
        if (level >= 1 && level <= 20)
        {
            shared.SetActive(true);
            roots[slot].SetActive(true);
            navigation.level = roots[slot];
            navigation.area = file.area;
            // Every static shape is placed: the grid fills on a worker while the scene's objects wake.
            NavMesh.BeginBake(scene);
        }
        if (LaunchOptions.Play) gmObject.AddComponent<PlayAtOnce>().manager = gm;
        // Last, so its frame sees what every other component made of this one.
        if (LaunchOptions.Autoplay) new GameObject("AutoPilot").AddComponent<AutoPilot>().quitWhenDone = true;
    }

    /// <summary>The empty holders of each level that later content fills.</summary>
    static readonly string[] LevelParts = ["Enemies", "Routes", "Emplacements", "Pickups"];


    // ---------- the area ----------

    /// <summary>An area's ground as its level file makes it: the height field with the river cut in, and where the
    /// field's corner stands. Made once per run and shared by the scene's loads; nothing changes it after.</summary>
    sealed class AreaGround(TerrainData data, River? river, Vector3 corner)
    {
        public readonly TerrainData data = data;
        public readonly River? river = river;
        public readonly Vector3 corner = corner;
    }

    static readonly AheadCache<AreaGround> grounds = new();
    static readonly Func<string, AreaGround> makeGround = static name => MakeGround(FileOf(name));

    static AreaGround MakeGround(MissionLevelFile file)
    {
        var look = file.look;
        var data = new TerrainData(128, new Vector3(look.size, look.height, look.size));
        data.Fill((u, v) => AreaHeight(look, u, v));
        // The shared holder stands at the origin, so this is where the ground ends up under it.
        var corner = new Vector3(-look.size * 0.5f, 0, -look.size * 0.5f);
        var river = file.river is null ? null : new River(file.river);
        river?.Carve(data, corner);
        return new AreaGround(data, river, corner);
    }

    /// <summary>The area's ground and its river carve, made from the level file alone; placed in the scene by <see cref="BuildArea"/>.</summary>
    static (Terrain terrain, River? river) StartGround(string sceneName, MissionLevelFile file)
    {
        var look = file.look;
        var made = grounds.Get(sceneName, makeGround);
        var data = made.data;
        var river = made.river;
        var ground = new GameObject("Terrain") { layer = Layers.Scenery };
        ground.transform.position = made.corner;
        var terrain = ground.AddComponent<Terrain>();
        terrain.terrainData = data;
        terrain.lowColor = look.lowColor;
        terrain.highColor = look.highColor;
        terrain.steepColor = look.steepColor;
        terrain.material = new Material(look.lowColor, look.pattern, 0.25f);
        var tc = ground.AddComponent<TerrainCollider>();
        tc.terrainData = data;
        tc.walkable = true;
        tc.PrepareShapes();
        return (terrain, river);
    }

    static Terrain BuildArea(MissionLevelFile file, (Terrain terrain, River? river) ground, Transform shared)
    {
        var look = file.look;
        RenderSettings.Reset();
        RenderSettings.ambientLight = look.ambient;
        RenderSettings.fog = true;
        RenderSettings.fogColor = look.fog;
        RenderSettings.fogDensity = look.fogDensity;
        RenderSettings.skyTop = look.skyTop;
        RenderSettings.skyHorizon = look.skyHorizon;

        var sunObject = new GameObject("Sun");
        sunObject.transform.SetParent(shared, false);
        sunObject.transform.rotation = Quat.Euler(look.sunPitch, look.sunYaw, 0);
        var sun = sunObject.AddComponent<Light>();
        sun.color = look.sunColor;
        sun.intensity = look.sunIntensity;

        var (terrain, river) = ground;
        terrain.transform.SetParent(shared, true);

        river?.Build(shared);
        BuildProps(file, shared, terrain, river);
        BuildAreaLife(file, shared);
        return terrain;
    }

    /// <summary>Normalised ground height: broad hills (partly ridged), fine bumps, a flat middle to fight in, a rim that closes the world.</summary>
    public static float AreaHeight(MissionLevelFile.AreaLook look, float u, float v)
    {
        float so = look.seed * 0.6180339f;
        float f = look.frequency;
        float n = 0.65f * Mathf.PerlinNoise(u * f + so * 13f, v * f + so * 7f) + 0.35f * Mathf.PerlinNoise(u * f * 2.1f + so * 3f, v * f * 2.1f + 11f);
        float ridged = 1f - MathF.Abs(2f * n - 1f);
        float broad = (Mathf.LerpUnclamped(n, ridged, look.ridges) - 0.5f) * look.hills;
        float fine = (Mathf.PerlinNoise(u * f * 6f + 5f, v * f * 6f + so) - 0.5f) * look.detail;
        float x = (u - 0.5f) * look.size, z = (v - 0.5f) * look.size;
        float d = MathF.Sqrt(x * x + z * z);
        float away = Mathf.SmoothStep(0f, 1f, Mathf.InverseLerp(look.flatRadius * 0.6f, look.flatRadius * 1.5f, d));
        float edge = MathF.Max(MathF.Abs(u - 0.5f), MathF.Abs(v - 0.5f)) * 2f;
        float rim = MathF.Pow(Mathf.InverseLerp(0.55f, 1f, edge), 2f) * look.rim;
        return 0.25f + broad * away + fine * (0.35f + 0.65f * away) + rim;
    }

    static void BuildProps(MissionLevelFile file, Transform shared, Terrain terrain, River? river)
    {
        var props = new GameObject("Props");
        props.transform.SetParent(shared, false);
        // Nothing stands on a start or in the first stretch of the view from it, where the intro vehicles fly.
        var keepClear = new List<Vector3>();
        foreach (var l in file.levels)
        {
            float yr = l.yaw * Mathf.Deg2Rad;
            var ahead = new Vector2(MathF.Sin(yr), MathF.Cos(yr));
            keepClear.Add(new Vector3(l.start.X, l.start.Y, 14f));
            // The way back from the start stays open too: 30 m behind it, 6 m to either side.
            for (int k = 1; k <= 6; k++)
            {
                var p = l.start - ahead * (5f * k);
                keepClear.Add(new Vector3(p.X, p.Y, 7.5f));
            }
            for (int k = 1; k <= 3; k++)
            {
                var p = l.start + ahead * (12f * k);
                keepClear.Add(new Vector3(p.X, p.Y, 9f));
            }
        }
        // Scatter keeps off the player's things, the level props and the soldiers' posts too.
        foreach (var l in file.levels)
        {
            foreach (var k in l.pickups) keepClear.Add(new Vector3(k.at.X, k.at.Y, k.kind == "tower" ? 4f : 2f));
            foreach (var k in l.props) keepClear.Add(new Vector3(k.at.X, k.at.Y, 2f));
            foreach (var e in l.enemies) keepClear.Add(new Vector3(e.at.X, e.at.Y, 2f));
        }
        foreach (var g in file.props)
            if (g.placed)
            {
                var foot = LevelProps.FootprintOf(g.kind) * g.minScale;
                keepClear.Add(new Vector3(g.at.X, g.at.Y, MathF.Max(8f, foot.Length() + 3f)));
                var p = new Vector3(g.at.X, 0, g.at.Y);
                p.Y = LevelProps.GroundSpan(terrain, p, foot, g.yaw).low;
                PropModels.Build(g.kind, props.transform, p, g.yaw, g.minScale);
            }

        float half = file.look.size * 0.5f - 8f;
        foreach (var g in file.props)
        {
            if (g.placed) continue;
            var rnd = new RandomSource(g.seed);
            for (int i = 0; i < g.count; i++)
            {
                for (int attempt = 0; attempt < 24; attempt++)
                {
                    float a = rnd.Range(0f, MathF.Tau);
                    float r = MathF.Sqrt(rnd.Range(g.minDistance * g.minDistance, g.maxDistance * g.maxDistance));
                    var at = new Vector2(MathF.Sin(a) * r, MathF.Cos(a) * r);
                    if (MathF.Abs(at.X) > half || MathF.Abs(at.Y) > half || Crowded(keepClear, at)) continue;
                    if (river is not null && river.InWater(at, 2f + 3f * g.maxScale)) continue;
                    var p = new Vector3(at.X, 0, at.Y);
                    if (terrain.SampleNormal(p).Y < 0.8f) continue;
                    float scale = rnd.Range(g.minScale, g.maxScale), yaw = rnd.Range(0f, 360f);
                    // Set on the lowest ground under its footprint; a slope that would bury its uphill side is skipped.
                    var (low, high) = LevelProps.GroundSpan(terrain, p, LevelProps.FootprintOf(g.kind) * scale, yaw);
                    if (high - low > LevelProps.MaxSink) continue;
                    p.Y = low - MathF.Min(0.1f * scale, LevelProps.MaxSink - (high - low));
                    PropModels.Build(g.kind, props.transform, p, yaw, scale, rnd.Value());
                    break;
                }
            }
        }
    }

    /// <summary>Whether a point falls inside any keep-clear circle (x, z, radius).</summary>
    static bool Crowded(List<Vector3> keepClear, Vector2 at)
    {
        foreach (var c in keepClear)
            if (Vector2.DistanceSquared(new Vector2(c.X, c.Y), at) < c.Z * c.Z) return true;
        return false;
    }

    // ---------- vehicles and the intro ----------

    static void BuildVehiclesAndIntro(GameManager gm, Terrain terrain, Transform start)
    {
        Vector3 origin = start.position, fwd = start.forward, right = start.right;
        Vector3 Ground(Vector3 p) { p.Y = terrain.SampleHeight(p); return p; }
        float yaw = Quat.ToEuler(start.rotation).Y;

        var vehicles = new GameObject("Vehicles");
        var drones = new GameObject("Drones");
        drones.transform.SetParent(vehicles.transform, false);
        // Each level's drones hang in their own spot and formation, so no two openings look alike.
        var look = new RandomSource(7919 + UIManager.levelnum * 31);
        float side = look.Range(-7f, 7f), ahead = look.Range(13f, 21f), lift = look.Range(6f, 10f), spread = look.Range(3.5f, 6.5f);
        Vector3 droneCentre = origin + fwd * ahead + right * side + Vector3.UnitY * lift;
        float facing = yaw + 180f + MathF.Atan2(side, ahead) * Mathf.Rad2Deg;
        ArmDrone(VehicleModels.Drone(drones.transform, "Drone", droneCentre, facing));
        VehicleModels.Drone(drones.transform, "Drone", droneCentre + right * spread - fwd * look.Range(0.5f, 3f) + Vector3.UnitY * look.Range(-0.8f, 1.6f), facing - look.Range(10f, 30f));
        if (UIManager.levelnum % 3 != 1)
            VehicleModels.Drone(drones.transform, "Drone", droneCentre - right * spread - fwd * look.Range(0.5f, 3f) + Vector3.UnitY * look.Range(-0.8f, 1.6f), facing + look.Range(10f, 30f));
        drones.SetActive(false);

        Vector3 heliAt = Ground(origin + fwd * 44f + right * 14f) + Vector3.UnitY * 20f;
        var heli = VehicleModels.Helicopter(vehicles.transform, "Helicopter", heliAt, yaw - 120f);
        heli.SetActive(false);

        Vector3 tankAt = Ground(origin + fwd * 30f - right * 8f);
        var tank = VehicleModels.Tank(vehicles.transform, "Tank", tankAt, yaw + 200f);
        tank.tag = Tags.Tank;
        tank.SetActive(false);

        var intro = new GameObject("Intro Cameras");
        var eye = origin + Vector3.UnitY * EyeHeight;
        var droneCam = IntroCamera(intro.transform, "Drone Camera", drones.transform.GetChild(0),
            eye - fwd * 2f + Vector3.UnitY * 1.5f, droneCentre - fwd * 7f + right * 3f + Vector3.UnitY * 1.5f);
        var heliCam = IntroCamera(intro.transform, "Helicopter Camera", heli.transform,
            eye + Vector3.UnitY * 3f + right * 2f, heliAt - fwd * 18f - right * 6f + Vector3.UnitY * 2f);
        var tankCam = IntroCamera(intro.transform, "Tank Camera", tank.transform,
            eye + Vector3.UnitY * 4f - right * 3f, Ground(tankAt - fwd * 11f + right * 7f) + Vector3.UnitY * 4f);

        // The arrow hangs over what this level's intro shows.
        var intro1 = GameManager.IntroOf(UIManager.levelnum);
        Vector3 arrowAt = intro1 switch
        {
            GameManager.Intro.Heli => heliAt + Vector3.UnitY * 6f,
            GameManager.Intro.Tank => tankAt + Vector3.UnitY * 7f,
            _ => droneCentre + Vector3.UnitY * 2.4f,
        };
        var arrow = VehicleModels.Arrow(intro.transform, "Arrow", arrowAt);
        // The drone shot ends a few metres from the drones: a full-size arrow filled the top of the view.
        if (intro1 != GameManager.Intro.Heli && intro1 != GameManager.Intro.Tank) arrow.transform.localScale = new Vector3(0.45f, 0.45f, 0.45f);
        arrow.SetActive(false);

        gm.Drones = drones;
        gm.Heli = heli;
        gm.Tank = tank;
        gm.droneCamera = droneCam;
        gm.heliCamera = heliCam;
        gm.tankCamera = tankCam;
        gm.Arrow = arrow;
    }

    static GameObject IntroCamera(Transform parent, string name, Transform target, Vector3 from, Vector3 to)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.position = from;
        go.transform.LookAt(target.position);
        var c = go.AddComponent<Camera>();
        c.depth = 10f;
        c.fieldOfView = 55f;
        c.farClipPlane = 600f;
        c.backgroundColor = RenderSettings.fogColor;
        // The shot starts near the player and settles behind and above its vehicle.
        var chase = go.AddComponent<csCameraSmoothMove>();
        chase.Target = target;
        chase.Distance = Vector3.Distance(new Vector3(to.X, 0, to.Z), new Vector3(target.position.X, 0, target.position.Z));
        chase.height = to.Y - target.position.Y;
        go.SetActive(false);
        return go;
    }

    /// <summary>The mission's own keys beyond the buttons' shortcuts: with --dev, K ends the level as if the last enemy fell.</summary>
    public sealed class MissionKeys : GameBehaviour
    {
        public GameManager? manager;

        public override void Update()
        {
            if (manager is null || !LaunchOptions.Dev) return;
            if (Input.GetKeyDown(KeyCode.K) && manager.IsPlaying && manager.ending == GameManager.Outcome.None)
            {
                CharacterDamage.deathcount = 0;
                CharacterDamage.LC = true;
            }
            if (Input.GetKeyDown(KeyCode.B)) BlowBarrelInView();
        }

        /// <summary>With --dev, B sets off the nearest barrel in the middle of the view, out of its blast's reach.</summary>
        static void BlowBarrelInView()
        {
            var cam = Camera.main;
            if (cam is null) return;
            var eye = cam.transform.position;
            var fwd = cam.transform.forward;
            Package.ExplosiveObject? best = null;
            float bestDistance = 120f;
            foreach (var barrel in FindObjectsOfType<Package.ExplosiveObject>())
            {
                var to = barrel.transform.position - eye;
                float d = to.Length();
                if (d < barrel.radius + 1f || d > bestDistance || Vector3.Dot(to / d, fwd) < 0.8f) continue;
                bestDistance = d;
                best = barrel;
            }
            best?.Detonate();
        }

        // The cursor is the player's aim in play and a pointer whenever a panel is up.
        public override void LateUpdate() => Input.cursorLocked = manager is not null && manager.IsPlaying;
    }
}
