/*
 * Covers sign-in, the achievements screen, the service identifiers and the reporting operations.
 * Tests that care about platform calls install RecordingServices and count or compare its text
 * lines; the screen test works from flags written to the fixture's store instead. Flags and scores
 * must be stored before "UIScene" is loaded, because the menu start is what evaluates them. The
 * identifier test uses reflection alone and starts no host.
 */
using System.Reflection;
using Quorvale.Game.Flow;
using Quorvale.Game.Services;
using Quorvale.Platform;

namespace Quorvale.Game.Tests.Services;

[Collection("Engine")]
public class GameServicesTests
{
    [Theory]
    [InlineData(true, 80)]
    [InlineData(false, 0)]
    public void Every_menu_start_signs_in_and_only_success_moves_the_popups_to_the_bottom(bool succeeds, int gravity)
    {
        var svc = new RecordingServices { signInSucceeds = succeeds };
        using var f = new ServicesFixture(svc.Install);
        // Enough for the 2000-point achievement, so the menu start earns it and the last assertion
        // has something that could have been reported.
        f.store.SetInt(StoredKeys.TotalScore, 5000);
        f.Load("UIScene");
        f.Load("UIScene");
        // Two menu loads must give two sign-ins, so there is no once-per-run guard here.
        Assert.Equal(2, svc.calls.Count(c => c == "Games.SignIn"));
        Assert.Equal(gravity, svc.PopupGravity);
        // An achievement earned at the menu start is only a local flag.
        Assert.True(Achievements.Earned(StoredKeys.AchievementScore2000));
        Assert.DoesNotContain(svc.calls, c => c.StartsWith("Games.SetProgress") || c.StartsWith("Games.AddSteps"));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_achievements_read_out_opens_the_screen_only_when_signed_in(bool signedIn, int opened)
    {
        var svc = new RecordingServices { signInSucceeds = signedIn };
        using var f = new ServicesFixture(svc.Install);
        f.Load("UIScene");
        f.Press("ACHIEVEMENTS");
        Assert.Equal(opened, svc.calls.Count(c => c == "Games.ShowAchievements"));
    }

    [Fact]
    public void The_achievements_screen_lists_all_fifteen_with_their_earned_state_from_the_stored_flags()
    {
        using var f = new ServicesFixture();
        // A stored 2 counts as earned and a 1 does not, so these three flags must lead to "2 OF 15
        // EARNED".
        f.store.SetInt(StoredKeys.Achievement3HeadShots, 2);
        f.store.SetInt(StoredKeys.AchievementNoHealthLost, 2);
        f.store.SetInt(StoredKeys.AchievementJungle, 1);   // below "yes": not earned
        f.Load("UIScene");
        f.Press("ACHIEVEMENTS");
        var o = f.Overlay;
        Assert.True(o.achievementsView.activeSelf);
        // Both sides are sorted, so this checks that each key has exactly one row and says nothing
        // about the order on screen.
        Assert.Equal(StoredKeys.AllAchievements.Order(), o.rows.Select(r => r.key).Order());
        foreach (var r in o.rows)
        {
            Assert.False(string.IsNullOrEmpty(r.name.text));
            Assert.False(string.IsNullOrEmpty(r.how.text));
            bool earned = r.key is StoredKeys.Achievement3HeadShots or StoredKeys.AchievementNoHealthLost;
            Assert.Equal(earned ? "EARNED" : "NOT YET", r.state.text);
        }
        Assert.Equal("2 OF 15 EARNED", o.achievementsCount.text);

        f.input.Tap(KeyCode.Escape);
        f.host.Step(2);
        Assert.False(o.achievementsView.activeSelf);
        Assert.True(f.ButtonNamed("QUIT").isActiveAndEnabled);   // Escape closed the screen, not the menu page
    }

    [Fact]
    public void The_identifiers_are_distinct_configured_static_fields()
    {
        var fields = typeof(GameServiceIds).GetFields(BindingFlags.Public | BindingFlags.Static);
        Assert.Empty(typeof(GameServiceIds).GetProperties(BindingFlags.Public | BindingFlags.Static));
        // Fifteen achievements and one leaderboard make sixteen.
        Assert.Equal(16, fields.Length);
        var values = fields.Select(x => (string)x.GetValue(null)!).ToList();
        Assert.All(values, v => Assert.False(string.IsNullOrEmpty(v)));
        Assert.Equal(values.Count, values.Distinct().Count());
        // The configuration is looked up by field name, so a field and its configured key have to
        // be renamed together. The next check ties achievement fields to the stored keys in the
        // same way.
        foreach (var x in fields) Assert.Equal(ServiceConfig.Shipped.GameServiceIds[x.Name], x.GetValue(null));
        foreach (var key in StoredKeys.AllAchievements) Assert.Contains(fields, x => x.Name == key);
    }

    [Fact]
    public void The_report_operations_reach_the_platform_and_showLeaderboard_does_nothing()
    {
        var svc = new RecordingServices();
        using var f = new ServicesFixture(svc.Install);
        f.Load("UIScene");
        // Clears what loading the menu recorded, such as the sign-in, so the list below holds only
        // the reports.
        svc.calls.Clear();
        gameServicesScript.UnlockAchievement(GameServiceIds.achievement_3_head_shots);
        gameServicesScript.IncrementAchievement(GameServiceIds.achievement_10_head_shots, 2);
        gameServicesScript.AddScoreToLeaderboard(GameServiceIds.leaderboard_sniper_expert_shooters, 1234L);
        // Its lack of effect is proved by the list below, which has three entries for four
        // operations.
        GameObject.FindObjectOfType<gameServicesScript>()!.showLeaderboard();
        Assert.Equal(
        [
            "Games.SetProgress qv.ach.head_shots_3 100", "Games.AddSteps qv.ach.head_shots_10 2",
            "Games.PostScore qv.lb.sniper_experts 1234",
        ], svc.calls);
    }
}
