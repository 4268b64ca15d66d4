// IAdLayer — the advertising layer the game's ad start-up and native panel talk to: banners, interstitials, video requests, native ads.
namespace Quorvale.Platform;

public enum AdUnit { Banner, Interstitial, VideoInterstitial, Rewarded }

public enum AdSlot { TopBanner, BottomBanner, SmartBanner, Interstitial, VideoInterstitial, Rewarded }

public interface IAdLayer
{
    void Initialize(string appId);
    void EnableLeftBanner();
    void Prepare(AdUnit unit, string unitId);
    void Show(AdSlot slot);
    void Hide(AdSlot slot);
    /// <summary>A video ad is wanted; the layer hands it to the game's video-ad component.</summary>
    void RequestVideo(bool rewarded);
    INativeAdLoader CreateNativeLoader(string unitId);
}

/// <summary>A default ad request; it carries no options.</summary>
public sealed class AdRequest { }

public enum NativeAdPart { Icon, AdChoicesLogo, Headline, CallToAction, Advertiser }

/// <summary>One native ad, shown in the game's own layout.</summary>
public interface INativeAd
{
    Texture2D Icon { get; }
    Texture2D AdChoicesLogo { get; }
    string Headline { get; }
    string CallToAction { get; }
    string Advertiser { get; }
    /// <summary>Names the scene object that shows a part of the ad.</summary>
    bool Register(NativeAdPart part, GameObject shownBy);
}

public sealed class NativeAdEventArgs : EventArgs
{
    public NativeAdEventArgs(INativeAd ad) => Ad = ad;
    public INativeAd Ad { get; }
}

public interface INativeAdLoader
{
    event EventHandler<NativeAdEventArgs> NativeAdLoaded;
    void Load(AdRequest request);
}
