// MissionAreas — the four areas of the campaign: their scenes, names and looks, five levels each.
using Quorvale.Platform;

namespace Quorvale.Game.Flow;

public sealed class MissionArea
{
    public string scene = "";
    public string title = "";
    public string subtitle = "";
    public int firstLevel;
    /// <summary>Accent of the area's card and its backdrop's ground and sky.</summary>
    public Color accent, ground, groundHigh, skyTop, skyHorizon, fog;

    public int lastLevel => firstLevel + MissionAreas.LevelsPerArea - 1;
}

public static class MissionAreas
{
    public const int LevelsPerArea = 5;
    public const int LevelCount = 20;

    public static readonly MissionArea[] All =
    [
        new()
        {
            scene = "Mission1", title = "JUNGLE", subtitle = "Dense canopy, river camps", firstLevel = 1,
            accent = new Color(0.36f, 0.72f, 0.34f), ground = new Color(0.20f, 0.38f, 0.16f), groundHigh = new Color(0.32f, 0.44f, 0.22f),
            skyTop = new Color(0.30f, 0.48f, 0.62f), skyHorizon = new Color(0.70f, 0.78f, 0.70f), fog = new Color(0.55f, 0.64f, 0.56f),
        },
        new()
        {
            scene = "Mission2", title = "RADAR HILLS", subtitle = "Ridge-top listening posts", firstLevel = 6,
            accent = new Color(0.42f, 0.66f, 0.90f), ground = new Color(0.34f, 0.44f, 0.24f), groundHigh = new Color(0.50f, 0.50f, 0.36f),
            skyTop = new Color(0.28f, 0.46f, 0.76f), skyHorizon = new Color(0.72f, 0.80f, 0.88f), fog = new Color(0.64f, 0.72f, 0.80f),
        },
        new()
        {
            scene = "Mission3", title = "DESERT OIL FIELD", subtitle = "Derricks under a hard sun", firstLevel = 11,
            accent = new Color(0.94f, 0.64f, 0.26f), ground = new Color(0.74f, 0.60f, 0.38f), groundHigh = new Color(0.82f, 0.70f, 0.48f),
            skyTop = new Color(0.36f, 0.54f, 0.80f), skyHorizon = new Color(0.92f, 0.82f, 0.64f), fog = new Color(0.86f, 0.76f, 0.60f),
        },
        new()
        {
            scene = "Mission4", title = "FROZEN SNOW FIELD", subtitle = "White-out on the northern pass", firstLevel = 16,
            accent = new Color(0.70f, 0.88f, 1.00f), ground = new Color(0.86f, 0.90f, 0.95f), groundHigh = new Color(0.96f, 0.97f, 1.00f),
            skyTop = new Color(0.46f, 0.58f, 0.74f), skyHorizon = new Color(0.84f, 0.88f, 0.92f), fog = new Color(0.80f, 0.85f, 0.90f),
        },
    ];

    /// <summary>The mission scene holding a level; none above the last level. Numbers below 1 go to the first scene.</summary>
    public static string? SceneForLevel(int level)
    {
        if (level > LevelCount) return null;
        if (level <= LevelsPerArea) return All[0].scene;
        return All[(level - 1) / LevelsPerArea].scene;
    }

    /// <summary>The area whose levels include this one (levels outside 1 to 20 clamp to the ends).</summary>
    public static MissionArea ForLevel(int level) => All[Math.Clamp((level - 1) / LevelsPerArea, 0, All.Length - 1)];
}
