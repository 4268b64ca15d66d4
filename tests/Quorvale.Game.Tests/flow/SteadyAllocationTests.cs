using Quorvale.Platform;
using Quorvale.Game.Player;

namespace Quorvale.Game.Tests.Flow;

[Collection("Engine")]
public class SteadyAllocationTests
{
    [Fact]
    public void Playing_level_one_walking_and_firing_allocates_nothing_per_frame()
    {
        using var f = new MissionFixture();
        // The player's own play: soldiers meeting the player for the first time set up their attack once, and the
        // barrels and crates in the line of fire blow up once; both are events, not the steady state. The soldiers'
        // own fighting frames are measured by the enemy allocation tests and the enemies benchmark.
        // The quick look of old keeps the circle below tight, over ground the warm-up has trodden.
        f.store.SetFloat("lookSensitivity", 1f);
        LaunchOptions.NoEnemies = true;
        try { f.Start(1); } finally { LaunchOptions.NoEnemies = false; }
        f.CloseBriefing();
        f.host.RunFor(3.5f); // the intro shot
        foreach (var o in GameObject.FindObjectsOfType<Quorvale.Game.Package.ExplosiveObject>()) GameObject.Destroy(o.gameObject);
        foreach (var o in GameObject.FindObjectsOfType<Quorvale.Game.Package.BreakableObject>()) GameObject.Destroy(o.gameObject);
        foreach (var o in GameObject.FindObjectsOfType<Quorvale.Game.Package.MineExplosion>()) GameObject.Destroy(o.gameObject);
        foreach (var o in GameObject.FindObjectsOfType<Quorvale.Game.Package.FallingObject>()) GameObject.Destroy(o.gameObject);
        var gun = GameObject.FindWithTag(Tags.Armoury)!.GetComponent<PlayerWeapons>()!.CurrentWeaponBehaviorComponent!;
        var input = f.input;

        // Warm-up: a first burst, a reload and the first steps run their one-time set-up.
        input.Press(KeyCode.W);
        input.Press(KeyCode.Mouse0);
        for (int i = 0; i < 120; i++)
        {
            input.MoveMouse(20f, 0f); // a tight circle, over ground the warm-up has trodden
            if (i == 10) input.Release(KeyCode.Mouse0);
            if (i == 12) input.Tap(KeyCode.R);
            f.host.Step();
        }

        int rounds = gun.bulletsLeft + gun.ammo;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++)
        {
            input.MoveMouse(20f, 0f);
            if (i % 40 == 0) input.Press(KeyCode.Mouse0);
            if (i % 40 == 10) input.Release(KeyCode.Mouse0);
            f.host.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(rounds - gun.bulletsLeft - gun.ammo >= 20, "the gun fired through the frames measured");
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 600 frames of play");
    }
}
