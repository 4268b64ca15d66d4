// The soldiers' rifle: burst cadence, damage range on the player, aim at the player and at other soldiers,
// a miss that still sounds, the flash, light and tracer, and no garbage per shot.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Package;
using Quorvale.Game.Tests.Damage;
using static Quorvale.Game.Tests.Damage.SoldierFixture;

namespace Quorvale.Game.Tests.Package;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because the tests
/// share static engine state such as Time.time.
/// </summary>
[Collection("Engine")]
public class NPCAttackTests
{
    static readonly Vector3 PlayerAt = new(0, 0, 12);

    /// <summary>
    /// Builds the scene inside the fixture's callback, so the soldier at the origin, and whatever
    /// extra adds, exists before the fixture's constructor returns. The soldier is then aimed at
    /// the player, and a test that wants another aim overwrites that afterwards. The caller owns
    /// the fixture and has to dispose it.
    /// </summary>
    static (SoldierFixture f, GameObject soldier, NPCAttack gun) Range(Action<SoldierFixture>? extra = null)
    {
        GameObject soldier = null!;
        var f = new SoldierFixture(PlayerAt, s =>
        {
            soldier = Soldier(Vector3.Zero);
            extra?.Invoke(s);
        });
        f.host.Step(3); // the player stands up on the ground
        f.AimAtPlayer(soldier);
        return (f, soldier, GunOf(soldier));
    }

    [Fact]
    public void A_burst_of_three_fires_at_its_rate_then_goes_idle()
    {
        var (f, _, gun) = Range();
        // A deconstructed tuple cannot declare a using variable, so this second name is what
        // disposes the fixture at the end of the test.
        using var _f = f;
        gun.burstShots = 3;
        // With no random extra the burst is exactly burstShots long, which the count of three
        // below relies on.
        gun.randomShots = 0;
        var times = new List<float>();
        gun.Fire();
        // The first shot leaves within Fire itself, before any frame runs, so its time is taken
        // here and the loop adds only the later ones.
        times.Add(Time.time);
        for (int i = 0; i < 120; i++)
        {
            int before = gun.ShotCount;
            f.host.Step();
            if (gun.ShotCount > before) times.Add(Time.time);
        }
        Assert.Equal(3, times.Count);
        // A shot can leave only on a frame, so a gap may run over the rate by up to one frame. At
        // 60 frames a second 0.097 s is 5.82 frames, which becomes 6 frames or 0.1 s.
        for (int i = 1; i < times.Count; i++)
            Assert.InRange(times[i] - times[i - 1], 0.097f, 0.097f + 1f / 60f + 1e-4f);
        Assert.True(gun.doneShooting);
        Assert.Equal(0, gun.shotsFired);
    }

    [Fact]
    public void Every_hit_on_the_player_takes_between_the_damage_and_twice_it_and_marks_where_it_came_from()
    {
        var (f, soldier, gun) = Range();
        using var _f = f;
        var player = f.Health;
        // Twelve hits of at most 20 take 240, so the player outlives the run and damageCount can
        // reach twelve.
        player.hitPoints = 1000f;
        gun.damage = 10f;
        float low = float.MaxValue, high = 0f;
        for (int i = 0; i < 12; i++)
        {
            float before = player.hitPoints;
            gun.Fire();
            f.host.RunFor(0.3f);
            float took = before - player.hitPoints;
            low = MathF.Min(low, took);
            high = MathF.Max(high, took);
        }
        Assert.Equal(12, player.damageCount);
        // The lowest and highest of the twelve hits bound the others, so checking these two checks
        // the whole run.
        Assert.InRange(low, 10f, 20f);
        Assert.InRange(high, 10f, 20f);
        // A fixed damage would give a difference of 0; twelve even draws over a range of 10
        // practically never lie within 2 of one another.
        Assert.True(high - low > 2f, "the damage is drawn afresh per shot");
        Assert.Equal(soldier.transform.position, player.lastDamageFrom);
    }

    /// <summary>
    /// The change from exact to spread aim lies somewhere between 2 and 3 units, measured from the
    /// soldier at the origin to the point aimed at. The other soldier's own place, 8 units out,
    /// does not decide it.
    /// </summary>
    [Theory]
    [InlineData(2f, true)]
    [InlineData(3f, false)]
    public void At_another_soldier_the_aim_is_exact_up_close_and_spread_beyond(float distance, bool exact)
    {
        GameObject other = null!;
        var (f, soldier, gun) = Range(_ => other = Soldier(new Vector3(0, 0, 8), "Other"));
        using var _f = f;
        var ai = AIOf(soldier);
        ai.TargetAIComponent = AIOf(other);
        Vector3 eye = new(0f, 1.2f, distance);
        bool moved = false;
        for (int i = 0; i < 8; i++)
        {
            // Set again before each shot, so that every shot starts from the same point whatever
            // the frames between did to it.
            ai.lastVisibleTargetPosition = eye;
            gun.Fire();
            f.host.RunFor(0.2f);
            Vector3 off = gun.targetPos - eye;
            if (exact) Assert.Equal(eye, gun.targetPos);
            else
            {
                // The largest single axis is measured, so the spread is bounded by a box and not a
                // ball: an offset of (0.5, 0.5, 0.5) passes although it is 0.87 long.
                Assert.InRange(MathF.Max(MathF.Abs(off.X), MathF.Max(MathF.Abs(off.Y), MathF.Abs(off.Z))), 0f, 0.5f);
                // One shot may land almost on the point by chance, so a single clear offset among
                // the eight is enough to prove the spread.
                moved |= off.Length() > 0.01f;
            }
        }
        Assert.True(exact || moved);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void The_aim_at_the_player_lifts_to_the_eyes_only_while_standing(bool crouched, bool prone, bool lifted)
    {
        var (f, _, gun) = Range();
        using var _f = f;
        f.player.walker.crouched = crouched;
        f.player.walker.prone = prone;
        var seen = f.player.player.transform.position;
        gun.Fire();
        // The lift is a quarter of the capsule's height along the player's up: a capsule 2 high
        // would raise the aim by 0.5. Crouched or prone, the aim stays on the pivot.
        Vector3 expected = lifted ? seen + f.player.player.transform.up * (0.25f * f.player.walker.capsule!.height) : seen;
        Assert.True(Vector3.Distance(expected, gun.targetPos) < 1e-4f, $"aimed at {gun.targetPos}, expected {expected}");
    }

    [Fact]
    public void A_miss_still_sounds_at_volume_point_nine_counts_and_draws_its_flash_light_and_tracer()
    {
        var (f, soldier, gun) = Range();
        using var _f = f;
        var flash = new GameObject("Flash").AddComponent<MeshRenderer>();
        flash.enabled = false;
        gun.muzzleFlash = flash;
        var source = soldier.GetComponent<AudioSource>()!;
        // Kept different from 0.9, so the volume checked below cannot simply be the source's own.
        source.volume = 0.5f;
        AIOf(soldier).lastVisibleTargetPosition = new Vector3(0, 80, 20); // up into the empty sky
        f.Health.hitPoints = 100f;
        gun.Fire();
        Assert.False(gun.LastShotHit);
        Assert.Equal(1, gun.ShotCount);
        f.host.Step(); // the sound starts and the frame's late step shows the flash
        Assert.Equal(1, f.Plays(Shot));
        var play = f.audio.Played.Last(p => p.clip == Shot.name);
        Assert.Equal(0.9f, play.volume, 3);
        Assert.InRange(play.pitch, gun.fireFxRandPitch, 1f);
        Assert.Equal(100f, f.Health.hitPoints);
        Assert.True(flash.enabled);
        Assert.True(gun.LightShown);
        Assert.Equal(1, gun.VisibleTracers);
        f.host.RunFor(0.2f);
        Assert.False(flash.enabled);
        Assert.False(gun.LightShown);
        Assert.Equal(0, gun.VisibleTracers);
        Assert.True(gun.doneShooting);
    }

    [Fact]
    public void Bursts_in_steady_state_allocate_nothing()
    {
        var (f, _, gun) = Range();
        using var _f = f;
        // Keeps the hits from wearing the player down over the many bursts that follow.
        f.Health.godMode = true;
        gun.burstShots = 3;
        gun.randomShots = 3;
        // Room is reserved up front because a list growing inside a window would count as
        // allocation on this thread.
        f.audio.Played.Capacity = 4096; // the test backend's record of plays is not the game's
        for (int i = 0; i < 3; i++) { gun.Fire(); f.host.RunFor(0.6f); } // warm-up
        // Up to three windows of ten bursts: the physics library's own step now and then grows a buffer of its
        // own (a few hundred bytes to a few KB, once); garbage made per shot shows in every window.
        var windows = new List<string>(3);
        for (int w = 0; w < 3; w++)
        {
            int shots = gun.ShotCount;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10; i++)
            {
                gun.Fire();
                // 36 frames are 0.6 s. Even a burst of six, with five gaps of about 0.1 s, is over
                // by then, so the next Fire starts a fresh burst.
                for (int k = 0; k < 36; k++) f.host.Step();
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Ten bursts of at least three shots make thirty; without this check a gun that never
            // fired would pass as allocating nothing.
            Assert.True(gun.ShotCount - shots >= 30);
            // One clean window is enough to pass, and the test fails only when all three show
            // garbage.
            if (allocated == 0) return;
            windows.Add($"{allocated} bytes over {gun.ShotCount - shots} shots");
        }
        Assert.Fail(string.Join("; ", windows));
    }
}
