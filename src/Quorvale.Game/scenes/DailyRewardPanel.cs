// DailyRewardPanel — builds the daily-reward calendar: seven day tiles, the countdown, the claim button and the reward panel.
using System.Globalization;
using Quorvale.Game.Flow;
using Quorvale.Platform;
using static Quorvale.Game.Art.UiKit;

namespace Quorvale.Game.Scenes;

/// <summary>
/// Builds the daily-reward calendar in one pass and hands its parts to a DailyReward component that
/// it adds to the given root. Build first fills the component's reward list from CashByDay, then
/// lays out the box, the day tiles, the claim button and the reward panel on a 1280 by 720 layout.
/// Buttons reach the component through method names, while the texts, marks and panels that change
/// later are stored in its fields. Nothing here decides which day is due.
/// </summary>
public static class DailyRewardPanel
{
    /// <summary>Cash per day of an unbroken week; the last day is worth a good part of a cheap weapon.</summary>
    public static readonly int[] CashByDay = [500, 1000, 1500, 2500, 4000, 6000, 10000];

    const float BoxW = 940, BoxH = 440, TileW = 116, TileH = 196, TileGap = 12;

    /// <summary>Builds the (hidden) calendar under <paramref name="root"/> and puts its component there.</summary>
    public static DailyReward Build(GameObject root)
    {
        var daily = root.AddComponent<DailyReward>();
        var cash = ShopArt.CashIcon();
        // One reward per entry, in day order, so reward i belongs to tile i below; all of them
        // share one icon.
        foreach (int amount in CashByDay) daily.rewards.Add(new DailyReward.Reward { unit = "Cash", amount = amount, picture = cash });

        var panel = Fill(root, "Daily Reward");
        panel.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.6f);
        // Centres the box on the layout: (1280 - 940) / 2 = 170 from the left and (720 - 440) / 2
        // = 140 from the top.
        float bx = (1280 - BoxW) / 2, by = (720 - BoxH) / 2;
        var box = Box(Centered(panel, "Centre"), "Box", bx, by, BoxW, BoxH, new Color(0.09f, 0.11f, 0.14f), 12f).gameObject;
        Outline(box, "Edge", 0, 0, BoxW, BoxH, new Color(1f, 1f, 1f, 0.1f), 1f, 12f);
        Label(box, "Title", 28, 16, 600, 40, "DAILY REWARD", 30, TextMain, TextAnchor.MiddleLeft, true);
        Label(box, "Hint", 28, 54, 700, 22, "Claim every day: the cash grows for seven days in a row. Miss a day and it starts again.", 14, TextDim);
        var close = FillButton(box, "Close", BoxW - 56, 16, 40, 40, "X", PlainButton, daily, nameof(DailyReward.HideCalendar), fontSize: 18);
        close.shortcut = KeyCode.Escape;

        // Centres the row: seven tiles and six gaps take 812 + 72 = 884 of 940, leaving 28 on each
        // side, in line with the title. The 7 and 6 must agree with the length of CashByDay, which
        // drives the loop.
        float tx0 = (BoxW - (7 * TileW + 6 * TileGap)) / 2;
        for (int i = 0; i < CashByDay.Length; i++)
        {
            float tx = tx0 + i * (TileW + TileGap);
            var tile = Box(box, "Day " + (i + 1), tx, 92, TileW, TileH, Card, 8f).gameObject;
            Label(tile, "Day", 0, 8, TileW, 24, "DAY " + (i + 1).ToString(CultureInfo.InvariantCulture), 16, TextDim, TextAnchor.MiddleCenter, true);
            Picture(tile, "Picture", (TileW - 56) / 2, 40, 56, 56, cash);
            // The invariant culture keeps the separator the same on every system: 10000 reads
            // 10,000.
            Label(tile, "Amount", 0, 104, TileW, 28, CashByDay[i].ToString("N0", CultureInfo.InvariantCulture), 20, TextMain, TextAnchor.MiddleCenter, true);

            // The three state nodes cover the same tile and are all left active here; the lists
            // below are the handle for switching them.
            var claimed = Node(tile, "Claimed", 0, 0, TileW, TileH);
            Box(claimed, "Shade", 0, 0, TileW, TileH, new Color(0.02f, 0.05f, 0.03f, 0.62f), 8f).raycastTarget = false;
            Picture(claimed, "Tick", (TileW - 40) / 2, 48, 40, 40, ShopArt.TickIcon());
            Tag(claimed, "State", 14, TileH - 36, TileW - 28, "CLAIMED", Owned);

            var claimable = Node(tile, "Claimable", 0, 0, TileW, TileH);
            Outline(claimable, "Glow", 0, 0, TileW, TileH, Accent, 3f, 8f);
            Tag(claimable, "State", 14, TileH - 36, TileW - 28, DailyReward.ReadyText, Accent);

            var locked = Node(tile, "Locked", 0, 0, TileW, TileH);
            Box(locked, "Shade", 0, 0, TileW, TileH, new Color(0f, 0f, 0f, 0.35f), 8f).raycastTarget = false;
            Tag(locked, "State", 14, TileH - 36, TileW - 28, "LOCKED", new Color(0.45f, 0.48f, 0.52f));

            // Each list grows by one per pass, so index i in all three is day i + 1.
            daily.claimedMarks.Add(claimed);
            daily.claimableMarks.Add(claimable);
            daily.lockedMarks.Add(locked);
        }

        daily.statusText = Label(box, "Status", 0, 304, BoxW, 34, "", 20, TextMain, TextAnchor.MiddleCenter, true);
        daily.claimButton = FillButton(box, "Claim", (BoxW - 220) / 2, 352, 220, 52, "CLAIM", AccentDeep, daily, nameof(DailyReward.Claim), fontSize: 20);

        // A child of the box, so it can show only while the calendar itself is active.
        var reward = Fill(box, "Reward");
        reward.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.55f);
        var rb = Box(reward, "Box", (BoxW - 420) / 2, 90, 420, 290, new Color(0.12f, 0.14f, 0.18f, 1f), 12f).gameObject;
        Outline(rb, "Edge", 0, 0, 420, 290, Accent, 2f, 12f);
        Label(rb, "Title", 0, 18, 420, 32, "REWARD", 22, Accent, TextAnchor.MiddleCenter, true);
        var pic = Node(rb, "Picture", 170, 62, 80, 80).AddComponent<Image>();
        pic.raycastTarget = false;
        daily.rewardPicture = pic;
        daily.rewardText = Label(rb, "Text", 0, 156, 420, 36, "", 24, TextMain, TextAnchor.MiddleCenter, true);
        FillButton(rb, "OK", 150, 220, 120, 44, "OK", AccentDeep, daily, nameof(DailyReward.CloseReward), fontSize: 18);
        reward.SetActive(false);

        daily.calendarPanel = panel;
        daily.rewardPanel = reward;
        // Only the panel is switched off, not the root, so the component on the root is not
        // deactivated with it.
        panel.SetActive(false);
        return daily;
    }
}
