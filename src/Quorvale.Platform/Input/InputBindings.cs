// InputBindings — the named actions and axes with their desktop and pad defaults; rebinds are kept in the stored settings.
namespace Quorvale.Platform;

/// <summary>
/// Holds the table of named actions and axes that InputState walks every frame, and carries changes
/// to it to and from StoredSettings. Construction registers the defaults first and then lays stored
/// values over them, so anything the store lacks keeps its default. Each entry sits in a list for
/// ordered iteration and in a dictionary for lookup by name, both pointing at the same object, so
/// an edit made through one is seen through the other. Rebinding methods change an entry's lists in
/// place and write its keys at once, while the look settings are plain fields that reach the store
/// only through Save.
/// </summary>
public sealed class InputBindings
{
    readonly List<InputAction> actions = new(32);
    readonly List<InputAxis> axes = new(8);
    readonly Dictionary<string, InputAction> actionsByName = new(StringComparer.Ordinal);
    readonly Dictionary<string, InputAxis> axesByName = new(StringComparer.Ordinal);
    /// <summary>
    /// Null means changes live in memory only: Save does nothing and the rebinding methods skip
    /// their writes.
    /// </summary>
    StoredSettings? store;

    /// <summary>
    /// These strings are the names under which values are stored, so changing one orphans what
    /// players have already saved.
    /// </summary>
    public const string SensitivityKey = "input.mouseSensitivity";
    public const string InvertYKey = "input.invertMouseY";

    /// <summary>"Mouse X"/"Mouse Y" units per pixel of raw mouse movement.</summary>
    public float mouseSensitivity = 0.1f;
    public bool invertMouseY;
    /// <summary>"Mouse X"/"Mouse Y" units per second at full right-stick deflection.</summary>
    public float stickLookRate = 10f;
    /// <summary>"Mouse ScrollWheel" units per wheel notch.</summary>
    public float scrollScale = 0.1f;

    public IReadOnlyList<InputAction> Actions => actions;
    public IReadOnlyList<InputAxis> Axes => axes;

    public InputBindings(StoredSettings? store = null)
    {
        // Must run before Load, which only visits entries that are already registered.
        AddDefaults();
        if (store is not null) Load(store);
    }

    void AddDefaults()
    {
        Action("Fire", KeyCode.Mouse0, InputBinding.PadAxis(GamepadAxis.RightTrigger));
        Action("Zoom", KeyCode.Mouse1, InputBinding.PadAxis(GamepadAxis.LeftTrigger));
        Action("Reload", KeyCode.R, InputBinding.Pad(GamepadButton.West));
        Action("Jump", KeyCode.Space, InputBinding.Pad(GamepadButton.South));
        Action("Crouch", KeyCode.C, InputBinding.Pad(GamepadButton.East));
        Action("Prone", KeyCode.Z);
        Action("Sprint", KeyCode.LeftShift, InputBinding.Pad(GamepadButton.LeftStick));
        Action("Lean Left", KeyCode.Q, InputBinding.Pad(GamepadButton.LeftBumper));
        Action("Lean Right", KeyCode.E, InputBinding.Pad(GamepadButton.RightBumper));
        Action("Use", KeyCode.F);
        Action("Drop", KeyCode.G, InputBinding.Pad(GamepadButton.DpadDown));
        Action("Holster", KeyCode.H);
        Action("Pause", KeyCode.Escape, InputBinding.Pad(GamepadButton.Start));
        // Relies on the digit keys being consecutive in KeyCode: i = 3 puts "Weapon 3" on Alpha0 +
        // 3.
        for (int i = 1; i <= 9; i++) Action("Weapon " + i, KeyCode.Alpha0 + i);
        Action("Next Weapon", InputBinding.Wheel(true), InputBinding.Pad(GamepadButton.North), InputBinding.Pad(GamepadButton.DpadRight));
        Action("Previous Weapon", InputBinding.Wheel(false), InputBinding.Pad(GamepadButton.DpadLeft));

        // Keys that push towards +1 come first, then those towards -1. The last argument flips the
        // sign of the pad axis in InputState.UpdateAxes, as the vertical sticks need here.
        Axis("Horizontal", InputAxisSource.KeysAndStick, [KeyCode.D, KeyCode.RightArrow], [KeyCode.A, KeyCode.LeftArrow], GamepadAxis.LeftX, false);
        Axis("Vertical", InputAxisSource.KeysAndStick, [KeyCode.W, KeyCode.UpArrow], [KeyCode.S, KeyCode.DownArrow], GamepadAxis.LeftY, true);
        // The key lists stay empty because UpdateAxes reads them only for KeysAndStick axes.
        Axis("Mouse X", InputAxisSource.MouseX, [], [], GamepadAxis.RightX, false);
        Axis("Mouse Y", InputAxisSource.MouseY, [], [], GamepadAxis.RightY, true);
        Axis("Mouse ScrollWheel", InputAxisSource.ScrollWheel, [], [], null, false);
    }

    void Action(string name, params InputBinding[] defaults)
    {
        var a = new InputAction(name, defaults);
        actions.Add(a);
        // Names must be unique: a duplicate would replace the dictionary entry while the list kept
        // both.
        actionsByName[name] = a;
    }

    void Axis(string name, InputAxisSource source, InputBinding[] pos, InputBinding[] neg, GamepadAxis? pad, bool invertPad)
    {
        var a = new InputAxis(name, source, pos, neg) { padAxis = pad, invertPad = invertPad };
        axes.Add(a);
        axesByName[name] = a;
    }

    /// <summary>
    /// Matching is ordinal, so case and spaces count; an unknown name gives null, which InputState
    /// logs once.
    /// </summary>
    public InputAction? FindAction(string name) => actionsByName.GetValueOrDefault(name);
    public InputAxis? FindAxis(string name) => axesByName.GetValueOrDefault(name);

    /// <summary>Reads the stored rebinds over the defaults; later rebinds are written to the same store.</summary>
    public void Load(StoredSettings settings)
    {
        store = settings;
        foreach (var a in actions) LoadList(settings, a.storeKey, a.bindings);
        foreach (var a in axes)
        {
            LoadList(settings, a.storeKeyPositive, a.positive);
            LoadList(settings, a.storeKeyNegative, a.negative);
        }
        // The current value is passed as the fallback, so a missing key leaves the setting
        // unchanged.
        mouseSensitivity = settings.GetFloat(SensitivityKey, mouseSensitivity);
        invertMouseY = settings.GetInt(InvertYKey, invertMouseY ? 1 : 0) != 0;
    }

    static void LoadList(StoredSettings settings, string key, List<InputBinding> into)
    {
        // Separates a binding never stored, which keeps its present list, from one stored as
        // empty, which clears it.
        if (!settings.HasKey(key)) return;
        var parsed = InputBinding.ParseList(settings.GetString(key), out var bad);
        if (bad is not null) Log.Write($"input: '{bad}' in {key} names no key or button; ignored");
        // An empty stored list is a deliberate unbind; a list of nothing but bad names keeps the default.
        if (parsed.Count == 0 && bad is not null) return;
        // Reached with at least one good name or with no bad ones, so a list of one good and one
        // bad name loads as just the good one.
        into.Clear();
        into.AddRange(parsed);
    }

    /// <summary>Writes every binding and the look settings to the store.</summary>
    public void Save()
    {
        if (store is null) return;
        foreach (var a in actions) store.SetString(a.storeKey, InputBinding.Format(a.bindings));
        foreach (var a in axes)
        {
            store.SetString(a.storeKeyPositive, InputBinding.Format(a.positive));
            store.SetString(a.storeKeyNegative, InputBinding.Format(a.negative));
        }
        store.SetFloat(SensitivityKey, mouseSensitivity);
        store.SetInt(InvertYKey, invertMouseY ? 1 : 0);
    }

    /// <summary>Puts the action on one keyboard key or mouse button instead of its current ones; pad and wheel bindings stay.</summary>
    public bool Rebind(string action, KeyCode key)
    {
        // Rebinding "Fire" from Mouse0 to F turns [Mouse0, RightTrigger] into [F, RightTrigger].
        // Other actions are not checked, so two may share a key.
        var a = FindAction(action);
        // None and Count are enum markers rather than keys; refusing them here leaves the old
        // binding intact.
        if (a is null || key is KeyCode.None or KeyCode.Count) return false;
        a.bindings.RemoveAll(static b => b.kind == InputBindingKind.Key);
        a.bindings.Insert(0, InputBinding.Key(key));
        store?.SetString(a.storeKey, InputBinding.Format(a.bindings));
        return true;
    }

    /// <summary>Replaces every binding of an action.</summary>
    public bool SetBindings(string action, params InputBinding[] bindings)
    {
        var a = FindAction(action);
        if (a is null) return false;
        // Called with no bindings, this leaves the action unbound, and that is what gets stored.
        a.bindings.Clear();
        a.bindings.AddRange(bindings);
        store?.SetString(a.storeKey, InputBinding.Format(a.bindings));
        return true;
    }

    /// <summary>Replaces the keys that push an axis up and down.</summary>
    public bool SetAxisKeys(string axis, InputBinding[] positiveKeys, InputBinding[] negativeKeys)
    {
        var a = FindAxis(axis);
        // Returns before either list is touched, so an unknown axis changes nothing in memory or
        // in the store.
        if (a is null) return false;
        a.positive.Clear();
        a.positive.AddRange(positiveKeys);
        a.negative.Clear();
        a.negative.AddRange(negativeKeys);
        store?.SetString(a.storeKeyPositive, InputBinding.Format(a.positive));
        store?.SetString(a.storeKeyNegative, InputBinding.Format(a.negative));
        return true;
    }

    public void ResetToDefaults()
    {
        foreach (var a in actions)
        {
            a.bindings.Clear();
            // Copies the entries so that later rebinds edit the action's own list and leave the
            // defaults intact for the next reset.
            a.bindings.AddRange(a.defaults);
            // Deleting the key, rather than storing the defaults, makes the next Load find nothing
            // and keep whatever AddDefaults registers then.
            store?.DeleteKey(a.storeKey);
        }
        foreach (var a in axes)
        {
            a.positive.Clear();
            a.positive.AddRange(a.defaultPositive);
            a.negative.Clear();
            a.negative.AddRange(a.defaultNegative);
            store?.DeleteKey(a.storeKeyPositive);
            store?.DeleteKey(a.storeKeyNegative);
        }
    }
}
