// IInputSource — raw device state, polled once a frame; the desktop reads the window, tests script it.
using System.Numerics;

namespace Quorvale.Platform;

public interface IInputSource
{
    /// <summary>Called once at the start of each frame before any query.</summary>
    void Poll();

    bool IsKeyDown(KeyCode key);

    /// <summary>Keys pressed and released again since the last poll (too quick to be seen as held).</summary>
    bool WasTapped(KeyCode key) => false;

    Vector2 MousePosition { get; }

    /// <summary>Raw mouse movement since the last poll, in pixels.</summary>
    Vector2 MouseDelta { get; }

    /// <summary>The locked cursor's motion can be read unaccelerated; <see cref="RawMouseMotion"/> chooses it.</summary>
    bool RawMouseMotionAvailable => false;

    /// <summary>While the cursor is locked, motion without the desktop's pointer acceleration (where available).</summary>
    bool RawMouseMotion { get => false; set { } }

    /// <summary>Wheel notches since the last poll (+ up).</summary>
    Vector2 ScrollDelta { get; }

    /// <summary>Characters typed since the last poll.</summary>
    string TypedText => "";

    bool GamepadAvailable => false;
    float GetGamepadAxis(GamepadAxis axis) => 0f;
    bool IsGamepadButtonDown(GamepadButton button) => false;

    /// <summary>The window has the keyboard focus (the player is looking at the game).</summary>
    bool HasFocus => true;

    /// <summary>Captures and hides the cursor during play; frees it in menus.</summary>
    bool CursorLocked { get; set; }

    /// <summary>Window size in pixels, for mapping the cursor onto the UI.</summary>
    Vector2 ScreenSize => new(1280, 720);
}
