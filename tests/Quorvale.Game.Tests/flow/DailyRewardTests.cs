/*
 * Checks the daily reward calendar: which day can be claimed, what a claim pays and stores, and
 * what the countdown says. The constructor only registers a small scene; Open loads it, and that
 * sets the daily field, so a stored claim goes into the settings before Open. Tests then move time
 * by assigning the clock field and calling Recompute or stepping the host. Results are read from
 * the component, its marks and texts, and the host's settings.
 */
using System.Globalization;
using Quorvale.Game.Flow;
using Quorvale.Platform;

namespace Quorvale.Game.Tests.Flow;

/// <summary>
/// xUnit makes a new instance for each test case, so the clock is back at Start and the in-memory
/// settings are empty each time.
/// </summary>
[Collection("Engine")]
public sealed class DailyRewardTests : IDisposable
{
    /// <summary>
    /// The 45 seconds matter: a claim is stored cut down to its minute, 9:30:00, so the countdown
    /// right after it starts at 23:59:15 and not at 24:00:00.
    /// </summary>
    static readonly DateTime Start = new(2025, 3, 10, 9, 30, 45, DateTimeKind.Utc);
    readonly GameHost host;
    DateTime clock = Start;
    DailyReward daily = null!;

    public DailyRewardTests()
    {
        host = new GameHost(new GameHostOptions { Settings = StoredSettings.InMemory(), Seed = 1, CatchExceptions = false });
        host.RegisterScene("Calendar", _ =>
        {
            var go = new GameObject("Daily Reward");
            daily = go.AddComponent<DailyReward>();
            // The lambda reads the field on each call, so assigning clock is enough to move the
            // component's time.
            daily.now = () => clock;
            // Day n pays amounts[n - 1]. The zero for day 7 makes it the Medal, a reward with a
            // name but no cash.
            int[] amounts = [100, 200, 300, 400, 500, 600, 0];
            foreach (int a in amounts) daily.rewards.Add(new DailyReward.Reward { unit = a > 0 ? "Cash" : "Medal", amount = a });
            daily.statusText = new GameObject("Status").AddComponent<Text>();
            daily.rewardText = new GameObject("Reward Text").AddComponent<Text>();
            daily.rewardPanel = new GameObject("Reward Panel");
            daily.rewardPanel.SetActive(false);
            // The marks are added in day order, index i for day i + 1; the asserts index them with
            // d - 1.
            for (int i = 0; i < amounts.Length; i++)
            {
                daily.claimedMarks.Add(new GameObject("claimed " + i));
                daily.claimableMarks.Add(new GameObject("claimable " + i));
                daily.lockedMarks.Add(new GameObject("locked " + i));
            }
        });
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Writes a claim in the same form Claim stores it: the day number, and the time as a
    /// culture-free round-trip string.
    /// </summary>
    void StoreClaim(int day, DateTime at)
    {
        host.Settings.SetInt(DailyReward.LastRewardKey, day);
        host.Settings.SetString(DailyReward.LastRewardTimeKey, at.ToString("O", CultureInfo.InvariantCulture));
    }

    void Open()
    {
        host.LoadScene("Calendar");
        host.Step();
    }

    [Theory]
    [InlineData(-1, 0, 1, 0)]               // nothing stored
    [InlineData(0, 3, 0, 3)]                // claimed moments ago
    [InlineData(23 * 60 + 59, 3, 0, 3)]     // D = 0 up to the last minute
    [InlineData(24 * 60, 3, 4, 3)]          // D = 1: the next day
    [InlineData(47 * 60 + 59, 6, 7, 6)]
    [InlineData(24 * 60, 7, 1, 0)]          // after the last day the week starts again
    [InlineData(48 * 60, 3, 1, 0)]          // D = 2: a missed day breaks the streak
    [InlineData(-25 * 60, 2, 0, 2)]         // a claim ahead of the clock (clock set back) counts as claimed now
    public void The_claimable_day_follows_the_days_since_the_last_claim(int minutesAgo, int lastDay, int claimable, int last)
    {
        // -1 stands for no stored claim. Other rows count back from the whole minute 9:30:00, so
        // 23 * 60 + 59 is 23:59:45 before the clock, still day 0, and 24 * 60 is 24:00:45 before
        // it, day 1.
        if (minutesAgo != -1) StoreClaim(lastDay, Start.AddSeconds(-45).AddMinutes(-minutesAgo));
        Open();
        Assert.Equal(claimable, daily.claimableDay);
        Assert.Equal(last, daily.lastClaimedDay);
        for (int d = 1; d <= 7; d++)
        {
            // Just one of the three marks shows for a day, and claimable wins. With claimable 4
            // and last 3, days 1 to 3 are claimed, 4 is claimable and 5 to 7 are locked.
            Assert.Equal(d == claimable, daily.claimableMarks[d - 1].activeSelf);
            Assert.Equal(d != claimable && d <= last, daily.claimedMarks[d - 1].activeSelf);
            Assert.Equal(d != claimable && d > last, daily.lockedMarks[d - 1].activeSelf);
        }
    }

    [Fact]
    public void Turning_the_clock_back_and_forth_pays_no_more_than_the_days_it_shows()
    {
        Open();
        int paid = 0;
        for (int flip = 0; flip < 20; flip++)
        {
            // Flip 0 has nothing stored and pays day 1, 100. Flip 1 is 24:01:45 after the stored
            // minute and pays day 2, 200. From then on the claim is either ahead of the clock or
            // 45 seconds old.
            clock = flip % 2 == 0 ? Start : Start.AddDays(1).AddMinutes(1);
            daily.Recompute();
            if (daily.claimableDay == 0) continue;
            daily.Claim();
            paid++;
        }
        // The first claim, and the one a day later; every flip after that sees a claim "now".
        Assert.Equal(2, paid);
        Assert.Equal(300, host.Settings.GetInt("TotalScore"));
        clock = Start;
        host.Step();
        // A claim ahead of the clock waits a full day from now, never longer.
        Assert.Equal(DailyReward.CountdownText(TimeSpan.FromDays(1)), daily.statusText!.text);
    }

    [Fact]
    public void A_claim_pays_stores_the_day_and_the_minute_then_counts_down()
    {
        host.Settings.SetInt("TotalScore", 50);
        // Stored as 9:30:00 the day before, so day 2 is due and its 200 goes on top of the 50.
        StoreClaim(1, Start.AddDays(-1).AddSeconds(-45));
        Open();
        Assert.Equal(2, daily.claimableDay);
        Assert.Equal(DailyReward.ClaimableText, daily.statusText!.text);

        daily.Claim();

        Assert.Equal(250, host.Settings.GetInt("TotalScore"));
        Assert.Equal(2, host.Settings.GetInt(DailyReward.LastRewardKey));
        var stored = host.Settings.GetString(DailyReward.LastRewardTimeKey);
        var minute = new DateTime(2025, 3, 10, 9, 30, 0, DateTimeKind.Utc);
        Assert.Equal(minute.ToString("O", CultureInfo.InvariantCulture), stored);
        Assert.Equal(minute, DateTime.Parse(stored, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind));
        Assert.True(DailyReward.TryReadClaimTime(out var read));
        Assert.Equal(minute, read);
        Assert.True(daily.rewardPanel!.activeSelf);
        Assert.Equal("You got 200 Cash!", daily.rewardText!.text);

        Assert.Equal(0, daily.claimableDay);
        // The next reward is due 24 hours after the stored 9:30:00, and 45 seconds of that have
        // already passed.
        Assert.Equal("Come back in 23:59:15 for your next reward", daily.statusText.text);
        clock = clock.AddSeconds(1);
        host.Step();
        Assert.Equal("Come back in 23:59:14 for your next reward", daily.statusText.text);

        daily.Claim();  // nothing to claim: nothing changes
        Assert.Equal(250, host.Settings.GetInt("TotalScore"));

        // Exactly 24 hours after the stored minute is already enough, and a plain step notices it
        // without a call to Recompute.
        clock = minute.AddDays(1);
        host.Step();
        Assert.Equal(3, daily.claimableDay);
        Assert.Equal(DailyReward.ClaimableText, daily.statusText.text);
    }

    [Fact]
    public void A_reward_without_an_amount_is_named_and_pays_nothing()
    {
        host.Settings.SetInt("TotalScore", 50);
        StoreClaim(6, Start.AddDays(-1));
        Open();
        Assert.Equal(7, daily.claimableDay);
        daily.Claim();
        Assert.Equal("You got Medal!", daily.rewardText!.text);
        Assert.Equal(50, host.Settings.GetInt("TotalScore"));
    }

    [Theory]
    [InlineData("not a time")]
    [InlineData("2025-13-45T99:00:00")]
    public void An_unreadable_claim_time_counts_as_no_claim(string stored)
    {
        // The stored day 4 must not count without a readable time: the claimable day is 1, not 5,
        // and the last claimed day reads 0.
        host.Settings.SetInt(DailyReward.LastRewardKey, 4);
        host.Settings.SetString(DailyReward.LastRewardTimeKey, stored);
        Open();
        Assert.Equal(1, daily.claimableDay);
        Assert.Equal(0, daily.lastClaimedDay);
        daily.Claim();
        // The claim has replaced the bad string with a time that can be read back.
        Assert.True(DailyReward.TryReadClaimTime(out _));
        Assert.Equal(100, host.Settings.GetInt("TotalScore"));
    }

    /// <summary>
    /// Hours are the total, not the hours within a day: 27 hours is a TimeSpan of 1 day and 3
    /// hours, and must show 27, not 03.
    /// </summary>
    [Theory]
    [InlineData(23, 59, 59, "Come back in 23:59:59 for your next reward")]
    [InlineData(0, 5, 7, "Come back in 00:05:07 for your next reward")]
    [InlineData(27, 0, 0, "Come back in 27:00:00 for your next reward")]
    public void The_countdown_shows_two_digit_hours_minutes_and_seconds(int h, int m, int s, string text) =>
        Assert.Equal(text, DailyReward.CountdownText(new TimeSpan(h, m, s)));
}
