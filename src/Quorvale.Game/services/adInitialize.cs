// adInitialize — start-up of the advertising, video-ad and notification services, once per run.
using Quorvale.Platform;

namespace Quorvale.Game.Services;

public class adInitialize : GameBehaviour
{
    /// <summary>The services still have to be initialised in this run.</summary>
    public static bool initializeOnce = true;
}
