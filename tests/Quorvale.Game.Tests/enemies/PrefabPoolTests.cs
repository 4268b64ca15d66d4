// Reused shells and bursts: a landed shell flies again from its new muzzle with a fresh trail, a reused burst shows
// from its start where it now stands, arming a gun readies copies that show nothing, and what no pool made is
// destroyed as before.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Art;
using Quorvale.Game.Enemies;
using Quorvale.Game.Player;
using Quorvale.Game.Scenes;

namespace Quorvale.Game.Tests.Enemies;

[Collection("Engine")]
public class PrefabPoolTests
{
    static GameObject LaunchFrom(EmplacementFixture f, LookPlayer gun)
    {
        gun.enabled = true;
        // Setting the timer to the gun's own reload time makes the next frame launch, whatever the
        // timer held after the last shot.
        gun.timeDelay = gun.timeDelay2;
        f.host.Step();
        gun.enabled = false;
        // Single also demands that no other shell is flying, so call this only after the previous
        // round has landed.
        return EmplacementFixture.Roots("Tank Shell").Single();
    }

    static void StepUntilLanded(EmplacementFixture f)
    {
        // A pooled shell is switched off on landing rather than destroyed, and the count sees only
        // active objects, so zero means landed.
        for (int i = 0; i < 300 && EmplacementFixture.Count("Tank Shell") > 0; i++) f.host.Step();
        Assert.Equal(0, EmplacementFixture.Count("Tank Shell"));
    }

    [Fact]
    public void A_landed_shell_flies_again_from_its_new_muzzle_with_a_fresh_trail_and_hurts_from_there()
    {
        using var f = new EmplacementFixture(new Vector3(0f, 1f, 20f));
        var gun = f.Gun(new Vector3(0f, 1f, 0f), Emplacements.TankShell, reload: 5f);
        var first = LaunchFrom(f, gun);
        StepUntilLanded(f);
        // One tank shell takes 25 of the player's 100 points. The second landing below brings 75
        // down to 50.
        Assert.Equal(75f, f.player.hitPoints);
        Assert.Equal(0, EmplacementFixture.Count("Trail"));

        // The gun moves 12 m sideways so that anything kept from the first flight, which ran along
        // x 0, shows up in the wrong place.
        gun.transform.position = new Vector3(12f, 1f, 0f);
        var again = LaunchFrom(f, gun);
        // Being the same object is what makes the rest of the test count: a newly built shell
        // would pass the later checks without proving any reset.
        Assert.Same(first, again);
        Assert.True(Vector3.Distance(again.transform.position, new Vector3(12f, 1f, 1f)) < 0.5f, $"relaunched at {again.transform.position}");
        Assert.True(again.GetComponent<AudioSource>()!.isPlaying);

        Vector3 muzzle = new(12f, 1f, 1f);
        // Shortly after the launch only the first puffs show, and later all: each on the new flight, between the muzzle
        // and the round, none where the last flight ended.
        foreach (var (frames, shown) in new[] { (5, 2), (15, 8) })
        {
            f.host.Step(frames);
            Vector3 round = again.transform.position;
            var trail = EmplacementFixture.Roots("Trail");
            // All eight puffs are active from the start, and those not yet due have their renderer
            // off. The count of roots therefore stays 8 while the lit count grows from 2 to 8.
            Assert.Equal(8, trail.Count);
            var lit = trail.Where(p => p.GetComponent<MeshRenderer>()!.enabled).ToList();
            Assert.Equal(shown, lit.Count);
            foreach (var puff in lit)
            {
                Assert.True(Vector3.Distance(puff.transform.position, muzzle) < Vector3.Distance(round, muzzle), $"puff at {puff.transform.position}");
                // A puff left over from the first flight would lie near x 0. The new round comes
                // from x 12 and has not crossed x 6 in these 20 frames.
                Assert.True(puff.transform.position.X > 6f, $"puff at {puff.transform.position}");
            }
        }

        StepUntilLanded(f);
        Assert.Equal(50f, f.player.hitPoints);
        // The launch point is taken anew on each flight. A stale one would still read (0, 1, 1).
        Assert.Equal(muzzle, f.player.lastDamageFrom);
    }

    [Fact]
    public void A_reused_burst_shows_from_its_start_where_it_now_stands()
    {
        using var f = new EmplacementFixture(new Vector3(0f, 1f, 0f));
        new GameObject("Sounds").AddComponent<PlayAudioAtPos>();
        var burst = PrefabPool.Take(Emplacements.ShellBurst, new Vector3(5f, 0f, 5f), Quaternion.Identity);
        // The release is delayed by 0.3 s, so the burst plays on for that long before the pool
        // takes it back, well within the second that follows.
        PrefabPool.Release(burst, 0.3f);
        f.host.RunFor(1f);
        Assert.False(burst.activeSelf);
        // The fireball is a root object of its own, so switching off the burst does not hide it by
        // parentage and it needs its own check.
        Assert.Equal(0, EmplacementFixture.Count("Fireball"));

        var at = new Vector3(-20f, 0f, 30f);
        var again = PrefabPool.Take(Emplacements.ShellBurst, at, Quaternion.Identity);
        Assert.Same(burst, again);
        var light = again.GetComponentInChildren<Light>()!;
        // No frame has been stepped since the second take, so light, sparks and fireball must have
        // been reset by the take itself and not by a later update.
        Assert.True(light.enabled);
        Assert.Equal(5f, light.intensity);
        var sparks = again.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(12, sparks.Length);
        foreach (var s in sparks)
        {
            Assert.True(s.enabled);
            // A null override means the spark is back to its material's own colour, with no tint
            // left from the last showing.
            Assert.Null(s.colorOverride);
            Assert.Equal(at, s.transform.position);
        }
        var fireball = EmplacementFixture.Roots("Fireball").Single();
        Assert.Equal(at, fireball.transform.position);

        // Sparks fly out from the new spot.
        f.host.Step(6);
        // Six frames are about 0.1 s: each spark must have moved, but by 2.5 m at most. The old
        // spot is some 35 m away, so a spark still tied to it would fail.
        foreach (var s in sparks) Assert.InRange(Vector3.Distance(s.transform.position, at), 0.05f, 2.5f);
        Assert.Equal(2, f.audio.Played.Count(p => p.clip == SoundBank.Shared.Explosion.name));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Arming_a_tank_readies_shells_and_bursts_that_show_nothing_and_serve_its_first_launch_and_landing(bool inSceneBuilder)
    {
        using var f = new EmplacementFixture(new Vector3(0f, 1f, 30f));
        LookPlayer gun = null!;
        // Arming is wrapped so the same call can run inside a scene builder, while the scene is
        // still being made, or in a scene already running.
        void Arm() => gun = Emplacements.ArmTank(VehicleModels.Tank(null!, "Tank", Vector3.Zero, 0f), f.Player, reload: 2f, range: 200f);
        if (inSceneBuilder)
        {
            f.host.RegisterScene("Armed", _ => Arm());
            f.host.LoadScene("Armed");
            f.host.Step();
            // The player went with the old scene; a new body stands in.
            var body = new GameObject("FPS Player") { tag = Tags.Player, layer = Layers.Player };
            body.transform.position = new Vector3(0f, 1f, 30f);
            body.AddComponent<Rigidbody>().isKinematic = true;
            body.AddComponent<CapsuleCollider>().height = 1.8f;
            body.AddComponent<AudioSource>().playOnAwake = false;
            f.player = body.AddComponent<FPSPlayer>();
            // The gun was armed with the transform of the player from the old scene, so it must be
            // pointed at the new body before any launch.
            gun.target = f.Player;
        }
        else Arm();
        new GameObject("Sounds").AddComponent<PlayAudioAtPos>();
        f.host.Step(2);

        // The pool must hold as many free shells as can be in the air at once for this speed,
        // reload and range. The arguments must match those given to the arming call above.
        Assert.Equal(Emplacements.InFlight(Emplacements.ShellSpeed, 2f, 200f), PrefabPool.Of(Emplacements.TankShell).Free);
        Assert.Equal(Emplacements.WarmBursts, PrefabPool.Of(Emplacements.ShellBurst).Free);
        string[] parts = ["Tank Shell", "Trail", "Shell Burst", "Fireball", "Burst Sound"];
        foreach (var name in parts) Assert.Equal(0, EmplacementFixture.Count(name));
        // Readying copies must also be silent: a whoosh or an explosion here would mean that a
        // spare had started to play.
        Assert.DoesNotContain(f.audio.Played, p => p.clip == ShellSounds.Whoosh.name || p.clip == SoundBank.Shared.Explosion.name);
        var made = new int[parts.Length];
        // Counts what exists before the first shot, spares included. The same counts after the
        // landing prove that the launch and both bursts built nothing new.
        for (int i = 0; i < parts.Length; i++) made[i] = Built(parts[i]);

        LaunchFrom(f, gun);
        StepUntilLanded(f);
        Assert.True(f.player.hitPoints < 100f);
        Assert.Equal(2, EmplacementFixture.Count("Shell Burst"));
        Assert.Contains(f.audio.Played, p => p.clip == SoundBank.Shared.Explosion.name);
        for (int i = 0; i < parts.Length; i++) Assert.True(made[i] == Built(parts[i]), $"{parts[i]}: {Built(parts[i])} built, {made[i]} ready");
    }

    // Top-level objects of that name, switched off or not.
    static int Built(string name)
    {
        int n = 0;
        // Switched-off roots are listed as well, which is how spares get counted here while the
        // fixture's own count leaves them out.
        foreach (var go in SceneManager.GetActiveScene().GetRootGameObjects())
            if (go.name == name && !go.IsDestroyed) n++;
        return n;
    }

    [Fact]
    public void What_no_pool_made_is_destroyed_when_released()
    {
        using var f = new EmplacementFixture(new Vector3(0f, 1f, 0f));
        var now = new GameObject("Now");
        var later = new GameObject("Later");
        PrefabPool.Release(now);
        PrefabPool.Release(later, 0.5f);
        f.host.Step();
        // Without a delay the object is gone by the next frame. With 0.5 s it outlives that frame
        // and goes within the following 0.6 s.
        Assert.True(now.IsDestroyed);
        Assert.False(later.IsDestroyed);
        f.host.RunFor(0.6f);
        Assert.True(later.IsDestroyed);
    }
}
