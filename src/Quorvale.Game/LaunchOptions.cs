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
}
