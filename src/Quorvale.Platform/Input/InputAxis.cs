// InputAxis — a named value in [-1, 1] ("Horizontal") or a mouse movement ("Mouse X"), from keys, a pad stick or the mouse.
namespace Quorvale.Platform;

public enum InputAxisSource : byte { KeysAndStick, MouseX, MouseY, ScrollWheel }

public sealed class InputAxis
{
    public readonly string name;
    public readonly InputAxisSource source;
    public readonly List<InputBinding> positive;
    public readonly List<InputBinding> negative;
    internal readonly InputBinding[] defaultPositive, defaultNegative;
    internal readonly string storeKeyPositive, storeKeyNegative;

    /// <summary>The pad stick axis that also drives this one (sticks for movement, the right stick for look).</summary>
    public GamepadAxis? padAxis;
    /// <summary>Pad axes report down as +1 on Y; movement and look want up as +1.</summary>
    public bool invertPad;
    /// <summary>Units per second the smoothed value returns to 0 once the keys are let go.</summary>
    public float gravity = 3f;
    /// <summary>Units per second the smoothed value moves towards a held key's direction.</summary>
    public float sensitivity = 3f;
    /// <summary>Stick values under this count as 0 (worn sticks never rest at exactly 0).</summary>
    public float dead = 0.19f;
    /// <summary>Pressing the opposite key jumps through 0 instead of sliding.</summary>
    public bool snap = true;

    // Per-frame state, kept by InputState.
    internal float value, raw, stick;

    internal InputAxis(string name, InputAxisSource source, InputBinding[] positive, InputBinding[] negative)
    {
        this.name = name;
        this.source = source;
        defaultPositive = positive;
        defaultNegative = negative;
        this.positive = new List<InputBinding>(positive);
        this.negative = new List<InputBinding>(negative);
        storeKeyPositive = "bind." + name + "+";
        storeKeyNegative = "bind." + name + "-";
    }
}
