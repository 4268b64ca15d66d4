// LaunchOptions — what the program was started with, as the game's scenes read it.
namespace Quorvale.Game;

public static class LaunchOptions
{
    /// <summary>Start this level directly, as if chosen in the menu (--level N).</summary>
    public static int? Level;

    /// <summary>Development keys are live (--dev).</summary>
    public static bool Dev;

    /// <summary>Start in this scene instead of the first (--scene NAME).</summary>
    public static string? Scene;
}
