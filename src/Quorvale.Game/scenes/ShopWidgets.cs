// ShopWidgets — small builders for the shop's panels, labels and buttons, in the game-menu style.
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Game.Scenes;

/// <summary>
/// Creates the basic pieces of a shop-style interface: empty nodes, panels, outlines, labels,
/// pictures, tags and buttons. Node, Fill and Centered make the positioned objects, and the other
/// builders put a graphic on a Node and set it up. Button and PriceButton are assembled from these
/// pieces and bind a click to a method name with an optional text or number. Nothing is kept
/// between calls; the caller gets the new object or component to adjust further.
/// </summary>
internal static class ShopWidgets
{
    /// <summary>
    /// A fourth number is the alpha, so this colour and the next few let some of what lies behind
    /// show through.
    /// </summary>
    public static readonly Color Backdrop = new(0.03f, 0.05f, 0.07f, 0.86f);
    public static readonly Color Bar = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Card = new(0.11f, 0.13f, 0.16f, 0.94f);
    /// <summary>
    /// White at 8 percent lightens whatever it lies on, so the edge suits any card colour.
    /// </summary>
    public static readonly Color CardEdge = new(1f, 1f, 1f, 0.08f);
    public static readonly Color TextMain = new(0.93f, 0.94f, 0.95f);
    public static readonly Color TextDim = new(0.62f, 0.66f, 0.70f);
    public static readonly Color Accent = new(0.96f, 0.70f, 0.18f);
    public static readonly Color AccentDeep = new(0.80f, 0.56f, 0.12f);
    public static readonly Color CashButton = new(0.18f, 0.50f, 0.28f);
    public static readonly Color GoldButton = new(0.62f, 0.45f, 0.10f);
    public static readonly Color PlainButton = new(0.24f, 0.28f, 0.33f);
    public static readonly Color Owned = new(0.30f, 0.72f, 0.42f);
    public static readonly Color Locked = new(0.82f, 0.42f, 0.22f);

    /// <summary>An empty UI node whose top-left corner sits at (x, y) of its parent, in reference pixels.</summary>
    public static GameObject Node(GameObject parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        // The zero vectors at both ends tie the node's own top-left corner to that of its parent,
        // so x and y are plain offsets to the right and down.
        go.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h), Vector2.Zero);
        return go;
    }

    /// <summary>A node that fills its parent.</summary>
    public static GameObject Fill(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>A 1280×720 box centred in its parent: the design space, kept whole whatever the window's shape.</summary>
    public static GameObject Centered(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        // Has a fixed size instead of stretching, so children can use constant coordinates while
        // the window changes around them.
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Canvas.ReferenceSize);
        return go;
    }

    /// <summary>
    /// Returns the Image so the caller can go on to change it, for instance to switch off
    /// raycastTarget as Outline and Tag do. A radius of 0 leaves the corners square.
    /// </summary>
    public static Image Panel(GameObject parent, string name, float x, float y, float w, float h, Color color, float radius = 0f)
    {
        var img = Node(parent, name, x, y, w, h).AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        return img;
    }

    /// <summary>
    /// A Panel drawn as a frame of the given width. It ignores the pointer, because its rectangle
    /// spans everything it surrounds and would otherwise catch clicks meant for buttons beneath.
    /// </summary>
    public static Image Outline(GameObject parent, string name, float x, float y, float w, float h, Color color, float width, float radius)
    {
        var img = Panel(parent, name, x, y, w, h, color, radius);
        img.outline = width;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>
    /// Text stays on one line because wrapping is off, so w has to be chosen for the longest text
    /// expected.
    /// </summary>
    public static Text Label(GameObject parent, string name, float x, float y, float w, float h, string text, int size,
        Color color, TextAnchor align = TextAnchor.MiddleLeft, bool bold = false)
    {
        var t = Node(parent, name, x, y, w, h).AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.bold = bold;
        t.wrap = false;
        return t;
    }

    /// <summary>
    /// The texture is drawn at w by h whatever its own size, so the caller keeps the proportions.
    /// Pointer input is off so that an icon on a button does not take its clicks.
    /// </summary>
    public static RawImage Picture(GameObject parent, string name, float x, float y, float w, float h, Texture2D texture)
    {
        var img = Node(parent, name, x, y, w, h).AddComponent<RawImage>();
        img.texture = texture;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A rounded button with a centred label that calls an operation by name with its argument.</summary>
    public static Button Button(GameObject parent, string name, float x, float y, float w, float h, string label, Color color,
        Component? target, string method, string? stringArg = null, int? intArg = null, int fontSize = 16)
    {
        var go = Node(parent, name, x, y, w, h);
        var img = go.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = 6f;
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        // Without a target the button is still built and visible, and a caller can attach its
        // operation later.
        if (target is not null) b.OnClick(target, method, stringArg, intArg);
        // An empty label adds no text object, which PriceButton relies on to place its own icon
        // and amount.
        if (label.Length > 0) Label(go, "Label", 0, 0, w, h, label, fontSize, TextMain, TextAnchor.MiddleCenter, true);
        return b;
    }

    /// <summary>A price button: a currency icon and the amount.</summary>
    public static Button PriceButton(GameObject parent, string name, float x, float y, float w, float h, Texture2D icon, string amount,
        Color color, Component target, string method, string? stringArg = null, int? intArg = null)
    {
        var b = Button(parent, name, x, y, w, h, "", color, target, method, stringArg, intArg);
        // Leaves 7 units above and below: a height of 38 gives a 24-unit icon from x 8 to 32. The
        // height must therefore be more than 14.
        float icon_ = h - 14f;
        Picture(b.gameObject, "Icon", 8, 7, icon_, icon_, icon);
        // Starts 4 units after the icon and ends 6 before the right edge: on a 116-wide, 38-high
        // button it runs from 36 to 110.
        Label(b.gameObject, "Price", icon_ + 12, 0, w - icon_ - 18, h, amount, 16, TextMain, TextAnchor.MiddleCenter, true);
        return b;
    }

    /// <summary>A small coloured tag such as "OWNED".</summary>
    public static GameObject Tag(GameObject parent, string name, float x, float y, float w, string text, Color color)
    {
        // The height is fixed at 20 and the text is near black for any colour, so tag colours need
        // to be fairly bright to stay readable.
        var img = Panel(parent, name, x, y, w, 20, color, 4f);
        img.raycastTarget = false;
        Label(img.gameObject, "Text", 0, 0, w, 20, text, 11, new Color(0.05f, 0.06f, 0.07f), TextAnchor.MiddleCenter, true);
        return img.gameObject;
    }
}
