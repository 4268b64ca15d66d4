// QuorvaleGame — registers the game's scenes with a host, in build order.
using Quorvale.Platform;
using Quorvale.Game.Scenes;

namespace Quorvale.Game;

public static class QuorvaleGame
{
    /// <summary>Scene names in build order; the program starts at index 0.</summary>
    public static readonly string[] SceneOrder = ["Demo"];

    public static void Register(GameHost host)
    {
        host.RegisterScene("Demo", DemoScene.Build);
        host.RegisterScene("ShopPreview", ShopPreviewScene.Build);
    }
}
