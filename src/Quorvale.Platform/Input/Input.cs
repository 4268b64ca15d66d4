// Input — static facade over the current host's input state.
using System.Numerics;

namespace Quorvale.Platform;

public static class Input
{
    static InputState S => GameHost.Require().Input;

    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => S.GetKey(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonDown(int button) => S.GetKeyDown(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonUp(int button) => S.GetKeyUp(KeyCode.Mouse0 + button);

    public static Vector2 mousePosition => S.Source.MousePosition;
    public static Vector2 mouseDelta => S.mouseDelta;
    public static Vector2 mouseScrollDelta => S.Source.ScrollDelta;
    public static string inputString => S.Source.TypedText;
    public static bool gamepadAvailable => S.Source.GamepadAvailable;
    public static float GetGamepadAxis(GamepadAxis a) => S.Source.GamepadAvailable ? S.Source.GetGamepadAxis(a) : 0f;
    public static bool GetGamepadButton(GamepadButton b) => S.GetPadButton(b);
    public static bool GetGamepadButtonDown(GamepadButton b) => S.GetPadButtonDown(b);

    /// <summary>Captured and hidden during play, free in menus.</summary>
    public static bool cursorLocked { get => S.cursorLocked; set => S.cursorLocked = value; }
}
