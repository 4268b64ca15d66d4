/*
 * Seeds a settings store, opens the menu scene through MenuFixture and reads back the achievement
 * flags that the menu wrote there. A flag of 2 means earned, and a key that was never written
 * reads as 0. Seeds go in before OpenMenu, because that call already runs the first frame in which
 * flags are granted. Opening the menu again on the same fixture keeps the store, so a second visit
 * starts from the flags of the first.
 */
using Quorvale.Game.Flow;

namespace Quorvale.Game.Tests.Flow;

[Collection("Engine")]
public class MenuAchievementTests
{
    const string S2k = "achievement_get_2000_score", S50k = "achievement_get_50000_score", S500k = "achievement_get_500000_score";
    const string Jungle = "achievement_mala_jungle_mode", Radar = "achievement_radar_sight_mission",
        Desert = "achievement_desert_oil_field", Snow = "achievement_frozen_snow_field";

    /// <summary>
    /// Rows sit on both sides of each threshold. A higher sum also earns the lower flags: 500000
    /// stores all three in the one opening.
    /// </summary>
    [Theory]
    [InlineData(1999, 0, 0, 0)]
    [InlineData(2000, 2, 0, 0)]
    [InlineData(49999, 2, 0, 0)]
    [InlineData(50000, 2, 2, 0)]
    [InlineData(499999, 2, 2, 0)]
    [InlineData(500000, 2, 2, 2)]
    public void Score_achievements_follow_the_cash_held_at_menu_start(int score, int a2k, int a50k, int a500k)
    {
        using var f = new MenuFixture().Set("TotalScore", score);
        f.OpenMenu();
        Assert.Equal(a2k, f.store.GetInt(S2k));
        Assert.Equal(a50k, f.store.GetInt(S50k));
        Assert.Equal(a500k, f.store.GetInt(S500k));
    }

    /// <summary>
    /// The steps are 5, 10 and 15 levels, but the last comes after four more, which the 18 and 19
    /// rows pin down.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 0, 0, 0)]
    [InlineData(5, 2, 0, 0, 0)]
    [InlineData(10, 2, 2, 0, 0)]
    [InlineData(15, 2, 2, 2, 0)]
    [InlineData(18, 2, 2, 2, 0)]
    [InlineData(19, 2, 2, 2, 2)]   // the snow field counts from 19
    public void Area_achievements_follow_the_levels_completed(int levels, int jungle, int radar, int desert, int snow)
    {
        using var f = new MenuFixture().Set("levels", levels);
        f.OpenMenu();
        Assert.Equal(jungle, f.store.GetInt(Jungle));
        Assert.Equal(radar, f.store.GetInt(Radar));
        Assert.Equal(desert, f.store.GetInt(Desert));
        Assert.Equal(snow, f.store.GetInt(Snow));
    }

    [Fact]
    public void Area_achievements_are_tested_every_frame_in_the_menu()
    {
        using var f = new MenuFixture().Set("levels", 18);
        f.OpenMenu();
        Assert.Equal(0, f.store.GetInt(Snow));
        // Written straight to the store with no scene reload, so only a check made during the next
        // frame can grant the flag.
        f.store.SetInt("levels", 19);
        f.host.Step();
        Assert.Equal(2, f.store.GetInt(Snow));
    }

    [Fact]
    public void An_earned_flag_is_never_written_again()
    {
        // 5 and 9 are values the menu would not write itself, so an overwrite with 2 would show.
        // S500K starts unset and still turns 2, which proves that the checks did run.
        using var f = new MenuFixture().Set("TotalScore", 600000).Set("levels", 20).Set(S2k, 5).Set(Snow, 9);
        f.OpenMenu();
        f.host.Step(3);
        Assert.Equal(5, f.store.GetInt(S2k));
        Assert.Equal(9, f.store.GetInt(Snow));
        Assert.Equal(2, f.store.GetInt(S500k));
    }

    [Fact]
    public void Weapon_achievements_look_at_the_first_three_weapons_of_each_kind()
    {
        using var f = new MenuFixture();
        // Five of the six first-weapon keys are set and AwmUnlock is held back, leaving the sniper
        // group one short.
        foreach (var k in new[] { "m4a1Unlock", "ShotUnlock", "Ak47Unlock", "HeavyUnlock", "P88Unlock" }) f.Set(k, 2);
        f.Set("AwmUnlock1", 2); // a later sniper does not stand in for the first one
        f.OpenMenu();
        Assert.Equal(2, f.store.GetInt("achievement_all_smg_guns_unlocked"));
        Assert.Equal(0, f.store.GetInt("achievement_all_sniper_guns_unlocked"));

        f.Set("AwmUnlock", 2);
        f.OpenMenu(); // the sniper one is granted on its own test, the SMG one already earned
        Assert.Equal(2, f.store.GetInt("achievement_all_sniper_guns_unlocked"));
        Assert.Equal(2, f.store.GetInt("achievement_all_smg_guns_unlocked"));
    }

    [Fact]
    public void The_service_record_counts_cleared_levels_and_earned_achievements()
    {
        // No flag is stored beforehand, so the count of 3 has to include those granted during this
        // same opening.
        using var f = new MenuFixture().Set("levels", 10).Set("TotalScore", 2500);
        f.OpenMenu();
        Assert.Equal("10 / 20", f.ui.LevelsCleared!.text);
        Assert.Equal("3 / 15", f.ui.AchievementsEarned!.text); // jungle, radar, 2000 cash
    }
}
