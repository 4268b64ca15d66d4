// ScriptedInput — an input source driven by code, for tests and tools.
using System.Numerics;

namespace Quorvale.Platform;

/// <summary>
/// Stands in for real devices by letting code set input that InputState then samples. Movement,
/// scroll, text and taps gather in pending fields until Poll, which InputState.Sample calls first,
/// publishes them for one frame and empties the pending side. Keys, pad buttons and pad axes are
/// levels instead: they change at once and hold until set again.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    readonly bool[] keys = new bool[(int)KeyCode.Count];
    readonly bool[] taps = new bool[(int)KeyCode.Count];
    readonly bool[] pendingTaps = new bool[(int)KeyCode.Count];
    readonly float[] axes = new float[(int)GamepadAxis.Count];
    readonly bool[] padButtons = new bool[(int)GamepadButton.Count];
    Vector2 pendingDelta, delta, pendingScroll, scroll;
    string pendingText = "", text = "";

    public Vector2 MousePosition { get; set; } = new(640, 360);
    public Vector2 MouseDelta => delta;
    public Vector2 ScrollDelta => scroll;
    public string TypedText => text;
    public bool CursorLocked { get; set; }
    public bool HasFocus { get; set; } = true;
    public bool GamepadAvailable { get; set; }
    public bool RawMouseMotionAvailable { get; set; }
    public bool RawMouseMotion { get; set; }
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public void Poll()
    {
        delta = pendingDelta; pendingDelta = Vector2.Zero;
        scroll = pendingScroll; pendingScroll = Vector2.Zero;
        text = pendingText; pendingText = "";
        // Copy before clearing, or the tap would be lost; the following Poll overwrites it, so
        // each tap shows for one frame.
        Array.Copy(pendingTaps, taps, taps.Length);
        Array.Clear(pendingTaps);
    }

    public bool IsKeyDown(KeyCode key) => keys[(int)key];
    public bool WasTapped(KeyCode key) => taps[(int)key];

    /// <summary>
    /// A Press and Release between two samples leaves no trace; use Tap for that.
    /// </summary>
    public void Press(KeyCode key) => keys[(int)key] = true;
    public void Release(KeyCode key) => keys[(int)key] = false;

    /// <summary>A press and release within one frame.</summary>
    public void Tap(KeyCode key) => pendingTaps[(int)key] = true;

    /// <summary>
    /// Calls add up: (3, 0) then (2, 0) gives a delta of (5, 0) after the next Poll. MousePosition
    /// does not move with it.
    /// </summary>
    public void MoveMouse(float dx, float dy) => pendingDelta += new Vector2(dx, dy);
    public void SetMousePosition(float x, float y) => MousePosition = new Vector2(x, y);
    public void Scroll(float notches) => pendingScroll += new Vector2(0, notches);
    public void Type(string s) => pendingText += s;

    /// <summary>
    /// Marks the pad as present because InputState reads zeros and released buttons without one.
    /// </summary>
    public void SetAxis(GamepadAxis axis, float value) { GamepadAvailable = true; axes[(int)axis] = value; }
    public void SetPadButton(GamepadButton b, bool down) { GamepadAvailable = true; padButtons[(int)b] = down; }
    public float GetGamepadAxis(GamepadAxis axis) => axes[(int)axis];
    public bool IsGamepadButtonDown(GamepadButton button) => padButtons[(int)button];
}
