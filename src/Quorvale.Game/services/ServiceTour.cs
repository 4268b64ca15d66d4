// ServiceTour — with --shots from the start-up: walks the service screens (banner, native panel, welcome toast,
// achievements, trailer) and asks for a picture of each, then quits.
using Quorvale.Game.Flow;
using Quorvale.Platform;

namespace Quorvale.Game.Services;

/// <summary>
/// Drives the service screens by a numbered script, one step per Update once the current wait has
/// run out. A step that returns without calling Next is tried again next frame, which is how it
/// waits for a scene, panel or button to appear. The last step quits the game.
/// </summary>
public sealed class ServiceTour : GameBehaviour
{
    int step;
    float wait;

    public override void Awake() => DontDestroyOnLoad(gameObject);

    public override void Update()
    {
        // Real seconds, so the script keeps its pace whatever the time scale.
        wait -= Time.unscaledDeltaTime;
        if (wait > 0f) return;
        var overlay = FindObjectOfType<ServiceOverlay>();
        switch (step)
        {
            case 0:
                // Continue from the title as the player does (this sends the welcome notification).
                if (Time.timeSinceLevelLoad < 1.5f) return;
                FindObjectOfType<TitleScreen>()?.LoadNextScene();
                Next(1f);
                break;
            case 1:
                var native = FindObjectOfType<Native>();
                if (overlay is null || native?.adNativePanel is not { activeSelf: true } || !overlay.banners[0].root.activeSelf) return;
                LaunchOptions.RequestShot("house-banner");
                LaunchOptions.RequestShot("native-panel");
                Next(0f);
                break;
            case 2:
                if (overlay is null || !overlay.toast.activeSelf) return;
                Next(0.4f);
                break;
            case 3:
                LaunchOptions.RequestShot("welcome-toast");
                // Waits out the toast's full life so that it is gone before the achievements
                // picture.
                Next(ServiceOverlay.ToastSeconds);
                break;
            case 4:
                // The result is ignored here, whereas the trailer step repeats until its button
                // can be pressed.
                Press("ACHIEVEMENTS");
                Next(0.5f);
                break;
            case 5:
                LaunchOptions.RequestShot("achievements-screen");
                Next(0.5f);
                break;
            case 6:
                overlay?.CloseAchievements();
                Next(0.5f);
                break;
            case 7:
                if (!Press("WATCH TRAILER")) return;
                // Six seconds in: skipping unlocked at five, and the trailer runs to fifteen.
                Next(ServiceOverlay.SkipAfterSeconds + 1f);
                break;
            case 8:
                LaunchOptions.RequestShot("trailer");
                Next(0.5f);
                break;
            default:
                SceneManager.Quit();
                break;
        }
    }

    void Next(float seconds)
    {
        step++;
        wait = seconds;
    }

    static bool Press(string name)
    {
        // Clicks the first usable match; hidden or non-interactable buttons of that name are
        // passed over.
        foreach (var b in FindObjectsOfType<Button>())
            if (b.name == name && b.isActiveAndEnabled && b.interactable)
            {
                b.Click();
                return true;
            }
        return false;
    }
}
