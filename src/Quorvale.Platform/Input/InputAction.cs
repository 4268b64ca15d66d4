// InputAction — a named control the game asks about ("Fire", "Jump"), held while any of its bindings is.
namespace Quorvale.Platform;

public sealed class InputAction
{
    public readonly string name;
    public readonly List<InputBinding> bindings;
    internal readonly InputBinding[] defaults;
    internal readonly string storeKey;

    // Per-frame state, kept by InputState.
    internal bool held, prevHeld, pulse;

    internal InputAction(string name, InputBinding[] defaults)
    {
        this.name = name;
        this.defaults = defaults;
        bindings = new List<InputBinding>(defaults);
        storeKey = "bind." + name;
    }

    public IReadOnlyList<InputBinding> defaultBindings => defaults;
}
