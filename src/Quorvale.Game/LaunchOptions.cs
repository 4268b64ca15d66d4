// LaunchOptions — what the program was started with, as the game's scenes read it.
namespace Quorvale.Game;

public static class LaunchOptions
{
    /// <summary>Start this level directly, as if chosen in the menu (--level N).</summary>
    public static int? Level;

    /// <summary>Development keys are live (--dev).</summary>
    public static bool Dev;

    /// <summary>A level started with --level begins in play: briefing closed, intro skipped (--play).</summary>
    public static bool Play;

    /// <summary>Levels are built without their soldiers and spawners (--no-enemies), for measuring.</summary>
    public static bool NoEnemies;

    /// <summary>Start in this scene instead of the first (--scene NAME).</summary>
    public static string? Scene;

    /// <summary>A bot plays the level through the input source (--autoplay).</summary>
    public static bool Autoplay;

    /// <summary>Pictures of requested moments are being saved (--shots DIR).</summary>
    public static bool TakingShots;

    /// <summary>Set when a run decides how the program should end (the bot: 0 won, 1 lost).</summary>
    public static int? ExitCode;

    static readonly HashSet<string> shotNames = new(StringComparer.Ordinal);
    static readonly Queue<string> shots = new(4);

    /// <summary>
    /// Asks for a screenshot of this frame under <paramref name="name"/> (the desktop saves it after drawing, with
    /// --shots). Only the first request of a name counts; returns whether this one did.
    /// </summary>
    public static bool RequestShot(string name)
    {
        if (!shotNames.Add(name)) return false;
        shots.Enqueue(name);
        return true;
    }

    /// <summary>The next screenshot asked for and not yet taken.</summary>
    public static bool TryTakeShot(out string name) => shots.TryDequeue(out name!);

    /// <summary>Names asked for so far in this run.</summary>
    public static IReadOnlyCollection<string> RequestedShots => shotNames;

    /// <summary>Forgets the requests (a test's fresh start).</summary>
    public static void ResetShots()
    {
        shotNames.Clear();
        shots.Clear();
    }
}
