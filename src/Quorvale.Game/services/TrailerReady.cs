// TrailerReady — keeps the "Watch trailer" button pressable only while the video-ad component has a video ready.
using Quorvale.Platform;

namespace Quorvale.Game.Services;

public sealed class TrailerReady : GameBehaviour
{
    public Button? button;

    public override void Update()
    {
        if (button is null) return;
        var v = VideoAds._instance;
        bool ready = v is { IsDestroyed: false, videoready: true };
        if (button.interactable != ready) button.interactable = ready;
    }
}
