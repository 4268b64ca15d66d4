// MissionScene.Area — what makes a mission area feel like itself beyond its ground and props: the weather of the chosen level and the area's sound.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Art;
using Quorvale.Game.Flow;
using Quorvale.Game.Levels;

namespace Quorvale.Game.Scenes;

public static partial class MissionScene
{
    /// <summary>
    /// Sets a scattered prop on the lowest ground under its footprint, so no edge hangs over a slope; false where the
    /// slope under it would bury more of it than it shows (a snow drift on a hillside).
    /// </summary>
    public static bool SettleOnGround(string kind, Terrain terrain, ref Vector3 p, float yaw, float scale)
    {
        var (halfX, halfZ, height) = PropModels.Footprint(kind);
        float yr = yaw * Mathf.Deg2Rad, c = MathF.Cos(yr), s = MathF.Sin(yr);
        float low = terrain.SampleHeight(p), high = low;
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? -halfX : halfX, z = (i & 2) == 0 ? -halfZ : halfZ;
            var corner = new Vector3(p.X + (x * c + z * s) * scale, 0f, p.Z + (z * c - x * s) * scale);
            float h = terrain.SampleHeight(corner);
            low = MathF.Min(low, h);
            high = MathF.Max(high, h);
        }
        if (high - low > 0.8f * height * scale) return false;
        p.Y = low - 0.1f * scale;
        return true;
    }

    static void BuildAreaLife(MissionLevelFile file, Transform shared)
    {
        int level = UIManager.levelnum;
        int slot = level >= 1 && level <= 20 ? (level - 1) % MissionLevelFile.LevelsPerScene : 0;
        AreaWeather.Apply(file.levels[slot].weather, shared);
        AreaAmbience.Build(file.area, shared);
    }
}
