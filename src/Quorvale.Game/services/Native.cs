// Native — the main page's native ad panel: asks for one ad at its start and fills the panel the frame after it arrives.
using Quorvale.Platform;

namespace Quorvale.Game.Services;

public class Native : GameBehaviour
{
    /// <summary>The native ad unit id, written by the ad start-up; null until it has run in this run.</summary>
    public static string? idNative;

    public INativeAd? adNative;
    // The ad-loaded handler may run off the frame; the flag is written after the ad, so the frame never sees it half-set.
    public volatile bool nativeLoaded;

    public GameObject? adNativePanel;
    public RawImage? adIcon;
    public RawImage? adChoices;
    public Text? adHeadline;
    public Text? adCallToAction;
    public Text? adAdvertiser;

    INativeAdLoader? loader;

    public override void Awake() => adNativePanel?.SetActive(false);

    public override void Start()
    {
        if (idNative is not null) RequestNativeAd();
    }

    public void RequestNativeAd()
    {
        var ads = ServiceGuard.Current?.Ads;
        if (ads is null) return;
        string id = idNative ?? "";
        ServiceGuard.Run("requesting a native ad", () =>
        {
            loader = ads.CreateNativeLoader(id);
            loader.NativeAdLoaded += HandleOnNativeAdLoaded;
            loader.Load(AdRequestBuild());
        });
    }

    public AdRequest AdRequestBuild() => new();

    public void HandleOnNativeAdLoaded(object? sender, NativeAdEventArgs args)
    {
        adNative = args.Ad;
        nativeLoaded = true;
    }

    public override void Update()
    {
        if (!nativeLoaded) return;
        nativeLoaded = false;
        if (adNative is not null) FillGuarded(adNative);
    }

    // Kept out of Update: a lambda there would allocate its captures on every frame, not only on the filling one.
    void FillGuarded(INativeAd ad) => ServiceGuard.Run("filling the native panel", () => Fill(ad));

    void Fill(INativeAd ad)
    {
        var icon = ad.Icon;
        var logo = ad.AdChoicesLogo;
        string headline = ad.Headline, cta = ad.CallToAction, advertiser = ad.Advertiser;
        if (adIcon is not null) adIcon.texture = icon;
        if (adChoices is not null) adChoices.texture = logo;
        if (adHeadline is not null) adHeadline.text = headline;
        if (adAdvertiser is not null) adAdvertiser.text = advertiser;
        if (adCallToAction is not null) adCallToAction.text = cta;
        if (adIcon is not null) ad.Register(NativeAdPart.Icon, adIcon.gameObject);
        if (adChoices is not null) ad.Register(NativeAdPart.AdChoicesLogo, adChoices.gameObject);
        if (adHeadline is not null) ad.Register(NativeAdPart.Headline, adHeadline.gameObject);
        if (adCallToAction is not null) ad.Register(NativeAdPart.CallToAction, adCallToAction.gameObject);
        if (adAdvertiser is not null) ad.Register(NativeAdPart.Advertiser, adAdvertiser.gameObject);
        adNativePanel?.SetActive(true);
    }
}
