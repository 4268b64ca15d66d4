// StoredKeys — the names under which the game keeps progress, balances and flags in the stored settings.
namespace Quorvale.Game.Flow;

public static class StoredKeys
{
    // Balances, progress and settings.
    public const string TotalScore = "TotalScore";
    public const string TotalGold = "TotalGold";
    public const string Levels = "levels";
    public const string SMG = "SMG";
    public const string Sniper = "Sniper";
    public const string NoGun = "NoGun";
    public const string Sound = "sound";
    public const string Medic = "Medic";
    public const string Health = "health";
    public const string Head = "head";
    public const string Body = "body";
    public const string Welcome = "welcome";

    /// <summary>Yes/no values are written as this and count as yes from it upwards.</summary>
    public const int Yes = 2;

    /// <summary>"sound": 0 never set (sound plays), 2 off, 3 on.</summary>
    public const int SoundOff = 2, SoundOn = 3;

    // Achievement flags, spelled as the achievement identifiers.
    public const string Achievement3HeadShots = "achievement_3_head_shots";
    public const string Achievement10HeadShots = "achievement_10_head_shots";
    public const string Achievement50HeadShots = "achievement_50_head_shots";
    public const string Achievement100BodyShots = "achievement_100_body_shots";
    public const string Achievement20BodyShots = "achievement_20_body_shots";
    public const string AchievementNoHealthLost = "achievement_no_health_lost";
    public const string AchievementScore2000 = "achievement_get_2000_score";
    public const string AchievementScore50000 = "achievement_get_50000_score";
    public const string AchievementScore500000 = "achievement_get_500000_score";
    public const string AchievementAllSmg = "achievement_all_smg_guns_unlocked";
    public const string AchievementAllSniper = "achievement_all_sniper_guns_unlocked";
    public const string AchievementJungle = "achievement_mala_jungle_mode";
    public const string AchievementRadar = "achievement_radar_sight_mission";
    public const string AchievementDesert = "achievement_desert_oil_field";
    public const string AchievementSnow = "achievement_frozen_snow_field";

    /// <summary>Every achievement flag, for the menu's earned count.</summary>
    public static readonly string[] AllAchievements =
    [
        Achievement3HeadShots, Achievement10HeadShots, Achievement50HeadShots, Achievement100BodyShots,
        Achievement20BodyShots, AchievementNoHealthLost, AchievementScore2000, AchievementScore50000,
        AchievementScore500000, AchievementAllSmg, AchievementAllSniper, AchievementJungle, AchievementRadar,
        AchievementDesert, AchievementSnow,
    ];
}
