// adInitialize — start-up of the advertising, video-ad and notification services, once per run; one-line operations for scene controls.
using System.Globalization;
using Quorvale.Game.Flow;
using Quorvale.Platform;

namespace Quorvale.Game.Services;

/// <summary>
/// Starts the ad, video-ad and push services on the first Awake of a run and gives scene controls
/// parameterless methods to call. Configure fills the id fields, which Awake then hands to the
/// services, so it has to run before that first Awake. The static initializeOnce flag is shared by
/// all instances, so later scenes skip start-up and just show the top banner. Calls to the ad layer
/// go through ServiceGuard.Run and are left out when no layer is present.
/// </summary>
public class adInitialize : GameBehaviour
{
    /// <summary>The services still have to be initialised in this run.</summary>
    public static bool initializeOnce = true;

    public string BannerId = "";
    public string InterstitialId = "";
    public string InterstitialVideoId = "";
    public string adRewardedVideo = "";
    public string NativeAdvance = "";
    public string adappid = "";
    public string videoid = "";
    public string pushid = "";

    public const string WelcomeMessage = "Welcome_Message";
    /// <summary>
    /// Added to the UTC time in WelcomeRequest: a request built at 12:00:55 UTC asks to be sent at
    /// 12:01:05.
    /// </summary>
    public const float WelcomeDelaySeconds = 10f;

    /// <summary>Sets the eight ids from the shipped configuration, as the scene editor would.</summary>
    public void Configure(ServiceConfig cfg)
    {
        BannerId = cfg.AdId(nameof(BannerId));
        InterstitialId = cfg.AdId(nameof(InterstitialId));
        InterstitialVideoId = cfg.AdId(nameof(InterstitialVideoId));
        adRewardedVideo = cfg.AdId(nameof(adRewardedVideo));
        NativeAdvance = cfg.AdId(nameof(NativeAdvance));
        adappid = cfg.AdId(nameof(adappid));
        videoid = cfg.AdId(nameof(videoid));
        pushid = cfg.AdId(nameof(pushid));
    }

    /// <summary>
    /// Looked up again on each access, so methods copy it to a local first; the null check and the
    /// lambda then use the same object.
    /// </summary>
    static IAdLayer? Ads => ServiceGuard.Current?.Ads;

    public override void Awake()
    {
        // The time scale is global, so a value left by an earlier scene would otherwise carry on
        // into this one.
        Time.timeScale = 1f;
        if (initializeOnce)
        {
            // Cleared before the work begins, so start-up is attempted once per run whatever the
            // steps below return.
            initializeOnce = false;
            var ads = Ads;
            if (ads is not null)
            {
                ServiceGuard.Run("ad layer start-up", () =>
                {
                    ads.Initialize(adappid);
                    ads.EnableLeftBanner();
                });
            }
            VideoAds.Instance?.VideoInitialize(videoid);
            if (ads is not null)
            {
                // Runs after Initialize, and the result of that first step is not checked, so the
                // units are prepared even if it returned false.
                ServiceGuard.Run("ad preparation", () =>
                {
                    ads.Prepare(AdUnit.Banner, BannerId);
                    ads.Prepare(AdUnit.Interstitial, InterstitialId);
                    ads.Prepare(AdUnit.VideoInterstitial, InterstitialVideoId);
                    ads.Prepare(AdUnit.Rewarded, adRewardedVideo);
                });
            }
            // Handed over through a static field, and set even when there is no ad layer.
            Native.idNative = NativeAdvance;
            var push = ServiceGuard.Current?.Push;
            if (push is not null) ServiceGuard.Run("push start-up", () => push.Initialize(pushid, HandleNotificationOpened));
        }
        // Outside the once-only block, so a later scene with this component gets its top banner
        // too.
        showAdBanner();
    }

    // An opened notification leads nowhere.
    static void HandleNotificationOpened(string notification) { }

    static void Show(AdSlot slot)
    {
        var ads = Ads;
        if (ads is not null) ServiceGuard.Run("showing an ad", () => ads.Show(slot));
    }

    static void Hide(AdSlot slot)
    {
        var ads = Ads;
        if (ads is not null) ServiceGuard.Run("hiding an ad", () => ads.Hide(slot));
    }

    public void showAdBanner() => Show(AdSlot.TopBanner);
    public void hideAdBanner() => Hide(AdSlot.TopBanner);
    public void showAdBannerbottom() => Show(AdSlot.BottomBanner);
    public void hideAdBannerbottom() => Hide(AdSlot.BottomBanner);
    public void showsmartAd() => Show(AdSlot.SmartBanner);

    public void hidesmartAd()
    {
        Hide(AdSlot.SmartBanner);
        // Written even without an ad layer, because Hide then returns silently.
        Log.Write("hide large native ad");
    }

    public void showAdInterstitial() => Show(AdSlot.Interstitial);
    public void showAdInterstitialVideo() => Show(AdSlot.VideoInterstitial);
    public void hideInterstitial() => Hide(AdSlot.Interstitial);
    public void showAdRewarded() => Show(AdSlot.Rewarded);

    public void requestAdRewarded()
    {
        var ads = Ads;
        // Asks for the rewarded unit again with the id Awake used, so another video can be loaded
        // after the first.
        if (ads is not null) ServiceGuard.Run("requesting a rewarded video", () => ads.Prepare(AdUnit.Rewarded, adRewardedVideo));
    }

    public void VideoADS() => RequestVideo(false);
    public void ShowVideoRewarded() => RequestVideo(true);

    static void RequestVideo(bool rewarded)
    {
        var ads = Ads;
        if (ads is not null) ServiceGuard.Run("requesting a video ad", () => ads.RequestVideo(rewarded));
    }

    public void Share()
    {
        var services = ServiceGuard.Current;
        services?.Share("TestShare", "This Is A Test Share");
    }

    /// <summary>
    /// Follows the build order: from the scene with index 2 it loads index 3.
    /// </summary>
    public void LoadNextScene() => SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex + 1);

    /// <summary>Sends the welcome notification to this device, ten seconds from now.</summary>
    public void PushTest()
    {
        var services = ServiceGuard.Current;
        var push = services?.Push;
        // Without services or push nothing is stored, so the Welcome key keeps its earlier value.
        if (services is null || push is null) return;
        ServiceGuard.Run("asking for the push ids", () => push.RequestIds((userId, token) =>
        {
            // No token means no device to address: the key is set to 0 and nothing is posted.
            if (string.IsNullOrEmpty(token))
            {
                Prefs.SetInt(StoredKeys.Welcome, 0);
                return;
            }
            var request = WelcomeRequest(userId, services.UtcNow());
            bool posted = ServiceGuard.Run("posting the welcome notification", () =>
                push.Post(request, ok => Prefs.SetInt(StoredKeys.Welcome, ok ? StoredKeys.Yes : 0)));
            // The callback stores the outcome of a post that went out; when Run reports failure,
            // the 0 is stored here instead.
            if (!posted) Prefs.SetInt(StoredKeys.Welcome, 0);
        }));
    }

    /// <summary>The welcome notification for one user, to be sent ten seconds after <paramref name="now"/>.</summary>
    public static Dictionary<string, object> WelcomeRequest(string userId, DateTime now) => new()
    {
        ["contents"] = new Dictionary<string, string> { ["en"] = WelcomeMessage },
        ["include_player_ids"] = new List<string> { userId },
        ["send_after"] = now.ToUniversalTime().AddSeconds(WelcomeDelaySeconds).ToString("F", CultureInfo.CurrentCulture),
    };
}
