/*
 * Plays missions through MissionFixture, stepping the host frame by frame, and checks that level
 * one can be won, that its starting ground is open, and that the tank of level five wakes up. The
 * fights start a level, close the briefing and let four seconds pass before they look at soldiers
 * or the tank. Kills are made by casting a ray at a soldier's HeadZone and passing the hit to the
 * current weapon. Progress is read from CharacterDamage.deathcount, which falls towards zero as
 * the quota is met.
 */
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Damage;
using Quorvale.Game.Enemies;
using Quorvale.Game.Flow;
using Quorvale.Game.Package;
using Quorvale.Game.Player;

namespace Quorvale.Game.Tests.Flow;

/// <summary>
/// Classes in the "Engine" collection do not run in parallel with each other. That matters because
/// the scene, NPCRegistry.Current, deathcount and Time are reached statically.
/// </summary>
[Collection("Engine")]
public class LevelOnePlayTests
{
    /// <summary>
    /// Counts 60 steps to the second, so 40 seconds allow up to 2400 steps. The condition is asked
    /// before each step, so one that already holds costs no frame, and once more at the end so that
    /// the last step counts too.
    /// </summary>
    static bool StepUntil(GameHost host, Func<bool> done, float seconds)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            if (done()) return true;
            host.Step();
        }
        return done();
    }

    [Fact]
    public void Level_one_is_fought_and_won_by_head_shots()
    {
        using var f = new MissionFixture();
        var gm = f.Start(1);
        var registry = NPCRegistry.Current!;
        // Taken before any soldier falls, because it is needed after the last kill, when the
        // registry may have changed.
        var finalKill = registry.Npcs[0].GetComponent<CharacterDamage>()!.camera!;
        Assert.Equal("Final Kill Camera", finalKill.name);
        f.CloseBriefing();
        f.host.RunFor(4f);

        // Every soldier of the level is there, registered and standing on the walkable grid.
        Assert.True(registry.Npcs.Count >= Math.Max(3, gm.enemynum[0]));
        Assert.All(registry.Npcs, ai => Assert.True(ai.agent!.isOnNavMesh, $"{ai.name} stands off the grid"));
        Assert.DoesNotContain(f.host.LogLines, l => l.Contains("can't find Navmesh"));

        // Walking in towards the camp, the player is seen and shot at.
        var player = GameObject.Find("FPS Player")!;
        var health = player.GetComponent<FPSPlayer>()!;
        float hp0 = health.hitPoints;
        f.input.Press(KeyCode.W);
        Assert.True(StepUntil(f.host, () => health.hitPoints < hp0, 40f), "no soldier hit the player on the way in");
        f.input.Release(KeyCode.W);
        // Set only now, since the wait above depends on the player's hit points falling.
        health.godMode = true;
        Assert.Contains(registry.Npcs, ai => ai.NPCAttackComponent!.ShotCount > 0);
        Assert.NotNull(health.lastDamageFrom);

        // Head shots through the weapon's own hit handler, one soldier after another, until the quota is met.
        var weapon = GameObject.FindWithTag(Tags.Armoury)!.GetComponent<PlayerWeapons>()!.CurrentWeaponBehaviorComponent!;
        int cash0 = f.store.GetInt(StoredKeys.TotalScore, 0);
        int kills = 0;
        // Kills are counted here, independently of the game, so that the total can be compared
        // with the quota afterwards. The limit of 20 keeps a quota that is never met from piling
        // up kills without end.
        while (!gm.ending.Equals(GameManager.Outcome.Completed) && kills < 20)
        {
            var next = registry.Npcs.FirstOrDefault(a => a && a.isActiveAndEnabled);
            if (next is null) { f.host.Step(); continue; }
            var head = next.transform.FindDeep("HeadZone")!;
            // The ray starts 3 m in front of the face and looks back at the head, so a range of 5
            // m reaches it.
            var from = head.position + next.transform.forward * 3f;
            var dir = Vector3.Normalize(head.position - from);
            Assert.True(Physics.Raycast(from, dir, out RaycastHit hit, 5f, Quorvale.Game.Scenes.WeaponsRig.BulletMask));
            // Proves that the head collider is struck first; a body hit would still hurt the
            // soldier but not test head shots.
            Assert.Equal(Tags.Head, hit.collider.gameObject.tag);
            weapon.HitObject(hit, dir);
            kills++;
            f.host.Step(2);
            // Leaves as soon as the quota is used up, before the outcome turns to Completed, so
            // the checks below catch the final kill while it is being shown.
            if (CharacterDamage.deathcount <= 0) break;
        }
        Assert.Equal(gm.enemynum[0], kills);
        Assert.True(f.host.LogLines.Count(l => l == "HeadShot") >= kills);

        // The final kill shows the fallen soldier, then the complete panel.
        Assert.True(finalKill.activeSelf);
        Assert.True(Time.timeScale < 0.5f, "the last kill is seen in slow motion");
        f.host.RunFor(8f);
        Assert.Equal(GameManager.Outcome.Completed, gm.ending);
        // Each kill must bring at least 500 on top of the stored score: 8 kills need 4000 more
        // than cash0.
        Assert.True(f.store.GetInt(StoredKeys.TotalScore, 0) >= cash0 + 500 * kills);
    }

    [Fact]
    public void The_ground_behind_the_start_of_level_one_is_open_and_walkable()
    {
        using var f = new MissionFixture();
        var gm = f.Start(1);
        var start = gm.Levels[1].transform;
        Vector3 back = -start.forward, side = start.right;
        var path = new NavMeshPath();
        var terrain = GameObject.FindObjectOfType<Terrain>()!;
        // Samples 13 rows from 0 to 30 m behind the start and 7 columns from 6 m left to 6 m
        // right, 91 points in all.
        for (float d = 0f; d <= 30f; d += 2.5f)
            for (float x = -6f; x <= 6f; x += 2f)
            {
                var p = start.position + back * d + side * x;
                // The start's own height holds only at the start, so each point is put on the
                // terrain before the grid is searched within 1 m.
                p.Y = terrain.SampleHeight(p);
                if (!NavMesh.SamplePosition(p, out NavMeshHit hit, 1f))
                {
                    // Lists the colliders within 4 m, so the failure message shows what blocks the
                    // spot.
                    var near = string.Join(", ", Physics.OverlapSphere(p, 4f).Select(c => c.name + "@" + c.transform.position));
                    Assert.Fail($"no walkable ground {d} m behind, {x} m aside at {p}: {near}");
                }
                // A spot can be walkable and still be cut off, so a complete path from the start
                // is required too.
                Assert.True(NavMesh.CalculatePath(start.position, hit.position, path) && path.status == NavMeshPathStatus.PathComplete);
                // A sphere of radius 1 m centred 1.2 m up begins 0.2 m above the ground, so low
                // bumps pass while anything at body height is caught. Terrain, soldiers and the
                // player's own colliders are allowed.
                foreach (var c in Physics.OverlapSphere(hit.position + Vector3.UnitY * 1.2f, 1f))
                    Assert.True(c is TerrainCollider || c.GetComponentInParent<AI>() is not null || c.transform.IsChildOf(GameObject.Find("FPS Player")!.transform),
                        $"{c.name} stands {d} m behind the start");
            }
    }

    [Fact]
    public void Level_five_wakes_its_tank_with_two_kills_left_and_the_tank_fires()
    {
        using var f = new MissionFixture();
        var gm = f.Start(5);
        f.CloseBriefing();
        f.host.RunFor(4f);
        var tank = gm.Tank!;
        var gun = tank.GetComponent<Quorvale.Game.Enemies.LookPlayer>()!;
        Assert.True(tank.activeInHierarchy);
        Assert.Same(tank, GameObject.FindWithTag(Tags.Tank));
        Assert.False(gun.enabled, "asleep until the player walks into its zone or two kills are left");
        GameObject.Find("FPS Player")!.GetComponent<FPSPlayer>()!.godMode = true;

        var registry = NPCRegistry.Current!;
        var weapon = GameObject.FindWithTag(Tags.Armoury)!.GetComponent<PlayerWeapons>()!.CurrentWeaponBehaviorComponent!;
        while (CharacterDamage.deathcount > 2)
        {
            // First throws when no soldier is active, so running out of targets before the count
            // reaches two fails the test at once.
            var next = registry.Npcs.First(a => a && a.isActiveAndEnabled);
            var head = next.transform.FindDeep("HeadZone")!;
            var from = head.position + next.transform.forward * 3f;
            Assert.True(Physics.Raycast(from, Vector3.Normalize(head.position - from), out RaycastHit hit, 5f, Quorvale.Game.Scenes.WeaponsRig.BulletMask));
            weapon.HitObject(hit, Vector3.Normalize(head.position - from));
            f.host.Step(2);
        }
        // Gives the gun a frame to react to the new count before it is checked.
        f.host.Step();
        Assert.True(gun.enabled, "two kills left wake the tank");
        Assert.Equal(Quorvale.Game.Enemies.LookPlayer.WideRange, gun.DistanceRang);
        Assert.True(StepUntil(f.host, () => GameObject.FindObjectsOfType<Quorvale.Game.Enemies.EnemyBullets>().Length > 0, 10f), "the tank launches");
    }
}
