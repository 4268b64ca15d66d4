// Scripted soldiers: the 11 s legs, the short cut through b, arrival by x and z, the deaths and what they leave.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Art;
using Quorvale.Game.Damage;
using Quorvale.Game.Enemies;
using Quorvale.Game.Package;
using Quorvale.Game.Scenes;
using Quorvale.Game.Tests.Flow;
using Quorvale.Game.Tests.Player;

namespace Quorvale.Game.Tests.Enemies;

[Collection("Engine")]
public class ScriptedSoldierTests
{
    /// <summary>
    /// Matches the host's default frame, so a number of plain steps converts into seconds. A
    /// different default would skew every time measured below.
    /// </summary>
    const float Dt = 1f / 60f;

    /// <summary>An empty scene with a recording audio backend; soldiers are added after it loads.</summary>
    sealed class Loop : IDisposable
    {
        public readonly GameHost host;
        public readonly NullAudioBackend audio = new();

        public Loop()
        {
            // Static game state outlives a test, so it is reset before the host is made and the
            // scene loads.
            MissionFixture.ResetStatics();
            host = new GameHost(new GameHostOptions { Settings = StoredSettings.InMemory(), Seed = 1, Audio = audio, CatchExceptions = false });
            host.RegisterScene("Loop", _ => { });
            host.LoadScene("Loop");
            host.Step();
        }

        /// <summary>A bare scripted soldier at <paramref name="at"/> on the loop a, b, c, d, with a voice.</summary>
        public T Soldier<T>(Vector3 at, float speed, Vector3 a, Vector3 b, Vector3 c, Vector3 d, string tag = Tags.Untagged)
            where T : ScriptedSoldier, new()
        {
            var go = new GameObject("Walker") { tag = tag, layer = Layers.Enemy };
            go.transform.position = at;
            go.AddComponent<AudioSource>().playOnAwake = false;
            // The component is added before its speed and points are set, which works because no
            // frame runs in between. Do not step the host inside this method.
            var s = go.AddComponent<T>();
            s.speed = speed;
            s.pointa = Point(a);
            s.pointb = Point(b);
            s.pointc = Point(c);
            s.pointd = Point(d);
            return s;
        }

        static GameObject Point(Vector3 at)
        {
            var p = new GameObject("Point");
            p.transform.position = at;
            return p;
        }

        /// <summary>Steps until <paramref name="done"/> holds; the seconds it took, or −1 within <paramref name="limit"/>.</summary>
        public float Until(Func<bool> done, float limit)
        {
            // Counting from 1 includes the frame just stepped, so a condition met on the first
            // frame reports 1/60 s and not zero.
            for (int i = 1; i <= (int)(limit / Dt); i++)
            {
                host.Step();
                if (done()) return i * Dt;
            }
            // A negative time lies outside the ranges the callers check, so running out of time
            // fails there without a separate assert.
            return -1f;
        }

        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// Some 700 m away, so at these walking speeds no soldier gets near it during a test. Points
    /// that play no part are put here, where they cannot count as reached.
    /// </summary>
    static readonly Vector3 Far = new(500f, 0f, 500f);

    [Theory]
    [InlineData(5.6f, 1.4f, 11f)]   // there in 4 s: it stands on the point until 11 s have passed
    [InlineData(20f, 1f, 19f)]      // slower than the timer: it walks on until within 1 m
    public void A_leg_lasts_eleven_seconds_or_until_the_point_is_reached(float distance, float speed, float switchAt)
    {
        using var f = new Loop();
        var s = f.Soldier<SoldiersAI>(Vector3.Zero, speed, new Vector3(0f, 0f, distance), Far, Far + Vector3.UnitX * 10f, Far + Vector3.UnitX * 20f);
        float took = f.Until(() => s.Pb, 40f);
        // 5.6 m at 1.4 m/s takes 4 s, so the 11 s timer decides. 20 m at 1 m/s comes within 1 m
        // after 19 m, so the distance decides at 19 s.
        Assert.InRange(took, switchAt - 0.05f, switchAt + 0.05f);
        Assert.False(s.Pa);
        // The timer is refilled at the switch. The tolerance covers the frame or so that may
        // already have run off it.
        Assert.Equal(ScriptedSoldier.LegDelay, s.delay, 0.05f);
        if (distance / speed < 11f) Assert.Equal(distance, s.transform.position.Z, 0.01f); // it waited on the point
    }

    [Theory]
    [InlineData(14f, 2)]   // near b after the timer ran down: on to c, a never visited
    [InlineData(5f, 1)]    // near b too early: it keeps to a, then goes on to b as usual
    public void Passing_near_b_on_the_way_to_a_cuts_the_loop_short_once_the_timer_is_down(float bZ, int legAfter)
    {
        using var f = new Loop();
        var s = f.Soldier<SoldiersAI>(Vector3.Zero, 1f, new Vector3(0f, 0f, 30f), new Vector3(0.6f, 0f, bZ), Far, Far + Vector3.UnitX * 10f);
        float took = f.Until(() => s.Leg != 0, 40f);
        Assert.Equal(legAfter, s.Leg);
        // Nearness is judged per axis: b is 0.6 m to the side, and the switch comes when z is 1 m
        // short, at 13. A round 1 m radius would give 14 - 0.8 = 13.2, outside the margin. The 13
        // s also exceed the timer's 11.
        if (legAfter == 2) Assert.InRange(took, bZ - 1f - 0.05f, bZ - 1f + 0.05f);
        else Assert.InRange(s.transform.position.Z, 29f, 30f);
    }

    [Fact]
    public void A_point_at_another_height_is_reached_by_x_and_z_alone()
    {
        using var f = new Loop();
        var s = f.Soldier<SoldiersAI>(Vector3.Zero, 1.5f, new Vector3(0f, 20f, 2f), Far, Far + Vector3.UnitX * 10f, Far + Vector3.UnitX * 20f);
        float took = f.Until(() => s.Pb, 30f);
        // In 11 s it covers 16.5 of the 20.1 m, leaving about 0.36 m in z and 3.6 m in height.
        // Were height counted, the switch would come only after about 12.7 s.
        Assert.InRange(took, 10.95f, 11.05f);
        Assert.True(20f - s.transform.position.Y > 2f, "it switched while still well below the point");
    }

    /// <summary>
    /// Picks the class and tag under test: the tank is the same class as the soldier and differs
    /// only by its tag.
    /// </summary>
    public enum Kind { Soldier, SniperTarget, Tank }

    [Theory]
    [InlineData(Kind.Soldier, 2, 0, 0.1f, 1f)]
    [InlineData(Kind.SniperTarget, 1, 1, 0.1f, 1.5f)]
    [InlineData(Kind.Tank, 0, 2, 3.1f, 0f)]
    public void A_death_and_a_second_hit_before_the_removal(Kind kind, int effects, int blasts, float removal, float effectLife)
    {
        using var f = new Loop();
        CharacterDamage.deathcount = 4;
        ScriptedSoldier s = kind == Kind.SniperTarget
            ? f.Soldier<SoldiersAI1>(Vector3.Zero, 1f, Far, Far, Far, Far)
            : f.Soldier<SoldiersAI>(Vector3.Zero, 1f, Far, Far, Far, Far, kind == Kind.Tank ? Tags.Tank : Tags.Untagged);
        var wreck = new GameObject("Wreck");
        wreck.transform.SetParent(s.transform, false);
        wreck.SetActive(false);
        int made = 0;
        // The counter goes up each time the prefab is built, so it still tells how many effects
        // were made after they have expired.
        s.DestroyEffect = new Prefab("Effect", () => { made++; return new GameObject("Effect"); });
        s.BlastSound = new AudioClip("blast", 1000, new short[100]);
        var bonus = new GameObject("Bonus");
        bonus.SetActive(false);
        s.Bonus_Score = bonus;
        s.health = 30f;
        f.host.Step();

        // 30 points less 20 leaves 10, so this hit only wounds. The next one takes the health
        // below zero and kills.
        s.BulletHit(20f);
        Assert.True(s.speed > 0f && s.Leg == 0 && !bonus.activeSelf, "a hit that leaves health changes nothing else");
        s.BulletHit(20f);
        Assert.Equal(0f, s.speed);
        Assert.Equal(-1, s.Leg);
        Assert.Equal(ScriptedSoldier.DeadDelay, s.delay);
        Assert.True(bonus.activeSelf);
        Assert.Equal(kind == Kind.Tank, wreck.activeSelf);

        // The bonus is switched off again so that a hit on the dead shows whether it repeats the
        // death. For the soldier and the tank it does, with a second effect or blast, but not for
        // the sniper target.
        bonus.SetActive(false);
        f.host.Step();
        s.BulletHit(5f);
        Assert.Equal(effects, made);
        Assert.Equal(kind != Kind.SniperTarget, bonus.activeSelf);
        // The count set to 4 at the start must not move: these deaths, repeated or not, do not
        // feed the shared kill count.
        Assert.Equal(4, CharacterDamage.deathcount);
        Assert.False(CharacterDamage.LC);

        // Stops a little before the removal is due, allowing for the frame already stepped. The
        // 0.06 s run further down then carries it past that moment, so the two checks bracket the
        // removal closely.
        f.host.RunFor(removal - 2f * Dt - 0.02f);
        Assert.False(s.IsDestroyed, "removed too early");
        Assert.Equal(blasts, f.audio.Played.Count(p => p.clip == "blast"));
        f.host.RunFor(0.06f);
        Assert.True(s.IsDestroyed, "not removed on time");
        if (effects > 0)
        {
            // Effects are timed from the hit, not from the removal. For the soldier this stops
            // about 0.9 s after it, inside the 1 s life, and the next 0.3 s go beyond it.
            f.host.RunFor(effectLife - 0.2f);
            Assert.NotNull(GameObject.Find("Effect"));
            f.host.RunFor(0.3f);
            Assert.Null(GameObject.Find("Effect"));
        }
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(9, true)]
    public void Through_the_weapon_the_sniper_target_takes_hits_only_from_sniper_rifles(int slot, bool sniperHurt)
    {
        using var f = new WeaponsFixture(carried: [1, 9], first: slot, extra: () =>
        {
            Target<SoldiersAI1>("Sniper Target", new Vector3(-1.5f, 1.7f, 6f));
            var both = Target<SoldiersAI>("Soldier", new Vector3(1.5f, 1.7f, 6f));
            // This target carries two components that take damage, and one shot must reach both,
            // as the last two asserts check.
            both.gameObject.AddComponent<CharacterDamage>().hitPoints = 1000f;
        });
        f.Settle();
        var w = f.Current;
        Assert.Equal(slot, Quorvale.Game.Player.PlayerWeapons.currentwapon1);
        // Without spread the shot goes where the camera looks, so a miss cannot be mistaken for a
        // refused hit.
        w.shotSpread = 0f;
        f.host.RunFor(0.6f);
        var sniperTarget = GameObject.Find("Sniper Target")!.GetComponent<SoldiersAI1>()!;
        var soldier = GameObject.Find("Soldier")!.GetComponent<SoldiersAI>()!;

        Aim(f, sniperTarget.transform.position);
        w.FireOneShot();
        // With slot 1 the health must stay at 100, and with slot 9 it must drop by exactly one
        // shot. The plain soldier is hurt by either weapon.
        Assert.Equal(sniperHurt ? 100f - w.damage : 100f, sniperTarget.health);

        f.host.RunFor(1.6f);
        Aim(f, soldier.transform.position);
        w.FireOneShot();
        Assert.Equal(100f - w.damage, soldier.health);
        Assert.Equal(1000f - w.damage, soldier.GetComponent<CharacterDamage>()!.hitPoints);
    }

    static T Target<T>(string name, Vector3 at) where T : ScriptedSoldier, new()
    {
        var go = new GameObject(name) { layer = Layers.Enemy };
        go.transform.position = at;
        // The shot needs a collider to hit. The default box is centred on the object, which is the
        // very point the camera is aimed at.
        go.AddComponent<BoxCollider>();
        return go.AddComponent<T>();
    }

    static void Aim(WeaponsFixture f, Vector3 at)
    {
        var cam = f.MainCamera.transform;
        // Only the camera turns, so the shot is expected to follow the camera's view. The target
        // must not be at the camera's own position, which would leave no direction to look in.
        cam.rotation = Quat.LookRotation(at - cam.position, Vector3.UnitY);
    }

    [Fact]
    public void A_built_soldier_walks_with_the_walk_clip_at_its_pace_and_waits_with_idle()
    {
        using var f = new Loop();
        var go = ScriptedSoldiers.Walker(null, "Radar Hills", false, new Vector3(6f, 0f, 0f), new Vector3(6f, 0f, 40f),
            new Vector3(-6f, 0f, 40f), Vector3.Zero, null, speed: 2.1f);
        var look = go.GetComponent<ScriptedSoldierLook>()!;
        var anim = look.AnimationComponent!;
        f.host.RunFor(1f);
        Assert.True(look.Walking);
        Assert.True(anim.IsPlaying(SoldierAnimations.Walk));
        // The clip's rate follows the pace: 2.1 m/s gives 1.5, so at normal rate the clip fits 1.4
        // m/s. This keeps the feet in step with the ground.
        Assert.Equal(1.5f, anim[SoldierAnimations.Walk]!.speed, 0.01f);
        Assert.True(Vector3.Dot(look.model!.forward, Vector3.UnitX) > 0.95f, "the model faces the way it walks");

        f.host.RunFor(4f); // at a after about 2.9 s, waiting for the timer
        Assert.False(look.Walking);
        Assert.True(anim.IsPlaying(SoldierAnimations.Idle));
        Assert.True(Vector3.Dot(look.model!.forward, Vector3.UnitX) > 0.95f, "it keeps facing the way it came while it waits");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void What_a_death_leaves_outlives_the_removal_of_the_dead(bool tank)
    {
        using var f = new Loop();
        var level = new GameObject("Level 1");
        Vector3 a = new(10f, 0f, 0f), b = new(10f, 0f, 10f), c = new(0f, 0f, 10f);
        var go = tank
            ? ScriptedSoldiers.TankWalker(level.transform, a, b, c, Vector3.Zero, null)
            : ScriptedSoldiers.Walker(level.transform, "Desert Oil Field", false, a, b, c, Vector3.Zero, null);
        f.host.RunFor(2f);
        var s = go.GetComponent<SoldiersAI>()!;
        // Taken before the death, because the soldier is destroyed later and could no longer be
        // searched.
        var model = go.transform.Find("Model")!.gameObject;
        // The two seconds of walking have moved it off its start, so this x tells remains left
        // where it fell from remains left at the start.
        float diedAtX = go.transform.position.X;
        s.BulletHit(1000f);
        f.host.Step();
        Assert.False(model.activeSelf, "the living model is gone at once");
        // Longer than either removal, about 0.1 s for a soldier and 3.1 s for a tank, so whatever
        // is still found belongs to the level and not to the dead.
        f.host.RunFor(4f);
        Assert.True(go.IsDestroyed);

        if (tank)
        {
            var wreck = GameObject.Find("Wreck")!;
            Assert.True(wreck.activeInHierarchy);
            // The wreck has been moved under the level. As a child of the tank it would have been
            // destroyed along with it.
            Assert.Equal(level.transform, wreck.transform.parent);
            Assert.Equal(diedAtX, wreck.transform.position.X, 0.01f);
        }
        else
        {
            var body = GameObject.Find("Fallen Soldier")!;
            Assert.NotNull(body);
            var fall = body.GetComponent<Animation>()!;
            Assert.True(fall.IsPlaying(SoldierAnimations.Death));
            // Lying down: the hips have come down near the ground.
            Assert.True(body.transform.FindDeep("Hips")!.position.Y < 0.5f);
            Assert.Equal(diedAtX, body.transform.position.X, 0.01f);
        }
    }

    [Fact]
    public void Twenty_scripted_enemies_walking_their_loops_allocate_nothing_per_frame()
    {
        using var f = new Loop();
        var holder = new GameObject("Level 2").transform;
        var walkers = new List<ScriptedSoldier>();
        for (int i = 0; i < 20; i++)
        {
            // Lays the loops out five to a row, 30 m apart: number 7 starts at (60, 0, 30). The
            // last two are tanks, with every coordinate doubled.
            var o = new Vector3((i % 5) * 30f, 0f, (i / 5) * 30f);
            Vector3 a = o + new Vector3(8f, 0f, 0f), b = o + new Vector3(8f, 0f, 8f), c = o + new Vector3(0f, 0f, 8f);
            var go = i >= 18
                ? ScriptedSoldiers.TankWalker(holder, a * 2f, b * 2f, c * 2f, o * 2f, null)
                : ScriptedSoldiers.Walker(holder, "Frozen Snow Field", i % 2 == 1, a, b, c, o, null);
            walkers.Add(go.GetComponent<ScriptedSoldier>()!);
        }
        // Longer than two 11 s timers, so leg changes and both clips have been used at least once
        // before measuring and their first-use costs stay out of the figure.
        f.host.RunFor(25f); // two legs each: walks, waits and turns
        int legs = 0;
        foreach (var w in walkers) legs += w.Leg;
        long start = GC.GetAllocatedBytesForCurrentThread();
        // 1200 frames are 20 s, longer than one leg timer, so the measured stretch takes in
        // switching and turning as well as walking.
        f.host.Step(1200);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
        int after = 0;
        foreach (var w in walkers) after += w.Leg;
        Assert.NotEqual(legs, after); // legs changed inside the frames measured
        Assert.True(bytes == 0, $"{bytes} bytes allocated over 1200 frames");
    }
}
