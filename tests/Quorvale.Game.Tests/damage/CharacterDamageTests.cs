// Enemy hit points: the one retarget by damage, the single death, kill counting, survivors' alert, the body and its push.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Damage;
using Quorvale.Game.Enemies;
using Quorvale.Game.Package;
using Quorvale.Game.Player;
using static Quorvale.Game.Tests.Damage.SoldierFixture;

namespace Quorvale.Game.Tests.Damage;

/// <summary>
/// The tests write static state such as deathcount, LC and Time.timeScale, so they share the
/// "Engine" collection, whose classes xUnit does not run in parallel with each other.
/// </summary>
[Collection("Engine")]
public class CharacterDamageTests
{
    static readonly Vector3 PlayerAt = new(0, 0, 12);

    /// <summary>
    /// Who deals the hit. PlayerIgnored is the player shooting a soldier whose ignoreFriendlyFire
    /// is set; Nobody is a hit with a null attacker.
    /// </summary>
    public enum Hitter { Player, PlayerIgnored, Npc, Nobody }

    [Theory]
    [InlineData(Hitter.Player)]
    [InlineData(Hitter.PlayerIgnored)]
    [InlineData(Hitter.Npc)]
    [InlineData(Hitter.Nobody)]
    public void The_first_hit_below_the_ratio_from_before_it_retargets_once(Hitter who)
    {
        GameObject soldier = null!, other = null!;
        using var f = new SoldierFixture(PlayerAt, s =>
        {
            soldier = Soldier(Vector3.Zero);
            other = Soldier(new Vector3(5, 0, 0), "Other");
        });
        var ai = AIOf(soldier);
        var cd = DamageOf(soldier);
        var otherAI = AIOf(other);
        // Differs from the 1.6 the fixture gives each soldier, so finding 1.45 as the target eye
        // height later shows it was taken from the attacker.
        otherAI.eyeHeight = 1.45f;
        f.AimAtPlayer(soldier);
        ai.ignoreFriendlyFire = who == Hitter.PlayerIgnored;
        // A neutral target that is neither the player nor a soldier, so a retarget, or the lack of
        // one, can be told by reference.
        var before = new GameObject("Post").transform;
        ai.target = before;
        // The player's hits arrive with the weapons transform as attacker, yet the target expected
        // below is the player object. The retarget therefore cannot simply copy the attacker when
        // isPlayer is true.
        Transform? attacker = who switch { Hitter.Npc => other.transform, Hitter.Nobody => null, _ => f.player.weapons!.transform };
        bool isPlayer = who is Hitter.Player or Hitter.PlayerIgnored;
        Vector3 dir = new(0.6f, 0f, -0.8f), from = new(2f, 1.7f, 9f);

        // Ratio 1.0 before the first hit: no retarget, though 60 is below 65 %.
        cd.ApplyDamage(40f, dir, from, attacker, isPlayer);
        Assert.Equal(60f, cd.hitPoints);
        Assert.False(ai.damaged);
        Assert.Same(before, ai.target);
        Assert.Equal(from, cd.attackerPos2);
        Assert.Equal(dir, cd.attackDir2);
        // ApplyDamage works at once, with no frame stepped, so the recorded time equals the
        // current time exactly.
        Assert.Equal(Time.time, ai.attackedTime);

        cd.ApplyDamage(10f, dir, from, attacker, isPlayer);
        Assert.Equal(50f, cd.hitPoints);
        // The ratio before this hit is 60 / 100 = 0.6, below 0.65, so the retarget is due. It is
        // marked as spent for a known attacker, even for the ignored player whose hit changes no
        // target; a hit by nobody leaves it unspent.
        Assert.Equal(who != Hitter.Nobody, ai.damaged);
        switch (who)
        {
            case Hitter.Player:
                Assert.Same(f.player.player.transform, ai.target);
                Assert.Equal(0.25f * f.player.walker.capsule!.height, ai.targetEyeHeight);
                Assert.True(ai.playerAttacked);
                Assert.Null(ai.TargetAIComponent);
                break;
            case Hitter.Npc:
                Assert.Same(other.transform, ai.target);
                Assert.Same(otherAI, ai.TargetAIComponent);
                Assert.Equal(1.45f, ai.targetEyeHeight);
                break;
            default:
                Assert.Same(before, ai.target);
                Assert.False(ai.playerAttacked);
                break;
        }

        // The retarget is spent: a later hit leaves the target alone.
        ai.target = before;
        // The ratio is now 0.5 before the hit, still under the limit, so only the spent flag keeps
        // the target from changing again.
        cd.ApplyDamage(10f, dir, from, attacker, isPlayer);
        Assert.Equal(who != Hitter.Nobody, ai.damaged);
        if (who != Hitter.Nobody) Assert.Same(before, ai.target);
    }

    [Fact]
    public void A_killing_hit_leaves_exactly_zero_and_one_death_whatever_else_hits_that_frame()
    {
        GameObject soldier = null!;
        using var f = new SoldierFixture(PlayerAt, s => soldier = Soldier(Vector3.Zero));
        // Starting well above zero keeps the mission from completing; one death must bring 5 to 4.
        CharacterDamage.deathcount = 5;
        var cd = DamageOf(soldier);
        var ai = AIOf(soldier);
        // 150 against 100 hit points would leave -50 if the result were not held at zero.
        cd.ApplyDamage(150f, Vector3.Zero, new Vector3(1, 1, 1), null, false);
        Assert.Equal(0f, cd.hitPoints);
        // A time the clock never shows. If it survives the next hit, that hit returned before
        // recording anything, which the unchanged attacker position confirms.
        ai.attackedTime = -7f;
        cd.ApplyDamage(30f, Vector3.UnitX, new Vector3(9, 9, 9), f.player.player.transform, true);
        Assert.Equal(0f, cd.hitPoints);
        Assert.Equal(-7f, ai.attackedTime);
        Assert.Equal(new Vector3(1, 1, 1), cd.attackerPos2);
        Assert.False(ai.damaged);

        // The death is carried out in the frames after the killing hit. Three are stepped so that
        // a second count or a second body would have time to appear.
        f.host.Step(3);
        Assert.Equal(4, CharacterDamage.deathcount);
        Assert.True(soldier.IsDestroyed);
        Assert.Single(GameObject.FindObjectsOfType<Ragdoll>());
        Assert.False(CharacterDamage.LC);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_death_raises_killed_only_while_the_body_shot_flag_is_set(bool bodyShot)
    {
        GameObject soldier = null!;
        using var f = new SoldierFixture(PlayerAt, s => soldier = Soldier(Vector3.Zero));
        CharacterDamage.deathcount = 3;
        // No weapon fires here, so the flag that a body shot would leave behind is set by hand.
        // The damage itself is the same in both cases.
        WeaponBehavior.BodyShot = bodyShot;
        DamageOf(soldier).ApplyDamage(100f, Vector3.Zero, Vector3.Zero, null, false);
        f.host.Step();
        Assert.Equal(bodyShot, CharacterDamage.killed);
    }

    [Fact]
    public void The_kill_that_makes_the_count_exactly_zero_completes_once_and_places_the_final_view()
    {
        GameObject a = null!, b = null!, c = null!, cam = null!;
        using var f = new SoldierFixture(PlayerAt, s =>
        {
            a = Soldier(new Vector3(-3, 0, 0), "A");
            b = Soldier(new Vector3(0, 0, 0), "B");
            c = Soldier(new Vector3(3, 0, 0), "C");
            // One inactive camera is shared by the three soldiers. It has to be switched on by the
            // kill that completes the mission and stay off for the one before it.
            cam = new GameObject("Final Kill Camera");
            cam.AddComponent<Camera>().depth = 20f;
            cam.AddComponent<FinalKillView>();
            cam.SetActive(false);
            foreach (var go in new[] { a, b, c }) DamageOf(go).camera = cam;
        });
        // Three soldiers against a count of 2: the deaths take it to 1, 0 and -1, which covers
        // both sides of the exact zero.
        CharacterDamage.deathcount = 2;

        DamageOf(a).ApplyDamage(500f, Vector3.Zero, Vector3.Zero, null, false);
        f.host.Step();
        Assert.Equal(1, CharacterDamage.deathcount);
        Assert.False(CharacterDamage.LC);
        Assert.False(cam.activeSelf);
        Assert.Equal(1f, Time.timeScale);

        // Child 0 is the rig and child 1 the view point. Its position is read before the kill,
        // because the soldier is replaced by its body in the next frame.
        var view = b.transform.GetChild(1);
        Vector3 viewAt = view.position;
        // Read before the step because the slowed scale is expected near 0.2 times this value.
        // With frames of 1/60 s that is about 0.0033, and the band runs from half to one and a
        // half times it.
        float smooth = Time.smoothDeltaTime;
        DamageOf(b).ApplyDamage(500f, Vector3.Zero, Vector3.Zero, null, false);
        f.host.Step();
        Assert.Equal(0, CharacterDamage.deathcount);
        Assert.True(CharacterDamage.LC);
        Assert.InRange(Time.timeScale, 0.2f * smooth * 0.5f, 0.2f * smooth * 1.5f);
        Assert.True(Time.timeScale < 0.01f);
        Assert.True(cam.activeSelf);
        Assert.True(Vector3.Distance(viewAt, cam.transform.position) < 0.2f, $"view at {cam.transform.position}, placed at {viewAt}");
        Assert.Equal(Ragdoll.Chest, FinalKillView.Focus!.gameObject.name);
        Assert.Null(FinalKillView.Focus.GetComponentInParent<CharacterDamage>()); // the body, not the soldier

        // Cleared by hand so that the third death, which takes the count to -1, would be seen
        // setting it again. A test for "zero or less" would fail here.
        CharacterDamage.LC = false;
        DamageOf(c).ApplyDamage(500f, Vector3.Zero, Vector3.Zero, null, false);
        f.host.Step();
        Assert.Equal(-1, CharacterDamage.deathcount);
        Assert.False(CharacterDamage.LC);
    }

    [Fact]
    public void Every_death_alerts_the_killed_and_guard_soldiers_and_without_a_body_the_dead_stays_stopped_as_finish()
    {
        GameObject dying = null!, guard = null!, killedOne = null!, plain = null!;
        using var f = new SoldierFixture(PlayerAt, s =>
        {
            // Without a ragdoll no dead replacement is assigned, so the soldier object stays in
            // the scene and its state after death can be inspected.
            dying = Soldier(Vector3.Zero, "Dying", Tags.Guard, ragdoll: false);
            guard = Soldier(new Vector3(4, 0, 0), "Guard", Tags.Guard);
            killedOne = Soldier(new Vector3(-4, 0, 0), "Watcher", Tags.Killed);
            plain = Soldier(new Vector3(8, 0, 0), "Plain");
        });
        CharacterDamage.deathcount = 4;
        DamageOf(dying).ApplyDamage(100f, Vector3.Zero, Vector3.Zero, null, false);
        f.host.Step();

        foreach (var go in new[] { guard, killedOne })
        {
            var ai = AIOf(go);
            Assert.Equal((2000f, 2000f, 2000f), (ai.listenRange, ai.shootRange, ai.attackRange));
        }
        // An untagged soldier keeps its listening range of 30: the alert goes by tag, not to all
        // who live.
        Assert.Equal(30f, AIOf(plain).listenRange);
        // Re-tagged before the alert: the dead soldier is no guard any more.
        Assert.False(dying.IsDestroyed);
        Assert.Equal(Tags.Finish, dying.tag);
        Assert.Equal(30f, AIOf(dying).listenRange);
        Assert.False(GunOf(dying).enabled);
        Assert.Equal(3, CharacterDamage.deathcount);
        Assert.Empty(GameObject.FindObjectsOfType<Ragdoll>());
    }

    [Theory]
    [InlineData(1f, false)] // a sideways shot: the swept part takes the push
    [InlineData(0f, true)]  // no x: always the chest, pushed away from the attacker
    public void The_death_push_goes_to_the_swept_part_or_to_the_chest(float dirX, bool chestPath)
    {
        GameObject soldier = null!;
        using var f = new SoldierFixture(PlayerAt, s => soldier = Soldier(Vector3.Zero));
        // The count only falls to 8, so no final kill slows time and the push shows at its normal
        // strength after one frame.
        CharacterDamage.deathcount = 9;
        // The attacker stands on the -X side at knee height. In the chest case the shot direction
        // is +Z, so a chest moving along +X proves that the push comes from the attacker's
        // position and not from the direction passed in.
        Vector3 attacker = new(-6f, 0.45f, 0f);
        Vector3 dir = dirX != 0f ? new Vector3(1f, 0f, 0f) : new Vector3(0f, 0f, 1f);
        DamageOf(soldier).ApplyDamage(100f, dir, attacker, null, false);
        f.host.Step();
        var rd = GameObject.FindObjectOfType<Ragdoll>()!;
        var chest = rd.GetPart(Ragdoll.Chest)!;
        // The part that took the push is found as the fastest one after a single frame, before the
        // joints and gravity spread the motion through the body.
        Rigidbody fastest = rd.parts[0]!;
        foreach (var p in rd.parts)
            if (p!.velocity.Length() > fastest.velocity.Length()) fastest = p;

        if (chestPath)
        {
            Assert.Same(chest, fastest);
            Assert.True(chest.velocity.X > 0.5f && MathF.Abs(chest.velocity.Z) < chest.velocity.X, $"chest {chest.velocity}");
        }
        else
        {
            // The sweep at knee height meets a leg.
            Assert.Contains(fastest.gameObject.name, new[] { "ThighL", "ShinL", "ThighR", "ShinR" });
            Assert.True(fastest.velocity.X > 1f, $"{fastest.name} {fastest.velocity}");
        }
    }

    [Fact]
    public void The_body_takes_the_living_pose_and_settles_on_the_ground()
    {
        GameObject soldier = null!;
        using var f = new SoldierFixture(PlayerAt, s => soldier = Soldier(new Vector3(2, 0, 3)));
        CharacterDamage.deathcount = 9;
        // A turned root and a raised arm make the pose differ from the template's, so a body
        // spawned in its default pose would miss the hand position.
        soldier.transform.rotation = Quat.Euler(0, 40, 0);
        var arm = soldier.transform.FindDeep("UpperArmR")!;
        arm.localRotation = Quat.Euler(-80, 0, 0); // raised, as when aiming
        // Taken before the kill, since the living rig is gone once the body has replaced it. One
        // frame of physics then has to fit in the 5 cm allowed.
        Vector3 hand = soldier.transform.FindDeep("HandR")!.position;
        DamageOf(soldier).ApplyDamage(100f, Vector3.Zero, new Vector3(2, 1, -5), null, false);
        f.host.Step();
        var body = GameObject.FindObjectOfType<Ragdoll>()!;
        Assert.True(Vector3.Distance(hand, body.transform.FindDeep("HandR")!.position) < 0.05f);

        // After 4 s each part must lie near the ground, within 3 m of where the soldier stood, and
        // be almost still. This catches a body that sinks, flies apart or keeps jittering.
        f.host.RunFor(4f);
        foreach (var p in body.parts)
        {
            Assert.False(float.IsNaN(p!.position.Y), p.name + " went NaN");
            Assert.InRange(p.position.Y, -0.1f, 1.2f);
            Assert.InRange(Vector3.Distance(p.position, new Vector3(2, 0, 3)), 0f, 3f);
            Assert.True(p.velocity.Length() < 0.5f, $"{p.name} still moving at {p.velocity.Length()}");
        }
    }

    [Theory]
    [InlineData(10)]
    [InlineData(80)]
    public void A_head_zone_takes_400_whatever_the_weapon_and_a_body_hit_the_weapon_damage(int weaponDamage)
    {
        GameObject soldier = null!;
        using var f = new Tests.Player.WeaponsFixture(carried: [1], first: 1, extra: () =>
        {
            // The head zone sits 1.6 m up and 0.3 m in front, with radius 0.2. With the root at
            // 0.05 it spans 1.45 to 1.85 m, so a level shot at 1.7 m meets it before the body.
            soldier = Soldier(new Vector3(0, 0.05f, 6));
            soldier.transform.rotation = Quat.Euler(0, 180, 0);
        });
        f.Settle();
        var w = f.Current;
        // Without spread both shots follow the same line, and only the head zone decides what they
        // meet.
        w.shotSpread = 0f;
        w.damage = weaponDamage;
        var cd = DamageOf(soldier);
        // Enough hit points to live through 400 and a second shot. Both fields are raised together
        // so the damage ratio still starts at 1.
        cd.hitPoints = cd.initialHitPoints = 1000f;
        f.host.RunFor(0.6f);
        w.FireOneShot(); // the camera at 1.7 m looks straight at the soldier's face
        Assert.Equal(600f, cd.hitPoints);
        Assert.True(WeaponBehavior.HeadShot);
        Assert.False(WeaponBehavior.BodyShot);

        // Shots set these static flags, so this one is cleared by hand; otherwise the last check
        // would see the first shot's value.
        WeaponBehavior.HeadShot = false;
        // With the zone off, the same line enters the body capsule, whose top is at 1.9 m. The
        // result is 590 for a damage of 10 and 520 for 80.
        GameObject.Find("Head Zone")!.SetActive(false);
        f.host.RunFor(0.6f);
        w.FireOneShot();
        Assert.Equal(600f - weaponDamage, cd.hitPoints);
        Assert.True(WeaponBehavior.BodyShot);
        Assert.False(WeaponBehavior.HeadShot);
    }
}
