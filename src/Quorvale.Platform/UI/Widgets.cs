// Widgets — the UI elements a canvas draws: text, images, buttons and sliders.
using System.Reflection;

namespace Quorvale.Platform;

/// <summary>The root of a UI tree; lays its children out in a 1280×720 reference space scaled to the window.</summary>
public sealed class Canvas : Behaviour
{
    public static readonly System.Numerics.Vector2 ReferenceSize = new(1280, 720);
    /// <summary>Higher draws on top and takes clicks first.</summary>
    public int sortingOrder;
    /// <summary>How the reference space meets a window of another shape (see <see cref="UiLayout.Frame"/>).</summary>
    public CanvasScaling scaling = CanvasScaling.ExpandToWindow;

    internal override void EngineEnable() => gameObject.world.host.GetSystem<EventSystem>().AddCanvas(this);
    internal override void EngineDisable() => gameObject.world.host.FindSystem<EventSystem>()?.RemoveCanvas(this);
}

public enum CanvasScaling
{
    /// <summary>The canvas rectangle is the whole window: stretched anchors reach the real edges, fixed sizes keep the uniform scale.</summary>
    ExpandToWindow,
    /// <summary>The canvas rectangle is the centred 1280×720 box only (letterboxed layouts).</summary>
    ReferenceBox,
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Anything drawn in the UI: has a colour and may take pointer hits.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    /// <summary>Blocks clicks to what lies beneath (panels do; labels usually not).</summary>
    public bool raycastTarget = true;

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
}

public sealed class Text : Graphic
{
    public string text = "";
    public int fontSize = 24;
    public bool bold;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    /// <summary>Wraps at the rectangle's width; otherwise one line per '\n'.</summary>
    public bool wrap = true;
    /// <summary>A dark drop shadow that keeps text readable over the 3D view.</summary>
    public bool shadow;

    public Text() => raycastTarget = false;

    // Wrapped lines, kept until the text, its pixel size, width or measurer change.
    internal readonly List<TextLine> lines = new(2);
    // Lines of the layout before the last, taken back for the next one, so a changing read-out makes none.
    internal readonly List<TextLine> spareLines = new(2);
    /// <summary>Lines the next layout may take; a renderer readies their buffers with the ones it draws.</summary>
    public IReadOnlyList<TextLine> SpareLines => spareLines;
    internal string? cacheText;
    internal int cachePx = -1;
    internal float cacheWidth = -1;
    internal bool cacheBold, cacheWrap;
    internal ITextMeasurer? cacheMeasurer;
}

/// <summary>A small image held as pixels (icons, the scope reticle, weapon pictures); row 0 is the top, as in UI space.</summary>
public sealed class Texture2D
{
    public readonly int width, height;
    public readonly Color[] pixels;
    public int version;
    public string name = "";
    /// <summary>Renderer handle cache.</summary>
    public object? backendData;

    public Texture2D(int width, int height)
    {
        this.width = width;
        this.height = height;
        pixels = new Color[width * height];
    }

    public void SetPixel(int x, int y, Color c) => pixels[y * width + x] = c;
    public Color GetPixel(int x, int y) => pixels[y * width + x];
    public void Apply() => version++;
}

public enum ImageFill { None, Horizontal, Vertical, Radial }

public sealed class Image : Graphic
{
    public Texture2D? texture;
    /// <summary>Rounded corners, in reference pixels.</summary>
    public float cornerRadius;
    /// <summary>Draw only the outline, this many pixels wide (0 = filled).</summary>
    public float outline;
    public ImageFill fillMethod;
    /// <summary>Share of the image drawn when a fill method is set (health bars).</summary>
    public float fillAmount = 1f;

    // The state tint of the button that targets this image, valid for the layout pass that wrote it.
    internal Color stateTint = Color.white;
    internal int stateTintStamp = -1;
    internal Button? tintedBy;
}

/// <summary>Shows a texture, or the live view of a camera (the shop's weapon preview, the scope).</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture;
    public Camera? cameraView;
}

/// <summary>What a button calls: an operation of a component by name, with an optional string or int argument.</summary>
public sealed class ButtonAction
{
    public Component? target;
    public string method = "";
    public string? stringArgument;
    public int? intArgument;

    public void Invoke()
    {
        if (target is null || target.IsDestroyed || method.Length == 0) return;
        var t = target.GetType();
        MethodInfo? mi = null;
        object?[]? args = null;
        var flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;
        if (stringArgument is not null)
        {
            mi = t.GetMethod(method, flags, [typeof(string)]);
            args = [stringArgument];
        }
        else if (intArgument is not null)
        {
            mi = t.GetMethod(method, flags, [typeof(int)]);
            args = [intArgument.Value];
        }
        if (mi is null) { mi = t.GetMethod(method, flags, Type.EmptyTypes); args = null; }
        if (mi is null)
        {
            Log.Write($"button: {t.Name} has no operation {method}");
            return;
        }
        try { mi.Invoke(target, args); }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }
}

public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, disabledColor;

    public static ColorBlock Default => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.9f, 0.9f, 0.9f),
        pressedColor = new Color(0.75f, 0.75f, 0.75f),
        disabledColor = new Color(0.6f, 0.6f, 0.6f, 0.5f),
    };
}

public sealed class Button : Behaviour
{
    public bool interactable = true;
    /// <summary>The image tinted by the button's state; the object's own Image when unset.</summary>
    public Image? targetGraphic;
    public ColorBlock colors = ColorBlock.Default;
    /// <summary>The actions set on the button, called in order on a click.</summary>
    public readonly List<ButtonAction> onClick = new(1);
    /// <summary>Code listeners (engine tools, tests).</summary>
    public event Action? clicked;
    /// <summary>Keyboard shortcut that presses the button while it is visible (Escape for Back).</summary>
    public KeyCode shortcut;
    /// <summary>Enter presses the topmost visible default button when no button has keyboard focus.</summary>
    public bool isDefault;

    /// <summary>The cursor is over the button (set by the event system).</summary>
    public bool isHovered { get; internal set; }
    /// <summary>The mouse went down on the button and is still held.</summary>
    public bool isPressed { get; internal set; }
    /// <summary>The button has keyboard focus (Tab moves it, Enter presses it).</summary>
    public bool isFocused { get; internal set; }

    /// <summary>The tint of the button's look for its current state.</summary>
    public Color stateColor =>
        !interactable ? colors.disabledColor
        : isPressed && isHovered ? colors.pressedColor
        : isHovered || isFocused ? colors.highlightedColor
        : colors.normalColor;

    /// <summary>Adds an action: an operation of a component, with an optional string or int argument.</summary>
    public Button OnClick(Component target, string method, string? stringArgument = null, int? intArgument = null)
    {
        onClick.Add(new ButtonAction { target = target, method = method, stringArgument = stringArgument, intArgument = intArgument });
        return this;
    }

    /// <summary>Does what a mouse click does: nothing unless active and interactable.</summary>
    public void Click()
    {
        if (IsDestroyed || !isActiveAndEnabled || !interactable) return;
        bool guard = GameHost.Current?.CatchExceptions ?? false;
        foreach (var a in onClick.ToArray())
        {
            if (!guard) { a.Invoke(); continue; }
            // A failing action is logged like a component's; the game and the button's other actions go on.
            try { a.Invoke(); }
            catch (Exception e) { Log.Write($"button '{gameObject.name}': {a.target?.GetType().Name}.{a.method} failed: {e}"); }
        }
        if (clicked is null) return;
        if (!guard) { clicked(); return; }
        foreach (var d in clicked.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Write($"button '{gameObject.name}' failed: {e}"); }
        }
    }
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

public sealed class Slider : Behaviour
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public bool interactable = true;
    public SliderDirection direction = SliderDirection.LeftToRight;
    // The look: a track, the filled share and a handle (read-only bars such as health hide the handle).
    public Color backgroundColor = new(0.12f, 0.13f, 0.15f, 0.85f);
    public Color fillColor = new(0.86f, 0.62f, 0.18f);
    public Color handleColor = Color.white;
    public bool showHandle = true;
    /// <summary>The mouse is dragging the handle (set by the event system).</summary>
    public bool isDragging { get; internal set; }
    float current;
    /// <summary>Called with the new value whenever it changes.</summary>
    public event Action<float>? onValueChanged;

    public float value
    {
        get => current;
        set
        {
            float v = Mathf.Clamp(value, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
            if (wholeNumbers) v = MathF.Round(v);
            if (v == current) return;
            current = v;
            if (onValueChanged is null) return;
            if (!(GameHost.Current?.CatchExceptions ?? false)) { onValueChanged(v); return; }
            try { onValueChanged(v); }
            catch (Exception e) { Log.Write($"slider '{gameObject.name}' failed: {e}"); }
        }
    }

    /// <summary>The value as a fraction of the range.</summary>
    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : (current - minValue) / (maxValue - minValue);
        set => this.value = minValue + (maxValue - minValue) * value;
    }

    /// <summary>Sets the value from a point in the slider's rectangle, as a drag does.</summary>
    public void SetFromPoint(UiRect rect, System.Numerics.Vector2 point)
    {
        float t = direction switch
        {
            SliderDirection.LeftToRight => rect.width > 0 ? (point.X - rect.x) / rect.width : 0f,
            SliderDirection.RightToLeft => rect.width > 0 ? (rect.xMax - point.X) / rect.width : 0f,
            SliderDirection.BottomToTop => rect.height > 0 ? (rect.yMax - point.Y) / rect.height : 0f,
            _ => rect.height > 0 ? (point.Y - rect.y) / rect.height : 0f,
        };
        normalizedValue = Mathf.Clamp01(t);
    }

    /// <summary>Sets the value without notifying listeners (read-outs driven by code).</summary>
    public void SetValueWithoutNotify(float v)
    {
        v = Mathf.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        current = wholeNumbers ? MathF.Round(v) : v;
    }
}
