// MenuKit — the menu's look: dark translucent panels, amber accents, large buttons with hover tints.
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Game.Flow;

/// <summary>
/// Builds menu widgets in code, on top of a few shared colours. Node makes the bare object, Box and
/// Label add one graphic to it, and MakeButton, Page and Heading are composed from those. Methods
/// that return a widget leave its placing to the caller, who sets the rectangle after the call,
/// while Heading places its own parts. No state is kept between calls, so calling twice with the
/// same name yields two separate objects.
/// </summary>
public static class MenuKit
{
    public static readonly Color Panel = new(0.035f, 0.045f, 0.055f, 0.80f);
    public static readonly Color PanelLight = new(0.09f, 0.11f, 0.13f, 0.86f);
    public static readonly Color Bar = new(0.02f, 0.025f, 0.03f, 0.88f);
    /// <summary>
    /// Also the resting fill of Primary buttons and the edge strip of all but Danger and Quiet
    /// ones, so a change here shows in both.
    /// </summary>
    public static readonly Color Accent = new(0.96f, 0.70f, 0.22f);
    public static readonly Color AccentDark = new(0.70f, 0.48f, 0.10f);
    public static readonly Color TextMain = new(0.94f, 0.95f, 0.96f);
    public static readonly Color TextDim = new(0.66f, 0.70f, 0.74f);
    /// <summary>
    /// Colours only the edge strip of a Danger button; its fill uses the darker reds in Colors.
    /// </summary>
    public static readonly Color Danger = new(0.78f, 0.22f, 0.18f);
    public static readonly Color Gold = new(1.00f, 0.82f, 0.30f);
    public static readonly Color Cash = new(0.46f, 0.84f, 0.42f);
    public static readonly Color Medic = new(0.92f, 0.30f, 0.28f);

    /// <summary>
    /// Normal has no arm of its own in Colors and takes the default one, as would a style added
    /// here without an arm.
    /// </summary>
    public enum Style { Normal, Primary, Danger, Quiet }

    /// <summary>A UI element under a parent, with its rectangle.</summary>
    public static GameObject Node(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>
    /// Adds the rectangle when it is missing, so a call can change an object that Node did not
    /// make.
    /// </summary>
    public static RectTransform Rect(this GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>A filled rectangle; panels block clicks to what lies beneath.</summary>
    public static Image Box(GameObject parent, string name, Color color, float corner = 6f, bool blocksClicks = true)
    {
        var img = Node(parent, name).AddComponent<Image>();
        img.color = color;
        img.cornerRadius = corner;
        img.raycastTarget = blocksClicks;
        return img;
    }

    public static Text Label(GameObject parent, string name, string text, int size, Color color,
        TextAnchor align = TextAnchor.MiddleLeft, bool bold = false)
    {
        var t = Node(parent, name).AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.bold = bold;
        t.shadow = true;
        return t;
    }

    /// <summary>A large button: a tinted panel with a centred label (and an accent edge on the left).</summary>
    public static Button MakeButton(GameObject parent, string name, string label, Style style = Style.Normal, int fontSize = 24,
        TextAnchor align = TextAnchor.MiddleCenter, bool edge = true)
    {
        // Click blocking stays on here, unlike for the edge strip, because this image is the
        // button's own surface.
        var img = Box(parent, name, Color.white, 6f);
        var go = img.gameObject;
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        // The image stays white: the drawn colour is its colour times the state's tint.
        b.colors = Colors(style);
        // Quiet buttons get no strip even when the caller asks for an edge.
        if (edge && style != Style.Quiet)
        {
            var strip = Box(go, "Edge", style == Style.Danger ? Danger : Accent, 2f, false);
            strip.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(4f, 0f), new Vector2(0f, 0.5f));
            // Set after Place, which was given a single anchor point. Anchors from 0.15 to 0.85
            // span 70% of the button's height, so a button 60 high gets a strip of 42.
            strip.rectTransform.anchorMin = new Vector2(0f, 0.15f);
            strip.rectTransform.anchorMax = new Vector2(0f, 0.85f);
        }
        var t = Label(go, "Label", label, fontSize, style == Style.Primary ? new Color(0.08f, 0.06f, 0.02f) : TextMain, align, true);
        // Label turned the shadow on; the dark text of a Primary button goes without it.
        t.shadow = style != Style.Primary;
        // Left-aligned text starts 22 in, clear of the strip 4 wide; other alignments keep equal
        // margins, so centred text sits in the true middle.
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

    /// <summary>A full-screen page container, drawn in hierarchy order over the 3D backdrop.</summary>
    public static GameObject Page(GameObject canvas, string name, bool active)
    {
        var go = Node(canvas, name);
        go.Rect().Stretch();
        go.SetActive(active);
        return go;
    }

    /// <summary>A page heading: a short accent rule, the title, and a line under it.</summary>
    public static void Heading(GameObject page, string title, string subtitle, Color accent)
    {
        // Offsets run downwards: rule 96 to 100, title 104 to 162, subtitle 160 to 188. Page
        // content belongs below 188.
        var rule = Box(page, "Rule", accent, 1f, false);
        rule.rectTransform.Place(Vector2.Zero, new Vector2(48f, 96f), new Vector2(64f, 4f));
        var t = Label(page, "Title", title, 46, TextMain, TextAnchor.MiddleLeft, true);
        t.rectTransform.Place(Vector2.Zero, new Vector2(46f, 104f), new Vector2(900f, 58f));
        var s = Label(page, "Subtitle", subtitle, 20, TextDim);
        s.rectTransform.Place(Vector2.Zero, new Vector2(48f, 160f), new Vector2(900f, 28f));
    }

    /// <summary>A short click: a few milliseconds of a falling tone with a noisy edge.</summary>
    public static AudioClip ClickClip()
    {
        const int rate = 22050;
        // Integer division gives 551 samples, about 25 ms.
        var s = new short[rate / 40];
        var rnd = new RandomSource(7);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            // Falls to about 1% by the last sample (exp(-4.5)), so the clip does not end on an
            // audible step.
            float env = MathF.Exp(-t * 180f);
            // The pitch is the slope of the phase, 1800 - 24000t, so it drops from 1800 Hz to
            // about 1200 Hz over the clip. The weights 0.7 and 0.3 add up to 1, keeping v within
            // -1 to 1.
            float v = MathF.Sin(t * MathF.Tau * (1800f - t * 12000f)) * 0.7f + (rnd.Value() * 2f - 1f) * 0.3f;
            // A peak of 12000 stays well inside the range of a short, so the cast cannot wrap.
            s[i] = (short)(v * env * 12000f);
        }
        return new AudioClip("menu click", rate, s);
    }
}
