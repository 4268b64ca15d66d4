// Positional sound lifetime, the gun-effect bullet's flight, and blasts: a barrel breaks a crate and hurts the player.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Package;
using Quorvale.Game.Player;

namespace Quorvale.Game.Tests.Player;

/// <summary>
/// The tests build their objects in a WeaponsFixture and let its host run the frames. Sharing the
/// Engine collection keeps them from running beside other tests that use the same static state,
/// such as FPSPlayer.PD and PlayAudioAtPos.instance.
/// </summary>
[Collection("Engine")]
public class EffectsAndProjectileTests
{
    /// <summary>
    /// Makes a silent clip with 1000 samples for each second at a rate of 1000, so its nominal
    /// length equals the argument.
    /// </summary>
    static AudioClip Clip(float seconds) => new("test tone", 1000, new short[(int)(1000 * seconds)]);

    [Fact]
    public void Temporary_sound_object_lives_for_the_clips_nominal_length_whatever_the_pitch()
    {
        using var f = new WeaponsFixture();
        // At pitch 0.5 the one-second clip would take two seconds to play. The object must still
        // be there at 0.9 s and gone at 1.1 s, so its lifetime follows the clip length alone.
        var source = PlayAudioAtPos.instance!.PlayClipAt(Clip(1f), new Vector3(3, 0, 3), 0.75f, 1f, 0.5f);
        Assert.Equal("TempAudio", source.gameObject.name);
        Assert.Equal(2000f, source.maxDistance);
        Assert.Equal(0.5f, source.pitch);
        Assert.Equal(new Vector3(3, 0, 3), source.transform.position);
        f.host.RunFor(0.9f);
        Assert.NotNull(GameObject.Find("TempAudio"));
        f.host.RunFor(0.2f);
        Assert.Null(GameObject.Find("TempAudio"));
    }

    /// <summary>
    /// A ten-second lifetime outlasts the one-second flights, so a bullet made here ends early only
    /// where a test shortens LifeTime.
    /// </summary>
    static csGunBullet Bullet(Vector3 at)
    {
        var go = new GameObject("Bullet");
        go.transform.position = at;
        var b = go.AddComponent<csGunBullet>();
        b.Speed = 10f;
        b.LifeTime = 10f;
        return b;
    }

    [Fact]
    public void Straight_flight_is_a_quarter_faster_than_homing()
    {
        using var f = new WeaponsFixture();
        var straight = Bullet(new Vector3(0, 20, 0));
        f.host.RunFor(1f);
        // With no target the bullet flies along +Z at 10 * 1.25 = 12.5 units per second.
        Assert.Equal(12.5f, straight.transform.position.Z, 1);

        // An object tagged Finish turns the next bullet into a homing one, so it has to exist
        // before that bullet flies. At the plain speed of 10 it covers 10 of the 100 units in a
        // second and leaves dist at 90.
        var downed = new GameObject("Downed") { tag = Tags.Finish };
        downed.transform.position = new Vector3(100, 20, 0);
        var homing = Bullet(new Vector3(0, 20, 0));
        f.host.RunFor(1f);
        Assert.Equal(10f, homing.transform.position.X, 1);
        Assert.Equal(90f, homing.dist, 0);
    }

    [Fact]
    public void Bullet_ends_when_its_time_runs_out_and_pushes_enemy_bodies_if_explosive()
    {
        using var f = new WeaponsFixture();
        var enemy = new GameObject("Enemy Body") { tag = Tags.Enemy };
        enemy.transform.position = new Vector3(0, 0.5f, 2f);
        enemy.AddComponent<BoxCollider>();
        var body = enemy.AddComponent<Rigidbody>();
        var b = Bullet(new Vector3(0, 0.5f, 0));
        // Nearly standing still, the bullet cannot reach the enemy 2 units away, so it is the 0.1
        // s lifetime that ends it. The enemy lies well inside the blast radius of 5.
        b.Speed = 0.01f;
        b.LifeTime = 0.1f;
        b._BulletKind = BulletKind.Explosive;
        b.TargetTag.Add(Tags.Enemy);
        b.RigidBodyHitForce = 500f;
        b.RigidBodyHitRadious = 5f;
        f.host.RunFor(0.3f);
        Assert.Null(GameObject.Find("Bullet"));
        // The body started at Z 2 and Y 0.5, so the push has to send it both away from the bullet
        // and upwards.
        Assert.True(enemy.transform.position.Z > 2.05f && enemy.transform.position.Y > 0.6f);
    }

    [Fact]
    public void Barrel_blast_breaks_a_crate_and_hurts_the_player_in_range_only()
    {
        // The objects are made through the fixture's extra callback. The near crate stands about
        // 1.8 units from the barrel and the far one about 30, which puts only the first within the
        // blast.
        using var f = new WeaponsFixture(extra: () =>
        {
            var barrel = new GameObject("Barrel") { layer = Layers.Explosive };
            barrel.transform.position = new Vector3(0, 0.6f, 6f);
            barrel.AddComponent<BoxCollider>();
            barrel.AddComponent<ExplosiveObject>();
            var crate = new GameObject("Crate") { layer = Layers.Explosive };
            crate.transform.position = new Vector3(1.5f, 0.5f, 7f);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<BreakableObject>();
            var far = new GameObject("Far Crate") { layer = Layers.Breakable };
            far.transform.position = new Vector3(30f, 0.5f, 5f);
            far.AddComponent<BoxCollider>();
            far.AddComponent<BreakableObject>();
        });
        var player = f.Player;
        // The capsule gives the player a collider for the blast to meet, centred one unit above
        // the player's origin.
        player.AddComponent<CapsuleCollider>().center = new Vector3(0, 1f, 0);
        f.host.Step();
        // 25 damage is enough to set the barrel off. The crate and the player take no direct
        // damage here, so their losses come from the blast. A quarter of 220 is 55, which from 100
        // hit points would leave 45.
        GameObject.Find("Barrel")!.GetComponent<ExplosiveObject>()!.ApplyDamage(25f);
        f.host.Step();
        Assert.Null(GameObject.Find("Barrel"));
        Assert.Null(GameObject.Find("Crate"));
        Assert.NotNull(GameObject.Find("Far Crate"));
        // About a quarter of the blast's 220 at three quarters of its radius.
        Assert.InRange(f.FPS.hitPoints, 35f, 60f);
    }

    [Fact]
    public void Standing_on_a_barrel_when_it_blows_kills_the_player()
    {
        using var f = new WeaponsFixture(extra: () =>
        {
            var barrel = new GameObject("Barrel") { layer = Layers.Explosive };
            barrel.transform.position = new Vector3(0.8f, 0.6f, 0.5f);
            barrel.AddComponent<BoxCollider>();
            barrel.AddComponent<ExplosiveObject>();
        });
        f.Player.AddComponent<CapsuleCollider>().center = new Vector3(0, 1f, 0);
        f.host.Step();
        GameObject.Find("Barrel")!.GetComponent<ExplosiveObject>()!.ApplyDamage(100f);
        f.host.Step();
        // Below one hit point the player counts as dead, so both the value and the static PD flag
        // are checked.
        Assert.True(f.FPS.hitPoints < 1f);
        Assert.True(FPSPlayer.PD);
    }

    /// <summary>
    /// The untagged row shows that the approach volume does not filter visitors by tag.
    /// </summary>
    [Theory]
    [InlineData(Tags.Player)]
    [InlineData(Tags.Enemy)]
    [InlineData("Untagged")]
    public void Anything_entering_the_approach_switches_the_climb_volume_on_for_good(string tag)
    {
        using var f = new WeaponsFixture();
        var climb = new GameObject("Climb").AddComponent<BoxCollider>();
        climb.isTrigger = true;
        // The climb volume starts switched off and shares its centre with the approach volume,
        // whose script holds the reference that enables it.
        climb.enabled = false;
        climb.transform.position = new Vector3(30, 1, 30);
        var near = new GameObject("Approach");
        near.transform.position = new Vector3(30, 1, 30);
        var volume = near.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(3, 2, 3);
        near.AddComponent<EdgeClimbTriggerActivate>().triggerToActivate = climb;

        var visitor = new GameObject("Visitor") { tag = tag };
        visitor.transform.position = new Vector3(40, 1, 40);
        visitor.AddComponent<BoxCollider>();
        // A trigger needs a rigidbody on one side to report contact. Gravity is off so that the
        // visitor stays at the height where it is placed.
        visitor.AddComponent<Rigidbody>().useGravity = false;
        f.host.Step(3);
        Assert.False(climb.enabled);

        visitor.transform.position = new Vector3(30, 1, 30);
        f.host.Step(3);
        Assert.True(climb.enabled);
        // Leaving must not switch the volume off again, which would drop a climb already begun.
        visitor.transform.position = new Vector3(40, 1, 40);
        f.host.Step(3);
        Assert.True(climb.enabled);
    }
}
