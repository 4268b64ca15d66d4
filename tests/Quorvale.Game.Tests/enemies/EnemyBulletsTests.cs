// The homing shell: it stays put at speed 0, hurts the player once with two bursts, meets a thin wall it crosses
// between two frames, flies through the pass-through tags, and takes its trail with it.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Enemies;
using Quorvale.Game.Scenes;

namespace Quorvale.Game.Tests.Enemies;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which these tests rely on: roots and
/// object counts are read through statics, so two tests at once would count each other's shells.
/// </summary>
[Collection("Engine")]
public class EnemyBulletsTests
{
    static readonly Vector3 GunAt = new(0f, 1f, 0f);

    /// <summary>Launches one shell at once and stops the gun, so each test follows a single round.</summary>
    static void LaunchOne(EmplacementFixture f, Prefab shell, float dt = 1f / 60f)
    {
        var gun = f.Gun(GunAt, shell, reload: 5f);
        // The timer starts at the full 5 s reload, so the very first frame launches. Left at zero,
        // the single step below would make no shell and the count would fail.
        gun.timeDelay = 5f;
        f.host.Step(1, dt);
        // A disabled gun stops launching while the round already in flight keeps moving, so later
        // counts of shells and bursts belong to one round.
        gun.enabled = false;
        Assert.Equal(1, f.shellsMade);
    }

    static void StepUntilGone(EmplacementFixture f, float dt = 1f / 60f)
    {
        // The cap of 600 frames is 10 s at the default step and 60 s at 0.1 s. The assert after
        // the loop tells a shell that landed from one that merely ran out of frames.
        for (int i = 0; i < 600 && EmplacementFixture.Count("Shell") > 0; i++) f.host.Step(1, dt);
        Assert.Equal(0, EmplacementFixture.Count("Shell"));
    }

    [Fact]
    public void A_shell_of_speed_zero_stays_where_it_was_launched()
    {
        using var f = new EmplacementFixture(new Vector3(0f, 1f, 20f));
        LaunchOne(f, f.Shell(0f));
        f.host.RunFor(5f);
        var shell = EmplacementFixture.Roots("Shell").Single();
        // The round starts 1 m ahead of the gun, so z is 1 and not 0. Exact equality is fair here
        // because speed 0 must add no movement in the 5 s.
        Assert.Equal(new Vector3(0f, 1f, 1f), shell.transform.position);
    }

    [Fact]
    public void A_hit_on_the_player_hurts_once_with_the_direction_mark_and_leaves_a_short_and_a_long_burst()
    {
        using var f = new EmplacementFixture(new Vector3(0f, 1f, 20f));
        LaunchOne(f, f.Shell(20f, damage: 10f));
        StepUntilGone(f);

        Assert.Equal(90f, f.player.hitPoints);
        // The damage mark is the point of launch, 1 m ahead of the gun, not the point of impact
        // near z 20.
        Assert.Equal(new Vector3(0f, 1f, 1f), f.player.lastDamageFrom);
        // Log lines are compared whole, so the two spaces in the first line matter. One hit on the
        // player writes both lines.
        Assert.Contains("bullet hit  FPS Player", f.host.LogLines);
        Assert.Contains("bullet hit player FPS Player", f.host.LogLines);
        // Both bursts stand when the shell goes. The short one ends within 0.4 s and the long one
        // between 0.4 and 0.8 s, which the three counts pin down.
        Assert.Equal(2, EmplacementFixture.Count("Burst"));
        f.host.RunFor(0.4f);
        Assert.Equal(1, EmplacementFixture.Count("Burst"));
        f.host.RunFor(0.4f);
        Assert.Equal(0, EmplacementFixture.Count("Burst"));
    }

    [Fact]
    public void A_fast_shell_meets_a_thin_wall_it_crosses_between_two_frames()
    {
        using var f = new EmplacementFixture(new Vector3(0f, 1f, 30f));
        EmplacementFixture.Wall(new Vector3(0f, 1.5f, 10f), new Vector3(4f, 3f, 0.05f));
        // 6 m a frame: from z 7 straight to 13, over the wall.
        LaunchOne(f, f.Shell(60f), dt: 0.1f);
        StepUntilGone(f, 0.1f);

        var burst = EmplacementFixture.Roots("Burst").Single();
        // The wall's near face is at 10 - 0.025 = 9.975. The burst must sit just in front of it,
        // which neither frame position, 7 or 13, would give.
        Assert.InRange(burst.transform.position.Z, 9.6f, 10f);
        Assert.Equal(100f, f.player.hitPoints);
    }

    [Theory]
    [InlineData("tank", true)]
    [InlineData("heli", true)]
    [InlineData("drone", true)]
    [InlineData("abc", true)]
    [InlineData("player", true)]
    [InlineData("Tank", false)]
    [InlineData(Tags.Untagged, false)]
    public void Pass_through_tags_let_the_shell_fly_on_to_the_player(string wallTag, bool passes)
    {
        using var f = new EmplacementFixture(new Vector3(0f, 1f, 20f));
        // The wall spans z 9.75 to 10.25, squarely between gun and player, so only its tag
        // decides. Case counts: "tank" lets the shell through and "Tank" stops it.
        EmplacementFixture.Wall(new Vector3(0f, 1.5f, 10f), new Vector3(4f, 3f, 0.5f), wallTag);
        LaunchOne(f, f.Shell(20f, damage: 10f));
        StepUntilGone(f);
        Assert.Equal(passes ? 90f : 100f, f.player.hitPoints);
    }

    [Fact]
    public void The_tank_shell_glows_trails_and_whooshes_in_flight_and_its_trail_goes_with_it()
    {
        using var f = new EmplacementFixture(new Vector3(0f, 1f, 30f));
        var gun = f.Gun(GunAt, Emplacements.TankShell, reload: 5f);
        gun.timeDelay = 5f;
        f.host.Step();
        gun.enabled = false;
        f.host.Step(20);

        var shell = EmplacementFixture.Roots("Tank Shell").Single();
        Assert.True(shell.GetComponent<EnemyBullets>()!.speed >= 14f);
        var whoosh = shell.GetComponent<AudioSource>()!;
        Assert.True(whoosh.isPlaying && whoosh.loop);
        var trail = EmplacementFixture.Roots("Trail");
        // The puffs are found among the scene's root objects, so they are not children of the
        // shell and do not vanish merely because it does. That is why the end of the test counts
        // them separately.
        Assert.Equal(8, trail.Count);
        // Each puff lies behind the round, nearer the gun.
        foreach (var puff in trail)
        {
            Assert.True(puff.GetComponent<MeshRenderer>()!.enabled);
            Assert.True(puff.transform.position.Z < shell.transform.position.Z);
        }

        for (int i = 0; i < 300 && EmplacementFixture.Count("Tank Shell") > 0; i++) f.host.Step();
        Assert.Equal(0, EmplacementFixture.Count("Tank Shell"));
        Assert.Equal(0, EmplacementFixture.Count("Trail"));
        Assert.True(f.player.hitPoints < 100f);
    }
}

[Collection("Engine")]
public class EmplacementAllocationTests
{
    [Fact]
    public void Shells_in_flight_and_a_turning_tank_allocate_nothing_per_frame()
    {
        using var f = new EmplacementFixture(new Vector3(0f, 1f, 95f), recordSounds: false);
        var tank = Quorvale.Game.Art.VehicleModels.Tank(null!, "Tank", new Vector3(20f, 0f, 0f), 0f);
        // Looking every frame, but with nothing in reach it never launches.
        Emplacements.ArmTank(tank, f.Player, reload: 1f, range: 5f, startEnabled: true);
        // The shells start 185 m from the player and cover about 45 m in the 180 frames at 15 m/s,
        // so none lands during the measurement.
        for (int i = 0; i < 20; i++)
        {
            var shell = GameObject.Instantiate(Emplacements.TankShell, new Vector3(i - 10f, 2f, -90f), Quaternion.Identity);
            shell.GetComponent<EnemyBullets>()!.speed = 15f;
        }
        // The first second is left out of the measurement, so one-time work such as JIT
        // compilation and first-use set-up does not count as a per-frame cost.
        f.host.Step(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.host.Step(120);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        // All twenty must still be flying, otherwise zero bytes could come from a scene with
        // nothing left to update.
        Assert.Equal(20, EmplacementFixture.Count("Tank Shell"));
    }
}
