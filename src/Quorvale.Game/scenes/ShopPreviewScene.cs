// ShopPreviewScene — the shop page alone on a canvas, for looking at it before the menu scene carries it.
using Quorvale.Game.Flow;
using Quorvale.Platform;

namespace Quorvale.Game.Scenes;

public static class ShopPreviewScene
{
    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        RenderSettings.Reset();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>().Stretch();
        canvas.AddComponent<Canvas>();
        var page = new GameObject("Shop Page");
        page.transform.SetParent(canvas.transform, false);
        var ui = new GameObject("UI Manager").AddComponent<UIManager>();
        ShopPage.Build(page, ui);
    }
}
