// EventSystem — keeps the live canvases and turns the mouse and keyboard into button clicks and slider drags, as desktop widgets behave.
using System.Numerics;

namespace Quorvale.Platform;

public sealed class EventSystem : EngineSystem
{
    readonly List<Canvas> canvases = new(8);
    Button? hovered, pressed, focused;
    Slider? dragging;
    UiRect dragRect;
    bool focusFromKeyboard;

    public readonly UiLayout layout = new();

    /// <summary>The current host's event system, if any canvas has been shown.</summary>
    public static EventSystem? current => GameHost.Current?.FindSystem<EventSystem>();

    public IReadOnlyList<Canvas> Canvases => canvases;
    public Button? hoveredButton => hovered;
    public Button? focusedButton => focused;
    public Slider? draggedSlider => dragging;
    /// <summary>The focus ring is drawn only when the keyboard or pad moved the focus, as desktop toolkits do.</summary>
    public bool showFocus => focusFromKeyboard && focused is not null;
    /// <summary>The topmost element under the cursor that takes pointer hits (null over the 3D view).</summary>
    public GameObject? pointerTarget { get; private set; }

    internal void AddCanvas(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    /// <summary>Lays the canvases out for a window size (the renderer calls it again just before drawing).</summary>
    public UiLayout Layout(Vector2 window)
    {
        layout.Build(window, canvases);
        return layout;
    }

    protected internal override void FrameStart() => Process();

    protected internal override void SceneUnloading()
    {
        SetHovered(null);
        SetPressed(null);
        SetFocused(null, false);
        SetDragging(null);
    }

    /// <summary>One frame of pointer and keyboard handling over the current layout.</summary>
    public void Process()
    {
        var input = host.Input;
        var src = input.Source;
        Layout(src.ScreenSize);
        if (canvases.Count == 0 && pressed is null && dragging is null) return;

        // While play has the cursor captured the pointer is not over the UI.
        bool pointer = !input.cursorLocked;
        Vector2 mouse = src.MousePosition;
        Component? handler = null;
        pointerTarget = null;
        if (pointer)
        {
            int hit = layout.Raycast(mouse);
            if (hit >= 0)
            {
                var go = layout.Items[hit].component.gameObject;
                pointerTarget = go;
                handler = FindHandler(go);
            }
        }
        SetHovered(handler as Button);

        if (pointer && input.GetKeyDown(KeyCode.Mouse0) && pointerTarget is not null)
        {
            // A click that lands on the UI is not a shot.
            input.Consume(KeyCode.Mouse0);
            if (handler is Button b && b.interactable)
            {
                SetPressed(b);
                SetFocused(b, false);
            }
            else if (handler is Slider s && s.interactable)
            {
                SetDragging(s);
                dragRect = RectOf(s);
            }
        }

        if (dragging is not null)
        {
            if (!dragging.isActiveAndEnabled || !dragging.interactable || !pointer) SetDragging(null);
            else
            {
                if (TryRectOf(dragging, out var r)) dragRect = r;
                dragging.SetFromPoint(dragRect, mouse);
                if (!input.GetKeyRaw(KeyCode.Mouse0)) SetDragging(null);
            }
        }

        if (pressed is not null)
        {
            if (!pressed.isActiveAndEnabled || !pressed.interactable || !pointer) SetPressed(null);
            else if (!input.GetKeyRaw(KeyCode.Mouse0))
            {
                // Desktop buttons fire on release, and only over the button the press began on.
                var b = pressed;
                SetPressed(null);
                if (ReferenceEquals(handler, b)) b.Click();
            }
        }

        Keyboard(input);
    }

    void Keyboard(InputState input)
    {
        var buttons = layout.Buttons;
        if (focused is not null && (!focused.isActiveAndEnabled || !IsVisible(focused))) SetFocused(null, false);

        if (input.GetKeyDown(KeyCode.Tab))
        {
            input.Consume(KeyCode.Tab);
            bool back = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
            MoveFocus(back ? -1 : 1);
        }

        // Arrows and the d-pad walk the buttons of a menu; in play the arrows walk the player instead.
        if (!input.cursorLocked)
        {
            int step = 0;
            if (input.GetKeyDown(KeyCode.DownArrow) || input.GetKeyDown(KeyCode.RightArrow)) step = 1;
            else if (input.GetKeyDown(KeyCode.UpArrow) || input.GetKeyDown(KeyCode.LeftArrow)) step = -1;
            else if (input.GetPadButtonDown(GamepadButton.DpadDown) || input.GetPadButtonDown(GamepadButton.DpadRight)) step = 1;
            else if (input.GetPadButtonDown(GamepadButton.DpadUp) || input.GetPadButtonDown(GamepadButton.DpadLeft)) step = -1;
            if (step != 0 && buttons.Count > 0)
            {
                input.Consume(KeyCode.DownArrow);
                input.Consume(KeyCode.RightArrow);
                input.Consume(KeyCode.UpArrow);
                input.Consume(KeyCode.LeftArrow);
                MoveFocus(step);
            }
            if (input.GetPadButtonDown(GamepadButton.South)) PressFocusedOrDefault(input);
            if (input.GetPadButtonDown(GamepadButton.East)) PressShortcut(KeyCode.Escape);
        }

        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter)) PressFocusedOrDefault(input);

        // Shortcuts (Escape on a Back or Resume button): the topmost visible button with the key takes it.
        for (int i = buttons.Count - 1; i >= 0; i--)
        {
            var b = buttons[i];
            if (b.shortcut == KeyCode.None || !b.interactable || !input.GetKeyDown(b.shortcut)) continue;
            input.Consume(b.shortcut);
            b.Click();
        }
    }

    void PressFocusedOrDefault(InputState input)
    {
        var target = focused is not null && focused.interactable ? focused : TopmostDefault();
        if (target is null) return;
        input.Consume(KeyCode.Return);
        input.Consume(KeyCode.KeypadEnter);
        target.Click();
    }

    // The pad's back button does what Escape does on the topmost button that answers it.
    void PressShortcut(KeyCode key)
    {
        var buttons = layout.Buttons;
        for (int i = buttons.Count - 1; i >= 0; i--)
            if (buttons[i].shortcut == key && buttons[i].interactable)
            {
                buttons[i].Click();
                return;
            }
    }

    Button? TopmostDefault()
    {
        var buttons = layout.Buttons;
        for (int i = buttons.Count - 1; i >= 0; i--)
            if (buttons[i].isDefault && buttons[i].interactable) return buttons[i];
        return null;
    }

    void MoveFocus(int dir)
    {
        var buttons = layout.Buttons;
        int n = buttons.Count;
        if (n == 0) return;
        int start = focused is null ? (dir > 0 ? -1 : n) : IndexOf(focused);
        if (start < 0) start = dir > 0 ? -1 : n;
        for (int step = 1; step <= n; step++)
        {
            int i = ((start + dir * step) % n + n) % n;
            if (buttons[i].interactable)
            {
                SetFocused(buttons[i], true);
                return;
            }
        }
    }

    int IndexOf(Button b)
    {
        var buttons = layout.Buttons;
        for (int i = 0; i < buttons.Count; i++)
            if (ReferenceEquals(buttons[i], b)) return i;
        return -1;
    }

    bool IsVisible(Button b) => IndexOf(b) >= 0;

    /// <summary>The button or slider that answers a hit on an object: the object's own, else the nearest above it on the canvas.</summary>
    static Component? FindHandler(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var g = t.gameObject;
            var b = g.GetComponent<Button>();
            if (b is not null && b.enabled) return b;
            var s = g.GetComponent<Slider>();
            if (s is not null && s.enabled) return s;
            if (g.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    bool TryRectOf(Slider s, out UiRect r)
    {
        var items = layout.Items;
        for (int i = 0; i < items.Count; i++)
            if (ReferenceEquals(items[i].component, s)) { r = items[i].rect; return true; }
        r = default;
        return false;
    }

    UiRect RectOf(Slider s) => TryRectOf(s, out var r) ? r : default;

    void SetHovered(Button? b)
    {
        if (ReferenceEquals(hovered, b)) return;
        if (hovered is not null) hovered.isHovered = false;
        hovered = b;
        if (b is not null) b.isHovered = true;
    }

    void SetPressed(Button? b)
    {
        if (ReferenceEquals(pressed, b)) return;
        if (pressed is not null) pressed.isPressed = false;
        pressed = b;
        if (b is not null) b.isPressed = true;
    }

    void SetFocused(Button? b, bool fromKeyboard)
    {
        focusFromKeyboard = fromKeyboard && b is not null;
        if (ReferenceEquals(focused, b)) { if (b is not null) b.isFocused = focusFromKeyboard; return; }
        if (focused is not null) focused.isFocused = false;
        focused = b;
        if (b is not null) b.isFocused = focusFromKeyboard;
    }

    void SetDragging(Slider? s)
    {
        if (ReferenceEquals(dragging, s)) return;
        if (dragging is not null) dragging.isDragging = false;
        dragging = s;
        if (s is not null) s.isDragging = true;
    }
}
