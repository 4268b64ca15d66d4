/*
 * Checks FPSPlayer's damage, healing, pain sounds, health display and bullet time against a fresh
 * PlayerFixture, whose player starts with 100 hit points and whose audio device records the clips
 * played. ApplyDamage, HealPlayer and OnTriggerEnter change hit points at once; stored kits, the
 * health bar, the readouts and the easing of time need a host step, and so do recorded sounds. PD,
 * bulletTimeActive, GameManager.med and Time.timeScale are static, so the class belongs to the
 * Engine collection, whose tests do not run in parallel.
 */
using Quorvale.Platform;
using Quorvale.Game.Flow;
using Quorvale.Game.Player;

namespace Quorvale.Game.Tests.Player;

[Collection("Engine")]
public class FPSPlayerTests
{
    /// <summary>
    /// Both limits are strict, and the hit points compared are those left after the damage: 69 - 30
    /// = 39 gives the big sound, while 70 - 30 = 40 with exactly 30 damage stays on the little one.
    /// </summary>
    [Theory]
    // starting hit points, damage, expected pain sound
    [InlineData(100f, 30f, "pain_little")]
    [InlineData(100f, 31f, "pain_big")]
    [InlineData(69f, 30f, "pain_big")]     // ends below 40
    [InlineData(70f, 30f, "pain_little")]  // ends at exactly 40
    public void Pain_sound_is_big_above_30_damage_or_below_40_hit_points(float hp, float damage, string expected)
    {
        using var f = new PlayerFixture();
        f.player.hitPoints = hp;
        f.player.ApplyDamage(damage);
        f.host.Step(); // voices reach the device at the end of the frame
        Assert.Single(f.audio.Played);
        Assert.Equal(expected, f.audio.Played[0].clip);
    }

    [Fact]
    public void Pain_sounds_wait_out_their_timer_and_missing_clips_skip_the_sound()
    {
        using var f = new PlayerFixture();
        f.player.ApplyDamage(5f);
        // The second hit falls within the pain timer, so it makes no sound but still costs its 5
        // hit points.
        f.player.ApplyDamage(5f);
        f.host.Step();
        Assert.Single(f.audio.Played);
        f.host.RunFor(0.8f);
        f.player.ApplyDamage(5f);
        f.host.Step();
        Assert.Equal(2, f.audio.Played.Count);

        f.host.RunFor(0.8f);
        // A hit of 5 that leaves 80 would use the little sound, yet it is silent too once painBig
        // is missing. All four hits count: 100 - 4 * 5 = 80.
        f.player.painBig = null;
        f.player.ApplyDamage(5f);
        f.host.Step();
        Assert.Equal(2, f.audio.Played.Count);
        Assert.Equal(80f, f.player.hitPoints);
    }

    /// <summary>
    /// 100 - 99 leaves exactly 1, which survives; 0.99 does not, although it is above zero.
    /// </summary>
    [Theory]
    [InlineData(99f, true)]
    [InlineData(99.01f, false)] // leaves 0.99
    public void Damage_kills_only_below_one_hit_point(float damage, bool survives)
    {
        using var f = new PlayerFixture();
        f.player.ApplyDamage(damage);
        Assert.Equal(!survives, FPSPlayer.PD);
    }

    [Fact]
    public void The_player_dies_once_and_later_damage_and_heals_change_nothing()
    {
        using var f = new PlayerFixture();
        f.player.ApplyDamage(150f);
        // After death at 100 - 150 = -50, neither the further 20 damage nor the heal of 50 moves
        // the value, and the death sound is not played again.
        f.player.ApplyDamage(20f);
        f.player.HealPlayer(50f);
        f.host.Step();
        Assert.True(FPSPlayer.PD);
        Assert.Equal(-50f, f.player.hitPoints);
        Assert.Equal(1, f.CountPlayed(PlayerFixture.Death));
    }

    [Fact]
    public void God_mode_ignores_damage_and_heals_cap_at_the_maximum()
    {
        using var f = new PlayerFixture();
        f.player.godMode = true;
        f.player.ApplyDamage(500f);
        Assert.Equal(100f, f.player.hitPoints);
        // This heal stops at the player's maximum of 200, unlike the medic object's cap of 100. A
        // negative heal subtracts, 200 - 150 = 50, and god mode does not block it.
        f.player.HealPlayer(500f);
        Assert.Equal(200f, f.player.hitPoints);
        f.player.HealPlayer(-150f);
        Assert.Equal(50f, f.player.hitPoints);
    }

    /// <summary>
    /// 85 + 30 would be 115 and is cut to 100; 20 + 30 gives 50.
    /// </summary>
    [Theory]
    [InlineData(85f, 100f)]
    [InlineData(20f, 50f)]
    [InlineData(0f, 30f)]  // even a dead player's hit points come back
    public void A_medic_object_heals_30_capped_at_100_and_shows_its_message_for_a_second(float hp, float expected)
    {
        using var f = new PlayerFixture();
        var message = new GameObject("Medic Text");
        message.SetActive(false);
        f.player.MedicText = message;
        var kit = new GameObject("Medic") { tag = Tags.Medic };
        var col = kit.AddComponent<BoxCollider>();
        col.isTrigger = true;
        f.player.hitPoints = hp;

        // The trigger handler is called directly, so no physics contact is needed. Healing and the
        // message happen inside the call, while the kit's removal is checked after a frame.
        f.player.OnTriggerEnter(col);
        Assert.Equal(expected, f.player.hitPoints);
        Assert.True(message.activeSelf);
        f.host.Step();
        Assert.True(kit.IsDestroyed);
        // With the frame already stepped this is about 0.92 s, so the message is still up; the
        // next 0.15 s carries it past one second.
        f.host.RunFor(0.9f);
        Assert.True(message.activeSelf);
        f.host.RunFor(0.15f);
        Assert.False(message.activeSelf);
    }

    [Fact]
    public void Only_medic_tagged_objects_heal()
    {
        using var f = new PlayerFixture();
        f.player.hitPoints = 50f;
        var other = new GameObject("Crate").AddComponent<BoxCollider>();
        f.player.OnTriggerEnter(other);
        Assert.Equal(50f, f.player.hitPoints);
        Assert.False(other.IsDestroyed);
    }

    /// <summary>
    /// The kit replaces the value instead of adding to it: 150 drops to 100, and -20 rises to 100.
    /// </summary>
    [Theory]
    [InlineData(10f)]
    [InlineData(150f)]
    [InlineData(-20f)]
    public void A_stored_medic_kit_sets_exactly_100(float hp)
    {
        using var f = new PlayerFixture();
        f.player.hitPoints = hp;
        // The static flag is a request that the player's next frame carries out and clears, so one
        // kit is used once.
        GameManager.med = true;
        f.host.Step();
        Assert.Equal(100f, f.player.hitPoints);
        Assert.False(GameManager.med);
    }

    /// <summary>
    /// The bar clamps to 0 to 100 and its value is what gets stored. Reading with a default of -1
    /// tells a missing key from a stored 0.
    /// </summary>
    [Theory]
    [InlineData(150f, 100f)]
    [InlineData(-5f, 0f)]
    [InlineData(62.5f, 62.5f)]
    public void Stored_health_is_the_bars_clamped_value_every_frame(float hp, float stored)
    {
        using var f = new PlayerFixture();
        f.player.hitPoints = hp;
        f.host.Step();
        Assert.Equal(stored, f.bar.value);
        Assert.Equal(stored, f.host.Settings.GetFloat("health", -1f));
    }

    /// <summary>
    /// Red holds up to and including 25, yellow up to and including 40, and the text's own colour
    /// above that. 25.5 therefore shows 26 and 40.5 shows 40, each coloured by the unrounded
    /// number.
    /// </summary>
    [Theory]
    // hit points, shown text, colour: 0 red, 1 yellow, 2 own
    [InlineData(25f, "25", 0)]
    [InlineData(25.5f, "26", 1)]  // halves round to even, the colour follows the exact value
    [InlineData(40f, "40", 1)]
    [InlineData(40.5f, "40", 2)]
    [InlineData(100f, "100", 2)]
    public void Hit_point_readouts_round_to_even_and_turn_yellow_then_red(float hp, string text, int colour)
    {
        using var f = new PlayerFixture();
        var a = new GameObject("A").AddComponent<Text>();
        var b = new GameObject("B").AddComponent<Text>();
        f.player.HealthText = a;
        f.player.HealthText2 = b;
        // A first frame at one point less makes the readouts show another value, so the second
        // frame has to refresh them.
        f.player.hitPoints = hp - 1f;
        f.host.Step();
        f.player.hitPoints = hp;
        f.host.Step();
        Assert.Equal(text, a.text);
        Assert.Equal(text, b.text);
        var expected = colour == 0 ? FPSPlayer.Danger : colour == 1 ? FPSPlayer.Warning : f.player.healthTextColor;
        Assert.Equal(expected, a.color);
    }

    [Fact]
    public void Bullet_time_eases_back_to_normal_over_two_real_seconds()
    {
        using var f = new PlayerFixture();
        Time.timeScale = 0.2f;
        FPSPlayer.bulletTimeActive = true;
        // Halfway through two seconds the scale is 0.2 + 0.8 / 2 = 0.6. The easing counts real
        // time; counted in slowed game time it would lag behind this range.
        f.host.RunFor(1f);
        Assert.InRange(Time.timeScale, 0.55f, 0.65f);
        f.host.RunFor(1.05f);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(FPSPlayer.bulletTimeActive);
    }

    [Fact]
    public void Bullet_time_never_lifts_a_frozen_game_and_death_ends_it()
    {
        using var f = new PlayerFixture();
        Time.timeScale = 0f;
        FPSPlayer.bulletTimeActive = true;
        // Three seconds is longer than the whole easing, so a scale still at 0 shows that a pause
        // is left alone even with the flag set.
        f.host.RunFor(3f);
        Assert.Equal(0f, Time.timeScale);

        // Without the final kill's flag a slow time scale is someone else's.
        FPSPlayer.bulletTimeActive = false;
        Time.timeScale = 0.5f;
        f.host.RunFor(1f);
        Assert.Equal(0.5f, Time.timeScale);

        Time.timeScale = 0.2f;
        FPSPlayer.bulletTimeActive = true;
        f.host.Step();
        // Death clears the flag and restores normal speed inside ApplyDamage itself; no frame runs
        // before the checks.
        f.player.ApplyDamage(500f);
        Assert.False(FPSPlayer.bulletTimeActive);
        Assert.Equal(1f, Time.timeScale);
    }
}
