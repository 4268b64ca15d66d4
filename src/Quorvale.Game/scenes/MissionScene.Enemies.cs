// MissionScene.Enemies — a level's soldiers, patrol routes and spawners from its level file, and the navigation
// grid baked once the chosen level is in place.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Enemies;
using Quorvale.Game.Flow;
using Quorvale.Game.Levels;
using Quorvale.Game.Package;

namespace Quorvale.Game.Scenes;

public static partial class MissionScene
{
    public static SoldierTemplate.Skill SkillOf(MissionLevelFile.SkillData d) => new()
    {
        hitPoints = d.hitPoints,
        damage = d.damage,
        burstShots = d.burstShots,
        randomShots = d.randomShots,
        fireRate = d.fireRate,
        delayShootTime = d.delayShootTime,
        shotDuration = d.shotDuration,
        attackRange = d.attackRange,
        shootRange = d.shootRange,
        listenRange = d.listenRange,
    };

    /// <summary>Builds the level's routes, soldiers and spawners under its "Routes" and "Enemies" holders.</summary>
    static void BuildEnemies(MissionLevelFile file, MissionLevelFile.LevelData data, Transform root, Terrain terrain, GameObject finalKill)
    {
        var routesHolder = root.Find("Routes")!;
        var enemiesHolder = root.Find("Enemies")!;
        Vector3 Ground(Vector2 at) => OnGround(terrain, at);

        var groups = new Dictionary<string, WaypointGroup>();
        foreach (var route in data.routes)
        {
            var g = new GameObject("Route " + route.name);
            g.transform.SetParent(routesHolder, false);
            g.transform.position = Ground(route.points[0]);
            for (int i = 0; i < route.points.Count; i++)
            {
                var w = new GameObject("Waypoint " + (i + 1));
                w.transform.SetParent(g.transform, true);
                w.transform.position = Ground(route.points[i]);
            }
            groups[route.name] = g.AddComponent<WaypointGroup>();
        }

        var skill = SkillOf(data.skill);
        foreach (var e in data.enemies)
        {
            var go = SoldierTemplate.Build(file.area, skill, e.tag, Ground(e.at), e.yaw, finalKill, e.animator);
            go.transform.SetParent(enemiesHolder, true);
            var ai = go.GetComponent<AI>()!;
            ai.randomSpawnChance = e.chance;
            ai.factionNum = e.faction;
            ai.patrolOnce = e.patrolOnce;
            ai.walkOnPatrol = e.walk;
            if (e.route.Length > 0)
            {
                ai.waypointGroup = groups[e.route];
                ai.firstWaypoint = e.firstWaypoint;
            }
        }

        int n = 0;
        foreach (var s in data.spawners)
        {
            var go = new GameObject("Spawner " + (++n));
            go.transform.SetParent(enemiesHolder, false);
            go.transform.position = Ground(s.points[0]);
            var sp = go.AddComponent<NPCSpawner>();
            // Hunters and patrols of a spawner are the area's soldiers too; the most alive at once keeps waves fair.
            sp.NPCPrefab = SoldierTemplate.PrefabOf(file.area, skill, Tags.Killed, finalKill);
            foreach (var at in s.points)
            {
                var point = new GameObject("Spawn Point");
                point.transform.SetParent(go.transform, true);
                point.transform.position = Ground(at);
                sp.spawnPoints.Add(point.transform);
            }
            sp.waves = s.waves;
            sp.npcsPerWave = s.perWave;
            sp.maxAlive = s.maxAlive;
            sp.waveInterval = s.interval;
            sp.startDelay = s.delay;
            sp.huntPlayer = s.hunt;
            sp.autoStart = false;
            if (s.route.Length > 0)
            {
                sp.waypointGroup = groups[s.route];
                sp.firstWaypoint = s.firstWaypoint;
            }
        }
    }

    static Vector3 OnGround(Terrain terrain, Vector2 at)
    {
        var p = new Vector3(at.X, 0f, at.Y);
        p.Y = terrain.SampleHeight(p);
        return p;
    }

    /// <summary>The level's loop walkers: soldiers, sniper-only targets and tanks, under its "Enemies".</summary>
    static void BuildScripted(MissionLevelFile file, MissionLevelFile.LevelData data, Transform root, Terrain terrain, GameManager gm)
    {
        var holder = root.Find("Enemies")!;
        foreach (var q in data.scripted)
        {
            Vector3 a = OnGround(terrain, q.points[0]), b = OnGround(terrain, q.points[1]),
                c = OnGround(terrain, q.points[2]), d = OnGround(terrain, q.points[3]);
            if (q.kind == "tank") ScriptedSoldiers.TankWalker(holder, a, b, c, d, gm.Bonus_Score);
            else ScriptedSoldiers.Walker(holder, file.area, q.kind == "sniperTarget", a, b, c, d, gm.Bonus_Score);
        }
    }

    /// <summary>The chosen level's fighting vehicle: the tank at its post with the zone that wakes it, or the
    /// helicopter circling the objective.</summary>
    static void ArmVehicles(GameManager gm, MissionLevelFile.LevelData data, Transform root, Terrain terrain, Transform player)
    {
        foreach (var e in data.emplacements)
        {
            if (e.kind == "tank" && gm.Tank is { } tank)
            {
                tank.transform.position = OnGround(terrain, e.at);
                tank.transform.rotation = Quat.Euler(0f, e.yaw, 0f);
                Emplacements.ArmTank(tank, player, e.reload, e.range, startEnabled: false);
                var zoneAt = OnGround(terrain, e.zoneAt) + new Vector3(0f, 2f, 0f);
                Emplacements.TankZone(root.Find("Emplacements"), zoneAt, new Vector3(e.zoneSize.X, 8f, e.zoneSize.Y));
            }
            else if (e.kind == "helicopter" && gm.Heli is { } heli)
            {
                var centre = OnGround(terrain, e.at) + new Vector3(0f, e.height, 0f);
                heli.transform.position = centre + new Vector3(0f, 0f, -e.radius);
                heli.transform.rotation = Quat.Euler(0f, 90f, 0f);
                Emplacements.ArmHelicopter(heli, player, centre, e.radius, e.reload, e.range);
            }
        }
    }

    /// <summary>
    /// Runs first in a mission scene: bakes the walkable grid once the chosen level's content is enabled, and sets
    /// any soldier or waypoint that a prop displaced back onto it, so every soldier starts on the ground it walks.
    /// </summary>
    public sealed class LevelNavigation : GameBehaviour
    {
        public GameObject? level;
        public string area = "";

        public override void Start()
        {
            if (!NavMesh.FinishBake()) NavMesh.Bake(gameObject.sceneOf);
            if (level is null) return;
            WarmCode();
            // A first body costs its code and meshes once: pay that now, behind the briefing, not at the first kill.
            if (!LaunchOptions.NoEnemies) Destroy(Instantiate(SoldierTemplate.DeadReplacementOf(area), new Vector3(0f, -500f, 0f), Quaternion.Identity));
            foreach (var ai in level.GetComponentsInChildren<AI>())
            {
                var agent = ai.GetComponent<NavMeshAgent>();
                if (agent is null || agent.isOnNavMesh) continue;
                if (NavMesh.SamplePosition(ai.transform.position, out NavMeshHit hit, 8f)) agent.Warp(hit.position);
            }
            foreach (var g in level.GetComponentsInChildren<WaypointGroup>())
                for (int i = 0; i < g.transform.childCount; i++)
                {
                    var w = g.transform.GetChild(i);
                    if (NavMesh.SamplePosition(w.position, out NavMeshHit hit, 8f)) w.position = hit.position;
                }
        }
    }

    static bool codeWarm;

    /// <summary>
    /// The soldiers' code is compiled behind the briefing rather than in the frames where they first see, chase and
    /// fire (each first call would cost a frame its compile).
    /// </summary>
    static void WarmCode()
    {
        if (codeWarm) return;
        codeWarm = true;
        Type[] kinds =
        [
            typeof(AI), typeof(NPCAttack), typeof(NPCRegistry), typeof(NPCSpawner), typeof(Quorvale.Game.Damage.CharacterDamage),
            typeof(Quorvale.Game.Damage.DamageRouter), typeof(HitFlinch), typeof(NavMeshAgent), typeof(Physics),
        ];
        foreach (var kind in kinds) Warm(kind);

        static void Warm(Type kind)
        {
            const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static
                | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
            foreach (var m in kind.GetMethods(all))
                if (!m.IsAbstract && !m.ContainsGenericParameters)
                    try { System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(m.MethodHandle); } catch (ArgumentException) { }
            foreach (var nested in kind.GetNestedTypes(all))
                if (!nested.ContainsGenericParameters) Warm(nested);
        }
    }

    /// <summary>--play: the level starts in play, briefing closed and the intro shot skipped (for measuring).</summary>
    public sealed class PlayAtOnce : GameBehaviour
    {
        public GameManager? manager;

        public override void Start()
        {
            if (manager is null) return;
            manager.intsClose();
            manager.CancelInvoke();
            manager.closecamdrone();
            manager.closecamheli();
            manager.closecamtank();
        }
    }
}
