// Switching the tank's gun: its zone on entry and exit, the kill count's switch-on in the tank levels, and rotObj.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Damage;
using Quorvale.Game.Enemies;
using Quorvale.Game.Flow;
using Quorvale.Game.Scenes;

namespace Quorvale.Game.Tests.Enemies;

/// <summary>
/// The level, kill count and range flag are static, so they outlive a scene. The fixture clears
/// them when it is built and again on disposal, and the shared collection keeps other engine tests
/// from running alongside.
/// </summary>
[Collection("Engine")]
public class EmplacementSwitchTests
{
    static LookPlayer Tank(EmplacementFixture f)
    {
        // A range of 1 m, with the player more than 50 m away, keeps the gun's own firing out of
        // these tests.
        var gun = f.Gun(new Vector3(40f, 1f, 40f), f.Shell(0f), reload: 100f, range: 1f, tag: Tags.Tank);
        // Starting switched off means that a gun found enabled was switched on by the code under
        // test.
        gun.enabled = false;
        return gun;
    }

    [Fact]
    public void The_tank_zone_switches_the_gun_on_while_the_player_is_inside_and_off_as_the_player_leaves()
    {
        using var f = new EmplacementFixture(new Vector3(0f, 1f, 0f));
        var gun = Tank(f);
        Emplacements.TankZone(null, new Vector3(0f, 1f, 20f), new Vector3(10f, 4f, 10f));

        // Something else wandering in changes nothing.
        var crate = EmplacementFixture.Wall(new Vector3(-20f, 1f, 20f), Vector3.One);
        // Given a kinematic body like the player's, the crate is not passed over merely for
        // lacking one.
        crate.AddComponent<Rigidbody>().isKinematic = true;
        f.host.Step(3);
        crate.transform.position = new Vector3(0f, 1f, 20f);
        f.host.Step(3);
        Assert.False(gun.enabled);

        f.Player.position = new Vector3(0f, 1f, 21f);
        f.host.Step(3);
        Assert.True(gun.enabled);
        f.Player.position = new Vector3(0f, 1f, 0f);
        f.host.Step(3);
        Assert.False(gun.enabled);
    }

    [Theory]
    [InlineData(5, 2, true, true)]
    [InlineData(10, 2, true, true)]
    [InlineData(15, 2, true, true)]
    [InlineData(20, 2, true, false)]
    [InlineData(5, 3, false, false)]
    [InlineData(4, 2, false, false)]
    public void Two_kills_left_switch_the_tank_on_every_frame_in_levels_5_10_15_and_once_per_enemy_in_level_20(
        int level, int killsLeft, bool switchedOn, bool everyFrame)
    {
        using var f = new EmplacementFixture(new Vector3(0f, 1f, 0f));
        var gun = Tank(f);
        UIManager.levelnum = level;
        CharacterDamage.deathcount = killsLeft;
        var enemy = new GameObject("Enemy").AddComponent<CharacterDamage>();
        // The first step lets the enemy switch the gun on; the second lets the gun pick up the
        // widened range.
        f.host.Step(2);
        Assert.Equal(switchedOn, gun.enabled);
        // The gun saw the range flag on the frame after.
        Assert.Equal(switchedOn ? 20000f : 1f, gun.DistanceRang);
        // The enemy's abc flag drops once it has switched the gun on, and stays up while the level
        // or count does not match.
        Assert.Equal(!switchedOn, enemy.abc);

        // With the count still at 2, levels 5, 10 and 15 undo this on the next frame, while in
        // level 20 the enemy's one turn is spent.
        gun.enabled = false;
        f.host.Step();
        Assert.Equal(everyFrame, gun.enabled);

        // Another enemy of level 20 has its own once.
        if (level == 20)
        {
            // The once-only flag belongs to the enemy rather than the level, so a newcomer can
            // switch the gun on again.
            new GameObject("Enemy 2").AddComponent<CharacterDamage>();
            f.host.Step();
            Assert.True(gun.enabled);
            gun.enabled = false;
            f.host.Step();
            Assert.False(gun.enabled);
        }
    }

    /// <summary>
    /// From the offset (3, 0, 4), 90° about the vertical gives (4, 0, -3), and 90° about x then
    /// gives (4, 3, 0).
    /// </summary>
    [Theory]
    [InlineData(true, false, 4f, 0f, -3f, 1f / 60f)]
    [InlineData(false, true, 3f, -4f, 0f, 1f / 60f)]
    // Both: about the vertical first, then about x; an x-first order would end at (0, -4, -3).
    [InlineData(true, true, 4f, 3f, 0f, 1f / 60f)]
    // Per frame, whatever the frame's length.
    [InlineData(true, true, 4f, 3f, 0f, 0.1f)]
    public void rotObj_swings_about_its_target_by_its_angle_each_frame(bool up, bool right, float x, float y, float z, float dt)
    {
        using var f = new EmplacementFixture(new Vector3(0f, 1f, 0f));
        var pivot = new GameObject("Pivot");
        pivot.transform.position = new Vector3(10f, 5f, 10f);
        var dish = new GameObject("Dish");
        dish.transform.position = pivot.transform.position + new Vector3(3f, 0f, 4f);
        var rot = dish.AddComponent<rotObj>();
        rot.target = pivot.transform;
        rot.rotationangle = 90f;
        rot.up = up;
        rot.right = right;
        f.host.Step(1, dt);
        var offset = dish.transform.position - pivot.transform.position;
        // A millimetre of slack absorbs the rounding in the rotations.
        Assert.True(Vector3.Distance(offset, new Vector3(x, y, z)) < 1e-3f, $"offset {offset}");
    }
}
