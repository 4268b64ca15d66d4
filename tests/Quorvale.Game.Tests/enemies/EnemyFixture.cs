// EnemyFixture — a flat baked floor with the player rig, the "NPC Manager" and soldiers made on demand.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Art;
using Quorvale.Game.Enemies;
using Quorvale.Game.Package;
using Quorvale.Game.Player;
using Quorvale.Game.Scenes;

namespace Quorvale.Game.Tests.Enemies;

sealed class EnemyFixture : IDisposable
{
    public readonly GameHost host;
    public readonly ScriptedInput input = new();
    public PlayerRig.Parts rig = null!;
    public NPCRegistry registry = null!;

    /// <summary>A 200 m square floor at y 0 with the player standing at <paramref name="playerAt"/>.</summary>
    public EnemyFixture(Vector3 playerAt = default, int seed = 1, Action? build = null)
    {
        FPSPlayer.PD = false;
        host = new GameHost(new GameHostOptions { Settings = StoredSettings.InMemory(), Seed = seed, Input = input, CatchExceptions = false });
        host.RegisterScene("Enemies", _ =>
        {
            var floor = new GameObject("Floor");
            floor.transform.position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
            registry = new GameObject("NPC Manager").AddComponent<NPCRegistry>();
            rig = PlayerRig.Build(playerAt, Quaternion.Identity, Color.gray);
            build?.Invoke();
        });
        host.LoadScene("Enemies");
        NavMesh.Bake();
        host.Step();
    }

    public Transform Player => rig.player.transform;

    /// <summary>
    /// A soldier at <paramref name="at"/>: capsule first (1.8 m, radius 0.4), agent, clip player with the soldier clips,
    /// NPC weapon and AI, on the enemy layer. <paramref name="set"/> writes fields before the soldier's set-up runs.
    /// With <paramref name="animator"/> the soldier carries the soldier state machine instead, and uses it.
    /// </summary>
    public AI Soldier(Vector3 at, Action<AI>? set = null, float yaw = 0f, string name = "Soldier", bool animator = false)
    {
        var prefab = new Prefab(name, () =>
        {
            var go = new GameObject(name) { layer = Layers.Enemy };
            var body = go.AddComponent<CapsuleCollider>();
            body.height = 1.8f;
            body.radius = 0.4f;
            body.center = new Vector3(0f, 0.9f, 0f);
            go.AddComponent<NavMeshAgent>();
            if (animator) go.AddComponent<Animator>().runtimeAnimatorController = SoldierAnimations.BuildController();
            else SoldierAnimations.AddTo(go.AddComponent<Animation>());
            go.AddComponent<NPCAttack>();
            go.AddComponent<AI>().useAnimator = animator;
            return go;
        });
        var made = GameObject.Instantiate(prefab, at, Quat.Euler(0f, yaw, 0f), go => set?.Invoke(go.GetComponent<AI>()!));
        return made.GetComponent<AI>()!;
    }

    /// <summary>A static box; on the scenery layer it blocks the soldiers' sight.</summary>
    public static BoxCollider Wall(Vector3 center, Vector3 size, int layer = Layers.Scenery)
    {
        var go = new GameObject("Wall") { layer = layer };
        go.transform.position = center;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    /// <summary>A route whose waypoints are the given points, in order.</summary>
    public static WaypointGroup Route(params Vector3[] points)
    {
        var go = new GameObject("Route");
        for (int i = 0; i < points.Length; i++)
        {
            var wp = new GameObject("Waypoint " + (i + 1));
            wp.transform.SetParent(go.transform, false);
            wp.transform.position = points[i];
        }
        return go.AddComponent<WaypointGroup>();
    }

    /// <summary>Steps frames until <paramref name="done"/> holds, at most <paramref name="seconds"/> of game time.</summary>
    public bool StepUntil(Func<bool> done, float seconds)
    {
        float end = Time.time + seconds;
        while (Time.time < end)
        {
            if (done()) return true;
            host.Step();
        }
        return done();
    }

    public static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    public int Logged(string line)
    {
        int n = 0;
        foreach (var l in host.LogLines) if (l == line) n++;
        return n;
    }

    public void Dispose()
    {
        host.Dispose();
        host.Time.timeScale = 1f;
        FPSPlayer.PD = false;
    }
}
