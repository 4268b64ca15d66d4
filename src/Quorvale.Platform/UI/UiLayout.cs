// UiLayout — resolves every element of the live canvases to window rectangles, in drawing order; drawing and hit-testing share it.
using System.Numerics;

namespace Quorvale.Platform;

/// <summary>How one canvas's reference space sits in the window: window pixel = reference point × scale + offset.</summary>
public readonly struct CanvasFrame
{
    public readonly float scale;
    public readonly Vector2 offset;
    /// <summary>The canvas rectangle in reference units (what its direct children anchor to).</summary>
    public readonly UiRect root;

    public CanvasFrame(float scale, Vector2 offset, UiRect root)
    {
        this.scale = scale;
        this.offset = offset;
        this.root = root;
    }

    public UiRect ToScreen(UiRect r) => new(r.x * scale + offset.X, r.y * scale + offset.Y, r.width * scale, r.height * scale);
    public Vector2 ToScreen(Vector2 p) => p * scale + offset;
    public Vector2 ToReference(Vector2 screen) => (screen - offset) / scale;
}

public enum UiItemKind : byte { Image, RawImage, Text, Slider, HitArea }

/// <summary>One thing to draw (or a click area), with its window rectangle.</summary>
public struct UiItem
{
    public UiItemKind kind;
    /// <summary>The Graphic, the Slider, or for a hit area the Button.</summary>
    public Component component;
    public UiRect rect;
    /// <summary>Window pixels per reference pixel (font sizes and radii scale by it).</summary>
    public float scale;
    public Canvas canvas;
}

public sealed class UiLayout
{
    readonly List<UiItem> items = new(256);
    readonly List<Button> buttons = new(64);
    readonly List<Canvas> sorted = new(8);
    int stamp;

    public ITextMeasurer measurer = HeadlessTextMeasurer.Instance;
    public Vector2 windowSize { get; private set; }

    /// <summary>Everything visible, in drawing order: canvases by sortingOrder, then the hierarchy depth-first, later siblings over earlier ones.</summary>
    public IReadOnlyList<UiItem> Items => items;

    /// <summary>The visible buttons in drawing order (the last is topmost).</summary>
    public IReadOnlyList<Button> Buttons => buttons;

    /// <summary>
    /// The canvas placement. The scale is uniform, min(w/1280, h/720), so nothing stretches and text stays round, with the
    /// 1280×720 box centred. In <see cref="CanvasScaling.ExpandToWindow"/> the canvas rectangle grows past that box to the real
    /// window edges: full-screen panels cover the whole window and corner-anchored HUD parts sit in the real corners, while
    /// centre-anchored menus keep their designed place. <see cref="CanvasScaling.ReferenceBox"/> keeps the box only.
    /// </summary>
    public static CanvasFrame Frame(Vector2 window, CanvasScaling scaling = CanvasScaling.ExpandToWindow)
    {
        var refSize = Canvas.ReferenceSize;
        float w = MathF.Max(window.X, 1f), h = MathF.Max(window.Y, 1f);
        float s = MathF.Min(w / refSize.X, h / refSize.Y);
        var offset = new Vector2((w - refSize.X * s) * 0.5f, (h - refSize.Y * s) * 0.5f);
        var root = scaling == CanvasScaling.ReferenceBox
            ? new UiRect(0, 0, refSize.X, refSize.Y)
            : new UiRect(-offset.X / s, -offset.Y / s, w / s, h / s);
        return new CanvasFrame(s, offset, root);
    }

    /// <summary>The window rectangle of one element, walking up to its canvas (for code outside the per-frame pass).</summary>
    public static UiRect ScreenRect(Transform t, Vector2 window)
    {
        var canvas = FindCanvas(t, out var canvasTransform);
        var frame = Frame(window, canvas?.scaling ?? CanvasScaling.ExpandToWindow);
        return frame.ToScreen(ReferenceRect(t, canvasTransform, frame.root, out _));
    }

    static UiRect ReferenceRect(Transform t, Transform? canvasTransform, UiRect root, out float scale)
    {
        scale = 1f;
        if (canvasTransform is null || ReferenceEquals(t, canvasTransform) || t.parent is null) return root;
        var parentRect = ReferenceRect(t.parent, canvasTransform, root, out float parentScale);
        scale = parentScale;
        var rt = t.gameObject.GetComponent<RectTransform>();
        if (rt is null) return parentRect;
        scale = parentScale * rt.scale;
        return rt.Resolve(parentRect, parentScale);
    }

    /// <summary>The outermost canvas above (or on) an element: nested canvases lay out as part of their parent's tree.</summary>
    static Canvas? FindCanvas(Transform t, out Transform? at)
    {
        Canvas? found = null;
        at = null;
        for (var p = t; p is not null; p = p.parent)
        {
            var c = p.gameObject.GetComponent<Canvas>();
            if (c is not null && c.isActiveAndEnabled) { found = c; at = p; }
        }
        return found;
    }

    /// <summary>Lays out the given canvases for a window size; fills <see cref="Items"/> and <see cref="Buttons"/>.</summary>
    public void Build(Vector2 window, IReadOnlyList<Canvas> canvases)
    {
        windowSize = window;
        stamp++;
        items.Clear();
        buttons.Clear();
        sorted.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled || HasCanvasAbove(c.transform)) continue;
            // Stable insertion by sortingOrder: equal orders keep the order they appeared in.
            int at = sorted.Count;
            while (at > 0 && sorted[at - 1].sortingOrder > c.sortingOrder) at--;
            sorted.Insert(at, c);
        }
        for (int i = 0; i < sorted.Count; i++)
        {
            var c = sorted[i];
            var frame = Frame(window, c.scaling);
            Visit(c.transform, frame.root, 1f, frame, c);
        }
    }

    static bool HasCanvasAbove(Transform t)
    {
        for (var p = t.parent; p is not null; p = p.parent)
        {
            var c = p.gameObject.GetComponent<Canvas>();
            if (c is not null && c.isActiveAndEnabled) return true;
        }
        return false;
    }

    /// <param name="parentScale">The product of the scales of the elements above (1 at the canvas).</param>
    void Visit(Transform t, UiRect parentRect, float parentScale, in CanvasFrame frame, Canvas canvas)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return;
        var rt = go.GetComponent<RectTransform>();
        bool placed = rt is not null && !ReferenceEquals(go, canvas.gameObject);
        var rect = placed ? rt!.Resolve(parentRect, parentScale) : parentRect;
        float k = placed ? parentScale * rt!.scale : parentScale;
        float drawScale = frame.scale * k;
        var screen = frame.ToScreen(rect);
        if (rt is not null) rt.screenRect = screen;

        var comps = go.components;
        bool hasHitGraphic = false;
        Button? button = null;
        Slider? slider = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case Graphic g when g.enabled:
                    var kind = g is Image ? UiItemKind.Image : g is Text ? UiItemKind.Text : UiItemKind.RawImage;
                    items.Add(new UiItem { kind = kind, component = g, rect = screen, scale = drawScale, canvas = canvas });
                    hasHitGraphic |= g.raycastTarget;
                    break;
                case Button b when b.enabled:
                    button = b;
                    break;
                case Slider s when s.enabled:
                    slider = s;
                    break;
            }
        }
        if (slider is not null)
            items.Add(new UiItem { kind = UiItemKind.Slider, component = slider, rect = screen, scale = drawScale, canvas = canvas });
        if (button is not null)
        {
            buttons.Add(button);
            // A button with nothing to hit still takes clicks over its rectangle.
            if (!hasHitGraphic && slider is null)
                items.Add(new UiItem { kind = UiItemKind.HitArea, component = button, rect = screen, scale = drawScale, canvas = canvas });
            var target = button.targetGraphic ?? go.GetComponent<Image>();
            if (target is not null)
            {
                target.stateTint = button.stateColor;
                target.stateTintStamp = stamp;
                target.tintedBy = button;
            }
        }

        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], rect, k, frame, canvas);
    }

    /// <summary>The colour an image is drawn with this pass: its own colour times the state tint of the button that targets it.</summary>
    public Color DrawColor(Image img)
    {
        var c = img.color;
        if (img.stateTintStamp != stamp) return c;
        var t = img.stateTint;
        return new Color(c.r * t.r, c.g * t.g, c.b * t.b, c.a * t.a);
    }

    /// <summary>The button whose state tints this image in the current pass, if any.</summary>
    public Button? ButtonOf(Image img) => img.stateTintStamp == stamp ? img.tintedBy : null;

    /// <summary>The topmost item under a window point that takes pointer hits, or -1.</summary>
    public int Raycast(Vector2 point)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (!it.rect.Contains(point)) continue;
            if (it.kind is UiItemKind.Slider or UiItemKind.HitArea) return i;
            if (((Graphic)it.component).raycastTarget) return i;
        }
        return -1;
    }
}
