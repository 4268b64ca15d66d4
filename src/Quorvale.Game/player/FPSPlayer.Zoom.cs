// FPSPlayer.Zoom — when the player aims through the sights: the zoom input's hold, toggle and tap rules.
using Quorvale.Platform;
using Quorvale.Game.Package;

namespace Quorvale.Game.Player;

public partial class FPSPlayer
{
    /// <summary>The player aims through the sights.</summary>
    public bool zoomed;
    public float zoomStart, zoomEnd, zoomDelay, zoomStopTime;
    public bool zoomStartState, zoomEndState, zoomBtnState;

    /// <summary>How long a press must last for its release to end aiming, by the aiming mode (set every frame).</summary>
    public static float ZoomDelayFor(Ironsights.ZoomMode mode) => mode switch
    {
        Ironsights.ZoomMode.hold => 0f,
        Ironsights.ZoomMode.toggle => 999f,
        _ => 0.4f,
    };

    /// <summary>One physics step of the zoom input; <paramref name="held"/> is the input after the weapon's own conditions.</summary>
    public void ZoomInput(bool held, bool proneMoving)
    {
        float now = Time.time;
        if (held && !zoomStartState)
        {
            zoomStart = now;
            zoomStartState = true;
            zoomEndState = false;
            zoomed = !zoomed;
        }
        else if (!held && !zoomEndState)
        {
            zoomEnd = now;
            zoomEndState = true;
            zoomStartState = false;
            if (now - zoomStart > zoomDelay * Time.timeScale) zoomed = false;
        }

        // Crawling ends aiming at once.
        if (proneMoving)
        {
            zoomed = false;
            zoomStartState = false;
            zoomEndState = false;
        }

        if (!zoomed)
        {
            if (!zoomBtnState)
            {
                zoomStopTime = now;
                zoomBtnState = true;
            }
        }
        else zoomBtnState = false;
    }
}
