/*
 * Covers a soldier's life around its routine: setup on enabling, the spawn draw, a start off the
 * navigation mesh, reactivation and removal. Setup is complete as soon as the fixture hands the
 * soldier over, while the target and the registry entry are checked after a step and the spawn
 * pass follows about a second later. The registry's Npcs list is the shared state that spawning
 * and destruction must keep in line with the living soldiers.
 */
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Enemies;

namespace Quorvale.Game.Tests.Enemies;

[Collection("Engine")]
public class AISetupTests
{
    [Fact]
    public void Enabling_sets_up_the_footstep_source_agent_ranges_and_the_player_references()
    {
        using var f = new EnemyFixture(new Vector3(0f, 0f, 40f));
        var ai = f.Soldier(new Vector3(3f, 0f, 0f), a => { a.runSpeed = 5f; a.attackRange = 44f; });

        var fx = ai.footStepsFx!;
        Assert.Same(ai.gameObject, fx.gameObject);
        Assert.Equal(1f, fx.spatialBlend);
        Assert.Equal(0f, fx.dopplerLevel);
        Assert.Equal(10f, fx.maxDistance);
        Assert.Equal(AudioRolloffMode.Linear, fx.rolloffMode);
        Assert.True(fx.bypassEffects && fx.bypassListenerEffects && fx.bypassReverbZones);
        Assert.Equal(1584128, ai.searchMask);
        Assert.Equal(5f, ai.agent!.speed);
        Assert.Equal(60f, ai.agent.acceleration);
        Assert.Equal(0.4f, ai.agent.radius);
        // 1.25 times the soldier's height of 1.8 gives 2.25 m.
        Assert.Equal(1.25f * 1.8f, ai.pickNextWaypointDistance, 4);
        Assert.Equal(44f, ai.attackRangeAmt);
        Assert.Equal(new Vector3(3f, 0f, 0f), ai.startPosition);
        Assert.Same(f.rig.player, ai.playerObj);
        Assert.Same(f.rig.walker, ai.FPSWalker);
        Assert.NotNull(ai.PlayerWeaponsComponent);
        Assert.NotNull(ai.NPCAttackComponent);
        Assert.Equal(WrapMode.Once, ai.AnimationComponent!["shoot"]!.wrapMode);
        Assert.Equal(-1, ai.AnimationComponent["walk"]!.layer);

        f.host.Step();
        Assert.Same(f.Player, ai.target);
        Assert.Contains(ai, f.registry.Npcs);
    }

    /// <summary>
    /// Chances of 1 and 0 make the draw certain, so the counts do not hang on the random seed.
    /// </summary>
    [Theory]
    [InlineData(1f, 10)]
    [InlineData(0f, 0)]
    public void The_spawn_draw_keeps_or_removes_soldiers_once_at_the_start(float chance, int kept)
    {
        using var f = new EnemyFixture(new Vector3(0f, 0f, 60f));
        var soldiers = new List<AI>();
        for (int i = 0; i < 10; i++) soldiers.Add(f.Soldier(new Vector3(i * 2f - 10f, 0f, 0f), a => a.randomSpawnChance = chance));
        f.host.RunFor(1.5f);

        int alive = 0;
        foreach (var s in soldiers) if (!s.IsDestroyed) alive++;
        Assert.Equal(kept, alive);
        Assert.Equal(kept, f.registry.Npcs.Count);
    }

    [Fact]
    public void A_soldier_off_the_mesh_logs_once_and_never_moves_or_fires()
    {
        using var f = new EnemyFixture(new Vector3(0f, 0f, 10f));
        // Far outside the mesh, so the agent has nothing to stand on when the spawn pass comes.
        var at = new Vector3(140f, 0f, 0f);
        var ai = f.Soldier(at, a => { a.factionNum = 2; a.huntPlayer = true; });
        f.host.RunFor(0.9f);
        // Nothing is logged before the spawn pass. The five seconds after it show that the message
        // is not repeated.
        Assert.Equal(0, f.Logged(AI.NavmeshMessage));
        f.host.RunFor(5f);

        Assert.Equal(1, f.Logged(AI.NavmeshMessage));
        Assert.Equal(at, ai.transform.position);
        Assert.Equal(0, ai.NPCAttackComponent!.ShotCount);
        Assert.Contains(ai, f.registry.Npcs);
    }

    [Fact]
    public void Reactivating_a_soldier_sets_it_up_again_at_its_new_place_and_spawns_it_again()
    {
        using var f = new EnemyFixture(new Vector3(0f, 0f, 60f));
        var ai = f.Soldier(new Vector3(0f, 0f, 0f), a => a.factionNum = 1);
        f.host.RunFor(2f);
        ai.gameObject.SetActive(false);
        // The move has to come before reactivation, because enabling takes the current position as
        // startPosition.
        ai.transform.position = new Vector3(140f, 0f, 0f); // off the mesh: the new spawn pass says so
        ai.gameObject.SetActive(true);

        Assert.Equal(new Vector3(140f, 0f, 0f), ai.startPosition);
        f.host.RunFor(1.5f);
        // The first spawn was on the mesh and logged nothing, so the single message proves that a
        // second spawn pass ran.
        Assert.Equal(1, f.Logged(AI.NavmeshMessage));
    }

    [Fact]
    public void A_soldier_destroyed_without_dying_leaves_the_registry()
    {
        using var f = new EnemyFixture(new Vector3(0f, 0f, 60f));
        var ai = f.Soldier(Vector3.Zero);
        f.host.Step();
        Assert.Contains(ai, f.registry.Npcs);
        GameObject.Destroy(ai.gameObject);
        // Destruction takes effect as the frame runs, so the registry is read only after a step.
        f.host.Step();
        Assert.Empty(f.registry.Npcs);
    }
}
