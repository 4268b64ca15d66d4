// Input — static facade over the current host's input state.
using System.Numerics;

namespace Quorvale.Platform;

public static class Input
{
    static InputState S => GameHost.Require().Input;

    /// <summary>Named actions ("Fire", "Jump", "Weapon 3"): held, pressed this frame, released this frame.</summary>
    public static bool GetButton(string name) => S.GetButton(name);
    public static bool GetButtonDown(string name) => S.GetButtonDown(name);
    public static bool GetButtonUp(string name) => S.GetButtonUp(name);

    /// <summary>Named axes ("Horizontal", "Vertical", "Mouse X", "Mouse Y", "Mouse ScrollWheel").</summary>
    public static float GetAxis(string name) => S.GetAxis(name);
    public static float GetAxisRaw(string name) => S.GetAxisRaw(name);

    /// <summary>The current bindings: rebind, reset, read what a control is on.</summary>
    public static InputBindings bindings => S.Bindings;

    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => S.GetKey(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonDown(int button) => S.GetKeyDown(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonUp(int button) => S.GetKeyUp(KeyCode.Mouse0 + button);

    public static Vector2 mousePosition => S.Source.MousePosition;
    public static Vector2 mouseDelta => S.mouseDelta;
    public static Vector2 mouseScrollDelta => S.mouseScrollDelta;
    public static string inputString => S.Source.TypedText;
    public static bool gamepadAvailable => S.Source.GamepadAvailable;
    public static float GetGamepadAxis(GamepadAxis a) => S.GetPadAxis(a);
    public static bool GetGamepadButton(GamepadButton b) => S.GetPadButton(b);
    public static bool GetGamepadButtonDown(GamepadButton b) => S.GetPadButtonDown(b);
    public static bool GetGamepadButtonUp(GamepadButton b) => S.GetPadButtonUp(b);
    public static bool anyKeyDown => S.AnyKeyDown();

    /// <summary>Captured and hidden during play, free in menus.</summary>
    public static bool cursorLocked { get => S.cursorLocked; set => S.cursorLocked = value; }
}
