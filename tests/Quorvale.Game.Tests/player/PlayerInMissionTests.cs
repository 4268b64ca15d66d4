/*
 * Plays two short stories in a full mission: picking up a medic kit, and climbing the watchtower
 * only to fall off it. Each test starts level 1 through MissionFixture, closes the briefing and
 * lets 3.5 s pass before touching the player. It then places the player by hand and drives the
 * host with key presses or a set velocity until the game reaches the expected state. The steps
 * build on each other, so a failed wait shows up in the asserts after it.
 */
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Package;
using Quorvale.Game.Player;
using Quorvale.Game.Tests.Flow;

namespace Quorvale.Game.Tests.Player;

[Collection("Engine")]
public class PlayerInMissionTests
{
    [Fact]
    public void Walking_into_a_medic_kit_heals_and_removes_it()
    {
        using var f = new MissionFixture();
        var gm = f.Start(1);
        f.CloseBriefing();
        f.host.RunFor(3.5f);
        var player = gm.Player!;
        var health = player.GetComponent<FPSPlayer>()!;
        health.ApplyDamage(50f);
        var kit = GameObject.FindWithTag(Tags.Medic)!;
        var kitAt = kit.transform.position;
        // Starts 2 m short of the kit along Z, so that the pickup comes from moving into it and
        // not from being placed on it.
        player.transform.position = kitAt + new Vector3(0f, 1.1f, -2f);
        player.transform.rotation = Quaternion.Identity;
        f.host.RunFor(0.3f);
        // Walk onto it.
        var dir = Vector3.Normalize(new Vector3(kitAt.X - player.transform.position.X, 0f, kitAt.Z - player.transform.position.Z));
        // With the walker off, nothing in it can replace the velocity set below. At 3 m/s the 2 m
        // gap takes under a second, well within the 2 s limit.
        player.GetComponent<FPSRigidBodyWalker>()!.enabled = false;
        player.GetComponent<Rigidbody>()!.velocity = dir * 3f;
        f.host.RunUntil(() => kit.IsDestroyed, 2f);
        Assert.True(kit.IsDestroyed);
        // From 100 points, 50 damage leaves 50, so ending at 80 means the kit gave 30.
        Assert.Equal(80f, health.hitPoints);
    }

    [Fact]
    public void Climbing_the_tower_and_jumping_off_kills_and_the_failed_panel_follows()
    {
        using var f = new MissionFixture();
        var gm = f.Start(1);
        f.CloseBriefing();
        f.host.RunFor(3.5f);
        var player = gm.Player!;
        var walker = player.GetComponent<FPSRigidBodyWalker>()!;
        var tower = GameObject.Find("Watchtower")!.transform;
        var ladder = tower.Find("Ladder Climb")!;
        // Stand at the foot of the ladder facing the tower.
        var foot = ladder.position; foot.Y = tower.position.Y;
        var facing = tower.rotation;
        // The body's origin is standHalf above its feet, so this puts the feet 0.3 above the
        // tower's base, to settle during the half second below.
        player.transform.position = foot - tower.forward * 1.2f + Vector3.UnitY * (walker.standHalf + 0.3f);
        player.transform.rotation = facing;
        // The look component keeps a yaw of its own. Setting it along with the body's rotation
        // makes both agree that the player faces the ladder, so W pushes into it.
        GameObject.FindWithTag(Tags.MainCamera)!.GetComponent<SmoothMouseLook>()!.rotationX = Quat.ToEuler(facing).Y;
        f.host.RunFor(0.5f);
        f.input.Press(KeyCode.W);
        bool climbed = f.host.RunUntil(() => walker.climbing, 3f);
        Assert.True(climbed);
        Assert.True(walker.hideWeapon);
        // W stays down through the climb and over the top. Both conditions are needed, since a
        // player who has just left the ladder may not be standing on the floor yet.
        f.host.RunUntil(() => !walker.climbing && walker.grounded, 12f);
        f.input.Release(KeyCode.W);
        f.host.RunFor(0.5f);
        Assert.True(walker.transform.position.Y - tower.position.Y > Quorvale.Game.Scenes.MissionScene.TowerHeight); // up on the floor

        // Off the far side.
        f.input.Press(KeyCode.W);
        // Waiting for more than 3 of falling distance proves the player has left the edge. The key
        // can then go up, as the fall carries on by itself.
        f.host.RunUntil(() => walker.fallingDistance > 3f, 3f);
        f.input.Release(KeyCode.W);
        f.host.RunFor(3f);
        var health = player.GetComponent<FPSPlayer>()!;
        Assert.True(health.hitPoints < 1f);
        // The fail panel comes some time after death, so health is checked first and panel 2 only
        // after a further 2.5 s.
        f.host.RunFor(2.5f);
        Assert.True(gm.panels[2].activeSelf);
    }
}
