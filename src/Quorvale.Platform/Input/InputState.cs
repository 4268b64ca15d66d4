// InputState — per-frame key and button transitions computed from the source, read through the Input facade.
using System.Numerics;

namespace Quorvale.Platform;

public sealed class InputState
{
    readonly bool[] prev = new bool[(int)KeyCode.Count];
    readonly bool[] cur = new bool[(int)KeyCode.Count];
    readonly bool[] prevPad = new bool[(int)GamepadButton.Count];
    readonly bool[] curPad = new bool[(int)GamepadButton.Count];
    bool skipNextDelta;

    public IInputSource Source { get; }
    public Vector2 mouseDelta { get; private set; }

    public InputState(IInputSource source) => Source = source;

    internal void Sample()
    {
        Source.Poll();
        Array.Copy(cur, prev, cur.Length);
        for (int k = 1; k < cur.Length; k++) cur[k] = Source.IsKeyDown((KeyCode)k);
        // A press and release inside one frame still counts as a press this frame and a release the next.
        for (int k = 1; k < cur.Length; k++)
            if (!cur[k] && !prev[k] && Source.WasTapped((KeyCode)k)) { cur[k] = true; tapRelease[k] = true; }
        Array.Copy(curPad, prevPad, curPad.Length);
        bool pad = Source.GamepadAvailable;
        for (int b = 0; b < curPad.Length; b++) curPad[b] = pad && Source.IsGamepadButtonDown((GamepadButton)b);
        var d = Source.MouseDelta;
        if (skipNextDelta) { d = Vector2.Zero; skipNextDelta = false; }
        mouseDelta = d;
    }

    readonly bool[] tapRelease = new bool[(int)KeyCode.Count];

    internal void EndFrame()
    {
        // A tapped key reads as held for exactly the frame it was tapped in.
        for (int k = 1; k < tapRelease.Length; k++)
            if (tapRelease[k]) { tapRelease[k] = false; cur[k] = Source.IsKeyDown((KeyCode)k); }
    }

    public bool GetKey(KeyCode k) => cur[(int)k];
    public bool GetKeyDown(KeyCode k) => cur[(int)k] && !prev[(int)k];
    public bool GetKeyUp(KeyCode k) => !cur[(int)k] && prev[(int)k];
    public bool GetPadButton(GamepadButton b) => curPad[(int)b];
    public bool GetPadButtonDown(GamepadButton b) => curPad[(int)b] && !prevPad[(int)b];
    public bool GetPadButtonUp(GamepadButton b) => !curPad[(int)b] && prevPad[(int)b];

    public bool cursorLocked
    {
        get => Source.CursorLocked;
        set
        {
            if (Source.CursorLocked == value) return;
            Source.CursorLocked = value;
            // The first movement after capture is the jump to the window centre, not the player's hand.
            if (value) skipNextDelta = true;
        }
    }
}
