// ServiceSceneParts — the service objects and controls the start-up and menu scenes carry, built as the scene editor would.
using System.Numerics;
using Quorvale.Platform;
using static Quorvale.Game.Art.UiKit;

namespace Quorvale.Game.Services;

public static class ServiceSceneParts
{
    /// <summary>The start-up's video-ad component, ad start-up and banner room.</summary>
    public static adInitialize Startup(ServiceConfig cfg)
    {
        // Made before the start-up so its lookup of the shared instance finds it.
        new GameObject("VideoAds").AddComponent<VideoAds>();
        var ads = new GameObject("Ads Start-up").AddComponent<adInitialize>();
        ads.Configure(cfg);
        new GameObject("House Ad Space").AddComponent<HouseAdSpace>();
        return ads;
    }

    /// <summary>The menu's ad start-up (which only shows the banner once the run has started), game services and banner room.</summary>
    public static (adInitialize ads, gameServicesScript games) Menu(ServiceConfig cfg)
    {
        // Started straight into the menu, the run has no video-ad component yet.
        if (VideoAds._instance is null || VideoAds._instance.IsDestroyed) new GameObject("VideoAds").AddComponent<VideoAds>();
        var ads = new GameObject("Ads Start-up").AddComponent<adInitialize>();
        ads.Configure(cfg);
        var games = new GameObject("Game Services").AddComponent<gameServicesScript>();
        new GameObject("House Ad Space").AddComponent<HouseAdSpace>();
        return (ads, games);
    }

    /// <summary>The native ad panel in the lower right of a page, hidden until its ad arrives.</summary>
    public static Native NativePanel(GameObject page)
    {
        var holder = Node(page, "Native Ad");
        holder.Rect().Place(new Vector2(1f, 1f), new Vector2(-40f, -20f), new Vector2(320f, 150f));
        var native = holder.AddComponent<Native>();
        var panel = Box(holder, "Panel", Panel, 8f);
        panel.rectTransform.Stretch();
        var p = panel.gameObject;
        Label(p, "Caption", 16, 10, 240, 18, "FROM THE STUDIO", 12, TextDim, TextAnchor.MiddleLeft, true);
        var choices = Picture(p, "Ad Choices", 290, 10, 16, 16, null!);
        var icon = Picture(p, "Icon", 16, 38, 64, 64, null!);
        var headline = Label(p, "Headline", 94, 36, 210, 30, "", 24, TextMain, TextAnchor.MiddleLeft, true);
        var advertiser = Label(p, "Advertiser", 94, 66, 210, 20, "", 13, TextDim);
        var plate = Box(p, "Call To Action Plate", 94, 98, 210, 38, Accent, 6f);
        plate.raycastTarget = false;
        var cta = Label(plate.gameObject, "Call To Action", 0, 0, 210, 38, "", 16, Ink, TextAnchor.MiddleCenter, true);
        native.adNativePanel = p;
        native.adIcon = icon;
        native.adChoices = choices;
        native.adHeadline = headline;
        native.adAdvertiser = advertiser;
        native.adCallToAction = cta;
        return native;
    }

    /// <summary>"Watch trailer": asks the ad start-up for a video; it can be pressed while one is ready.</summary>
    public static Button TrailerButton(GameObject page, adInitialize ads, float x, float y, float w, float h)
    {
        var b = MakeButton(page, "WATCH TRAILER", "WATCH TRAILER", Style.Quiet, 18);
        b.gameObject.Rect().Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h), Vector2.Zero);
        b.OnClick(ads, nameof(adInitialize.VideoADS));
        b.gameObject.AddComponent<TrailerReady>().button = b;
        return b;
    }
}
