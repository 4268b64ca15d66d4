// HouseNativeAd — a native ad for one promoted game; each part it is shown by opens that game's page when clicked.
using Quorvale.Platform;

namespace Quorvale.Game.Services;

public sealed class HouseNativeAd : INativeAd
{
    readonly HouseServices house;
    public readonly HousePromotion promotion;

    public HouseNativeAd(HouseServices house, HousePromotion promotion)
    {
        this.house = house;
        this.promotion = promotion;
    }

    public Texture2D Icon => HouseArt.Icon(promotion.game);
    public Texture2D AdChoicesLogo => HouseArt.HouseMark();
    public string Headline => promotion.headline;
    public string CallToAction => promotion.callToAction;
    public string Advertiser => promotion.advertiser;

    public bool Register(NativeAdPart part, GameObject shownBy)
    {
        if (shownBy.IsDestroyed) return false;
        var button = shownBy.GetComponent<Button>() ?? shownBy.AddComponent<Button>();
        button.clicked += () => house.OpenPage(promotion);
        // Labels let clicks through by default; a registered part has to catch them.
        var g = shownBy.GetComponent<Graphic>();
        if (g is not null) g.raycastTarget = true;
        return true;
    }
}
