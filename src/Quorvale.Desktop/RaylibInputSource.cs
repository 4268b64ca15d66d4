// RaylibInputSource — the window's keyboard, mouse and first gamepad as the engine's input source.
using System.Numerics;
using System.Text;
using Quorvale.Platform;
using Raylib_cs;
using RlPad = Raylib_cs.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;
using GamepadAxis = Quorvale.Platform.GamepadAxis;
using GamepadButton = Quorvale.Platform.GamepadButton;

namespace Quorvale.Desktop;

/// <summary>
/// Turns raylib's polled state and queues into the engine's input readings, with raw X events
/// filling in short clicks and locked-cursor motion. Poll is meant to run once per frame; it stores
/// taps, typed text, pointer position, motion, scroll and pad presence, and the matching members
/// return that snapshot until the next Poll. IsKeyDown, IsGamepadButtonDown, HasFocus and
/// ScreenSize ask raylib at the time of the call. Static tables map engine codes to raylib's.
/// X11RawInput is tried once, by the first Poll or the first read of RawMouseMotionAvailable.
/// </summary>
public sealed class RaylibInputSource : IInputSource, IDisposable
{
    const int Pad = 0;

    // Raylib key for each KeyCode (Null where the key is a mouse button).
    static readonly KeyboardKey[] keys = BuildKeyTable();
    /// <summary>
    /// Indexed by GamepadButton value, so the order must follow that enum: entry 0 is
    /// RightFaceDown, entry 14 LeftFaceRight.
    /// </summary>
    static readonly RlPad[] padButtons =
    [
        RlPad.RightFaceDown, RlPad.RightFaceRight, RlPad.RightFaceLeft, RlPad.RightFaceUp,
        RlPad.LeftTrigger1, RlPad.RightTrigger1, RlPad.MiddleLeft, RlPad.MiddleRight, RlPad.Middle,
        RlPad.LeftThumb, RlPad.RightThumb, RlPad.LeftFaceUp, RlPad.LeftFaceDown, RlPad.LeftFaceLeft, RlPad.LeftFaceRight,
    ];

    /// <summary>
    /// One slot per KeyCode, cleared at the start of each Poll, so a tap lasts until the next one.
    /// </summary>
    readonly bool[] tapped = new bool[(int)KeyCode.Count];
    readonly StringBuilder typed = new(16);
    string typedText = "";
    bool firstPoll = true;
    static readonly string[] OneChar = BuildOneChar();
    bool locked;
    bool padAvailable;
    Vector2 mousePos, mouseDelta, scroll;
    // Raw X events beside raylib's polled state: short clicks and unaccelerated motion. Null where X11/XInput2 is missing.
    X11RawInput? raw;
    /// <summary>
    /// rawTried records the attempt, not its success, so a failed open is not repeated every frame.
    /// </summary>
    bool rawTried, rawMotion;
    readonly bool[] buttonsDown = new bool[X11RawInput.Buttons];

    /// <summary>Create after InitWindow (the window resets the exit key).</summary>
    public RaylibInputSource() => Raylib.SetExitKey(KeyboardKey.Null);

    /// <summary>
    /// Drains raylib's key and character queues, so a second call in the same frame would wipe that
    /// frame's taps and text.
    /// </summary>
    public void Poll()
    {
        // Escape is the game's pause key, not a way to close the window.
        if (firstPoll) Raylib.SetExitKey(KeyboardKey.Null);
        // Keys pressed and let go between two polls are only in raylib's queue; keep them as taps.
        Array.Clear(tapped);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var code = FromRaylib((KeyboardKey)k);
            // A key still held is left to IsKeyDown; only one already up again needs the tap. Keys
            // without an engine code are dropped.
            if (code != KeyCode.None && !Raylib.IsKeyDown((KeyboardKey)k)) tapped[(int)code] = true;
        }
        typed.Clear();
        // Codes below 0x10000 become one char, except lone surrogates, which are skipped. 0x1F600
        // becomes a surrogate pair; values from 0x110000 up are skipped because ConvertFromUtf32
        // would throw.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c < 0x10000) { if (c < 0xD800 || c > 0xDFFF) typed.Append((char)c); }
            else if (c < 0x110000) typed.Append(char.ConvertFromUtf32(c));
        // A held key repeats its character every few frames: one plain character takes a string made once.
        typedText = typed.Length == 0 ? "" : typed.Length == 1 && typed[0] < OneChar.Length ? OneChar[typed[0]] : typed.ToString();

        if (!rawTried) OpenRaw();
        if (raw is not null)
        {
            for (int b = 0; b < buttonsDown.Length; b++) buttonsDown[b] = Raylib.IsMouseButtonDown((MouseButton)b);
            // buttonsDown must be refilled before this call, and WasTapped read after it, so both
            // speak of the same poll.
            raw.Drain(Raylib.IsWindowFocused(), locked, Raylib.GetWindowPosition(), new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), buttonsDown);
            for (int b = 0; b < buttonsDown.Length; b++)
                if (raw.WasTapped(b)) tapped[(int)KeyCode.Mouse0 + b] = true;
        }

        mousePos = Raylib.GetMousePosition();
        // The first reading jumps from the origin to the cursor; it is not movement.
        mouseDelta = firstPoll ? Vector2.Zero
            // The locked cursor's motion comes straight from the server: raw counts or the desktop's accelerated pixels, as the player chose.
            : locked && raw is not null ? (rawMotion ? raw.RawDelta : raw.PointerDelta)
            : Raylib.GetMouseDelta();
        scroll = Raylib.GetMouseWheelMoveV();
        padAvailable = Raylib.IsGamepadAvailable(Pad);
        // Cleared last, because the exit key and the mouse delta above both test it.
        firstPoll = false;
    }

    public bool IsKeyDown(KeyCode key)
    {
        // Mouse codes are consecutive, so Mouse2 minus Mouse0 gives raylib's button 2.
        if (key >= KeyCode.Mouse0 && key <= KeyCode.Mouse4)
            return Raylib.IsMouseButtonDown((MouseButton)(key - KeyCode.Mouse0));
        // Codes with no raylib key hold Null here and read as not down.
        var k = keys[(int)key];
        return k != KeyboardKey.Null && Raylib.IsKeyDown(k);
    }

    public bool WasTapped(KeyCode key) => tapped[(int)key];

    public bool RawMouseMotionAvailable
    {
        get
        {
            if (!rawTried) OpenRaw();
            return raw is not null;
        }
    }

    /// <summary>
    /// Matters only while the cursor is locked and raw events are open; a change shows in
    /// MouseDelta from the next Poll.
    /// </summary>
    public bool RawMouseMotion { get => rawMotion; set => rawMotion = value; }

    void OpenRaw()
    {
        rawTried = true;
        raw = X11RawInput.TryOpen(out string reason);
        if (raw is null) Log.Write($"input: no raw mouse events ({reason}); short clicks between frames may be missed and motion is the window's");
    }

    public void Dispose()
    {
        // rawTried stays true, so a later Poll does not reopen the connection and motion comes
        // from raylib again.
        raw?.Dispose();
        raw = null;
    }

    public Vector2 MousePosition => mousePos;
    public Vector2 MouseDelta => mouseDelta;
    public Vector2 ScrollDelta => scroll;
    public string TypedText => typedText;

    public bool GamepadAvailable => padAvailable;

    public float GetGamepadAxis(GamepadAxis axis)
    {
        // Without a pad the answer must be 0 before the trigger conversion, which would turn a
        // reading of 0 into a half-pulled 0.5.
        if (!padAvailable || axis >= GamepadAxis.Count) return 0f;
        // The cast needs both axis enums to keep the same numbering.
        float v = Raylib.GetGamepadAxisMovement(Pad, (RlAxis)(int)axis);
        // Triggers rest at -1 and read +1 pulled; the engine wants 0..1.
        if (axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger) v = (v + 1f) * 0.5f;
        return v;
    }

    public bool IsGamepadButtonDown(GamepadButton button) =>
        padAvailable && button < GamepadButton.Count && Raylib.IsGamepadButtonDown(Pad, padButtons[(int)button]);

    public bool HasFocus => Raylib.IsWindowFocused();

    public bool CursorLocked
    {
        get => locked;
        set
        {
            // Setting the current value again does nothing, so callers may assign it every frame
            // without touching raylib's cursor.
            if (locked == value) return;
            locked = value;
            if (value) Raylib.DisableCursor();
            else Raylib.EnableCursor();
        }
    }

    public Vector2 ScreenSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    static KeyCode FromRaylib(KeyboardKey k)
    {
        // Starts at 1 to pass over None. Unset slots hold Null, which cannot match, since Poll
        // stops at key 0.
        for (int i = 1; i < keys.Length; i++)
            if (keys[i] == k) return (KeyCode)i;
        return KeyCode.None;
    }

    static string[] BuildOneChar()
    {
        // Covers codes 0 to 127; Poll builds a new string for anything higher.
        var t = new string[128];
        for (int c = 0; c < t.Length; c++) t[c] = ((char)c).ToString();
        return t;
    }

    static KeyboardKey[] BuildKeyTable()
    {
        // Slots start as Null, so a KeyCode left out below is neither seen as down nor found by
        // FromRaylib.
        var t = new KeyboardKey[(int)KeyCode.Count];
        // The loops rely on both enums numbering letters, digits and function keys in sequence: i
        // = 2 pairs C with C.
        for (int i = 0; i < 26; i++) t[(int)KeyCode.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++)
        {
            t[(int)KeyCode.Alpha0 + i] = KeyboardKey.Zero + i;
            t[(int)KeyCode.Keypad0 + i] = KeyboardKey.Kp0 + i;
        }
        for (int i = 0; i < 12; i++) t[(int)KeyCode.F1 + i] = KeyboardKey.F1 + i;
        t[(int)KeyCode.Space] = KeyboardKey.Space;
        t[(int)KeyCode.Return] = KeyboardKey.Enter;
        t[(int)KeyCode.Escape] = KeyboardKey.Escape;
        t[(int)KeyCode.Backspace] = KeyboardKey.Backspace;
        t[(int)KeyCode.Tab] = KeyboardKey.Tab;
        t[(int)KeyCode.LeftShift] = KeyboardKey.LeftShift;
        t[(int)KeyCode.RightShift] = KeyboardKey.RightShift;
        t[(int)KeyCode.LeftControl] = KeyboardKey.LeftControl;
        t[(int)KeyCode.RightControl] = KeyboardKey.RightControl;
        t[(int)KeyCode.LeftAlt] = KeyboardKey.LeftAlt;
        t[(int)KeyCode.RightAlt] = KeyboardKey.RightAlt;
        t[(int)KeyCode.UpArrow] = KeyboardKey.Up;
        t[(int)KeyCode.DownArrow] = KeyboardKey.Down;
        t[(int)KeyCode.LeftArrow] = KeyboardKey.Left;
        t[(int)KeyCode.RightArrow] = KeyboardKey.Right;
        t[(int)KeyCode.Insert] = KeyboardKey.Insert;
        t[(int)KeyCode.Delete] = KeyboardKey.Delete;
        t[(int)KeyCode.Home] = KeyboardKey.Home;
        t[(int)KeyCode.End] = KeyboardKey.End;
        t[(int)KeyCode.PageUp] = KeyboardKey.PageUp;
        t[(int)KeyCode.PageDown] = KeyboardKey.PageDown;
        t[(int)KeyCode.Minus] = KeyboardKey.Minus;
        t[(int)KeyCode.Equals] = KeyboardKey.Equal;
        t[(int)KeyCode.LeftBracket] = KeyboardKey.LeftBracket;
        t[(int)KeyCode.RightBracket] = KeyboardKey.RightBracket;
        t[(int)KeyCode.Semicolon] = KeyboardKey.Semicolon;
        t[(int)KeyCode.Quote] = KeyboardKey.Apostrophe;
        t[(int)KeyCode.Comma] = KeyboardKey.Comma;
        t[(int)KeyCode.Period] = KeyboardKey.Period;
        t[(int)KeyCode.Slash] = KeyboardKey.Slash;
        t[(int)KeyCode.Backslash] = KeyboardKey.Backslash;
        t[(int)KeyCode.BackQuote] = KeyboardKey.Grave;
        t[(int)KeyCode.KeypadEnter] = KeyboardKey.KpEnter;
        return t;
    }
}
