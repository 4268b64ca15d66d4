// QuorvaleGame — registers the game's scenes with a host, in build order.
using Quorvale.Platform;
using Quorvale.Game.Scenes;
using Quorvale.Game.Services;

namespace Quorvale.Game;

public static class QuorvaleGame
{
    /// <summary>Scene names in build order; the program starts at index 0.</summary>
    public static readonly string[] SceneOrder = ["Startup", "UIScene", "Demo"];

    public static void Register(GameHost host)
    {
        // Only the addresses the game ships with may be opened.
        ServiceConfig.Shipped.AllowOn(host.Services);
        host.RegisterScene("Startup", StartupScene.Build);
        host.RegisterScene("UIScene", MenuScene.Build);
        host.RegisterScene("Demo", DemoScene.Build);
    }
}
