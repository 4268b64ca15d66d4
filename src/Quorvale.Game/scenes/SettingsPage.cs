// SettingsPage — the options overlay shared by the menu and the pause panel: tabs of steppers, switches and key bindings.
using System.Globalization;
using System.Numerics;
using Quorvale.Game.Flow;
using Quorvale.Game.Package;
using Quorvale.Platform;
using static Quorvale.Game.Art.UiKit;

namespace Quorvale.Game.Scenes;

/// <summary>
/// Builds the settings overlay once, hidden, and runs it while it is open. Build lays out the tabs
/// through Rows, which gives a stepper or switch one delegate that reads its setting and one that
/// writes it; SettingsView keeps the readers. A click goes through Changed, which writes, applies
/// to the scene and rereads all the read-outs, so the rows hold no copy of a value. A key row
/// instead sets the view listening, and Update hands the next key or pad button to Bind.
/// SettingsTour steps the same view through its tabs on a timer.
/// </summary>
public static class SettingsPage
{
    public static readonly string[] Tabs = ["Mouse", "View", "Audio", "Video", "Controls"];
    /// <summary>
    /// Layout units of the panel: its size, the height of one row, and the left edges of the
    /// caption and control columns.
    /// </summary>
    const float W = 1000, H = 640, RowH = 46, ColX = 40, ValueX = 520;

    /// <summary>Builds the overlay (hidden) under <paramref name="canvas"/>; its view opens and closes it.</summary>
    public static SettingsView Build(Transform canvas)
    {
        var root = Box(canvas, "Settings", Shade).gameObject;
        root.Rect().Stretch();
        // Opaque, so the pages under it do not show through the rows.
        var panel = Box(root.transform, "Settings Panel", new Color(0.05f, 0.065f, 0.08f, 1f), 14f).gameObject;
        panel.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(W, H));
        var view = root.AddComponent<SettingsView>();
        Label(panel, "Title", 30, 10, 300, 56, "SETTINGS", 32, TextMain, TextAnchor.MiddleLeft, true);
        var close = FillButton(panel, "Close Settings", W - 170, 16, 140, 44, "BACK", PlainButton, null, "", fontSize: 18);
        close.shortcut = KeyCode.Escape;
        close.clicked += view.Close;

        for (int t = 0; t < Tabs.Length; t++)
        {
            // The click handler below captures this per-pass local. Capturing t instead would
            // leave all the handlers with its final value, Tabs.Length.
            string name = Tabs[t];
            var tab = FillButton(panel, name + " Tab", 30 + t * 190, 76, 180, 40, name.ToUpperInvariant(), PlainButton, null, "", fontSize: 16);
            tab.clicked += () => view.ShowTab(name);
            var mark = Box(panel, name + " Selected", 30 + t * 190, 114, 180, 4, Accent).gameObject;
            // The strip overlaps the tab button by two units (114 against a bottom edge of 116),
            // so it must not take the pointer from it.
            mark.GetComponent<Image>()!.raycastTarget = false;
            // Rows place themselves relative to this node, so their y counts from 130 units below
            // the panel's top.
            var page = Node(panel, name + " Page", 0, 130, W, H - 130);
            view.AddTab(name, page, mark);
        }

        // Rows go to the page chosen last, so a Page call has to come before the rows of its tab,
        // and AddTab before that.
        var b = new Rows(view);
        b.Page(view, "Mouse");
        b.Stepper("Look Sensitivity", () => F2(GameSettings.LookSensitivity), d => GameSettings.LookSensitivity = Step(GameSettings.LookSensitivity, d, 0.05f, 0.05f, 5f));
        b.Stepper("Zoom Sensitivity", () => F2(GameSettings.ZoomSensitivity), d => GameSettings.ZoomSensitivity = Step(GameSettings.ZoomSensitivity, d, 0.1f, 0.1f, 3f));
        b.Switch("Invert Y", () => GameSettings.InvertY, v => GameSettings.InvertY = v);
        // Decided once, at build time; without a running host the comparison with null is false
        // and the note is shown.
        if (GameHost.Current?.Input.Source.RawMouseMotionAvailable == true)
        {
            b.Switch("Raw Mouse Motion", () => GameSettings.RawMouse, v => GameSettings.RawMouse = v);
            b.Note("Off, aiming follows the desktop's pointer acceleration; on, the mouse's own movement.");
        }
        else b.Note("Raw mouse motion needs an X11 desktop with XInput2; the window's own motion is used.");

        b.Page(view, "View");
        // Rounds before stepping, so a fractional value lands on a whole one: 72.4 goes up to 77.
        b.Stepper("Field Of View", () => ((int)MathF.Round(GameSettings.Fov)).ToString(CultureInfo.InvariantCulture), d => GameSettings.Fov = MathF.Round(GameSettings.Fov) + 5 * d);
        b.Switch("Head Bob", () => GameSettings.HeadBob, v => GameSettings.HeadBob = v);
        b.Stepper("HUD Scale", () => Pct(GameSettings.HudScale), d => GameSettings.HudScale = Step(GameSettings.HudScale, d, 0.05f, 0.75f, 1.5f));
        b.Switch("House Promotions", () => GameSettings.HouseAds, v => GameSettings.HouseAds = v);

        b.Page(view, "Audio");
        b.Stepper("Master Volume", () => Int(GameSettings.MasterVolume), d => GameSettings.MasterVolume += 10 * d);
        b.Stepper("Effects Volume", () => Int(GameSettings.EffectsVolume), d => GameSettings.EffectsVolume += 10 * d);
        b.Stepper("Music Volume", () => Int(GameSettings.MusicVolume), d => GameSettings.MusicVolume += 10 * d);
        b.Stepper("Interface Volume", () => Int(GameSettings.InterfaceVolume), d => GameSettings.InterfaceVolume += 10 * d);
        b.Switch("Mute When Unfocused", () => GameSettings.MuteOnFocusLoss, v => GameSettings.MuteOnFocusLoss = v);

        b.Page(view, "Video");
        // Adding 3 keeps the sum from going negative, so the three modes wrap both ways: from 0,
        // minus gives (0 - 1 + 3) % 3 = 2. A fourth mode would need both threes changed.
        b.Stepper("Window Mode", () => ModeName(GameSettings.WindowMode), d => GameSettings.WindowMode = (WindowMode)(((int)GameSettings.WindowMode + d + 3) % 3));
        b.Switch("Vsync", () => GameSettings.Vsync, v => GameSettings.Vsync = v);
        b.Stepper("Frame Cap", () => GameSettings.FrameCap == 0 ? "UNLIMITED" : Int(GameSettings.FrameCap), d =>
        {
            // A cap that is not in the list gives i = -1; plus then picks the first entry, since
            // (-1 + 1 + n) % n = 0, and minus still gives a valid index.
            int n = GameSettings.FrameCaps.Length, i = Array.IndexOf(GameSettings.FrameCaps, GameSettings.FrameCap);
            GameSettings.FrameCap = GameSettings.FrameCaps[(i + d + n) % n];
        });
        b.Stepper("Resolution Scale", () => Pct(GameSettings.ResolutionScale), d => GameSettings.ResolutionScale = Step(GameSettings.ResolutionScale, d, 0.25f, 0.5f, 1f));
        b.Note("Alt+Enter switches between the window and fullscreen.");

        b.Page(view, "Controls");
        // Wraps over three modes in the same way as the window mode, so it too depends on the
        // values being 0 to 2.
        b.Stepper("Aim Mode", () => GameSettings.AimMode.ToString().ToUpperInvariant(), d => GameSettings.AimMode = (Ironsights.ZoomMode)(((int)GameSettings.AimMode + d + 3) % 3));
        b.Switch("Toggle Crouch", () => GameSettings.ToggleCrouch, v => GameSettings.ToggleCrouch = v);
        b.Switch("Toggle Sprint", () => GameSettings.ToggleSprint, v => GameSettings.ToggleSprint = v);
        // Comes last on its page because it starts at the current y and does not move y past its
        // own rows.
        b.Bindings(view);

        // Hidden only after all is built; until Open calls ShowTab, no tab has been singled out
        // and the pages are all still active.
        root.SetActive(false);
        return view;
    }

    /// <summary>
    /// Snaps to a multiple of step, then clamps, so repeated clicks do not gather float error. With
    /// step 0.25, a value of 0.52 goes up to 0.77 / 0.25 = 3.08, rounded to 3, giving 0.75. At a
    /// limit, a further click leaves the value there.
    /// </summary>
    static float Step(float v, int d, float step, float min, float max) => Math.Clamp(MathF.Round((v + d * step) / step) * step, min, max);
    /// <summary>
    /// The invariant culture keeps the decimal point a point whatever the system's language.
    /// </summary>
    static string F2(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);
    static string Pct(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
    static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);
    static string ModeName(WindowMode m) => m switch { WindowMode.Borderless => "BORDERLESS", WindowMode.Fullscreen => "FULLSCREEN", _ => "WINDOWED" };

    /// <summary>Lays out one tab's rows top to bottom.</summary>
    sealed class Rows(SettingsView view)
    {
        /// <summary>
        /// Null until the first Page call, which the row methods rely on.
        /// </summary>
        GameObject page = null!;
        /// <summary>
        /// Top of the next row within the page; the row methods other than Bindings move it down by
        /// RowH.
        /// </summary>
        float y;

        /// <summary>
        /// Throws, through TabPage, for a name that was not added as a tab.
        /// </summary>
        public void Page(SettingsView v, string tab) { page = v.TabPage(tab); y = 16; }

        /// <summary>
        /// The step delegate receives -1 or 1 and does its own limiting or wrapping. Minus, value
        /// and plus span 48 + 8 + 200 + 8 + 48 = 312 units, the width of a switch's button, so both
        /// kinds of row line up.
        /// </summary>
        public void Stepper(string name, Func<string> read, Action<int> step)
        {
            Label(page, name + " Caption", ColX, y, 440, RowH - 6, name.ToUpperInvariant(), 18, TextDim, TextAnchor.MiddleLeft, true);
            var value = Label(page, name + " Value", ValueX + 56, y, 200, RowH - 6, "", 20, TextMain, TextAnchor.MiddleCenter, true);
            var minus = FillButton(page, name + " -", ValueX, y, 48, RowH - 6, "-", PlainButton, null, "", fontSize: 22);
            var plus = FillButton(page, name + " +", ValueX + 264, y, 48, RowH - 6, "+", PlainButton, null, "", fontSize: 22);
            // Going through Changed, rather than calling step directly, is what applies the
            // setting and updates the text.
            minus.clicked += () => view.Changed(() => step(-1));
            plus.clicked += () => view.Changed(() => step(1));
            view.AddReadout(value, read);
            y += RowH;
        }

        public void Switch(string name, Func<bool> read, Action<bool> write)
        {
            Label(page, name + " Caption", ColX, y, 440, RowH - 6, name.ToUpperInvariant(), 18, TextDim, TextAnchor.MiddleLeft, true);
            var button = FillButton(page, name, ValueX, y, 312, RowH - 6, "", PlainButton, null, "", fontSize: 18);
            var value = Label(button.gameObject, "Value", 0, 0, 312, RowH - 6, "", 18, TextMain, TextAnchor.MiddleCenter, true);
            // Reads the setting at the moment of the click, so the toggle is right even if
            // something else changed it since the last refresh.
            button.clicked += () => view.Changed(() => write(!read()));
            view.AddReadout(value, () => read() ? "ON" : "OFF");
            y += RowH;
        }

        public void Note(string text)
        {
            Label(page, "Note", ColX, y + 8, 900, 28, text, 15, TextDim, TextAnchor.MiddleLeft);
            // Takes a whole row although the text is lower, which keeps later rows on the same
            // spacing.
            y += RowH;
        }

        /// <summary>Two columns of actions, each with the button that listens for its new key.</summary>
        public void Bindings(SettingsView v)
        {
            var host = GameHost.Current;
            // Leaves the view's conflict label null as well, which is why the view checks it
            // before each use.
            if (host is null) return;
            var actions = host.Input.Bindings.Actions;
            float top = y, colW = 460, rowH = 24;
            // Rounds up so the first column takes the odd one: 27 actions give 14 per column, and
            // index 14 becomes column 1, row 0. With no actions this is 0, but the loop that
            // divides by it does not run.
            int perCol = (actions.Count + 1) / 2;
            for (int i = 0; i < actions.Count; i++)
            {
                // Captured by the click and read-out delegates below, so each row keeps its own
                // action.
                string action = actions[i].name;
                float x = ColX + (i / perCol) * colW, ry = top + (i % perCol) * rowH;
                Label(page, action + " Caption", x, ry, 180, rowH - 2, action.ToUpperInvariant(), 13, TextDim, TextAnchor.MiddleLeft, true);
                var button = FillButton(page, "Bind " + action, x + 180, ry, 250, rowH - 2, "", PlainButton, null, "", fontSize: 13);
                var value = Label(button.gameObject, "Value", 0, 0, 250, rowH - 2, "", 13, TextMain, TextAnchor.MiddleCenter, true);
                button.clicked += () => v.Listen(action);
                v.AddReadout(value, () => v.BindingText(action));
            }
            // Below the first column, which is never the shorter of the two.
            float by = top + perCol * rowH + 6;
            v.conflict = Label(page, "Conflict", ColX, by, 600, 26, "", 14, Alert, TextAnchor.MiddleLeft, true);
            var reset = FillButton(page, "Reset Controls", W - 270, by, 230, 28, "RESET TO DEFAULTS", Danger, null, "", fontSize: 14);
            reset.clicked += v.ResetControls;
            // Keys that are not in the list above still need to be findable here.
            Label(page, "Fixed Keys", ColX, by + 32, 860, 22,
                "ALSO:  X switch weapon   |   M medic kit   |   [ ]  or wheel: scope zoom   |   F3 statistics", 13, TextDim, TextAnchor.MiddleLeft);
        }
    }
}

/// <summary>Runs the settings overlay: the shown tab, the read-outs, and listening for a new key.</summary>
public sealed class SettingsView : GameBehaviour
{
    readonly List<(string name, GameObject page, GameObject mark)> tabs = new();
    /// <summary>
    /// Holds the read-outs of all the tabs, not just the shown one, and Refresh rereads them all.
    /// </summary>
    readonly List<(Text text, Func<string> read)> readouts = new();
    /// <summary>
    /// Only what Open itself switched off, so that Close does not reveal something that was already
    /// hidden.
    /// </summary>
    GameObject[] hidden = [];
    /// <summary>
    /// Set by Rows.Bindings; stays null when the overlay is built without a running host.
    /// </summary>
    public Text? conflict;
    /// <summary>The action waiting for its new key, or null.</summary>
    public string? listening { get; private set; }
    /// <summary>
    /// Survives closing, so the overlay reopens on the tab last shown.
    /// </summary>
    public string shownTab { get; private set; } = SettingsPage.Tabs[0];
    /// <summary>
    /// Kept because Enum.GetValues builds a new array per call and Update goes through the values
    /// each frame while listening.
    /// </summary>
    static readonly KeyCode[] AllKeys = Enum.GetValues<KeyCode>();
    static readonly GamepadButton[] AllPadButtons = Enum.GetValues<GamepadButton>();

    public bool isOpen => gameObject.activeSelf;

    internal void AddTab(string name, GameObject page, GameObject mark) => tabs.Add((name, page, mark));
    internal GameObject TabPage(string name) { foreach (var t in tabs) if (t.name == name) return t.page; throw new ArgumentException(name); }
    /// <summary>
    /// Calls read at once, so the delegate must already work while the overlay is being built.
    /// </summary>
    internal void AddReadout(Text t, Func<string> read) { readouts.Add((t, read)); t.text = read(); }

    /// <summary>Shows the overlay, hiding the shown ones of <paramref name="cover"/> (the page or panel it opened from) until it closes.</summary>
    public void Open(params GameObject?[] cover)
    {
        var shown = new List<GameObject>(cover.Length);
        foreach (var c in cover)
            if (c is not null && c.activeSelf) { shown.Add(c); c.SetActive(false); }
        hidden = shown.ToArray();
        gameObject.SetActive(true);
        // Also rereads the settings, so changes made elsewhere while the overlay was closed show
        // up.
        ShowTab(shownTab);
    }

    public void Close()
    {
        listening = null;
        // Changes take effect click by click; the view asks for them to be saved here, on closing.
        Prefs.Save();
        gameObject.SetActive(false);
        foreach (var h in hidden) h.SetActive(true);
        // Emptied so that a second Close does not show those objects again.
        hidden = [];
    }

    /// <summary>
    /// The name must be one of the added tabs; any other hides all the pages without an error.
    /// </summary>
    public void ShowTab(string name)
    {
        shownTab = name;
        foreach (var t in tabs)
        {
            t.page.SetActive(t.name == name);
            t.mark.SetActive(t.name == name);
        }
        // Cleared before Refresh, so the row that was waiting shows its binding again instead of
        // the prompt.
        listening = null;
        Refresh();
    }

    // Alt+Enter belongs to the window (fullscreen); the Enter (already taken by the focus) must not also press the focused row.
    static bool AltHeld => Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt);

    internal void Changed(Action change)
    {
        if (AltHeld) return;
        // The order matters: write, apply, then reread. The texts thus show what the setting
        // really holds, not what the click asked for.
        change();
        GameSettings.ApplyToScene();
        Refresh();
    }

    void Refresh()
    {
        foreach (var r in readouts) r.text.text = r.read();
    }

    internal string BindingText(string action)
    {
        // Tested first so the prompt replaces the old binding while this action waits.
        if (listening == action) return "PRESS A KEY...";
        var a = GameHost.Current?.Input.Bindings.FindAction(action);
        return a is null ? "" : InputBinding.FormatForDisplay(a.bindings);
    }

    internal void Listen(string action)
    {
        if (AltHeld) return;
        // One field holds the waiting action, so clicking another row moves the prompt there and
        // the refresh restores the former row.
        listening = action;
        if (conflict is not null) conflict.text = "";
        Refresh();
    }

    internal void ResetControls()
    {
        GameHost.Current?.Input.Bindings.ResetToDefaults();
        if (conflict is not null) conflict.text = "";
        Refresh();
    }

    public override void Update()
    {
        if (listening is null) return;
        // Keys are tried before pad buttons, and the first match in enum order wins, so one frame
        // binds at most one input.
        foreach (var k in AllKeys)
        {
            // None and Count are enum members but not keys that can be bound.
            if (k is KeyCode.None or KeyCode.Count || !Input.GetKeyDown(k)) continue;
            // Escape gives up listening rather than binding it.
            if (k == KeyCode.Escape) { listening = null; Refresh(); return; }
            Bind(listening, InputBinding.Key(k));
            return;
        }
        if (!Input.gamepadAvailable) return;
        foreach (var b in AllPadButtons)
            if (Input.GetGamepadButton(b)) { Bind(listening, InputBinding.Pad(b)); return; }
    }

    /// <summary>Puts the binding on the action, taking it off any other action that had it (the conflict is named).</summary>
    public void Bind(string action, InputBinding binding)
    {
        var host = GameHost.Current;
        // Cleared before the checks below, so listening ends whichever way the method leaves.
        listening = null;
        if (host is null) return;
        var all = host.Input.Bindings;
        var target = all.FindAction(action);
        if (target is null) return;
        string? taken = null;
        foreach (var other in all.Actions)
        {
            // The target is passed over here because its own list is rebuilt further down.
            if (other == target || !other.bindings.Contains(binding)) continue;
            // Works on a copy and hands the result to SetBindings, rather than editing the
            // action's own list.
            var rest = new List<InputBinding>(other.bindings);
            rest.Remove(binding);
            all.SetBindings(other.name, rest.ToArray());
            // Gathers the names in case several actions shared the binding, as in "Jump, Use".
            taken = taken is null ? other.name : taken + ", " + other.name;
        }
        var list = new List<InputBinding>(target.bindings);
        // A new key or button takes the place of the old one of its kind; wheel and other kinds stay.
        list.RemoveAll(b => b.kind == binding.kind);
        // Goes to the front. With a key and a wheel binding in the list, a new key gives the new
        // key, then the wheel; a new pad button joins both. If the binding was already there,
        // RemoveAll took it out, so it is not doubled.
        list.Insert(0, binding);
        all.SetBindings(action, list.ToArray());
        if (conflict is not null)
            conflict.text = taken is null ? "" : $"{binding.DisplayName} was on {taken}; it is now on {action} only";
        // Updates the target's row and also those of the actions that just lost the binding.
        Refresh();
    }
}

/// <summary>With --shots on the menu scene: opens the settings and takes a picture of each tab, then quits.</summary>
public sealed class SettingsTour : GameBehaviour
{
    public SettingsView? view;
    public GameObject?[] cover = [];
    float t;
    /// <summary>
    /// The step to do next: -1 opens the overlay, 0 up to the last tab takes pictures, and the one
    /// after that quits.
    /// </summary>
    int next = -1;

    public override void Update()
    {
        if (view is null) return;
        // Unscaled time keeps the tour moving even when the game's time scale is zero.
        t += Time.unscaledDeltaTime;
        // Opens at 1.5 - 0.4 = 1.1 s, then shows one tab each 0.4 s from 1.5 s; with five tabs the
        // last comes at 3.1 s and the quit at 3.5 s. A slow frame still does just one step.
        if (t < 1.5f + next * 0.4f) return;
        if (next < 0) view.Open(cover);
        else if (next < SettingsPage.Tabs.Length)
        {
            view.ShowTab(SettingsPage.Tabs[next]);
            LaunchOptions.RequestShot("settings-" + SettingsPage.Tabs[next].ToLowerInvariant());
        }
        else SceneManager.Quit();
        next++;
    }
}
