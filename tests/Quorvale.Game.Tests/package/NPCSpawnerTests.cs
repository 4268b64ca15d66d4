/*
 * Exercises the spawner that builds soldiers ahead of time, keeps them switched off and sends them
 * out in waves. The Spawner helper makes one with three spawn points and applies a test's settings
 * before any frame runs; the soldiers come from a prefab whose probe notes the fields they saw on
 * being enabled. Stepping the host then drives building, start delay, waves and the cap on living
 * soldiers. Progress is read from spawnedNpcs, totalSpawned, deaths and RemainingToSpawn, which
 * have to stay in step with one another.
 */
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Art;
using Quorvale.Game.Enemies;
using Quorvale.Game.Package;
using Quorvale.Game.Tests.Enemies;

namespace Quorvale.Game.Tests.Package;

[Collection("Engine")]
public class NPCSpawnerTests
{
    /// <summary>Records what the soldier's own set-up saw of the spawner's fields.</summary>
    sealed class SetUpProbe : GameBehaviour
    {
        public bool spawned, walkOnPatrol, hunt;
        public NPCSpawner? spawner;
        public WaypointGroup? group;
        public int firstWaypoint;

        /// <summary>
        /// Takes copies at the moment of enabling, because the AI changes some of these later:
        /// walkOnPatrol is false here and turns true once the soldier has run to its waypoint.
        /// </summary>
        public override void OnEnable()
        {
            var ai = GetComponent<AI>()!;
            spawned = ai.spawned;
            spawner = ai.NPCSpawnerComponent;
            group = ai.waypointGroup;
            firstWaypoint = ai.firstWaypoint;
            walkOnPatrol = ai.walkOnPatrol;
            hunt = ai.huntPlayer;
        }
    }

    /// <summary>
    /// The probe is added after the AI because its OnEnable fetches that component and relies on
    /// finding it.
    /// </summary>
    static readonly Prefab Soldier = new("Spawned Soldier", () =>
    {
        var go = new GameObject("Spawned Soldier") { layer = Layers.Enemy };
        var body = go.AddComponent<CapsuleCollider>();
        body.height = 1.8f;
        body.radius = 0.4f;
        body.center = new Vector3(0f, 0.9f, 0f);
        go.AddComponent<NavMeshAgent>();
        SoldierAnimations.AddTo(go.AddComponent<Animation>());
        go.AddComponent<NPCAttack>();
        var ai = go.AddComponent<AI>();
        ai.factionNum = 1; // stays out of fights in these tests
        go.AddComponent<SetUpProbe>();
        return go;
    });

    /// <summary>
    /// Call it after the fixture exists and before stepping the host, so the spawner starts with
    /// the settings already in place. It hangs under an "Enemies" parent that the soldiers share,
    /// which lets tests count them through that parent. The spawn points lie at x = -10, -7 and -4.
    /// </summary>
    static NPCSpawner Spawner(Action<NPCSpawner> set)
    {
        var enemies = new GameObject("Enemies");
        var go = new GameObject("Spawner");
        go.transform.SetParent(enemies.transform, false);
        go.transform.position = new Vector3(-10f, 0f, 0f);
        var s = go.AddComponent<NPCSpawner>();
        s.NPCPrefab = Soldier;
        for (int i = 0; i < 3; i++)
        {
            var p = new GameObject("Spawn Point " + i);
            p.transform.position = new Vector3(-10f + i * 3f, 0f, -5f);
            s.spawnPoints.Add(p.transform);
        }
        set(s);
        return s;
    }

    [Fact]
    public void Spawned_soldiers_hold_the_spawners_fields_in_their_own_set_up_and_run_then_walk_the_route()
    {
        using var f = new EnemyFixture(new Vector3(0f, 0f, 80f));
        var route = EnemyFixture.Route(new Vector3(0f, 0f, 10f), new Vector3(12f, 0f, 10f));
        // firstWaypoint counts from one: 2 means wayPoints[1], the point at x = 12.
        var spawner = Spawner(s => { s.waypointGroup = route; s.firstWaypoint = 2; s.huntPlayer = false; s.npcsPerWave = 1; s.autoStart = true; });
        // The first frame only starts the spawner and the second brings the one soldier wanted.
        f.host.Step(2);

        var ai = Assert.Single(spawner.spawnedNpcs);
        var probe = ai.GetComponent<SetUpProbe>()!;
        Assert.True(probe.spawned);
        Assert.Same(spawner, probe.spawner);
        Assert.Same(route, probe.group);
        Assert.Equal(2, probe.firstWaypoint);
        Assert.False(probe.walkOnPatrol);
        Assert.False(probe.hunt);
        Assert.Same(spawner.transform.parent, ai.transform.parent);
        // The first soldier takes the first spawn point, not the spawner's own position at z = 0.
        Assert.Equal(new Vector3(-10f, 0f, -5f), ai.startPosition);

        // The spawner runs the spawn routine: the soldier runs to waypoint 2, then walks on.
        f.host.RunFor(1.5f);
        Assert.Same(route.wayPoints[1], ai.curWayPoint);
        Assert.Equal(ai.runSpeed, ai.agent!.speed);
        // The flag flips when the run to the waypoint ends, and the 20 s limit keeps a stuck
        // soldier from hanging the test. The agent then gets 1.1 s to take up its walking speed.
        Assert.True(f.StepUntil(() => ai.walkOnPatrol, 20f));
        f.host.RunFor(1.1f);
        Assert.Equal(ai.walkSpeed, ai.agent.speed);
    }

    [Fact]
    public void A_wave_switches_on_soldiers_built_after_the_spawner_started()
    {
        using var f = new EnemyFixture(new Vector3(0f, 0f, 80f));
        var spawner = Spawner(s => { s.waves = 1; s.npcsPerWave = 2; s.startDelay = 1f; s.autoStart = true; });
        // Nothing is built in the frame the spawner starts; then one soldier a frame.
        f.host.Step();
        // Passing true includes inactive objects; without it the soldiers waiting switched off
        // would not be counted.
        Assert.Empty(spawner.transform.parent!.GetComponentsInChildren<AI>(true));
        f.host.Step();
        Assert.Single(spawner.transform.parent!.GetComponentsInChildren<AI>(true));
        f.host.Step(2);
        var built = spawner.transform.parent!.GetComponentsInChildren<AI>(true);
        Assert.Equal(2, built.Length);
        Assert.All(built, ai => Assert.False(ai.gameObject.activeSelf));

        // The wave builds nothing: the soldiers it sends are the ones made at the start.
        f.host.Step(60);
        Assert.Equal(2, spawner.spawnedNpcs.Count);
        Assert.All(spawner.spawnedNpcs, ai => Assert.Contains(ai, built));
        Assert.All(spawner.spawnedNpcs, ai => Assert.True(ai.gameObject.activeSelf));
        // The total under the parent is still two, so the wave switched on waiting soldiers and
        // made no further ones.
        Assert.Equal(2, spawner.transform.parent!.GetComponentsInChildren<AI>(true).Length);
    }

    [Fact]
    public void A_hunting_spawner_sends_hunters()
    {
        using var f = new EnemyFixture(new Vector3(0f, 0f, 40f));
        // Without autoStart the spawner waits for StartWaves, called here after its first frame.
        var spawner = Spawner(s => { s.huntPlayer = true; s.npcsPerWave = 1; });
        f.host.Step();
        spawner.StartWaves();
        f.host.Step(2);
        var ai = Assert.Single(spawner.spawnedNpcs);
        Assert.True(ai.GetComponent<SetUpProbe>()!.hunt);
        f.host.RunFor(1.2f);
        // The prefab is built on side 1, which does not pick the player as a target, so a hunter
        // has to be moved to side 2.
        Assert.Equal(2, ai.factionNum);
    }

    [Fact]
    public void The_cap_holds_soldiers_back_until_one_dies_and_unregistering_counts_each_death_once()
    {
        using var f = new EnemyFixture(new Vector3(0f, 0f, 80f));
        var spawner = Spawner(s => { s.npcsPerWave = 5; s.maxAlive = 2; });
        // Time to build the soldiers without sending any: until StartWaves the list stays empty
        // and the whole wave of five is still to come.
        f.host.Step(5);
        Assert.Empty(spawner.spawnedNpcs);
        Assert.Equal(5, spawner.RemainingToSpawn);

        spawner.StartWaves();
        f.host.Step(10);
        Assert.Equal(2, spawner.spawnedNpcs.Count);
        // Five wanted less two sent leaves three, held back by the cap.
        Assert.Equal(3, spawner.RemainingToSpawn);

        var dead = spawner.spawnedNpcs[0];
        spawner.UnregisterSpawnedNPC(dead);
        // The second call for the same soldier must change nothing, or one death would free two
        // places and let the cap be exceeded.
        spawner.UnregisterSpawnedNPC(dead);
        Assert.Equal(1, spawner.deaths);
        f.host.Step(3);
        Assert.Equal(2, spawner.spawnedNpcs.Count);
        Assert.Equal(2, spawner.RemainingToSpawn);

        // Removed without dying: it leaves the list too and frees its place.
        GameObject.Destroy(spawner.spawnedNpcs[0].gameObject);
        f.host.Step(3);
        Assert.Equal(2, spawner.spawnedNpcs.Count);
        Assert.Equal(1, spawner.RemainingToSpawn);
        // Two sent at first and one for each of the two freed places make four, leaving one of the
        // five. The destroyed soldier counts as a death too, although nobody unregistered it.
        Assert.Equal(4, spawner.totalSpawned);
        Assert.Equal(2, spawner.deaths);
    }

    /// <summary>
    /// Zero waves means waves without end, for which RemainingToSpawn is -1 since there is no total
    /// to count down from.
    /// </summary>
    [Theory]
    // waves, per wave, expected after the first wave, after the second interval
    [InlineData(2, 2, 2, 4)]
    [InlineData(0, 2, -1, -1)]
    public void Waves_follow_each_other_after_the_interval(int waves, int perWave, int firstRemaining, int endRemainingOrEndless)
    {
        using var f = new EnemyFixture(new Vector3(0f, 0f, 80f));
        // The cap of 20 is far above the six soldiers the longest case sends, so only the timing
        // holds them back.
        var spawner = Spawner(s => { s.waves = waves; s.npcsPerWave = perWave; s.waveInterval = 3f; s.startDelay = 1f; s.maxAlive = 20; });
        f.host.Step();
        spawner.StartWaves();
        // The checks fall at about 0.9, 1.2, 4.4 and 7.6 s after StartWaves. With a delay of 1 s
        // and an interval of 3 s, they come just before the first wave and then after waves one,
        // two and three are due.
        f.host.RunFor(0.9f);
        Assert.Equal(0, spawner.totalSpawned);
        f.host.RunFor(0.3f);
        Assert.Equal(perWave, spawner.totalSpawned);
        Assert.Equal(firstRemaining, spawner.RemainingToSpawn);

        f.host.RunFor(3.2f);
        Assert.Equal(2 * perWave, spawner.totalSpawned);
        f.host.RunFor(3.2f);
        // The last table column is compared with totalSpawned, and a negative value selects the
        // endless case. Two waves of two stop at 4 soldiers, while the endless spawner has sent a
        // third wave and stands at 6.
        if (endRemainingOrEndless < 0)
        {
            Assert.Equal(3 * perWave, spawner.totalSpawned);
            Assert.Equal(-1, spawner.RemainingToSpawn);
        }
        else
        {
            Assert.Equal(endRemainingOrEndless, spawner.totalSpawned);
            Assert.Equal(0, spawner.RemainingToSpawn);
        }
    }
}
