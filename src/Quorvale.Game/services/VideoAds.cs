// VideoAds — the one video-ad component of a run: starts the video-ad service, watches its readiness, shows its ads.
using Quorvale.Platform;

namespace Quorvale.Game.Services;

public class VideoAds : GameBehaviour, IVideoAdListener
{
    public static VideoAds? _instance;

    public string myPlacementId = "rewardedVideo";
    /// <summary>Raised in every frame the service is ready; only the ad layer lowers it, when it uses a video ad.</summary>
    public bool videoready;
    public bool rewardready;
    public bool testMode = true;

    public const string FailedWarning = "The ad did not finish due to an error.";

    bool serviceBroken;

    /// <summary>The shared instance: the first one found in the loaded scenes, kept across scene loads.</summary>
    public static VideoAds? Instance
    {
        get
        {
            // A destroyed instance (its host gone) counts as none, or the lookup would hand out a dead component.
            if (_instance is null || _instance.IsDestroyed)
            {
                _instance = FindObjectOfType<VideoAds>();
                if (_instance is not null) DontDestroyOnLoad(_instance.gameObject);
            }
            return _instance;
        }
    }

    static IVideoAdService? Service => ServiceGuard.Current?.Video;

    public void VideoInitialize(string gameId)
    {
        var video = Service;
        if (video is null) return;
        ServiceGuard.Run("video-ad start-up", () =>
        {
            video.AddListener(this);
            video.Initialize(gameId, testMode);
        });
    }

    public override void Update()
    {
        var video = Service;
        if (video is null || serviceBroken) return;
        bool ready;
        try { ready = video.IsReady(null); }
        catch (Exception e)
        {
            // Asked every frame: a broken service is logged once and left alone.
            serviceBroken = true;
            Log.Write($"services: the video-ad service failed ({e.GetType().Name}: {e.Message}); no more video ads this run");
            return;
        }
        if (ready)
        {
            videoready = true;
            rewardready = true;
        }
    }

    public void ShowVideoAds()
    {
        var video = Service;
        if (video is null) return;
        ServiceGuard.Run("showing a video ad", () =>
        {
            if (video.IsReady(null)) video.Show(null);
        });
    }

    /// <summary>Readiness is that of the default placement, as the service reports it; the rewarded one is shown.</summary>
    public void ShowVideoRewardedAds()
    {
        var video = Service;
        if (video is null) return;
        ServiceGuard.Run("showing a rewarded video", () =>
        {
            if (video.IsReady(null)) video.Show(myPlacementId);
        });
    }

    public void OnVideoReady(string placement) { }
    public void OnVideoStarted(string placement) { }
    public void OnVideoError(string message) { }

    /// <summary>A finished or skipped ad grants nothing; only a failure is written down.</summary>
    public void OnVideoFinished(string placement, VideoAdResult result)
    {
        if (result == VideoAdResult.Failed) Log.Write(FailedWarning);
    }
}
