// IVideoAdService — the video-ad service: video ads and a rewarded placement, with a listener told of each ad's course.
namespace Quorvale.Platform;

public enum VideoAdResult { Failed, Skipped, Finished }

public interface IVideoAdListener
{
    void OnVideoReady(string placement);
    void OnVideoStarted(string placement);
    void OnVideoError(string message);
    void OnVideoFinished(string placement, VideoAdResult result);
}

public interface IVideoAdService
{
    void AddListener(IVideoAdListener listener);
    void Initialize(string gameId, bool testMode);
    /// <summary>A null placement is the default one.</summary>
    bool IsReady(string? placement);
    void Show(string? placement);
}
