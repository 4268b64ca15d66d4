/*
 * Checks how a soldier decides that it sees or hears the player, by calling CanSeeTarget directly.
 * Each test builds an EnemyFixture with the player at a chosen spot, makes a soldier through
 * Still, runs a frame or more, then sets the fields under study and reads back the result and what
 * the call left on the soldier. CanSeeTarget therefore matters for its side effects too:
 * heardPlayer, timeout, target, targetEyeHeight, sightBlocked and the hit buffer. The engine clock
 * and scene are shared statics, so the classes sit in one xUnit collection and do not run in
 * parallel.
 */
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Enemies;

namespace Quorvale.Game.Tests.Enemies;

[Collection("Engine")]
public class AIPerceptionTests
{
    // Soldiers here are marked spawned and never started, so only the sight test under study touches their fields.
    static AI Still(EnemyFixture f, Vector3 at, int faction = 2, Action<AI>? set = null) =>
        f.Soldier(at, a => { a.spawned = true; a.factionNum = faction; set?.Invoke(a); });

    [Theory]
    // seconds since the shot, silenced, player distance, heard
    [InlineData(1.9f, false, 10f, true)]
    [InlineData(2.1f, false, 10f, false)]
    [InlineData(1.9f, true, 10f, false)]
    [InlineData(1.9f, false, 35f, false)]
    public void A_hostile_soldier_hears_a_recent_unsilenced_shot_within_listen_range(float since, bool silenced, float distance, bool heard)
    {
        using var f = new EnemyFixture(new Vector3(0f, 0f, distance),
            build: () => EnemyFixture.Wall(new Vector3(0f, 1f, 5f), new Vector3(4f, 4f, 0.5f))); // no line of sight
        var ai = Still(f, Vector3.Zero, set: a => a.attackRange = 50f);
        f.host.RunFor(0.5f);
        var gun = ai.PlayerWeaponsComponent!.CurrentWeaponBehaviorComponent!;
        gun.silentShots = silenced;
        // Backdating the shot stands in for waiting: 1.9 s and 2.1 s fall on either side of a
        // two-second memory.
        gun.shootStartTime = Time.time - since;

        Assert.Equal(heard, ai.CanSeeTarget());
        Assert.Equal(heard, ai.heardPlayer);
        if (heard)
        {
            // Hearing keeps the soldier interested for six seconds, against the ten that sight
            // gives.
            Assert.Equal(Time.time + 6f, ai.timeout, 3);
            Assert.Same(gun, ai.WeaponBehaviorComponent);
        }
    }

    [Fact]
    public void A_friendly_soldier_never_hears_the_player_and_fails_at_the_players_body()
    {
        using var f = new EnemyFixture(new Vector3(0f, 0f, 10f));
        var ai = Still(f, Vector3.Zero, faction: 1);
        f.host.RunFor(0.5f);
        ai.PlayerWeaponsComponent!.CurrentWeaponBehaviorComponent!.shootStartTime = Time.time;

        Assert.False(ai.CanSeeTarget());
        Assert.False(ai.heardPlayer);
        Assert.True(ai.sightBlocked);

        ai.playerAttacked = true; // hurt by the player: now it sees the player's body as a target
        // An old shot time rules out hearing, so the success below can only come from sight.
        ai.PlayerWeaponsComponent.CurrentWeaponBehaviorComponent.shootStartTime = -16f;
        Assert.True(ai.CanSeeTarget());
    }

    /// <summary>
    /// The third row fails on the size of the lean and the fourth on the distance, so both
    /// conditions are needed. The negative row shows that the side does not matter.
    /// </summary>
    [Theory]
    // horizontal distance, lean, aims at the lean point
    [InlineData(10f, 0.3f, true)]
    [InlineData(10f, -0.3f, true)]
    [InlineData(10f, 0.05f, false)]
    [InlineData(1.0f, 0.3f, false)]
    public void A_leaning_player_is_aimed_at_the_lean_point_beyond_two_metres(float distance, float lean, bool atLean)
    {
        using var f = new EnemyFixture(new Vector3(0f, 0f, distance));
        var ai = Still(f, Vector3.Zero);
        f.host.RunFor(0.5f);
        f.rig.walker.leanAmt = lean;

        Assert.True(ai.CanSeeTarget());
        var leanPoint = f.rig.walker.leanObj!.transform;
        Assert.Equal(atLean, ReferenceEquals(ai.target, leanPoint));
        Assert.Equal(atLean, ai.pursueTarget);
        if (atLean) Assert.Equal(0f, ai.targetEyeHeight);

        // The lean ends: the next test aims at the body again, a quarter of the capsule up.
        if (!atLean) return;
        f.rig.walker.leanAmt = 0f;
        Assert.True(ai.CanSeeTarget());
        Assert.Same(f.Player, ai.target);
        Assert.Equal(0.25f * f.rig.walker.capsule!.height, ai.targetEyeHeight, 4);
    }

    /// <summary>
    /// The two rows straddle the limit: exactly 30 m still counts as in range.
    /// </summary>
    [Theory]
    [InlineData(30f, true)]
    [InlineData(30.01f, false)]
    public void An_aim_point_beyond_the_attack_distance_is_not_swept(float distance, bool seen)
    {
        using var f = new EnemyFixture(new Vector3(0f, 0f, 80f));
        var ai = Still(f, Vector3.Zero, faction: 1);
        f.host.Step();
        var marker = new GameObject("Marker").transform;
        marker.position = ai.transform.position + new Vector3(0f, ai.eyeHeight, distance);
        ai.target = marker;
        // With no height added, the aim point is the marker itself, level with the eyes. Any
        // offset would lengthen the line and push the 30 m row out of range.
        ai.targetEyeHeight = 0f;

        Assert.Equal(seen, ai.CanSeeTarget());
        // Being too far away is reported through the same flag as a wall in between.
        Assert.Equal(!seen, ai.sightBlocked);
        Assert.Equal(distance, ai.targetDistance, 3);
    }

    [Theory]
    [InlineData(Layers.Scenery, true)]
    [InlineData(Layers.Enemy, true)]
    [InlineData(Layers.Explosive, true)]
    [InlineData(Layers.Default, false)]
    [InlineData(Layers.Falling, false)]
    [InlineData(Layers.IgnoreRaycast, false)]
    public void Only_colliders_on_the_sight_layers_block(int layer, bool blocks)
    {
        using var f = new EnemyFixture(new Vector3(0f, 0f, 10f),
            build: () => EnemyFixture.Wall(new Vector3(0f, 1f, 5f), new Vector3(4f, 4f, 0.5f), layer));
        var ai = Still(f, Vector3.Zero);
        f.host.RunFor(0.5f);

        Assert.Equal(!blocks, ai.CanSeeTarget());
        Assert.Equal(blocks, ai.sightBlocked);
    }

    [Theory]
    [InlineData(0f)]   // the eyes start inside it: first among the hits
    [InlineData(4f)]   // moved out along the line of sight: met half-way
    public void The_soldiers_own_capsule_never_blocks_wherever_it_sits_in_the_hits(float capsuleAhead)
    {
        using var f = new EnemyFixture(new Vector3(0f, 0f, 10f));
        var ai = Still(f, Vector3.Zero);
        ai.capsule!.center = new Vector3(0f, 0.9f, capsuleAhead);
        f.host.RunFor(0.5f);

        Assert.True(ai.CanSeeTarget());
        bool ownAmongHits = false;
        for (int i = 0; i < ai.hitCount; i++) ownAmongHits |= ReferenceEquals(ai.hits[i].collider, ai.capsule);
        // With the capsule 4 m ahead it must turn up among the hits, otherwise the success above
        // would prove nothing about skipping it. At 0 this assertion passes either way.
        Assert.True(ownAmongHits || capsuleAhead == 0f, "the capsule ahead lies on the sweep");

        // Another soldier standing there does block.
        var other = Still(f, new Vector3(0f, 0f, 6f));
        f.host.Step();
        Assert.False(ai.CanSeeTarget());
    }
}
