// Monkey — seeded random input (keys, mouse moves, clicks anywhere, scroll) poured into the headless game frame after
// frame, with the invariants a player relies on checked after every frame. Shared by the tests and the bench.
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quorvale.Game.Flow;
using Quorvale.Platform;

namespace Quorvale.Game.Tests.Harness;

public sealed partial class Monkey
{
    /// <summary>The scenes a player can reach, in build order.</summary>
    public static readonly string[] PlayerScenes = ["Startup", "UIScene", "Mission1", "Mission2", "Mission3", "Mission4"];

    /// <summary>A fixed frame time the game supports (under its 0.1 s cap), so the menu's waits pass quickly.</summary>
    public const float FrameTime = 0.05f;

    public const int MinEventsPerFrame = 8, MaxEventsPerFrame = 16;

    /// <summary>Chance that a click aims at a visible button rather than anywhere: random clicks alone rarely leave a page.</summary>
    public double buttonBias = 0.35;

    readonly HeadlessGame game;
    readonly Random rng;
    readonly ScriptedInput input;
    readonly Dictionary<string, long> framesIn = new(StringComparer.Ordinal);
    readonly List<string> failures = new();
    readonly bool[] held = new bool[(int)KeyCode.Count];
    int lastLevels;
    bool loadedThisFrame;
    bool clickHeld; // a button click in progress: the pointer stays until the release next frame

    public long events { get; private set; }
    public long frames { get; private set; }
    public int exceptions { get; private set; }
    public int invariantFailures { get; private set; }
    public int loads { get; private set; }
    public int quits { get; private set; }
    /// <summary>Frames spent in each scene seen.</summary>
    public IReadOnlyDictionary<string, long> framesPerScene => framesIn;
    /// <summary>The first failures and exceptions, for the report (later ones are only counted).</summary>
    public IReadOnlyList<string> firstFailures => failures;

    public Monkey(HeadlessGame game, int seed)
    {
        this.game = game;
        input = game.input;
        rng = new Random(seed);
        game.logged = OnLog;
        game.sceneLoaded = _ => { loadedThisFrame = true; loads++; };
        lastLevels = game.store.GetInt(StoredKeys.Levels, 0);
        Note(game.host.ActiveSceneName);
    }

    /// <summary>Runs frames until <paramref name="maxFrames"/> or until <paramref name="until"/> holds.</summary>
    public void Run(long maxFrames, Func<bool>? until = null)
    {
        for (long f = 0; f < maxFrames; f++)
        {
            if (until is not null && until()) return;
            Frame();
        }
    }

    /// <summary>One frame: random events, the frame itself, then the checks.</summary>
    public void Frame()
    {
        int n = rng.Next(MinEventsPerFrame, MaxEventsPerFrame + 1);
        bool releaseClick = clickHeld;
        clickHeld = false;
        for (int i = 0; i < n; i++)
        {
            if (releaseClick) { input.Release(KeyCode.Mouse0); held[(int)KeyCode.Mouse0] = false; releaseClick = false; }
            else RandomEvent();
            events++;
        }

        loadedThisFrame = false;
        var host = game.host;
        try
        {
            host.StepFrame(FrameTime);
        }
        catch (Exception e)
        {
            // The program would have died here: count it, and start again as the player would.
            exceptions++;
            Fail("frame threw: " + e);
            Relaunch();
            Check(afterLoad: true);
            return;
        }
        frames++;
        Check(loadedThisFrame);

        if (game.host.QuitRequested)
        {
            quits++;
            Relaunch();
            Check(afterLoad: true);
        }
    }

    // ---------- events ----------

    // Keys the game answers, weighted in by repetition; the rest of the keyboard comes in at random too.
    static readonly KeyCode[] gameKeys =
    [
        KeyCode.W, KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.Space, KeyCode.LeftShift, KeyCode.C, KeyCode.Z,
        KeyCode.Q, KeyCode.E, KeyCode.R, KeyCode.F, KeyCode.G, KeyCode.H, KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3,
        KeyCode.Alpha9, KeyCode.Return, KeyCode.Return, KeyCode.Tab, KeyCode.UpArrow, KeyCode.DownArrow,
        KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.M, KeyCode.Mouse1,
    ];

    // Escape is rare: it leaves a page or pauses play, and a monkey pressing it every frame would never stay anywhere.
    void RandomEvent()
    {
        int roll = rng.Next(1000);
        if (roll < 220) KeyEvent(PickKey());
        else if (roll < 300) KeyEvent((KeyCode)rng.Next(1, (int)KeyCode.Mouse0));
        else if (roll < 500) input.MoveMouse(Gauss(40f), Gauss(30f));
        else if (roll < 620) PointAnywhere();
        else if (roll < 760) Click();
        else if (roll < 820) input.Scroll(rng.Next(-3, 4));
        else if (roll < 900) FireButton();
        else if (roll < 905) input.Tap(KeyCode.Escape);
        else if (roll < 955) input.Tap(PickKey());
        else if (roll < 963) ReleaseAll();
        else if (roll < 975) Pad();
        else if (roll < 977) input.HasFocus = !input.HasFocus;
        else if (roll < 978) Resize();
        else input.Type(((char)('a' + rng.Next(26))).ToString());
    }

    void Pad()
    {
        if (rng.Next(2) == 0) input.SetAxis((GamepadAxis)rng.Next((int)GamepadAxis.Count), (float)(rng.NextDouble() * 2 - 1));
        else
        {
            var b = (GamepadButton)rng.Next((int)GamepadButton.Count);
            input.SetPadButton(b, !input.IsGamepadButtonDown(b));
        }
    }

    // The window is resized now and then; clicks keep landing anywhere on whatever size it has.
    static readonly Vector2[] sizes = [new(1280, 720), new(1920, 1080), new(800, 600), new(640, 360), new(2560, 1080), new(1024, 1280)];

    void Resize() => input.ScreenSize = sizes[rng.Next(sizes.Length)];

    KeyCode PickKey() => gameKeys[rng.Next(gameKeys.Length)];

    void KeyEvent(KeyCode k)
    {
        int i = (int)k;
        held[i] = !held[i];
        if (held[i]) input.Press(k);
        else input.Release(k);
    }

    void FireButton()
    {
        if (clickHeld) return;
        KeyEvent(KeyCode.Mouse0);
    }

    void PointAnywhere()
    {
        if (clickHeld) return;
        var size = input.ScreenSize;
        input.SetMousePosition(rng.Next(-20, (int)size.X + 21), rng.Next(-20, (int)size.Y + 21));
    }

    // A click is a press this frame and a release the next, over one spot, as a hand makes it.
    void Click()
    {
        if (clickHeld) return;
        if (rng.NextDouble() < buttonBias && TryPointAtButton()) { }
        else input.SetMousePosition(rng.Next(0, (int)input.ScreenSize.X), rng.Next(0, (int)input.ScreenSize.Y));
        input.Press(KeyCode.Mouse0);
        held[(int)KeyCode.Mouse0] = true;
        clickHeld = true;
    }

    bool TryPointAtButton()
    {
        var es = EventSystem.current;
        if (es is null) return false;
        var buttons = es.layout.Buttons;
        if (buttons.Count == 0) return false;
        var b = buttons[rng.Next(buttons.Count)];
        if (b.IsDestroyed || !b.interactable) return false;
        var rt = b.gameObject.GetComponent<RectTransform>();
        if (rt is null) return false;
        var r = rt.screenRect;
        if (r.width <= 0f || r.height <= 0f) return false;
        float u = 0.2f + 0.6f * (float)rng.NextDouble(), v = 0.2f + 0.6f * (float)rng.NextDouble();
        input.SetMousePosition(r.x + r.width * u, r.y + r.height * v);
        return true;
    }

    // A new run starts with nothing held, in a focused window of the usual size.
    void Relaunch()
    {
        ReleaseAll();
        for (int b = 0; b < (int)GamepadButton.Count; b++) input.SetPadButton((GamepadButton)b, false);
        for (int a = 0; a < (int)GamepadAxis.Count; a++) input.SetAxis((GamepadAxis)a, 0f);
        input.HasFocus = true;
        input.ScreenSize = sizes[0];
        game.Relaunch();
    }

    void ReleaseAll()
    {
        for (int k = 1; k < held.Length; k++)
            if (held[k]) { input.Release((KeyCode)k); held[k] = false; }
        clickHeld = false;
    }

    float Gauss(float sigma)
    {
        double u1 = 1.0 - rng.NextDouble(), u2 = rng.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2) * sigma);
    }

    // ---------- checks ----------

    [GeneratedRegex(@"\b\w+Exception\b(:|\r?\n|$)")]
    private static partial Regex ExceptionPattern();

    /// <summary>A log line that reports an exception (its type name, then its message or stack).</summary>
    public static bool IsException(string line) => ExceptionPattern().IsMatch(line);

    void OnLog(string line)
    {
        if (!IsException(line)) return;
        exceptions++;
        Fail("logged: " + line);
    }

    void Check(bool afterLoad)
    {
        var host = game.host;
        Note(host.ActiveSceneName);
        var s = host.Settings;
        int score, gold, medic, levels;
        try
        {
            score = s.GetInt(StoredKeys.TotalScore, 0);
            gold = s.GetInt(StoredKeys.TotalGold, 0);
            medic = s.GetInt(StoredKeys.Medic, 0);
            levels = s.GetInt(StoredKeys.Levels, 0);
        }
        catch (Exception e)
        {
            Broken("store unreadable: " + e.Message);
            return;
        }
        if (score < 0 || gold < 0 || medic < 0) Broken($"negative balance: cash {score}, gold {gold}, medic {medic}");
        if (levels < lastLevels) Broken($"levels fell from {lastLevels} to {levels}");
        lastLevels = Math.Max(lastLevels, levels);
        if (afterLoad)
        {
            if (host.Time.timeScale != 1f) Broken($"time scale {host.Time.timeScale} after loading {host.ActiveSceneName}");
            CheckFile(s);
        }
    }

    // What is on disk must read back: the store flushes on every load.
    void CheckFile(StoredSettings s)
    {
        var path = s.FilePath;
        if (path is null || !File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Broken("settings file unreadable: " + e.Message);
        }
    }

    void Note(string scene)
    {
        framesIn[scene] = framesIn.GetValueOrDefault(scene) + 1;
    }

    void Broken(string what)
    {
        invariantFailures++;
        Fail($"frame {frames} in {game.host.ActiveSceneName}: {what}");
    }

    void Fail(string what)
    {
        if (failures.Count < 20) failures.Add(what);
    }

    /// <summary>How many of the player's scenes have been seen.</summary>
    public int PlayerScenesVisited()
    {
        int n = 0;
        foreach (var s in PlayerScenes)
            if (framesIn.ContainsKey(s)) n++;
        return n;
    }
}
