/*
 * Builds a host in which the service tests can run the start-up and menu scenes on their own. The
 * constructor clears the statics, lets the test supply services, creates the host, installs the
 * house services and registers the scenes. Tests then drive it through Load, Press and the
 * scripted input, and Dispose clears the statics again for the next test.
 */
using Quorvale.Game.Flow;
using Quorvale.Game.Scenes;
using Quorvale.Game.Services;
using Quorvale.Platform;

namespace Quorvale.Game.Tests.Services;

/// <summary>
/// The start-up and menu scenes (missions are stubs) with fresh service statics. Services not given run on the game's
/// stand-ins; the wall clock follows the host's real time from a fixed start.
/// </summary>
public sealed class ServicesFixture : IDisposable
{
    public static readonly DateTime Start = new(2026, 12, 25, 16, 0, 0, DateTimeKind.Utc);

    public readonly GameHost host;
    public readonly ScriptedInput input = new();
    public readonly HouseServices house;
    public StoredSettings store => host.Settings;

    public ServicesFixture(Action<PlatformServices>? give = null)
    {
        ResetStatics();
        var services = new PlatformServices();
        // Runs before the house services are installed, so what the test supplies is in place by
        // then.
        give?.Invoke(services);
        host = new GameHost(new GameHostOptions { Settings = StoredSettings.InMemory(), Seed = 1, Input = input, Services = services });
        // Set after the host exists, because the clock reads the host's time whenever it is asked.
        // At 2.5 s of unscaled time it gives 16:00:02.5, and a paused time scale does not stop it.
        services.UtcNow = () => Start.AddSeconds(host.Time.unscaledTime);
        ServiceConfig.Shipped.AllowOn(services);
        house = HouseServices.Install(host, ServiceConfig.Shipped);
        host.RegisterScene("Startup", StartupScene.Build);
        host.RegisterScene("UIScene", MenuScene.Build);
        foreach (var m in new[] { "Mission1", "Mission2", "Mission3", "Mission4" })
            host.RegisterScene(m, _ => new GameObject("Mission Stub"));
    }

    /// <summary>
    /// These fields are static and would carry over from one host to the next. A new static that
    /// the services or the menu depend on belongs here too.
    /// </summary>
    public static void ResetStatics()
    {
        adInitialize.initializeOnce = true;
        Native.idNative = null;
        VideoAds._instance = null;
        UIManager.levelnum = 0;
        GameManager.lvlcom = false;
    }

    /// <summary>
    /// Includes one frame, so a test that measures time must count it.
    /// </summary>
    public void Load(string scene)
    {
        host.LoadScene(scene);
        host.Step();
    }

    /// <summary>The active, pressable button with this name in any canvas.</summary>
    public Button ButtonNamed(string name)
    {
        foreach (var b in GameObject.FindObjectsOfType<Button>())
            if (b.name == name && b.isActiveAndEnabled) return b;
        // Throwing here makes a hidden or misspelt button fail by name instead of as a null
        // reference later.
        throw new InvalidOperationException("no shown button " + name);
    }

    public void Press(string name)
    {
        var b = ButtonNamed(name);
        // Checked first, so that a test cannot press what a player could not.
        Assert.True(b.interactable, name + " cannot be pressed");
        b.Click();
        host.Step();
    }

    public ServiceOverlay Overlay => house.Overlay;

    public void Dispose()
    {
        host.Dispose();
        ResetStatics();
    }
}
