// GameServiceIds — the game's identifiers on the game-services platform, read from the shipped configuration.
using Quorvale.Platform;

namespace Quorvale.Game.Services;

/// <summary>
/// Resolves the game-services identifiers once, when the class is first initialised, and keeps them
/// in static fields. Each field passes its own name to Id, which looks it up in the shipped
/// configuration and falls back to that name. The configuration therefore has to be readable before
/// any field here is touched, and a later change to it does not reach these values.
/// </summary>
public static class GameServiceIds
{
    /// <summary>
    /// Because nameof supplies the lookup key, renaming a field also changes the key it looks for;
    /// rename the configuration entry with it, or the fallback takes over.
    /// </summary>
    public static readonly string achievement_3_head_shots = Id(nameof(achievement_3_head_shots));
    public static readonly string achievement_10_head_shots = Id(nameof(achievement_10_head_shots));
    public static readonly string achievement_50_head_shots = Id(nameof(achievement_50_head_shots));
    public static readonly string achievement_20_body_shots = Id(nameof(achievement_20_body_shots));
    public static readonly string achievement_100_body_shots = Id(nameof(achievement_100_body_shots));
    public static readonly string achievement_no_health_lost = Id(nameof(achievement_no_health_lost));
    public static readonly string achievement_get_2000_score = Id(nameof(achievement_get_2000_score));
    public static readonly string achievement_get_50000_score = Id(nameof(achievement_get_50000_score));
    public static readonly string achievement_get_500000_score = Id(nameof(achievement_get_500000_score));
    public static readonly string achievement_all_smg_guns_unlocked = Id(nameof(achievement_all_smg_guns_unlocked));
    public static readonly string achievement_all_sniper_guns_unlocked = Id(nameof(achievement_all_sniper_guns_unlocked));
    public static readonly string achievement_mala_jungle_mode = Id(nameof(achievement_mala_jungle_mode));
    public static readonly string achievement_radar_sight_mission = Id(nameof(achievement_radar_sight_mission));
    public static readonly string achievement_desert_oil_field = Id(nameof(achievement_desert_oil_field));
    public static readonly string achievement_frozen_snow_field = Id(nameof(achievement_frozen_snow_field));
    public static readonly string leaderboard_sniper_expert_shooters = Id(nameof(leaderboard_sniper_expert_shooters));

    /// <summary>The configured identifier; without one, the constant's own name stands in so no id is ever empty.</summary>
    static string Id(string name)
    {
        // An entry that is present but empty counts as missing, so it too is logged and replaced
        // by the name. Each field calls this once, which gives at most one log line per
        // identifier.
        if (ServiceConfig.Shipped.GameServiceIds.TryGetValue(name, out var id) && id.Length > 0) return id;
        Log.Write($"services: no game-services id configured for {name}; using the name");
        return name;
    }
}
