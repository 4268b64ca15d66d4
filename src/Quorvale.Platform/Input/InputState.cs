// InputState — per-frame key and button transitions computed from the source, read through the Input facade.
using System.Numerics;

namespace Quorvale.Platform;

public sealed class InputState
{
    readonly bool[] prev = new bool[(int)KeyCode.Count];
    readonly bool[] cur = new bool[(int)KeyCode.Count];
    readonly bool[] tapRelease = new bool[(int)KeyCode.Count];
    readonly bool[] tappedNow = new bool[(int)KeyCode.Count];
    // Keys the UI has taken: invisible to the game until they have been let go.
    readonly bool[] consumed = new bool[(int)KeyCode.Count];
    readonly bool[] prevPad = new bool[(int)GamepadButton.Count];
    readonly bool[] curPad = new bool[(int)GamepadButton.Count];
    readonly float[] padAxes = new float[(int)GamepadAxis.Count];
    readonly HashSet<string> reportedNames = new(StringComparer.Ordinal);
    bool skipNextDelta;
    Vector2 scroll;

    public IInputSource Source { get; }
    public InputBindings Bindings { get; }
    public Vector2 mouseDelta { get; private set; }
    public Vector2 mouseScrollDelta => scroll;

    public InputState(IInputSource source) : this(source, null) { }

    public InputState(IInputSource source, StoredSettings? settings)
    {
        Source = source;
        Bindings = new InputBindings(settings);
    }

    internal void Sample() => Sample(1f / 60f);

    internal void Sample(float dt)
    {
        Source.Poll();
        for (int k = 1; k < cur.Length; k++)
            if (consumed[k] && !cur[k] && !tapRelease[k]) consumed[k] = false;
        Array.Copy(cur, prev, cur.Length);
        for (int k = 1; k < cur.Length; k++)
        {
            // A key tapped last frame was let go since: this frame sees its release.
            if (tapRelease[k]) { prev[k] = true; tapRelease[k] = false; }
            cur[k] = Source.IsKeyDown((KeyCode)k);
        }
        // A press and release inside one frame still counts as a press this frame and a release the next.
        // A new tap right after the last one is a new press: its down edge matters more than the old release.
        Array.Clear(tappedNow);
        for (int k = 1; k < cur.Length; k++)
            if (!cur[k] && Source.WasTapped((KeyCode)k))
            {
                tappedNow[k] = true;
                cur[k] = true;
                prev[k] = false;
                consumed[k] = false;
                tapRelease[k] = true;
            }
        Array.Copy(curPad, prevPad, curPad.Length);
        bool pad = Source.GamepadAvailable;
        for (int b = 0; b < curPad.Length; b++) curPad[b] = pad && Source.IsGamepadButtonDown((GamepadButton)b);
        for (int a = 0; a < padAxes.Length; a++) padAxes[a] = pad ? Source.GetGamepadAxis((GamepadAxis)a) : 0f;
        var d = Source.MouseDelta;
        if (skipNextDelta) { d = Vector2.Zero; skipNextDelta = false; }
        mouseDelta = d;
        scroll = Source.ScrollDelta;
        UpdateActions(shift: true);
        UpdateAxes(dt);
    }

    internal void EndFrame()
    {
        // A tapped key reads as held for exactly the frame it was tapped in.
        for (int k = 1; k < tapRelease.Length; k++)
            if (tapRelease[k]) cur[k] = Source.IsKeyDown((KeyCode)k);
    }

    // ---------- keys ----------

    public bool GetKey(KeyCode k) => cur[(int)k] && !consumed[(int)k];
    public bool GetKeyDown(KeyCode k) => cur[(int)k] && !prev[(int)k] && !consumed[(int)k];
    public bool GetKeyUp(KeyCode k) => !cur[(int)k] && prev[(int)k] && !consumed[(int)k];
    public bool GetPadButton(GamepadButton b) => curPad[(int)b];
    public bool GetPadButtonDown(GamepadButton b) => curPad[(int)b] && !prevPad[(int)b];
    public bool GetPadButtonUp(GamepadButton b) => !curPad[(int)b] && prevPad[(int)b];
    public float GetPadAxis(GamepadAxis a) => padAxes[(int)a];

    public bool AnyKeyDown()
    {
        for (int k = 1; k < cur.Length; k++)
            if (cur[k] && !prev[k] && !consumed[k]) return true;
        return false;
    }

    /// <summary>The key as the device has it, whether or not the UI took it.</summary>
    public bool GetKeyRaw(KeyCode k) => cur[(int)k];
    public bool GetKeyUpRaw(KeyCode k) => !cur[(int)k] && prev[(int)k];

    /// <summary>The UI used this press (a click on a button, Enter, Escape on a Back button): the game does not see it until the key is let go.</summary>
    public void Consume(KeyCode k)
    {
        if (k is KeyCode.None or KeyCode.Count || consumed[(int)k]) return;
        consumed[(int)k] = true;
        UpdateActions(shift: false);
    }

    // ---------- actions ----------

    void UpdateActions(bool shift)
    {
        var list = Bindings.Actions;
        for (int i = 0; i < list.Count; i++)
        {
            var a = list[i];
            if (shift) a.prevHeld = a.held;
            bool held = false, pulse = false;
            var bs = a.bindings;
            for (int j = 0; j < bs.Count; j++)
            {
                var b = bs[j];
                switch (b.kind)
                {
                    case InputBindingKind.Key:
                        held |= GetKey(b.key);
                        // A tap on the frame after another tap is a new press of the action too.
                        pulse |= tappedNow[(int)b.key] && !consumed[(int)b.key];
                        break;
                    case InputBindingKind.PadButton: held |= curPad[(int)b.button]; break;
                    case InputBindingKind.PadAxisPositive: held |= padAxes[(int)b.axis] > 0.5f; break;
                    case InputBindingKind.PadAxisNegative: held |= padAxes[(int)b.axis] < -0.5f; break;
                    // A wheel notch is a press of one frame; notches in a row each count.
                    case InputBindingKind.WheelUp: pulse |= scroll.Y > 0f; break;
                    case InputBindingKind.WheelDown: pulse |= scroll.Y < 0f; break;
                }
            }
            a.held = held || pulse;
            a.pulse = pulse;
        }
    }

    InputAction? Action(string name)
    {
        var a = Bindings.FindAction(name);
        if (a is null) ReportUnknown(name, "button");
        return a;
    }

    public bool GetButton(string name) => Action(name) is { } a && a.held;
    public bool GetButtonDown(string name) => Action(name) is { } a && a.held && (!a.prevHeld || a.pulse);
    public bool GetButtonUp(string name) => Action(name) is { } a && !a.held && a.prevHeld;

    void ReportUnknown(string name, string what)
    {
        // Once per name: a typo in a per-frame query would otherwise flood the log.
        if (reportedNames.Add(what + name)) Log.Write($"input: no {what} named '{name}'");
    }

    // ---------- axes ----------

    void UpdateAxes(float dt)
    {
        var list = Bindings.Axes;
        var bind = Bindings;
        for (int i = 0; i < list.Count; i++)
        {
            var a = list[i];
            float stick = 0f;
            if (a.padAxis is { } pa)
            {
                float v = padAxes[(int)pa];
                if (a.invertPad) v = -v;
                float mag = MathF.Abs(v);
                // Rescale past the dead zone so small pushes still start from 0.
                stick = mag <= a.dead ? 0f : MathF.Sign(v) * MathF.Min(1f, (mag - a.dead) / (1f - a.dead));
            }
            switch (a.source)
            {
                case InputAxisSource.MouseX:
                    a.raw = a.value = mouseDelta.X * bind.mouseSensitivity + stick * bind.stickLookRate * dt;
                    break;
                case InputAxisSource.MouseY:
                    float y = -mouseDelta.Y * bind.mouseSensitivity + stick * bind.stickLookRate * dt;
                    a.raw = a.value = bind.invertMouseY ? -y : y;
                    break;
                case InputAxisSource.ScrollWheel:
                    a.raw = a.value = scroll.Y * bind.scrollScale;
                    break;
                default:
                    float keys = (AnyHeld(a.positive) ? 1f : 0f) - (AnyHeld(a.negative) ? 1f : 0f);
                    float sm = a.value;
                    if (keys != 0f)
                    {
                        if (a.snap && sm * keys < 0f) sm = 0f;
                        sm = Mathf.MoveTowards(sm, keys, a.sensitivity * dt);
                    }
                    else sm = Mathf.MoveTowards(sm, 0f, a.gravity * dt);
                    a.value = sm;
                    a.raw = MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys;
                    a.stick = stick;
                    break;
            }
        }
    }

    bool AnyHeld(List<InputBinding> bs)
    {
        for (int j = 0; j < bs.Count; j++)
        {
            var b = bs[j];
            bool on = b.kind switch
            {
                InputBindingKind.Key => GetKey(b.key),
                InputBindingKind.PadButton => curPad[(int)b.button],
                InputBindingKind.PadAxisPositive => padAxes[(int)b.axis] > 0.5f,
                InputBindingKind.PadAxisNegative => padAxes[(int)b.axis] < -0.5f,
                InputBindingKind.WheelUp => scroll.Y > 0f,
                _ => scroll.Y < 0f,
            };
            if (on) return true;
        }
        return false;
    }

    InputAxis? Axis(string name)
    {
        var a = Bindings.FindAxis(name);
        if (a is null) ReportUnknown(name, "axis");
        return a;
    }

    /// <summary>Keys ease in and out (sensitivity and gravity); a stick reads directly; mouse axes are the movement this frame.</summary>
    public float GetAxis(string name)
    {
        if (Axis(name) is not { } a) return 0f;
        if (a.source != InputAxisSource.KeysAndStick) return a.value;
        return MathF.Abs(a.stick) > MathF.Abs(a.value) ? a.stick : a.value;
    }

    /// <summary>Without smoothing: -1, 0 or 1 from keys, or the stick's value past its dead zone.</summary>
    public float GetAxisRaw(string name) => Axis(name) is { } a ? a.raw : 0f;

    // ---------- cursor ----------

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
