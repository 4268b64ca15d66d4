// ServiceGuard — calls into an outside service so that a broken one costs a log line, never the game.
using Quorvale.Platform;

namespace Quorvale.Game.Services;

public static class ServiceGuard
{
    /// <summary>The services of the current host, or null without one.</summary>
    public static PlatformServices? Current => GameHost.Current?.Services;

    /// <summary>Runs one service call; whatever it throws is logged and dropped.</summary>
    public static bool Run(string what, Action call)
    {
        try
        {
            call();
            return true;
        }
        catch (Exception e)
        {
            // The services are not the game: any failure of theirs is survived, as the loop survives a component's.
            Log.Write($"services: {what} failed ({e.GetType().Name}: {e.Message})");
            return false;
        }
    }
}
