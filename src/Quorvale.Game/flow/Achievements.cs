// Achievements — earning the progress flags kept in the stored settings.
using Quorvale.Platform;

namespace Quorvale.Game.Flow;

public static class Achievements
{
    /// <summary>Writes the flag once when the condition holds; an earned flag is never written again.</summary>
    public static void Grant(string key, bool condition)
    {
        if (condition && Prefs.GetInt(key, 0) <= 0) Prefs.SetInt(key, StoredKeys.Yes);
    }

    public static bool Earned(string key) => Prefs.GetInt(key, 0) >= StoredKeys.Yes;

    static bool Owned(string key) => Prefs.GetInt(key, 0) >= StoredKeys.Yes;

    /// <summary>Cash held at a menu start.</summary>
    public static void CheckScore()
    {
        int score = StoredValues.Count(StoredKeys.TotalScore);
        Grant(StoredKeys.AchievementScore2000, score >= 2000);
        Grant(StoredKeys.AchievementScore50000, score >= 50000);
        Grant(StoredKeys.AchievementScore500000, score >= 500000);
    }

    /// <summary>The first three weapons of each kind owned.</summary>
    public static void CheckWeapons()
    {
        Grant(StoredKeys.AchievementAllSmg, Owned("m4a1Unlock") && Owned("ShotUnlock") && Owned("Ak47Unlock"));
        Grant(StoredKeys.AchievementAllSniper, Owned("HeavyUnlock") && Owned("P88Unlock") && Owned("AwmUnlock"));
    }

    /// <summary>One flag per area cleared; the snow field counts from level 19.</summary>
    public static void CheckAreas()
    {
        int levels = StoredValues.Levels;
        Grant(StoredKeys.AchievementJungle, levels >= 5);
        Grant(StoredKeys.AchievementRadar, levels >= 10);
        Grant(StoredKeys.AchievementDesert, levels >= 15);
        Grant(StoredKeys.AchievementSnow, levels >= 19);
    }

    /// <summary>How many of the game's achievements are earned (the menu's service record).</summary>
    public static int EarnedCount()
    {
        int n = 0;
        foreach (var k in StoredKeys.AllAchievements)
            if (Earned(k)) n++;
        return n;
    }
}
