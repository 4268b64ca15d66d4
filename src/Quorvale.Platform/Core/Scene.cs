// Scene — a loaded scene, and the SceneManager facade that loads scenes by name or build index.
namespace Quorvale.Platform;

public sealed class Scene
{
    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; }
    internal readonly World? world;

    internal Scene(World? world, string name, int buildIndex)
    {
        this.world = world;
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public GameObject[] GetRootGameObjects() => world?.RootsOf(this) ?? [];
    public override string ToString() => name;
}

public static class SceneManager
{
    public static void LoadScene(string name) => GameHost.Require().LoadScene(name);
    public static void LoadScene(int buildIndex) => GameHost.Require().LoadScene(buildIndex);
    public static Scene GetActiveScene() => GameHost.Require().World.activeScene;
    public static int sceneCountInBuildSettings => GameHost.Require().SceneCount;

    /// <summary>Asks the program to end after this frame; the store is flushed first.</summary>
    public static void Quit() => GameHost.Require().Quit();

    /// <summary>Raised after a scene has been built and set up.</summary>
    public static event Action<Scene>? sceneLoaded;

    internal static void RaiseLoaded(GameHost host, Scene s) => host.RaiseEach(sceneLoaded, s);
}

/// <summary>The program, as game code sees it.</summary>
public static class Application
{
    public static void Quit() => SceneManager.Quit();

    /// <summary>Opens an address in the system browser through the host's service; only the game's configured addresses reach it.</summary>
    public static bool OpenURL(string url) => GameHost.Require().OpenUrl(url);

    /// <summary>The game's window has the focus; a host without one always has it.</summary>
    public static bool isFocused => GameHost.Current?.Input.Source.HasFocus ?? true;

    public static bool isHeadless => GameHost.Current?.IsHeadless ?? true;
}
