// BasicRaylibInput — keyboard, mouse and first gamepad read from the raylib window, so the program is playable.
using System.Numerics;
using System.Text;
using Quorvale.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;
using GamepadAxis = Quorvale.Platform.GamepadAxis;
using GamepadButton = Quorvale.Platform.GamepadButton;
using RButton = Raylib_cs.GamepadButton;
using RAxis = Raylib_cs.GamepadAxis;

namespace Quorvale.Desktop;

/// <summary>
/// Turns raylib's window input into the platform's IInputSource. Poll drains raylib's key and
/// character queues and stores taps, typed text, mouse movement and scroll, which then stay the
/// same until the next Poll. Held keys, mouse position, screen size and the gamepad are asked of
/// raylib at the moment of the call. Two static tables translate key codes, one for each direction.
/// </summary>
internal sealed class BasicRaylibInput : IInputSource
{
    /// <summary>
    /// Must stay above fromRaylib: static initialisers run in textual order, and BuildReverseMap
    /// reads this array, which would still be null.
    /// </summary>
    static readonly KeyboardKey[] toRaylib = BuildKeyMap();
    static readonly KeyCode[] fromRaylib = BuildReverseMap();
    /// <summary>
    /// Indexed by the number of the platform's GamepadButton, so the entries must keep that enum's
    /// order; moving one swaps buttons without any error.
    /// </summary>
    static readonly RButton[] padButtons =
    [
        RButton.RightFaceDown, RButton.RightFaceRight, RButton.RightFaceLeft, RButton.RightFaceUp,
        RButton.LeftTrigger1, RButton.RightTrigger1, RButton.MiddleLeft, RButton.MiddleRight, RButton.Middle,
        RButton.LeftThumb, RButton.RightThumb,
        RButton.LeftFaceUp, RButton.LeftFaceDown, RButton.LeftFaceLeft, RButton.LeftFaceRight,
    ];

    /// <summary>
    /// One slot per KeyCode. A raylib key that has no KeyCode reads as value 0 in fromRaylib, so
    /// its press lands in slot 0.
    /// </summary>
    readonly bool[] tapped = new bool[(int)KeyCode.Count];
    readonly StringBuilder typed = new(16);
    string typedText = "";
    bool locked, firstPoll = true;
    Vector2 delta, scroll;

    public void Poll()
    {
        // A tap lasts from one Poll to the next, so two Polls in a frame would lose the first
        // one's taps.
        Array.Clear(tapped);
        // The queue keeps presses that were released again before this frame looked.
        for (int k = GetKeyPressed(); k != 0; k = GetKeyPressed())
            if (k > 0 && k < fromRaylib.Length) tapped[(int)fromRaylib[k]] = true;
        // Relies on Mouse0 to Mouse4 being consecutive and in raylib's button order, where 0 is
        // left, 1 right and 2 middle.
        for (int b = 0; b < 5; b++)
            if (IsMouseButtonPressed((MouseButton)b)) tapped[(int)KeyCode.Mouse0 + b] = true;

        typed.Clear();
        // Characters from U+10000 up need two UTF-16 units and are dropped; an emoji such as
        // U+1F600 adds nothing.
        for (int c = GetCharPressed(); c != 0; c = GetCharPressed())
            if (c < 0x10000) typed.Append((char)c);
        typedText = typed.Length == 0 ? "" : typed.ToString();

        // The first report after the window opens is the cursor's jump from the corner.
        delta = firstPoll ? Vector2.Zero : GetMouseDelta();
        firstPoll = false;
        scroll = GetMouseWheelMoveV();
    }

    /// <summary>
    /// Mouse codes are taken first because the key table has no entries for them. A key without a
    /// raylib partner holds Null there and counts as up.
    /// </summary>
    public bool IsKeyDown(KeyCode key)
    {
        if (key >= KeyCode.Mouse0 && key <= KeyCode.Mouse4) return IsMouseButtonDown(MouseOf(key));
        var k = toRaylib[(int)key];
        return k != KeyboardKey.Null && Raylib.IsKeyDown(k);
    }

    public bool WasTapped(KeyCode key) => tapped[(int)key];

    // KeyCode.Mouse0..4 are left, right, middle, side, extra, as the game's Input.GetMouseButton(0..2) expects.
    static MouseButton MouseOf(KeyCode key) => key switch
    {
        KeyCode.Mouse0 => MouseButton.Left,
        KeyCode.Mouse1 => MouseButton.Right,
        KeyCode.Mouse2 => MouseButton.Middle,
        KeyCode.Mouse3 => MouseButton.Side,
        _ => MouseButton.Extra,
    };

    public Vector2 MousePosition => GetMousePosition();
    public Vector2 MouseDelta => delta;
    public Vector2 ScrollDelta => scroll;
    public string TypedText => typedText;
    public Vector2 ScreenSize => new(GetScreenWidth(), GetScreenHeight());

    public bool GamepadAvailable => IsGamepadAvailable(0);
    /// <summary>
    /// The axis is cast by number, so both enums must list the axes in the same order; Count and
    /// beyond read as 0.
    /// </summary>
    public float GetGamepadAxis(GamepadAxis axis) => axis < GamepadAxis.Count ? GetGamepadAxisMovement(0, (RAxis)(int)axis) : 0f;
    /// <summary>
    /// The table has 15 entries, so a button numbered 15 or more reads as up instead of running
    /// past the end.
    /// </summary>
    public bool IsGamepadButtonDown(GamepadButton button) =>
        (int)button < padButtons.Length && Raylib.IsGamepadButtonDown(0, padButtons[(int)button]);

    public bool CursorLocked
    {
        get => locked;
        // Only a change reaches raylib, so the same value can be assigned every frame without
        // repeating the cursor call.
        set
        {
            if (locked == value) return;
            locked = value;
            if (value) DisableCursor(); else EnableCursor();
        }
    }

    /// <summary>
    /// Letters, digits, keypad digits and function keys are filled as runs, which needs both enums
    /// to number them consecutively: A + 2 is C on each side. Slots not assigned stay
    /// KeyboardKey.Null, which IsKeyDown treats as unmapped.
    /// </summary>
    static KeyboardKey[] BuildKeyMap()
    {
        var m = new KeyboardKey[(int)KeyCode.Count];
        for (int i = 0; i < 26; i++) m[(int)KeyCode.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) m[(int)KeyCode.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 10; i++) m[(int)KeyCode.Keypad0 + i] = KeyboardKey.Kp0 + i;
        for (int i = 0; i < 12; i++) m[(int)KeyCode.F1 + i] = KeyboardKey.F1 + i;
        m[(int)KeyCode.Space] = KeyboardKey.Space;
        m[(int)KeyCode.Return] = KeyboardKey.Enter;
        m[(int)KeyCode.Escape] = KeyboardKey.Escape;
        m[(int)KeyCode.Backspace] = KeyboardKey.Backspace;
        m[(int)KeyCode.Tab] = KeyboardKey.Tab;
        m[(int)KeyCode.LeftShift] = KeyboardKey.LeftShift;
        m[(int)KeyCode.RightShift] = KeyboardKey.RightShift;
        m[(int)KeyCode.LeftControl] = KeyboardKey.LeftControl;
        m[(int)KeyCode.RightControl] = KeyboardKey.RightControl;
        m[(int)KeyCode.LeftAlt] = KeyboardKey.LeftAlt;
        m[(int)KeyCode.RightAlt] = KeyboardKey.RightAlt;
        m[(int)KeyCode.UpArrow] = KeyboardKey.Up;
        m[(int)KeyCode.DownArrow] = KeyboardKey.Down;
        m[(int)KeyCode.LeftArrow] = KeyboardKey.Left;
        m[(int)KeyCode.RightArrow] = KeyboardKey.Right;
        m[(int)KeyCode.Insert] = KeyboardKey.Insert;
        m[(int)KeyCode.Delete] = KeyboardKey.Delete;
        m[(int)KeyCode.Home] = KeyboardKey.Home;
        m[(int)KeyCode.End] = KeyboardKey.End;
        m[(int)KeyCode.PageUp] = KeyboardKey.PageUp;
        m[(int)KeyCode.PageDown] = KeyboardKey.PageDown;
        m[(int)KeyCode.Minus] = KeyboardKey.Minus;
        m[(int)KeyCode.Equals] = KeyboardKey.Equal;
        m[(int)KeyCode.LeftBracket] = KeyboardKey.LeftBracket;
        m[(int)KeyCode.RightBracket] = KeyboardKey.RightBracket;
        m[(int)KeyCode.Semicolon] = KeyboardKey.Semicolon;
        m[(int)KeyCode.Quote] = KeyboardKey.Apostrophe;
        m[(int)KeyCode.Comma] = KeyboardKey.Comma;
        m[(int)KeyCode.Period] = KeyboardKey.Period;
        m[(int)KeyCode.Slash] = KeyboardKey.Slash;
        m[(int)KeyCode.Backslash] = KeyboardKey.Backslash;
        m[(int)KeyCode.BackQuote] = KeyboardKey.Grave;
        m[(int)KeyCode.KeypadEnter] = KeyboardKey.KpEnter;
        return m;
    }

    /// <summary>
    /// Inverts toRaylib for the key queue, which reports raylib codes: Space is 32 there, so r[32]
    /// becomes KeyCode.Space. The 400 slots cover raylib's keyboard codes, which end at 348. If two
    /// KeyCodes shared a raylib key, the higher one would win.
    /// </summary>
    static KeyCode[] BuildReverseMap()
    {
        var r = new KeyCode[400];
        for (int i = 1; i < toRaylib.Length; i++)
        {
            int k = (int)toRaylib[i];
            if (k > 0 && k < r.Length) r[k] = (KeyCode)i;
        }
        return r;
    }
}
