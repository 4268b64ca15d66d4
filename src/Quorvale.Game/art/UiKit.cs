// UiKit — the game's one set of UI builders and its palette, shared by the menu, the shop, the mission HUD and the demo:
// dark translucent panels, amber accents, bold labels with a drop shadow over the 3D view.
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Game.Art;

public static class UiKit
{
    // ---------- palette ----------

    /// <summary>Menu panels over the 3D backdrop: see-through enough to keep the scene alive behind them.</summary>
    public static readonly Color Panel = new(0.035f, 0.045f, 0.055f, 0.80f);
    public static readonly Color PanelLight = new(0.09f, 0.11f, 0.13f, 0.86f);
    /// <summary>The menu's top bar.</summary>
    public static readonly Color Bar = new(0.02f, 0.025f, 0.03f, 0.88f);
    /// <summary>Dialogs and full-page backgrounds: the mission's briefing and pause panels, the shop, the demo panel.</summary>
    public static readonly Color Dialog = new(0.05f, 0.07f, 0.09f, 0.86f);
    /// <summary>The play HUD's read-out chips, lighter so the view shows through.</summary>
    public static readonly Color Chip = new(0.05f, 0.07f, 0.09f, 0.62f);
    /// <summary>A plain darkening of what lies behind (under a dialog, the shop's header).</summary>
    public static readonly Color Shade = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Card = new(0.11f, 0.13f, 0.16f, 0.94f);
    public static readonly Color CardEdge = new(1f, 1f, 1f, 0.08f);

    public static readonly Color TextMain = new(0.94f, 0.95f, 0.96f);
    public static readonly Color TextDim = new(0.66f, 0.70f, 0.74f);
    /// <summary>Dark text on amber or coloured plates.</summary>
    public static readonly Color Ink = new(0.08f, 0.06f, 0.02f);

    public static readonly Color Accent = new(0.96f, 0.70f, 0.22f);
    /// <summary>The pressed tint of a primary button.</summary>
    public static readonly Color AccentDark = new(0.70f, 0.48f, 0.10f);
    /// <summary>Amber button fills that carry white text (shop, a selected demo button).</summary>
    public static readonly Color AccentDeep = new(0.80f, 0.56f, 0.12f);
    /// <summary>The mission panels' primary buttons: brighter than the shop's, to stand out on the dark dialogs.</summary>
    public static readonly Color AccentFill = new(0.93f, 0.58f, 0.13f);

    /// <summary>The destructive button's deep red (quit).</summary>
    public static readonly Color Danger = new(0.78f, 0.22f, 0.18f);
    /// <summary>The bright red of alerts and the medic: head shots, mission failed, the medic cross.</summary>
    public static readonly Color Alert = new(0.95f, 0.30f, 0.25f);
    /// <summary>The green of success, health and cash.</summary>
    public static readonly Color Success = new(0.45f, 0.88f, 0.42f);
    public static readonly Color Gold = new(1.00f, 0.82f, 0.30f);
    public static readonly Color Owned = new(0.30f, 0.72f, 0.42f);
    public static readonly Color Locked = new(0.82f, 0.42f, 0.22f);

    public static readonly Color CashButton = new(0.18f, 0.50f, 0.28f);
    public static readonly Color GoldButton = new(0.62f, 0.45f, 0.10f);
    public static readonly Color PlainButton = new(0.24f, 0.28f, 0.33f);
    /// <summary>The engine demos' tool buttons.</summary>
    public static readonly Color BlueButton = new(0.20f, 0.45f, 0.75f);

    // ---------- nodes ----------

    /// <summary>A UI element under a parent, with its rectangle.</summary>
    public static GameObject Node(GameObject parent, string name) => Node(parent.transform, name);

    public static GameObject Node(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>An element whose top-left corner sits at (x, y) of its parent, in reference pixels.</summary>
    public static GameObject Node(GameObject parent, string name, float x, float y, float w, float h)
    {
        var go = Node(parent, name);
        go.Rect().Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h), Vector2.Zero);
        return go;
    }

    /// <summary>An element that fills its parent.</summary>
    public static GameObject Fill(GameObject parent, string name)
    {
        var go = Node(parent, name);
        go.Rect().Stretch();
        return go;
    }

    /// <summary>A 1280×720 box centred in its parent: the design space, kept whole whatever the window's shape.</summary>
    public static GameObject Centered(GameObject parent, string name)
    {
        var go = Node(parent, name);
        go.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Canvas.ReferenceSize);
        return go;
    }

    /// <summary>A full-screen page container, drawn in hierarchy order over the 3D backdrop.</summary>
    public static GameObject Page(GameObject canvas, string name, bool active)
    {
        var go = Fill(canvas, name);
        go.SetActive(active);
        return go;
    }

    public static RectTransform Rect(this GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    // ---------- boxes, pictures, labels ----------

    /// <summary>A filled rectangle; it blocks clicks to what lies beneath unless told not to.</summary>
    public static Image Box(GameObject parent, string name, Color color, float corner = 0f, bool blocksClicks = true) =>
        Box(parent.transform, name, color, corner, blocksClicks);

    public static Image Box(Transform parent, string name, Color color, float corner = 0f, bool blocksClicks = true)
    {
        var img = Node(parent, name).AddComponent<Image>();
        img.color = color;
        img.cornerRadius = corner;
        img.raycastTarget = blocksClicks;
        return img;
    }

    /// <summary>A filled rectangle placed by its top-left corner.</summary>
    public static Image Box(GameObject parent, string name, float x, float y, float w, float h, Color color, float corner = 0f)
    {
        var img = Node(parent, name, x, y, w, h).AddComponent<Image>();
        img.color = color;
        img.cornerRadius = corner;
        return img;
    }

    /// <summary>A frame of <paramref name="width"/> pixels that lets clicks through.</summary>
    public static Image Outline(GameObject parent, string name, float x, float y, float w, float h, Color color, float width, float corner)
    {
        var img = Box(parent, name, x, y, w, h, color, corner);
        img.outline = width;
        img.raycastTarget = false;
        return img;
    }

    public static RawImage Picture(GameObject parent, string name, float x, float y, float w, float h, Texture2D texture)
    {
        var img = Node(parent, name, x, y, w, h).AddComponent<RawImage>();
        img.texture = texture;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A label; shadowed by default so it reads over the 3D view.</summary>
    public static Text Label(GameObject parent, string name, string text, int size, Color color,
        TextAnchor align = TextAnchor.MiddleLeft, bool bold = false, bool shadow = true) =>
        Label(parent.transform, name, text, size, color, align, bold, shadow);

    public static Text Label(Transform parent, string name, string text, int size, Color color,
        TextAnchor align = TextAnchor.MiddleLeft, bool bold = false, bool shadow = true)
    {
        var t = Node(parent, name).AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.bold = bold;
        t.shadow = shadow;
        return t;
    }

    /// <summary>A one-line label placed by its top-left corner, on a panel of its own (no shadow).</summary>
    public static Text Label(GameObject parent, string name, float x, float y, float w, float h, string text, int size,
        Color color, TextAnchor align = TextAnchor.MiddleLeft, bool bold = false)
    {
        var t = Label(parent, name, text, size, color, align, bold, shadow: false);
        t.rectTransform.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h), Vector2.Zero);
        t.wrap = false;
        return t;
    }

    /// <summary>Makes an element fill its parent.</summary>
    public static T Fill<T>(T graphic) where T : Graphic
    {
        graphic.rectTransform.Stretch();
        return graphic;
    }

    // ---------- buttons ----------

    public enum Style { Normal, Primary, Danger, Quiet }

    /// <summary>A large menu button: a state-tinted panel with a bold label (and an accent edge on the left).</summary>
    public static Button MakeButton(GameObject parent, string name, string label, Style style = Style.Normal, int fontSize = 24,
        TextAnchor align = TextAnchor.MiddleCenter, bool edge = true)
    {
        var img = Box(parent, name, Color.white, 6f);
        var go = img.gameObject;
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        // The image stays white: the drawn colour is its colour times the state's tint.
        b.colors = Colors(style);
        if (edge && style != Style.Quiet)
        {
            var strip = Box(go, "Edge", style == Style.Danger ? Danger : Accent, 2f, false);
            strip.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(4f, 0f), new Vector2(0f, 0.5f));
            strip.rectTransform.anchorMin = new Vector2(0f, 0.15f);
            strip.rectTransform.anchorMax = new Vector2(0f, 0.85f);
        }
        var t = Label(go, "Label", label, fontSize, style == Style.Primary ? Ink : TextMain, align, true, shadow: style != Style.Primary);
        t.rectTransform.Stretch(align == TextAnchor.MiddleLeft ? 22f : 8f, 0f, 8f, 0f);
        return b;
    }

    /// <summary>Tints per state; over a white image the block's colours are the colours seen.</summary>
    public static ColorBlock Colors(Style style) => style switch
    {
        Style.Primary => new ColorBlock
        {
            normalColor = Accent,
            highlightedColor = new Color(1f, 0.82f, 0.42f),
            pressedColor = AccentDark,
            disabledColor = new Color(0.35f, 0.30f, 0.22f, 0.7f),
        },
        Style.Danger => new ColorBlock
        {
            normalColor = new Color(0.30f, 0.07f, 0.06f, 0.90f),
            highlightedColor = new Color(0.62f, 0.16f, 0.12f, 0.95f),
            pressedColor = new Color(0.42f, 0.10f, 0.08f, 0.95f),
            disabledColor = new Color(0.15f, 0.10f, 0.10f, 0.6f),
        },
        Style.Quiet => new ColorBlock
        {
            normalColor = new Color(0.10f, 0.12f, 0.14f, 0.70f),
            highlightedColor = new Color(0.22f, 0.25f, 0.28f, 0.90f),
            pressedColor = new Color(0.06f, 0.07f, 0.08f, 0.90f),
            disabledColor = new Color(0.06f, 0.07f, 0.08f, 0.5f),
        },
        _ => new ColorBlock
        {
            normalColor = new Color(0.08f, 0.10f, 0.12f, 0.86f),
            highlightedColor = new Color(0.26f, 0.22f, 0.12f, 0.95f),
            pressedColor = new Color(0.45f, 0.32f, 0.08f, 0.95f),
            disabledColor = new Color(0.05f, 0.06f, 0.07f, 0.65f),
        },
    };

    /// <summary>A button of a flat colour with a bold centred label filling it; a click calls the target's operation by name.</summary>
    public static Button FillButton(GameObject parent, string name, string label, Color fill, float corner, int fontSize,
        Component? target, string method, string? stringArg = null, int? intArg = null, Color? labelColor = null, bool shadow = false) =>
        FillButton(parent.transform, name, label, fill, corner, fontSize, target, method, stringArg, intArg, labelColor, shadow);

    public static Button FillButton(Transform parent, string name, string label, Color fill, float corner, int fontSize,
        Component? target, string method, string? stringArg = null, int? intArg = null, Color? labelColor = null, bool shadow = false)
    {
        var img = Box(parent, name, fill, corner);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        if (target is not null) b.OnClick(target, method, stringArg, intArg);
        if (label.Length > 0) Fill(Label(img.transform, "Label", label, fontSize, labelColor ?? TextMain, TextAnchor.MiddleCenter, true, shadow));
        return b;
    }

    /// <summary>A flat-colour button placed by its top-left corner (the shop's).</summary>
    public static Button FillButton(GameObject parent, string name, float x, float y, float w, float h, string label, Color fill,
        Component? target, string method, string? stringArg = null, int? intArg = null, int fontSize = 16)
    {
        var b = FillButton(parent, name, label, fill, 6f, fontSize, target, method, stringArg, intArg);
        b.gameObject.Rect().Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h), Vector2.Zero);
        return b;
    }

    /// <summary>A price button: a currency icon and the amount.</summary>
    public static Button PriceButton(GameObject parent, string name, float x, float y, float w, float h, Texture2D icon, string amount,
        Color color, Component target, string method, string? stringArg = null, int? intArg = null)
    {
        var b = FillButton(parent, name, x, y, w, h, "", color, target, method, stringArg, intArg);
        float side = h - 14f;
        Picture(b.gameObject, "Icon", 8, 7, side, side, icon);
        Label(b.gameObject, "Price", side + 12, 0, w - side - 18, h, amount, 16, TextMain, TextAnchor.MiddleCenter, true);
        return b;
    }

    /// <summary>A small coloured tag such as "OWNED".</summary>
    public static GameObject Tag(GameObject parent, string name, float x, float y, float w, string text, Color color)
    {
        var img = Box(parent, name, x, y, w, 20, color, 4f);
        img.raycastTarget = false;
        Label(img.gameObject, "Text", 0, 0, w, 20, text, 11, Ink, TextAnchor.MiddleCenter, true);
        return img.gameObject;
    }

    /// <summary>A page heading: a short accent rule, the title, and a line under it.</summary>
    public static void Heading(GameObject page, string title, string subtitle, Color accent)
    {
        var rule = Box(page, "Rule", accent, 1f, false);
        rule.rectTransform.Place(Vector2.Zero, new Vector2(48f, 96f), new Vector2(64f, 4f));
        var t = Label(page, "Title", title, 46, TextMain, TextAnchor.MiddleLeft, true);
        t.rectTransform.Place(Vector2.Zero, new Vector2(46f, 104f), new Vector2(900f, 58f));
        var s = Label(page, "Subtitle", subtitle, 20, TextMain);
        s.rectTransform.Place(Vector2.Zero, new Vector2(48f, 160f), new Vector2(900f, 28f));
    }

    /// <summary>The button click: a few milliseconds of a falling tone with a noisy edge.</summary>
    public static AudioClip ClickClip()
    {
        const int rate = 22050;
        var s = new short[rate / 40];
        var rnd = new RandomSource(7);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            float env = MathF.Exp(-t * 180f);
            float v = MathF.Sin(t * MathF.Tau * (1800f - t * 12000f)) * 0.7f + (rnd.Value() * 2f - 1f) * 0.3f;
            s[i] = (short)(v * env * 12000f);
        }
        return new AudioClip("menu click", rate, s);
    }
}
