// HouseServices — the game's own local stand-ins of the outside services, sharing one on-screen overlay.
using Quorvale.Game.Flow;
using Quorvale.Platform;

namespace Quorvale.Game.Services;

public sealed class HouseServices
{
    public readonly GameHost host;
    public readonly ServiceConfig config;
    public readonly HouseAdLayer ads;
    public readonly HouseVideoService video;
    public readonly LocalPushService push;
    public readonly LocalGameServices games;

    ServiceOverlay? overlay;
    int nextPromotion;

    public HouseServices(GameHost host, ServiceConfig config)
    {
        this.host = host;
        this.config = config;
        ads = new HouseAdLayer(this);
        video = new HouseVideoService(this);
        push = new LocalPushService(this);
        games = new LocalGameServices(this);
    }

    /// <summary>Fills every service the host was not given with its stand-in.</summary>
    public static HouseServices Install(GameHost host, ServiceConfig config)
    {
        var h = new HouseServices(host, config);
        var s = host.Services;
        s.Ads ??= h.ads;
        s.Video ??= h.video;
        s.Push ??= h.push;
        s.Games ??= h.games;
        return h;
    }

    /// <summary>The overlay that shows the stand-ins, made on first use and kept across scene loads.</summary>
    public ServiceOverlay Overlay
    {
        get
        {
            if (overlay is null || overlay.IsDestroyed)
            {
                host.MakeCurrent();
                overlay = ServiceOverlay.Create(this);
            }
            return overlay;
        }
    }

    public bool HasOverlay => overlay is { IsDestroyed: false };

    /// <summary>Real seconds since the host started: the stand-ins' own delays do not slow with the game.</summary>
    public float Now => host.Time.unscaledTime;

    /// <summary>House promotions are on (the player can switch them off in the settings).</summary>
    public static bool PromotionsOn => GameSettings.HouseAds;

    /// <summary>The promotions in turn; null when none is configured.</summary>
    public HousePromotion? NextPromotion()
    {
        var list = config.Promotions;
        if (list.Count == 0) return null;
        var p = list[nextPromotion % list.Count];
        nextPromotion++;
        return p;
    }

    /// <summary>Opens a promoted game's configured page; only ever called from a player's click.</summary>
    public void OpenPage(HousePromotion p)
    {
        if (config.TryGet(p.game, out var url)) host.Services.OpenUrl(url);
        else Log.Write($"services: no page configured for {p.game}");
    }
}
