// The emplacement: its launch cadence, what its ray counts as a hit, its range and the widening of it, and how an
// armed tank turns its turret and barrel while its hull stays put.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Art;
using Quorvale.Game.Damage;
using Quorvale.Game.Enemies;
using Quorvale.Game.Scenes;

namespace Quorvale.Game.Tests.Enemies;

[Collection("Engine")]
public class LookPlayerTests
{
    static readonly Vector3 GunAt = new(0f, 1f, 0f);
    /// <summary>
    /// One sixteenth is a power of two, so floats sum it without rounding. With 1/60 the sum could
    /// fall just short of the reload and move a launch by one frame.
    /// </summary>
    const float Dt = 1f / 16f;

    [Fact]
    public void Launches_once_per_reload_time_and_at_once_after_a_long_stretch_without_a_hit()
    {
        using var f = new EmplacementFixture(new Vector3(0f, 1f, 20f));
        var gun = f.Gun(GunAt, f.Shell(0f), reload: 2f);

        // Sixteenth-second frames add up exactly: the reload is reached on every 32nd.
        f.host.Step(31, Dt);
        // 31 frames make 1.9375 s, one frame short of the 2 s reload.
        Assert.Equal(0, f.shellsMade);
        f.host.Step(1, Dt);
        Assert.Equal(1, f.shellsMade);
        // 128 frames are 8 s, four more reloads of 32 frames, which takes the count from 1 to 5.
        f.host.Step(128, Dt);
        Assert.Equal(5, f.shellsMade);
        Assert.Equal(5, f.audio.Played.Count(p => p.clip == EmplacementFixture.Bang.name));

        // Out of reach for ten seconds, then back: the first frame that sees something launches.
        gun.DistanceRang = 10f;
        // The player at 20 m is beyond the range of 10, so nothing launches for these 160 frames,
        // but the timer keeps running past the reload.
        f.host.Step(160, Dt);
        Assert.Equal(5, f.shellsMade);
        gun.DistanceRang = 100f;
        f.host.Step(1, Dt);
        Assert.Equal(6, f.shellsMade);
        // The ten waiting seconds buy one launch, not five: the timer goes back to zero and does
        // not carry the surplus over.
        Assert.Equal(0f, gun.timeDelay);
    }

    [Fact]
    public void Cover_between_gun_and_player_still_counts_and_the_shell_flies_at_the_player_until_the_cover_stops_it()
    {
        using var f = new EmplacementFixture(new Vector3(0f, 1f, 20f));
        EmplacementFixture.Wall(new Vector3(0f, 1.5f, 10f), new Vector3(4f, 3f, 0.2f));
        var gun = f.Gun(GunAt, f.Shell(14f), reload: 5f);
        // A full timer makes the next frame launch although the wall stands in the way, since the
        // gun's ray accepts cover as a hit.
        gun.timeDelay = 5f;
        f.host.Step();
        Assert.Equal(1, f.shellsMade);
        gun.enabled = false;
        f.host.Step();
        var shell = EmplacementFixture.Roots("Shell").Single();
        Assert.True(Vector3.Dot(shell.transform.forward, Vector3.UnitZ) > 0.99f);

        for (int i = 0; i < 120 && EmplacementFixture.Count("Shell") > 0; i++) f.host.Step();
        Assert.Equal(0, EmplacementFixture.Count("Shell"));
        var burst = EmplacementFixture.Roots("Burst").Single();
        // The wall's near face is at 10 - 0.1 = 9.9, so the shell must burst on the gun's side of
        // it.
        Assert.InRange(burst.transform.position.Z, 9.5f, 9.9f);
        Assert.Equal(100f, f.player.hitPoints);
        Assert.Contains("bullet hit  Wall", f.host.LogLines);
    }

    [Theory]
    [InlineData(Tags.Tank, true)]
    [InlineData(Tags.Untagged, false)]
    public void A_range_short_of_everything_never_launches_until_the_range_flag_widens_a_tank(string tag, bool widens)
    {
        using var f = new EmplacementFixture(new Vector3(0f, 1f, 90f));
        var gun = f.Gun(GunAt, f.Shell(0f), reload: 1f, range: 80f, tag: tag);
        // 320 frames are 20 s, twenty reloads of 1 s. The player at 90 m is beyond the 80 m range,
        // so even a timer long overdue launches nothing.
        f.host.Step(320, Dt);
        Assert.Equal(0, f.shellsMade);

        CharacterDamage.rangeincrerase = true;
        f.host.Step(1, Dt);
        Assert.Equal(widens ? 20000f : 80f, gun.DistanceRang);
        // The flag is static and is used up by the gun that obeys it. The untagged gun neither
        // widens its range nor clears the flag.
        Assert.Equal(!widens, CharacterDamage.rangeincrerase);
        // The widened range already counts in the same frame, and the overdue timer turns that
        // into an immediate launch.
        Assert.Equal(widens ? 1 : 0, f.shellsMade);
    }

    [Fact]
    public void Armed_tank_turns_its_turret_and_lifts_its_barrel_at_the_player_while_the_hull_stays_level()
    {
        using var f = new EmplacementFixture(new Vector3(20f, 8f, 20f));
        var tank = VehicleModels.Tank(null!, "Tank", Vector3.Zero, 0f);
        tank.tag = Tags.Tank;
        var gun = Emplacements.ArmTank(tank, f.Player, reload: 4f, range: 200f, startEnabled: true);
        // The first frame fires, and the 3 s run is shorter than the 4 s reload, so the blast
        // count further down must be exactly 1.
        gun.timeDelay = 4f;
        f.host.RunFor(3f);

        var chassis = tank.transform.Find("Chassis")!;
        Assert.True(Vector3.Dot(chassis.forward, Vector3.UnitZ) > 0.9999f);
        Assert.True(Vector3.Dot(chassis.up, Vector3.UnitY) > 0.9999f);
        Assert.True(Vector3.Distance(chassis.Find("Hull")!.position, new Vector3(0f, 1.05f, 0f)) < 1e-3f);

        var turret = tank.transform.Find("Turret")!;
        var towards = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        // The turret only swings sideways, so its forward has no height even though the player is
        // 8 m up. The lift is left to the barrel.
        Assert.Equal(0f, turret.forward.Y, 3);
        Assert.True(Vector3.Dot(turret.forward, towards) > 0.995f, $"turret {turret.forward} aim {tank.transform.forward}");
        var barrel = turret.Find("Barrel")!;
        // The player stands 8 m up and about 28.3 m away across the ground, a slope of at most
        // 0.28 or so. The limit of 0.15 allows for the barrel's own height.
        Assert.True(barrel.forward.Y > 0.15f, $"barrel pitch {barrel.forward}");

        Assert.Equal(1, tank.transform.FindDeep("Shell Spawn")!.GetComponent<MuzzleBlast>()!.Fired);
        Assert.Contains(f.audio.Played, p => p.clip == SoundBank.Shared.TankCannon.name);
    }

    [Fact]
    public void Armed_helicopter_circles_its_station_facing_the_player_and_fires_rockets_from_its_pods()
    {
        using var f = new EmplacementFixture(new Vector3(0f, 1f, 0f));
        var centre = new Vector3(0f, 20f, 40f);
        var heli = VehicleModels.Helicopter(null!, "Helicopter", centre + new Vector3(0f, 0f, -30f), 0f);
        var gun = Emplacements.ArmHelicopter(heli, f.Player, centre, 30f, reload: 1f);
        f.host.RunFor(6f);

        var at = heli.transform.position;
        // The distance is taken over x and z only, to one decimal. After 6 of 36 s the helicopter
        // has gone 60 degrees round, which puts it 30 m in a straight line from its start.
        Assert.Equal(30f, Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(centre.X, centre.Z)), 1);
        // A sixth of a 36 s lap from the start, not still where it was placed.
        Assert.True(Vector3.Distance(at, centre + new Vector3(0f, 0f, -30f)) > 20f);
        var towards = Vector3.Normalize(f.Player.position - at);
        Assert.True(Vector3.Dot(heli.transform.forward, towards) > 0.98f);

        Assert.Equal(2, gun.spawnlocation.Count);
        int fired = 0;
        foreach (var pod in gun.spawnlocation) fired += pod.GetComponent<MuzzleBlast>()!.Fired;
        // Six seconds at a 1 s reload give five or six launches, depending on how the frame times
        // add up. The sum over both pods stays that low only if each launch uses one pod.
        Assert.InRange(fired, 5, 6);
        Assert.Contains(f.audio.Played, p => p.clip == ShellSounds.RocketLaunch.name);
    }
}
