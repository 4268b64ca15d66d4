// HouseAdLayer — the local advertising layer: banners and interstitials of the studio's own games, and native house ads.
using Quorvale.Platform;

namespace Quorvale.Game.Services;

public sealed class HouseAdLayer : IAdLayer
{
    readonly HouseServices house;
    readonly bool[] shown = new bool[6];
    readonly Dictionary<AdUnit, string> prepared = new();

    /// <summary>A native request is answered after this many real seconds.</summary>
    public const float NativeDelay = 1.5f;

    public HouseAdLayer(HouseServices house) => this.house = house;

    public bool Initialized { get; private set; }
    public string AppId { get; private set; } = "";
    public bool LeftBanner { get; private set; }
    public IReadOnlyDictionary<AdUnit, string> Prepared => prepared;

    public bool IsShown(AdSlot slot) => shown[(int)slot];

    public void Initialize(string appId)
    {
        Initialized = true;
        AppId = appId;
    }

    public void EnableLeftBanner() => LeftBanner = true;

    public void Prepare(AdUnit unit, string unitId) => prepared[unit] = unitId;

    public void Show(AdSlot slot)
    {
        switch (slot)
        {
            case AdSlot.TopBanner or AdSlot.BottomBanner or AdSlot.SmartBanner:
                shown[(int)slot] = true;
                // The banner is drawn by the overlay; make sure there is one to draw it.
                _ = house.Overlay;
                break;
            case AdSlot.Interstitial:
                if (HouseServices.PromotionsOn && house.NextPromotion() is { } p) house.Overlay.OpenStill(p);
                break;
            case AdSlot.VideoInterstitial or AdSlot.Rewarded:
                if (HouseServices.PromotionsOn && house.NextPromotion() is { } v)
                    house.Overlay.PlayVideo(v, slot == AdSlot.Rewarded ? "rewardedVideo" : "video", house.video.TestMode, null);
                break;
        }
    }

    public void Hide(AdSlot slot)
    {
        shown[(int)slot] = false;
        if (slot == AdSlot.Interstitial && house.HasOverlay) house.Overlay.CloseStill();
    }

    /// <summary>Hands the request to the game's video-ad component when it has a video ready.</summary>
    public void RequestVideo(bool rewarded)
    {
        var v = VideoAds.Instance;
        if (v is null || !v.videoready) return;
        v.videoready = false;
        if (rewarded) v.ShowVideoRewardedAds();
        else v.ShowVideoAds();
    }

    public INativeAdLoader CreateNativeLoader(string unitId) => new Loader(house, unitId);

    sealed class Loader(HouseServices house, string unitId) : INativeAdLoader, IPendingAd
    {
        public string UnitId => unitId;
        public event EventHandler<NativeAdEventArgs>? NativeAdLoaded;

        public void Load(AdRequest request) => house.Overlay.DeliverLater(this, house.Now + NativeDelay);

        /// <summary>False while promotions are off: the ad waits.</summary>
        public bool TryDeliver()
        {
            if (!HouseServices.PromotionsOn) return false;
            var p = house.NextPromotion();
            if (p is null) return true;
            NativeAdLoaded?.Invoke(this, new NativeAdEventArgs(new HouseNativeAd(house, p)));
            return true;
        }
    }

    /// <summary>What the overlay delivers when its time comes.</summary>
    public interface IPendingAd
    {
        bool TryDeliver();
    }
}
