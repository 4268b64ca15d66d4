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
        f.Start(1);
        f.CloseBriefing();
        f.host.RunFor(3.5f); // the intro shot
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
