// QuorvaleGame — registers the game's scenes with a host, in build order.
using Quorvale.Platform;
using Quorvale.Game.Flow;
using Quorvale.Game.Scenes;
using Quorvale.Game.Services;

namespace Quorvale.Game;

public static class QuorvaleGame
{
    /// <summary>Scene names in build order; the program starts at index 0.</summary>
    public static readonly string[] SceneOrder = ["Startup", "UIScene", "Mission1", "Mission2", "Mission3", "Mission4", "Demo"];

    public static void Register(GameHost host)
    {
        // Only the addresses the game ships with may be opened.
        ServiceConfig.Shipped.AllowOn(host.Services);
        // What the store has to tell the player shows over whichever scene is up.
        host.SceneLoaded += PlayerNotice.OnSceneLoaded;
        // Ads, video, push and game services the host was not given run on the game's local stand-ins.
        HouseServices.Install(host, ServiceConfig.Shipped);
        host.RegisterScene("Startup", StartupScene.Build);
        host.RegisterScene("UIScene", MenuScene.Build);
        host.RegisterScene("Mission1", MissionScene.Build);
        host.RegisterScene("Mission2", MissionScene.Build);
        host.RegisterScene("Mission3", MissionScene.Build);
        host.RegisterScene("Mission4", MissionScene.Build);
        host.RegisterScene("Demo", DemoScene.Build);
        host.RegisterScene(VehicleShowcase.Name, VehicleShowcase.Build);
        host.RegisterScene("ShopPreview", ShopPreviewScene.Build);
    }

    /// <summary>Starts a level directly, as if it had been chosen in the menu (--level N).</summary>
    public static void StartLevel(GameHost host, int level)
    {
        var scene = GameManager.SceneOf(level);
        if (scene is null)
        {
            host.MakeCurrent();
            Log.Write($"no level {level}: levels run from 1 to 20");
            return;
        }
        UIManager.levelnum = level;
        host.Time.timeScale = 1f;
        host.LoadScene(scene);
    }
}
