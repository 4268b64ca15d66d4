// DailyReward — the menu's daily-reward calendar: a seven-day streak of cash, its stored claim and the countdown.
using System.Globalization;
using Quorvale.Platform;

namespace Quorvale.Game.Flow;

public sealed class DailyReward : GameBehaviour
{
    /// <summary>One day's reward: a unit name, an amount (below 1 pays nothing) and a picture.</summary>
    public sealed class Reward
    {
        public string unit = "Cash";
        public int amount;
        public Texture2D? picture;
    }

    public const string LastRewardKey = "LastReward";
    public const string LastRewardTimeKey = "LastRewardTime";
    public const string ClaimableText = "You can claim your reward!";
    public const string ReadyText = "Ready!";

    /// <summary>The reward table; day d pays rewards[d − 1].</summary>
    public List<Reward> rewards = new();

    /// <summary>"Now" for every rule below; tests set their own clock.</summary>
    public Func<DateTime> now = SystemNow;

    // The calendar's view, set by the scene builder; each entry is optional.

    /// <summary>Per day (index d − 1): shown once claimed, shown while claimable, shown while still ahead.</summary>
    public List<GameObject> claimedMarks = new(), claimableMarks = new(), lockedMarks = new();
    /// <summary>The countdown or "You can claim your reward!".</summary>
    public Text? statusText;
    public Button? claimButton;
    /// <summary>Shown beside the calendar's open button while a day can be claimed.</summary>
    public GameObject? claimableBadge;
    /// <summary>The calendar itself, opened from the shop.</summary>
    public GameObject? calendarPanel;
    public GameObject? rewardPanel;
    public Image? rewardPicture;
    public Text? rewardText;

    /// <summary>The day that can be claimed now, 1 to the table's length; 0 while none can.</summary>
    public int claimableDay { get; private set; }

    /// <summary>The last day claimed in the current streak; 0 when the streak starts again.</summary>
    public int lastClaimedDay { get; private set; }

    long shownSecondsLeft = -1;
    // The stored claim as last read, so the countdown does not parse text every frame.
    bool hasClaim;
    DateTime claimedAt;

    /// <summary>The one place the game reads the wall clock. UTC, so a summer-time shift neither grants nor withholds a day.</summary>
    static DateTime SystemNow() => DateTime.UtcNow;

    public override void Start()
    {
        Recompute();
        Refresh();
    }

    public override void Update()
    {
        if (claimableDay != 0 || rewards.Count == 0) return;
        if (!hasClaim || claimedAt.AddDays(1) <= now())
        {
            // The wait is over: a day opens.
            Recompute();
            Refresh();
            return;
        }
        ShowCountdown(claimedAt);
    }

    void ShowCountdown(DateTime claimed)
    {
        var n = now();
        // A claim stamped ahead of the clock counts from now: the day waits until the clock has caught up.
        if (claimed > n) claimed = n;
        var left = claimed.AddDays(1) - n;
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        // Formatting only when the shown second changes keeps the frame free of garbage.
        long seconds = (long)Math.Ceiling(left.TotalSeconds);
        if (seconds == shownSecondsLeft) return;
        shownSecondsLeft = seconds;
        if (statusText is not null) statusText.text = CountdownText(TimeSpan.FromSeconds(seconds));
    }

    /// <summary>Works out which day can be claimed from the stored claim and the clock.</summary>
    public void Recompute()
    {
        lastClaimedDay = Math.Max(0, Prefs.GetInt(LastRewardKey, 0));
        hasClaim = TryReadClaimTime(out var claimed);
        claimedAt = claimed;
        if (!hasClaim)
        {
            claimableDay = 1;
            lastClaimedDay = 0;
            return;
        }
        var minute = ToMinute(now());
        // A claim time ahead of the clock counts as claimed now, so turning the clock back and forth pays nothing.
        int days = claimed > minute ? 0 : (minute - claimed).Days;
        if (days == 0) claimableDay = 0;
        else if (days == 1 && lastClaimedDay < rewards.Count) claimableDay = lastClaimedDay + 1;
        else
        {
            // A missed day, or the week done: the streak starts again.
            claimableDay = 1;
            lastClaimedDay = 0;
        }
        if (claimableDay > rewards.Count) claimableDay = 0;
    }

    /// <summary>The claim button: stores the day and the time, pays the reward and shows it.</summary>
    public void Claim()
    {
        int day = claimableDay;
        if (day < 1 || day > rewards.Count) return;
        Prefs.SetInt(LastRewardKey, day);
        Prefs.SetString(LastRewardTimeKey, ToMinute(now()).ToString("O", CultureInfo.InvariantCulture));
        var reward = rewards[day - 1];
        string message;
        if (reward.amount >= 1)
        {
            message = string.Format(CultureInfo.InvariantCulture, "You got {0} {1}!", reward.amount, reward.unit);
            StoredValues.Add(StoredKeys.TotalScore, reward.amount);
        }
        else message = string.Format(CultureInfo.InvariantCulture, "You got {0}!", reward.unit);
        if (rewardText is not null) rewardText.text = message;
        if (rewardPicture is not null) rewardPicture.texture = reward.picture;
        rewardPanel?.SetActive(true);
        Recompute();
        Refresh();
    }

    /// <summary>Opens the calendar, with the claimable day worked out afresh.</summary>
    public void ShowCalendar()
    {
        Recompute();
        Refresh();
        calendarPanel?.SetActive(true);
    }

    public void HideCalendar()
    {
        rewardPanel?.SetActive(false);
        calendarPanel?.SetActive(false);
    }

    /// <summary>The reward panel's close button.</summary>
    public void CloseReward() => rewardPanel?.SetActive(false);

    /// <summary>"Come back in HH:MM:SS for your next reward".</summary>
    public static string CountdownText(TimeSpan left) =>
        string.Format(CultureInfo.InvariantCulture, "Come back in {0} for your next reward",
            string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", (int)left.TotalHours, left.Minutes, left.Seconds));

    /// <summary>The stored claim time in UTC; false when none is stored or it cannot be read (then no claim counts).</summary>
    public static bool TryReadClaimTime(out DateTime claimed)
    {
        claimed = default;
        string text = Prefs.GetString(LastRewardTimeKey, "");
        if (text.Length == 0) return false;
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t)) return false;
        claimed = ToMinute(t.Kind switch
        {
            DateTimeKind.Local => t.ToUniversalTime(),
            DateTimeKind.Unspecified => DateTime.SpecifyKind(t, DateTimeKind.Utc),
            _ => t,
        });
        return true;
    }

    /// <summary>The claim rules count whole minutes: seconds and below are dropped.</summary>
    static DateTime ToMinute(DateTime t) => new(t.Ticks - t.Ticks % TimeSpan.TicksPerMinute, t.Kind);

    void Refresh()
    {
        for (int i = 0; i < rewards.Count; i++)
        {
            int day = i + 1;
            bool claimable = day == claimableDay;
            bool claimed = !claimable && day <= lastClaimedDay;
            SetActiveAt(claimableMarks, i, claimable);
            SetActiveAt(claimedMarks, i, claimed);
            SetActiveAt(lockedMarks, i, !claimable && !claimed);
        }
        bool ready = claimableDay != 0;
        if (claimButton is not null) claimButton.gameObject.SetActive(ready);
        claimableBadge?.SetActive(ready);
        shownSecondsLeft = -1;
        if (ready && statusText is not null) statusText.text = ClaimableText;
        else if (!ready && hasClaim) ShowCountdown(claimedAt);
    }

    static void SetActiveAt(List<GameObject> list, int index, bool active)
    {
        if (index < list.Count && list[index] is { } go) go.SetActive(active);
    }
}
