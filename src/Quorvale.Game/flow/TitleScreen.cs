// TitleScreen — the start-up title: holds a few seconds (or until a key or click), then moves on to the next scene.
using Quorvale.Game.Services;
using Quorvale.Platform;

namespace Quorvale.Game.Flow;

public sealed class TitleScreen : GameBehaviour
{
    public float holdSeconds = 3f;
    /// <summary>Fills over the hold time.</summary>
    public Image? progress;
    /// <summary>The scene's ad start-up: moving on sends the welcome notification until it has gone out.</summary>
    public adInitialize? ads;

    bool leaving;

    public override void Awake() => Time.timeScale = 1f;

    public override void Start() => Input.cursorLocked = false;

    public override void Update()
    {
        if (leaving) return;
        float t = Time.timeSinceLevelLoad;
        if (progress is not null) progress.fillAmount = Mathf.Clamp01(t / holdSeconds);
        bool skip = Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Escape)
                    || Input.GetMouseButtonDown(0)
                    || Input.GetGamepadButtonDown(GamepadButton.South) || Input.GetGamepadButtonDown(GamepadButton.Start);
        // A short grace keeps a key still held from the launch from skipping the title at once.
        if (t >= holdSeconds || (skip && t > 0.3f)) LoadNextScene();
    }

    /// <summary>Loads the scene after this one in build order.</summary>
    public void LoadNextScene()
    {
        leaving = true;
        if (ads is not null && Prefs.GetInt(StoredKeys.Welcome, 0) < StoredKeys.Yes) ads.PushTest();
        SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex + 1);
    }
}
