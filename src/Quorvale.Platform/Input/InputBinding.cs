// InputBinding — one physical control behind a named action: a key or mouse button, a pad button, a pad axis past half-way, or a wheel notch.
namespace Quorvale.Platform;

/// <summary>
/// Describes one physical control as a small value that can be compared, stored as text and shown
/// to a player. The factories set the kind and the one field that kind uses, leaving the rest at
/// fixed defaults, so equality can compare all the fields. ToString and Format write the stored
/// form that TryParse and ParseList read back, so a change to one side needs the same change on the
/// other. DisplayName and FormatForDisplay produce separate wording for the controls list, which is
/// not meant to be parsed.
/// </summary>
public enum InputBindingKind : byte { Key, PadButton, PadAxisPositive, PadAxisNegative, WheelUp, WheelDown }

public readonly struct InputBinding : IEquatable<InputBinding>
{
    /// <summary>
    /// Says which field below has meaning; the wheel kinds use none of them. Key is the zero kind,
    /// so a default binding looks like a key binding, not like a missing one.
    /// </summary>
    public readonly InputBindingKind kind;
    public readonly KeyCode key;
    public readonly GamepadButton button;
    public readonly GamepadAxis axis;

    InputBinding(InputBindingKind kind, KeyCode key = KeyCode.None, GamepadButton button = 0, GamepadAxis axis = 0)
    {
        this.kind = kind;
        this.key = key;
        this.button = button;
        this.axis = axis;
    }

    /// <summary>
    /// Nothing is validated here: Key(KeyCode.None) builds a binding whose stored text TryParse
    /// refuses.
    /// </summary>
    public static InputBinding Key(KeyCode key) => new(InputBindingKind.Key, key: key);
    public static InputBinding Pad(GamepadButton button) => new(InputBindingKind.PadButton, button: button);
    /// <summary>A pad axis pushed past half-way (triggers read 0..1, so positive is pulled).</summary>
    public static InputBinding PadAxis(GamepadAxis axis, bool positive = true) =>
        new(positive ? InputBindingKind.PadAxisPositive : InputBindingKind.PadAxisNegative, axis: axis);
    public static InputBinding Wheel(bool up) => new(up ? InputBindingKind.WheelUp : InputBindingKind.WheelDown);

    /// <summary>
    /// Lets a plain KeyCode stand wherever a binding is expected, such as in an array of default
    /// bindings.
    /// </summary>
    public static implicit operator InputBinding(KeyCode key) => Key(key);

    /// <summary>The stored form: "R", "Mouse0", "Pad.South", "Pad.RightTrigger+", "Wheel.Up".</summary>
    public override string ToString() => kind switch
    {
        InputBindingKind.Key => key.ToString(),
        InputBindingKind.PadButton => "Pad." + button,
        InputBindingKind.PadAxisPositive => "Pad." + axis + "+",
        InputBindingKind.PadAxisNegative => "Pad." + axis + "-",
        InputBindingKind.WheelUp => "Wheel.Up",
        _ => "Wheel.Down",
    };

    /// <summary>
    /// Reads back what ToString writes, matching case exactly. On false the binding is left at
    /// default and must not be used.
    /// </summary>
    public static bool TryParse(string token, out InputBinding binding)
    {
        binding = default;
        token = token.Trim();
        // Names only: Enum.TryParse would also take numbers.
        if (token.Length == 0 || !char.IsLetter(token[0])) return false;
        if (token == "Wheel.Up") { binding = Wheel(true); return true; }
        if (token == "Wheel.Down") { binding = Wheel(false); return true; }
        if (token.StartsWith("Pad.", StringComparison.Ordinal))
        {
            var rest = token.Substring(4);
            // The earlier letter check saw only the "P" of the prefix, so "Pad.3" would otherwise
            // be taken as a number. It also stops "Pad.+", so the slice below is never empty.
            if (rest.Length == 0 || !char.IsLetter(rest[0])) return false;
            // The trailing sign alone separates an axis from a button: "Pad.RightTrigger+" looks
            // up the axis RightTrigger with positive true, while the same text without the sign is
            // looked up as a button.
            if (rest.EndsWith('+') || rest.EndsWith('-'))
            {
                // Count is itself a defined member, so IsDefined would let it through without its
                // own test.
                if (!Enum.TryParse(rest.AsSpan(0, rest.Length - 1), false, out GamepadAxis a) || a == GamepadAxis.Count
                    || !Enum.IsDefined(a)) return false;
                binding = PadAxis(a, rest.EndsWith('+'));
                return true;
            }
            if (!Enum.TryParse(rest, false, out GamepadButton b) || b == GamepadButton.Count || !Enum.IsDefined(b)) return false;
            binding = Pad(b);
            return true;
        }
        // None and Count are valid enum names but not controls, so a stored "None" fails here and
        // ParseList reports it.
        if (!Enum.TryParse(token, false, out KeyCode k) || k is KeyCode.None or KeyCode.Count || !Enum.IsDefined(k)) return false;
        binding = Key(k);
        return true;
    }

    /// <summary>Bindings joined for the store ("W, UpArrow").</summary>
    public static string Format(IReadOnlyList<InputBinding> list) => string.Join(", ", list);

    /// <summary>The name a player reads in the controls list: "Left Mouse", "1", "Pad Right Trigger", "Wheel Up".</summary>
    public string DisplayName => kind switch
    {
        InputBindingKind.Key => KeyName(key),
        InputBindingKind.PadButton => button switch
        {
            GamepadButton.DpadUp or GamepadButton.DpadDown or GamepadButton.DpadLeft or GamepadButton.DpadRight
                => "D-pad " + button.ToString().Substring(4),
            _ => "Pad " + PadButtonName(button),
        },
        InputBindingKind.PadAxisPositive => "Pad " + AxisName(axis, true),
        InputBindingKind.PadAxisNegative => "Pad " + AxisName(axis, false),
        InputBindingKind.WheelUp => "Wheel Up",
        _ => "Wheel Down",
    };

    /// <summary>Bindings joined for the controls list ("W, Up").</summary>
    public static string FormatForDisplay(IReadOnlyList<InputBinding> list)
    {
        var names = new string[list.Count];
        for (int i = 0; i < names.Length; i++) names[i] = list[i].DisplayName;
        return string.Join(", ", names);
    }

    /// <summary>
    /// The two range arms need the digit keys to be consecutive in KeyCode: Alpha7 is 7 past
    /// Alpha0, giving '0' + 7 = "7".
    /// </summary>
    static string KeyName(KeyCode k) => k switch
    {
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (k - KeyCode.Alpha0))).ToString(),
        >= KeyCode.Keypad0 and <= KeyCode.Keypad9 => "Num " + (char)('0' + (k - KeyCode.Keypad0)),
        KeyCode.KeypadEnter => "Num Enter",
        KeyCode.Mouse0 => "Left Mouse",
        KeyCode.Mouse1 => "Right Mouse",
        KeyCode.Mouse2 => "Middle Mouse",
        KeyCode.Mouse3 => "Mouse 4",
        KeyCode.Mouse4 => "Mouse 5",
        KeyCode.Escape => "Esc",
        KeyCode.Return => "Enter",
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        KeyCode.Minus => "-",
        KeyCode.Equals => "=",
        KeyCode.LeftBracket => "[",
        KeyCode.RightBracket => "]",
        KeyCode.Semicolon => ";",
        KeyCode.Quote => "'",
        KeyCode.Comma => ",",
        KeyCode.Period => ".",
        KeyCode.Slash => "/",
        KeyCode.Backslash => "\\",
        KeyCode.BackQuote => "`",
        _ => Spaced(k.ToString()),
    };

    // Face buttons by the letters most pads print on them.
    static string PadButtonName(GamepadButton b) => b switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        _ => Spaced(b.ToString()),
    };

    /// <summary>
    /// Both directions of a trigger read the same to the player, though their stored forms still
    /// differ by sign.
    /// </summary>
    static string AxisName(GamepadAxis a, bool positive) => a switch
    {
        // Triggers only pull one way, so the sign says nothing.
        GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger => Spaced(a.ToString()),
        _ => Spaced(a.ToString()) + (positive ? "+" : "-"),
    };

    // "LeftShift" -> "Left Shift".
    static string Spaced(string name)
    {
        var sb = new System.Text.StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            // Only a capital after a non-capital gets a space, so runs of capitals stay together
            // and "F10" is unchanged.
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1])) sb.Append(' ');
            sb.Append(name[i]);
        }
        return sb.ToString();
    }

    /// <summary>Reads a stored list; tokens that name no control are skipped and reported through <paramref name="bad"/>.</summary>
    public static List<InputBinding> ParseList(string text, out string? bad)
    {
        bad = null;
        var result = new List<InputBinding>();
        // Splitting on commas works because the comma key is stored by its enum name; its display
        // name "," would be lost here. Empty text gives an empty list with bad left null.
        foreach (var token in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Order is kept, repeats are dropped, and only the first unknown token is reported:
            // "W, Foo, W, Bar" gives just W, with bad set to "Foo".
            if (TryParse(token, out var b)) { if (!result.Contains(b)) result.Add(b); }
            else bad ??= token;
        }
        return result;
    }

    /// <summary>
    /// ParseList relies on this through Contains to spot repeats.
    /// </summary>
    public bool Equals(InputBinding o) => kind == o.kind && key == o.key && button == o.button && axis == o.axis;
    public override bool Equals(object? obj) => obj is InputBinding b && Equals(b);
    /// <summary>
    /// Must combine the same fields Equals compares, or equal bindings could hash differently and
    /// be missed in sets and dictionaries.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(kind, key, button, axis);
    public static bool operator ==(InputBinding a, InputBinding b) => a.Equals(b);
    public static bool operator !=(InputBinding a, InputBinding b) => !a.Equals(b);
}
