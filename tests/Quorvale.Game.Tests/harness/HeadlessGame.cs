// HeadlessGame — the whole game on a headless host over a real store folder, started as the program starts it;
// a quit starts a new host on the same folder, as a player relaunching would. Shared by the tests and the bench.
using Quorvale.Game.Damage;
using Quorvale.Game.Flow;
using Quorvale.Game.Package;
using Quorvale.Game.Player;
using Quorvale.Game.Services;
using Quorvale.Platform;

namespace Quorvale.Game.Tests.Harness;

public sealed class HeadlessGame : IDisposable
{
    /// <summary>Records what the game asks to open; nothing leaves the process.</summary>
    public sealed class RecordingOpener : IUrlOpener
    {
        public readonly List<string> opened = new();
        public bool Open(string url) { opened.Add(url); return true; }
    }

    public sealed class RecordingClipboard : IClipboard
    {
        public string? text;
        public void SetText(string t) => text = t;
    }

    public readonly string folder;
    readonly bool ownsFolder;
    readonly int seed;
    public readonly ScriptedInput input = new();
    public readonly RecordingOpener opener = new();
    public readonly RecordingClipboard clipboard = new();

    /// <summary>Every line any of the hosts logged goes here too (exceptions are found so).</summary>
    public Action<string>? logged;

    /// <summary>Raised after each scene load of the current host.</summary>
    public Action<Scene>? sceneLoaded;

    public GameHost host { get; private set; } = null!;
    public StoredSettings store => host.Settings;
    /// <summary>Hosts started so far: one, plus one per quit.</summary>
    public int launches { get; private set; }

    /// <summary>Opens the store in <paramref name="dataFolder"/> (a new temporary folder when null) and starts the game.</summary>
    public HeadlessGame(int seed = 1, string? dataFolder = null, Action<StoredSettings>? prepare = null)
    {
        this.seed = seed;
        ownsFolder = dataFolder is null;
        folder = dataFolder ?? Path.Combine(Path.GetTempPath(), "quorvale-headless-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        if (prepare is not null)
        {
            using var s = StoredSettings.OpenFile(folder);
            prepare(s);
        }
        Launch();
    }

    /// <summary>Starts a new host on the store folder at the first scene, with the statics a fresh process has.</summary>
    public void Launch(string firstScene = "Startup")
    {
        ResetStatics();
        launches++;
        var services = new PlatformServices { UrlOpener = opener, Clipboard = clipboard };
        host = new GameHost(new GameHostOptions
        {
            Settings = StoredSettings.OpenFile(folder),
            Seed = seed + launches - 1,
            Input = input,
            Services = services,
            // As the desktop program runs: a failing component is logged and the game goes on.
            CatchExceptions = true,
            LogSink = line => logged?.Invoke(line),
        });
        host.SceneLoaded += scene => sceneLoaded?.Invoke(scene);
        QuorvaleGame.Register(host);
        host.LoadScene(firstScene);
    }

    /// <summary>The visible button of that name that would take a click now, or null.</summary>
    public Button? VisibleButton(string name)
    {
        var es = EventSystem.current;
        if (es is null) return null;
        var buttons = es.Layout(input.ScreenSize).Buttons;
        for (int i = buttons.Count - 1; i >= 0; i--)
            if (buttons[i].name == name && buttons[i].interactable && buttons[i].isActiveAndEnabled) return buttons[i];
        return null;
    }

    /// <summary>
    /// Clicks a button with the mouse as a player does: the pointer over its middle, a press this frame and the release
    /// the next (frames of <paramref name="dt"/>). False when no such button shows or the click did not reach it.
    /// </summary>
    public bool PointerClick(string name, float dt = 1f / 60f)
    {
        var b = VisibleButton(name);
        if (b is null) return false;
        bool fired = false;
        void OnClick() => fired = true;
        b.clicked += OnClick;
        var r = b.gameObject.GetComponent<RectTransform>()!.screenRect;
        input.SetMousePosition(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
        input.Press(KeyCode.Mouse0);
        host.StepFrame(dt);
        input.Release(KeyCode.Mouse0);
        if (!host.QuitRequested) host.StepFrame(dt);
        b.clicked -= OnClick;
        return fired;
    }

    /// <summary>Ends the current host as the program's exit does (flushing and closing the store), then launches again.</summary>
    public void Relaunch()
    {
        Close();
        Launch();
    }

    void Close()
    {
        var h = host;
        h.Dispose();
        h.Settings.Dispose();
    }

    /// <summary>The statics of a fresh process (the game keeps a few across scenes by design).</summary>
    public static void ResetStatics()
    {
        UIManager.levelnum = 0;
        UIManager.cash = false;
        UIManager.gold = false;
        GameManager.lvlcom = false;
        GameManager.med = false;
        CharacterDamage.deathcount = 0;
        CharacterDamage.LC = false;
        CharacterDamage.killed = false;
        CharacterDamage.rangeincrerase = false;
        FPSPlayer.PD = false;
        FPSPlayer.bulletTimeActive = false;
        WeaponBehavior.HeadShot = false;
        WeaponBehavior.BodyShot = false;
        adInitialize.initializeOnce = true;
        LaunchOptions.Dev = false;
        LaunchOptions.Play = false;
        LaunchOptions.NoEnemies = false;
        LaunchOptions.Autoplay = false;
        LaunchOptions.Level = null;
        LaunchOptions.Scene = null;
    }

    public void Dispose()
    {
        Close();
        host.Time.timeScale = 1f;
        ResetStatics();
        if (ownsFolder)
        {
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
