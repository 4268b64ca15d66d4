// SoldierBench — the cost of enemy soldiers: 40 watching, patrolling and attacking around the player, and one sight test.
using System.Diagnostics;
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game;
using Quorvale.Game.Art;
using Quorvale.Game.Enemies;
using Quorvale.Game.Package;
using Quorvale.Game.Scenes;

namespace Quorvale.Bench;

/// <summary>
/// Builds a flat scene with a player, fills it with three groups of soldiers made from one shared
/// prefab, then prints frame and sight-test costs. The order in Run matters: loading the scene
/// supplies the floor and the NPCRegistry, the bake follows the load, and the soldiers are spawned
/// only after both. The sight test reuses the first attacker in whatever state the frame
/// measurement left it.
/// </summary>
public static class SoldierBench
{
    static readonly Prefab Soldier = new("Soldier", () =>
    {
        var go = new GameObject("Soldier") { layer = Layers.Enemy };
        var body = go.AddComponent<CapsuleCollider>();
        body.height = 1.8f;
        body.radius = 0.4f;
        // Half the height of 1.8, so the capsule's bottom sits at the object's origin and a spawn
        // at y = 0 stands on the floor.
        body.center = new Vector3(0f, 0.9f, 0f);
        go.AddComponent<NavMeshAgent>();
        SoldierAnimations.AddTo(go.AddComponent<Animation>());
        go.AddComponent<NPCAttack>();
        go.AddComponent<AI>();
        return go;
    });

    /// <summary>
    /// The settings go in through Instantiate's callback, so faction, route and footsteps are set
    /// before Spawn returns the AI.
    /// </summary>
    static AI Spawn(Vector3 at, Action<AI> set) =>
        GameObject.Instantiate(Soldier, at, Quaternion.Identity, go => set(go.GetComponent<AI>()!)).GetComponent<AI>()!;

    public static void Run()
    {
        using var host = new GameHost(new GameHostOptions { Settings = StoredSettings.InMemory(), Seed = 1 });
        host.RegisterScene("Soldiers", _ =>
        {
            var floor = new GameObject("Floor");
            // Half the box's one-metre thickness down, which puts its top face at y = 0.
            floor.transform.position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
            new GameObject("NPC Manager").AddComponent<NPCRegistry>();
            PlayerRig.Build(new Vector3(0f, 0f, 12f), Quaternion.Identity, Color.gray);
        });
        host.LoadScene("Soldiers");
        NavMesh.Bake();
        host.Step();

        var steps = new List<AudioClip> { new("step", 1000, new short[10]) };
        for (int i = 0; i < 15; i++)
            Spawn(new Vector3(-45f + i * 3f, 0f, -40f), a => { a.factionNum = 1; a.footSteps = steps; });
        for (int i = 0; i < 15; i++)
        {
            var route = new GameObject("Route " + i);
            for (int k = 0; k < 2; k++)
            {
                var wp = new GameObject("Waypoint");
                wp.transform.SetParent(route.transform, false);
                // Two points per route, at x = 20 and x = 40; the soldier starts on the first.
                wp.transform.position = new Vector3(20f + k * 20f, 0f, -45f + i * 3f);
            }
            var group = route.AddComponent<WaypointGroup>();
            Spawn(new Vector3(20f, 0f, -45f + i * 3f), a => { a.factionNum = 1; a.waypointGroup = group; a.footSteps = steps; });
        }
        var attackers = new List<AI>();
        for (int i = 0; i < 10; i++)
            attackers.Add(Spawn(new Vector3(-13.5f + i * 3f, 0f, 0f), a => { a.factionNum = 2; a.footSteps = steps; }));

        host.RunFor(10f);
        Measure.Frames(host, "soldiers.frame_ms", "soldiers.bytes_per_frame");

        var ai = attackers[0];
        var times = new List<double>();
        for (int r = 0; r < 50; r++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < 100; i++) ai.CanSeeTarget();
            // Milliseconds for 100 calls times 1000 / 100 gives the factor 10: 0.5 ms becomes 5.
            times.Add(Measure.Ms(Stopwatch.GetTimestamp() - t0) * 10.0); // µs per test
        }
        Measure.Print("soldiers.sight_test_us", Measure.Median(times));
    }
}
