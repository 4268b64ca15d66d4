/*
 * Checks soldier, weapon and camera animation by stepping a GameHost through fixed time steps and
 * reading back bone positions, playing clips and animator states. Soldier() gives each test a
 * fresh host with an empty scene, a built rig and the soldier clips. Tests then start clips by
 * name on the Animation component, or drive an Animator through its bools. Poses are read only
 * after host.Step, so the step counts decide which part of a blend or clip an assertion sees.
 */
using System.Numerics;
using Quorvale.Game.Art;
using Quorvale.Platform;

namespace Quorvale.Game.Tests.Art;

[Collection("Engine")]
public class SoldierAnimationTests
{
    /// <summary>
    /// The host is returned with the soldier because tests advance time through it; the Animation
    /// already holds the clips, but none has been started.
    /// </summary>
    static (GameHost host, GameObject soldier, Platform.Animation anim) Soldier()
    {
        var host = new GameHost(new GameHostOptions { Seed = 1 });
        host.RegisterScene("T", _ => { });
        host.LoadScene("T");
        var go = new GameObject("Soldier");
        HumanoidRig.Build(go.transform, SoldierColors.Woodland);
        var anim = go.AddComponent<Platform.Animation>();
        SoldierAnimations.AddTo(anim);
        return (host, go, anim);
    }

    [Fact]
    public void The_rig_has_the_bones_the_ragdoll_and_the_clips_use()
    {
        var (_, go, _) = Soldier();
        foreach (var bone in new[] { "Hips", "Spine", "Chest", "Head", "UpperArmL", "ForearmL", "HandL", "UpperArmR", "ForearmR", "HandR",
                     "ThighL", "ShinL", "FootL", "ThighR", "ShinR", "FootR", "Rifle" })
            Assert.NotNull(go.transform.FindDeep(bone));
    }

    /// <summary>
    /// Moves the root forward at the clip's nominal speed and measures the left foot in world
    /// space. A planted foot must swing back under the body exactly as fast as the root advances,
    /// so changing a clip's stride or its speed constant alone makes it slide.
    /// </summary>
    [Theory]
    [InlineData("walk", SoldierAnimations.WalkSpeed)]
    [InlineData("run", SoldierAnimations.RunSpeed)]
    public void Feet_do_not_slide_at_the_nominal_speed(string clip, float speed)
    {
        var (host, go, anim) = Soldier();
        anim.Play(clip);
        const float dt = 1f / 120f;
        var foot = go.transform.FindDeep("FootL")!;
        // World Z where the current stance began; null while the foot is in the air, so each step
        // is measured from its own landing point.
        float? plantedZ = null;
        float worst = 0f;
        int plantedFrames = 0;
        for (int f = 0; f < 240; f++)
        {
            go.transform.position += new Vector3(0f, 0f, speed * dt);
            host.Step(1, dt);
            var p = foot.position;
            // Within 4 mm of the ankle's standing height counts as planted.
            if (p.Y < HumanoidRig.AnkleHeight + 0.004f)
            {
                plantedZ ??= p.Z;
                worst = MathF.Max(worst, MathF.Abs(p.Z - plantedZ.Value));
                plantedFrames++;
            }
            else plantedZ = null;
        }
        // Without this a foot that never came down would leave worst at 0 and pass the slide
        // check.
        Assert.True(plantedFrames > 40, $"the foot stood for only {plantedFrames} frames");
        Assert.True(worst < 0.01f, $"the planted foot slid {worst:0.000} m");
    }

    [Fact]
    public void Death_ends_lying_on_the_ground_and_holds()
    {
        var (host, go, anim) = Soldier();
        anim.CrossFade("death", 0.1f);
        // 150 steps of 1/60 s make 2.5 s; the clip must still count as playing then, holding its
        // final pose.
        host.Step(150, 1f / 60f);
        var hips = go.transform.FindDeep("Hips")!;
        var head = go.transform.FindDeep("Head")!;
        Assert.True(anim.IsPlaying("death"));
        Assert.InRange(hips.position.Y, 0.1f, 0.35f);
        Assert.InRange(head.position.Y, 0.0f, 0.45f);
    }

    [Fact]
    public void Shooting_raises_the_rifle_along_the_facing_and_locomotion_returns_after()
    {
        var (host, go, anim) = Soldier();
        // Looping is set for the whole component first, then shoot alone is made to end by itself.
        anim.wrapMode = WrapMode.Loop;
        anim["shoot"]!.wrapMode = WrapMode.Once;
        // Locomotion sits on a lower layer, so cross-fading to shoot does not fade idle out: it
        // keeps running underneath and shows again once shoot ends.
        foreach (var n in new[] { "idle", "walk", "run" }) anim[n]!.layer = -1;
        anim.CrossFade("idle", 0.3f);
        anim.CrossFade("shoot", 0.3f);
        host.Step(42, 1f / 60f);                       // 0.7 s: aiming
        var rifle = go.transform.FindDeep("Rifle")!;
        // A dot product above 0.97 keeps the barrel within about 14 degrees of +Z, the way the
        // soldier faces.
        Assert.True(Vector3.Dot(rifle.forward, Vector3.UnitZ) > 0.97f);
        Assert.InRange(rifle.position.Y, 1.5f, 1.8f);
        // 72 steps in all, 1.2 s, by which time shoot is over and the rifle has dropped below its
        // aiming height.
        host.Step(30, 1f / 60f);
        Assert.False(anim.IsPlaying("shoot"));
        Assert.True(anim.IsPlaying("idle"));
        Assert.True(rifle.position.Y < 1.45f);
    }

    [Fact]
    public void The_soldier_controller_moves_between_states_on_its_bools()
    {
        var (host, go, _) = Soldier();
        var a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = SoldierAnimations.BuildController();
        a.SetBool("Idle", false);
        a.SetBool("Run", true);
        host.Step(30, 1f / 60f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        // Attack is entered directly by name, not through a bool.
        a.CrossFade("Attack", 0.1f, -1, 0f);
        a.SetBool("Run", false);
        // For 2 s both bools are false, and Attack must hold until Idle is set.
        host.Step(120, 1f / 60f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Attack"));
        a.SetBool("Idle", true);
        host.Step(30, 1f / 60f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Weapon_and_camera_clips_are_registered_and_move_the_weapon_back_to_rest()
    {
        var (host, _, _) = Soldier();
        var gun = new GameObject("Gun");
        // A rest position away from the origin shows that the clips move the weapon relative to it
        // and bring it back there.
        gun.transform.localPosition = new Vector3(0.2f, -0.2f, 0.4f);
        var wa = gun.AddComponent<Platform.Animation>();
        WeaponAnimations.AddTo(wa);
        var cam = new GameObject("Cam").AddComponent<Platform.Animation>();
        CameraAnimations.AddTo(cam);
        foreach (var n in new[] { "Ready", "Fire", "Reload", "Neutral", "RifleSprinting", "PistolSprinting" }) Assert.NotNull(wa[n]);
        foreach (var n in new[] { "CameraSwitch", "CameraReloadMP5", "CameraReloadAK47", "CameraReloadPistol", "CameraReloadSingle" }) Assert.NotNull(cam[n]);

        wa.CrossFade("Reload", 0.05f);
        cam.CrossFade("CameraReloadMP5", 0.05f);
        host.Step(30, 1f / 60f);
        Assert.True(gun.transform.localPosition.Y < -0.25f);      // lowered
        // The camera clip's motion is read as a float from the Animation, not from the camera's
        // transform.
        Assert.NotEqual(0f, cam.GetFloat(CameraAnimations.Roll));
        // 2.5 s after the start both clips have ended, leaving no offset behind.
        host.Step(120, 1f / 60f);
        Assert.False(wa.isPlaying);
        Assert.True(Vector3.Distance(new Vector3(0.2f, -0.2f, 0.4f), gun.transform.localPosition) < 1e-5f);
        Assert.Equal(0f, cam.GetFloat(CameraAnimations.Pitch));
    }
}
