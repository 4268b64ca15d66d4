// MissionScene.Area — what makes a mission area feel like itself beyond its ground and props: the weather of the chosen level and the area's sound.
using Quorvale.Platform;
using Quorvale.Game.Flow;
using Quorvale.Game.Levels;

namespace Quorvale.Game.Scenes;

public static partial class MissionScene
{
    static void BuildAreaLife(MissionLevelFile file, Transform shared)
    {
        int level = UIManager.levelnum;
        int slot = level >= 1 && level <= 20 ? (level - 1) % MissionLevelFile.LevelsPerScene : 0;
        AreaWeather.Apply(file.levels[slot].weather, shared);
        AreaAmbience.Build(file.area, shared);
    }
}
