// RectTransform — where a UI element sits inside its parent's rectangle.
// UI space: reference pixels of a 1280×720 canvas, origin at the top-left, y growing downwards.
// Anchors are fractions of the parent rectangle ((0,0) top-left, (1,1) bottom-right).
using System.Numerics;

namespace Quorvale.Platform;

public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    /// <summary>The point of the element placed at the anchor, as a fraction of its own size.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchor point, in reference pixels.</summary>
    public Vector2 anchoredPosition;
    /// <summary>Size added to the anchored span (equals the size when both anchors coincide).</summary>
    public Vector2 sizeDelta = new(100, 30);
    /// <summary>Uniform scale of the element and everything under it, about its pivot (text and corner radii too).</summary>
    public float scale = 1f;

    /// <summary>The element's rectangle in window pixels from the latest layout pass (drawing or hit-testing).</summary>
    public UiRect screenRect { get; internal set; }

    /// <summary>Anchors and size in one call: a fixed-size element at an anchor point.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotAt = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotAt ?? anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, inset by the given margins (left, top, right, bottom).</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        return this;
    }

    /// <summary>The element's rectangle in reference pixels, given its parent's.</summary>
    public UiRect Resolve(UiRect parentRect) => Resolve(parentRect, 1f);

    /// <summary>
    /// The rectangle under a parent drawn at <paramref name="parentScale"/>: offsets and sizes count in the parent's scaled
    /// pixels, then the element's own <see cref="scale"/> grows it about its pivot.
    /// </summary>
    public UiRect Resolve(UiRect parentRect, float parentScale)
    {
        float ax0 = parentRect.x + parentRect.width * anchorMin.X, ay0 = parentRect.y + parentRect.height * anchorMin.Y;
        float ax1 = parentRect.x + parentRect.width * anchorMax.X, ay1 = parentRect.y + parentRect.height * anchorMax.Y;
        float w = (ax1 - ax0 + sizeDelta.X * parentScale) * scale, h = (ay1 - ay0 + sizeDelta.Y * parentScale) * scale;
        float px = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X * parentScale;
        float py = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y * parentScale;
        return new UiRect(px - w * pivot.X, py - h * pivot.Y, w, h);
    }
}

public readonly struct UiRect
{
    public readonly float x, y, width, height;
    public UiRect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
    public override string ToString() => $"({x:0.#}, {y:0.#}, {width:0.#}×{height:0.#})";
}
