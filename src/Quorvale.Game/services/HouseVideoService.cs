// HouseVideoService — the local video-ad service: a trailer of a promoted game, ready a few seconds after start-up.
using Quorvale.Platform;

namespace Quorvale.Game.Services;

/// <summary>
/// Initialize starts a countdown, Show hands one trailer to the overlay once it has run out, and
/// Ended reports the result and starts the next countdown.
/// </summary>
public sealed class HouseVideoService : IVideoAdService
{
    public const string DefaultPlacement = "video";
    /// <summary>Real seconds from start-up, and after each trailer, until the next one is ready.</summary>
    public const float ReadyDelay = 4f;

    readonly HouseServices house;
    readonly List<IVideoAdListener> listeners = new(2);
    float readyAt = float.PositiveInfinity;
    /// <summary>
    /// Set by Show and cleared only by Ended; until then IsReady stays false and another Show
    /// fails.
    /// </summary>
    bool playing;

    public HouseVideoService(HouseServices house) => this.house = house;

    public bool Initialized { get; private set; }
    public bool TestMode { get; private set; }
    public string GameId { get; private set; } = "";

    public void AddListener(IVideoAdListener listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public void Initialize(string gameId, bool testMode)
    {
        Initialized = true;
        GameId = gameId;
        TestMode = testMode;
        readyAt = house.Now + ReadyDelay;
    }

    /// <summary>
    /// The placement is not looked at. Initialized at 10 s, the service is ready from 14 s,
    /// provided a promotion is configured.
    /// </summary>
    public bool IsReady(string? placement) => Initialized && !playing && house.Now >= readyAt && house.config.Promotions.Count > 0;

    public void Show(string? placement)
    {
        string p = placement ?? DefaultPlacement;
        // NextPromotion moves the rotation on, so it is asked only when a trailer can play.
        var promo = IsReady(placement) ? house.NextPromotion() : null;
        if (promo is null)
        {
            // All listeners hear the error before any hears the Failed finish. The countdown is
            // left alone.
            for (int i = 0; i < listeners.Count; i++) listeners[i].OnVideoError("no video is ready");
            for (int i = 0; i < listeners.Count; i++) listeners[i].OnVideoFinished(p, VideoAdResult.Failed);
            return;
        }
        playing = true;
        house.Overlay.PlayVideo(promo, p, TestMode, this);
        for (int i = 0; i < listeners.Count; i++) listeners[i].OnVideoStarted(p);
    }

    /// <summary>The overlay's trailer ended, watched or skipped.</summary>
    public void Ended(string placement, VideoAdResult result)
    {
        // State is reset before the listeners run, so a Show from inside OnVideoFinished fails: a
        // trailer ending at 40 s makes the next ready at 44 s.
        playing = false;
        readyAt = house.Now + ReadyDelay;
        for (int i = 0; i < listeners.Count; i++) listeners[i].OnVideoFinished(placement, result);
    }
}
