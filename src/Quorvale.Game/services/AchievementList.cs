// AchievementList — the fifteen achievements as the achievements screen shows them: name, what earns it, the stored flag.
using Quorvale.Game.Flow;

namespace Quorvale.Game.Services;

/// <summary>
/// Holds the achievements as a fixed table that pairs each stored flag's key with the title and the
/// condition to show for it. The conditions are plain text: nothing here tests them or sets a flag,
/// so a changed rule or threshold needs its wording changed here by hand.
/// </summary>
public static class AchievementList
{
    /// <summary>
    /// The key comes from StoredKeys, so an entry refers to the same flag as other code that uses
    /// that constant.
    /// </summary>
    public readonly record struct Entry(string key, string name, string howEarned);

    /// <summary>
    /// The order is significant for anything that lists or indexes the array. Only the reference is
    /// readonly; the elements can still be overwritten, so treat them as fixed.
    /// </summary>
    public static readonly Entry[] All =
    [
        new(StoredKeys.Achievement3HeadShots, "Marksman", "Land 3 head shots"),
        new(StoredKeys.Achievement10HeadShots, "Sharpshooter", "Land 10 head shots"),
        new(StoredKeys.Achievement50HeadShots, "Dead Eye", "Land 50 head shots"),
        new(StoredKeys.Achievement20BodyShots, "Centre Mass", "Take down 20 soldiers with body shots"),
        // The flag carries a body-shot name, but the head-shot counter earns it.
        new(StoredKeys.Achievement100BodyShots, "Hundred Heads", "Land 100 head shots"),
        new(StoredKeys.AchievementNoHealthLost, "Untouched", "Complete a level without losing health"),
        new(StoredKeys.AchievementScore2000, "First Pay", "Hold 2,000 cash"),
        new(StoredKeys.AchievementScore50000, "War Chest", "Hold 50,000 cash"),
        new(StoredKeys.AchievementScore500000, "Fortune of War", "Hold 500,000 cash"),
        new(StoredKeys.AchievementAllSmg, "Close Quarters", "Own the Kestrel C4, Breacher 12 and Ravager 47"),
        new(StoredKeys.AchievementAllSniper, "Long Range", "Own the Longshot LR, Sentinel P8 and Anvil .50"),
        new(StoredKeys.AchievementJungle, "Jungle Cleared", "Clear levels 1 to 5 in the Jungle"),
        new(StoredKeys.AchievementRadar, "Hills Silenced", "Clear levels 6 to 10 in the Radar Hills"),
        new(StoredKeys.AchievementDesert, "Oil Field Taken", "Clear levels 11 to 15 in the Desert Oil Field"),
        new(StoredKeys.AchievementSnow, "Northern Pass", "Clear levels 16 to 19 in the Frozen Snow Field"),
    ];
}
