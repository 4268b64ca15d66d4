// ShopArt — the shop's pictures, drawn once in code: weapon side silhouettes and the currency and medic icons.
using Quorvale.Game.Package;
using Quorvale.Platform;

namespace Quorvale.Game.Scenes;

/// <summary>
/// Paints the shop's icons from hard-coded shapes and keeps each finished texture in a static
/// cache, so a picture is painted on its first request and reused after that. A public method looks
/// up its key and, on a miss, fills a Painter with rectangles, discs and polygons in design units,
/// then turns it into a texture. Painter works on a grid four times finer each way, and ToTexture
/// averages that grid down to final pixels. Shapes overwrite what lies under them, so the order of
/// drawing calls is part of each picture. Design y grows downwards.
/// </summary>
internal static class ShopArt
{
    // Pictures are painted on a design grid and supersampled, so edges come out smooth at icon size.
    const int Super = 4;

    /// <summary>
    /// ToTexture scales these by 1.08 in the top row down to about 0.92 in the bottom one, so final
    /// pixels differ from the values here. The largest channel, 0.80, reaches at most 0.864 and is
    /// not clipped.
    /// </summary>
    static readonly Color Metal = new(0.72f, 0.75f, 0.79f);
    static readonly Color DarkMetal = new(0.46f, 0.49f, 0.53f);
    static readonly Color Polymer = new(0.30f, 0.33f, 0.36f);
    static readonly Color Tan = new(0.80f, 0.64f, 0.34f);
    static readonly Color Wood = new(0.58f, 0.35f, 0.19f);
    static readonly Color Glass = new(0.35f, 0.62f, 0.80f);

    /// <summary>
    /// Weapons and plain icons share this one dictionary, so a new key must differ from the others.
    /// Entries are not removed while the process runs.
    /// </summary>
    static readonly Dictionary<string, Texture2D> cache = new(StringComparer.Ordinal);

    /// <summary>A side view of the weapon, muzzle to the right, on a transparent ground (200×64).</summary>
    public static Texture2D WeaponIcon(WeaponInfo w)
    {
        // The two kinds can use the same code, so the kind is part of the key, and the prefix
        // keeps weapons apart from keys such as "cash".
        string key = "weapon:" + w.kind + w.code;
        if (cache.TryGetValue(key, out var t)) return t;
        // 200×64 pixels over 100×32 units makes 2 pixels, or 8 samples, per unit in both
        // directions, so shapes keep their proportions.
        var c = new Painter(200, 64, 100f, 32f);
        bool mk2 = w.code >= 6;
        Color furniture = mk2 ? Tan : Polymer;
        // Four silhouettes repeat from code 2 on: codes 2 and 6 both give family 0, with 6 drawn
        // as mk2, while code 5 gives family 3.
        int family = (w.code - 2) % 4;
        if (w.kind == WeaponKind.SubMachineGun) PaintSmg(c, family, furniture, mk2);
        else PaintSniper(c, family, furniture, mk2);
        t = c.ToTexture("icon " + w.equipValue);
        cache[key] = t;
        return t;
    }

    /// <summary>
    /// The family picks the silhouette and mk2 only varies its details. The grip is painted after
    /// the receiver so that it covers the receiver's lower edge.
    /// </summary>
    static void PaintSmg(Painter c, int family, Color furniture, bool mk2)
    {
        switch (family)
        {
            case 0: // compact sub-machine gun, folding stock
                SkeletonStock(c, 8, 28, furniture);
                c.Rect(28, 10, 64, 17, Metal);
                c.Rect(30, 8.5f, 36, 10, DarkMetal);
                c.Rect(56, 8.5f, 60, 10, DarkMetal);
                c.Rect(52, 11, 68, 18, furniture);
                // The mk2 barrel runs on to x 86 so that the sleeve painted next ends flush with
                // it.
                c.Rect(68, 12, mk2 ? 86 : 78, 14.5f, DarkMetal);
                if (mk2) c.Rect(74, 11, 86, 15.5f, Polymer); // suppressor
                Grip(c, 40, furniture);
                CurvedMag(c, 46, 17, 4.5f, 10, 1.5f, DarkMetal);
                break;
            case 1: // carbine
                SolidStock(c, 6, 26, furniture);
                c.Rect(26, 10, 58, 17, Metal);
                c.Rect(28, 8, 56, 10, DarkMetal); // rail
                c.Rect(56, 10.5f, 80, 17.5f, furniture);
                c.Rect(80, 12, 94, 14, DarkMetal);
                // The foot at y 10.5 is the top edge of the fore-end rectangle, so the two must
                // move together.
                c.Poly(DarkMetal, (76, 10.5f), (78, 6), (79.5f, 6), (79.5f, 10.5f));
                Grip(c, 36, furniture);
                c.Poly(DarkMetal, (44, 17), (50, 17), (51, 27), (45.5f, 27));
                if (mk2) c.Rect(36, 5, 50, 8, Glass);
                break;
            case 2: // shotgun
                SolidStock(c, 2, 26, furniture);
                c.Rect(26, 9.5f, 52, 16.5f, Metal);
                c.Rect(52, 10, mk2 ? 96 : 92, 12.5f, DarkMetal);
                c.Rect(52, 13, 86, 16, DarkMetal); // tube magazine
                c.Rect(58, 12.5f, 74, 18.5f, furniture); // fore-end
                Grip(c, 34, furniture);
                if (mk2) c.Rect(30, 7, 44, 9.5f, DarkMetal);
                break;
            default: // assault rifle, curved magazine
                // The plain version swaps the polymer furniture for wood on stock, fore-end and
                // grip; mk2 keeps the tan passed in.
                SolidStock(c, 3, 26, mk2 ? furniture : Wood);
                c.Rect(26, 10, 60, 17, Metal);
                c.Rect(56, 10.5f, 72, 17, mk2 ? furniture : Wood);
                c.Rect(58, 8.5f, 74, 10.5f, DarkMetal); // gas tube
                c.Rect(72, 12, 90, 14.5f, DarkMetal);
                c.Poly(DarkMetal, (86, 12), (87, 7.5f), (88.5f, 7.5f), (88.5f, 12));
                Grip(c, 36, mk2 ? furniture : Wood);
                CurvedMag(c, 46, 17, 6, 11, 4f, DarkMetal);
                if (mk2) c.Rect(32, 6, 48, 8.5f, Glass);
                break;
        }
    }

    /// <summary>
    /// Same scheme as PaintSmg. Each scope is painted after its receiver because its feet reach
    /// down onto it.
    /// </summary>
    static void PaintSniper(Painter c, int family, Color furniture, bool mk2)
    {
        switch (family)
        {
            case 0: // marksman rifle, short scope
                SolidStock(c, 2, 24, furniture);
                c.Rect(24, 11, 56, 17, Metal);
                c.Rect(54, 11.5f, 74, 17, furniture);
                c.Rect(74, 12.5f, 94, 14.5f, DarkMetal);
                Scope(c, 30, 54, 4.5f, 2.2f);
                Grip(c, 34, furniture);
                c.Poly(DarkMetal, (42, 17), (48, 17), (48.5f, 24), (42.5f, 24));
                break;
            case 1: // long-range bolt rifle
                SolidStock(c, 2, 30, furniture);
                // The base at y 11 lies just inside the stock, whose top edge runs from 10.5 to
                // 10, so no gap shows between them.
                c.Poly(furniture, (8, 11), (22, 9), (26, 9), (26, 11)); // cheek rest
                c.Rect(30, 11, 56, 16.5f, Metal);
                c.Rect(56, 12.5f, 98, 14, DarkMetal);
                c.Rect(50, 13, 68, 17, furniture);
                Scope(c, 28, 62, 4, 2.6f);
                c.Poly(DarkMetal, (44, 16.5f), (46, 16.5f), (47, 20), (45, 20)); // bolt handle
                Grip(c, 36, furniture);
                c.Rect(40, 16.5f, 44, 21, DarkMetal);
                break;
            case 2: // semi-automatic sniper, skeleton stock
                SkeletonStock(c, 2, 22, furniture);
                c.Rect(22, 10.5f, 60, 17, Metal);
                c.Rect(58, 11, 80, 17, furniture);
                c.Rect(80, 12.5f, 96, 14.5f, DarkMetal);
                Scope(c, 28, 58, 4, 2.4f);
                Grip(c, 34, furniture);
                c.Poly(DarkMetal, (42, 17), (49, 17), (50, 26), (43, 26));
                break;
            default: // heavy anti-materiel rifle, bipod and muzzle brake
                SolidStock(c, 2, 22, furniture);
                c.Rect(22, 10, 62, 18, Metal);
                c.Rect(62, 11.5f, 92, 15.5f, DarkMetal);
                // The brake starts one unit before the barrel's end at 92, which hides the joint,
                // and stops at 99, inside the 100-unit grid.
                c.Rect(91, 10, 99, 17, Metal);
                c.Rect(93, 12, 94.5f, 15, DarkMetal);
                Scope(c, 26, 62, 3.2f, 3f);
                Grip(c, 32, furniture);
                c.Rect(40, 18, 50, 25, DarkMetal);
                c.Poly(DarkMetal, (70, 15.5f), (72, 15.5f), (66, 29), (64, 29)); // bipod
                c.Poly(DarkMetal, (72, 15.5f), (74, 15.5f), (80, 29), (78, 29));
                if (mk2) c.Rect(8, 19, 10, 27, DarkMetal); // monopod
                break;
        }
    }

    /// <summary>
    /// x0 is the butt and x1 the joint with the receiver. The lower edge turns at x0 + 8, so x1
    /// must lie well beyond that; the callers use lengths from 20 to 28.
    /// </summary>
    static void SolidStock(Painter c, float x0, float x1, Color col) =>
        c.Poly(col, (x0, 10.5f), (x1, 10), (x1, 17), (x0 + 8, 19), (x0 + 1, 22.5f), (x0, 22.5f));

    /// <summary>
    /// Top bar, slanted strut and butt plate; the space between them stays transparent. The strut
    /// starts at x0 + 2 and the plate ends at x0 + 2.5, so they overlap and leave no seam.
    /// </summary>
    static void SkeletonStock(Painter c, float x0, float x1, Color col)
    {
        c.Rect(x0, 10.5f, x1, 12.5f, col);
        c.Poly(col, (x0 + 2, 18), (x1, 14.5f), (x1, 16.5f), (x0 + 2, 20));
        c.Rect(x0, 10.5f, x0 + 2.5f, 22, col);
    }

    /// <summary>
    /// Starts at y 16.5, at or just inside the lower edge of the receivers, which end between 16.5
    /// and 18, and leans back two units towards the stock.
    /// </summary>
    static void Grip(Painter c, float x, Color col) =>
        c.Poly(col, (x, 16.5f), (x + 5, 16.5f), (x + 3, 27), (x - 2, 27));

    /// <summary>
    /// Builds a magazine as one 14-point outline whose two long edges bend alike, so its width
    /// stays constant down to the foot.
    /// </summary>
    static void CurvedMag(Painter c, float x, float top, float width, float length, float curve, Color col)
    {
        const int steps = 6;
        var pts = new (float, float)[(steps + 1) * 2];
        for (int i = 0; i <= steps; i++)
        {
            float s = i / (float)steps;
            // The shift grows with the square of the depth: for a curve of 4 it is 1 unit halfway
            // down and the full 4 at the foot.
            float dx = curve * s * s;
            pts[i] = (x + dx, top + length * s);
            // The right edge is stored from the end of the array, so the outline goes down the
            // left side and back up the right. Filled in the same order, the edges would cross and
            // the even-odd rule would leave holes.
            pts[pts.Length - 1 - i] = (x + width + dx, top + length * s);
        }
        c.Poly(col, pts);
    }

    static void Scope(Painter c, float x0, float x1, float top, float tube)
    {
        c.Rect(x0 + 3, top, x1 - 3, top + tube, DarkMetal);
        c.Poly(DarkMetal, (x0, top - 1.2f), (x0 + 4, top - 0.2f), (x0 + 4, top + tube + 0.2f), (x0, top + tube + 1.2f));
        c.Poly(DarkMetal, (x1 - 5, top - 0.4f), (x1, top - 1.8f), (x1, top + tube + 1.8f), (x1 - 5, top + tube + 0.4f));
        // Painted over the front bell and slightly shorter than it, so a dark rim stays visible
        // around the glass.
        c.Rect(x1 - 0.8f, top - 1.4f, x1, top + tube + 1.4f, Glass);
        // Both feet end at y 11, so the receiver below must reach up to 11 or higher. The present
        // ones start at 10, 10.5 or 11, and share the Metal colour, which hides the overlap.
        c.Rect(x0 + 6, top + tube, x0 + 8, 11, Metal);
        c.Rect(x1 - 9, top + tube, x1 - 7, 11, Metal);
    }

    /// <summary>The cash coin: a green disc with a bar across (48×48).</summary>
    public static Texture2D CashIcon() => Cached("cash", () =>
    {
        var c = new Painter(48, 48, 24, 24);
        c.Disc(12, 12, 11, new Color(0.16f, 0.48f, 0.26f));
        // Covers all but a two-unit ring of the darker disc, which is left as the coin's rim.
        c.Disc(12, 12, 9, new Color(0.33f, 0.78f, 0.44f));
        c.Rect(10.8f, 5, 13.2f, 19, new Color(0.12f, 0.38f, 0.2f));
        c.Rect(8, 8, 16, 10, new Color(0.12f, 0.38f, 0.2f));
        c.Rect(8, 14, 16, 16, new Color(0.12f, 0.38f, 0.2f));
        return c;
    });

    /// <summary>The gold coin: a gold disc with a star-like mark (48×48).</summary>
    public static Texture2D GoldIcon() => Cached("gold", () =>
    {
        var c = new Painter(48, 48, 24, 24);
        c.Disc(12, 12, 11, new Color(0.70f, 0.50f, 0.08f));
        c.Disc(12, 12, 9, new Color(1f, 0.80f, 0.25f));
        c.Poly(new Color(0.78f, 0.55f, 0.1f), (12, 5), (14, 12), (12, 19), (10, 12));
        // The two diamonds are separate polygons because in a single even-odd outline their shared
        // centre would come out empty.
        c.Poly(new Color(0.78f, 0.55f, 0.1f), (5, 12), (12, 10), (19, 12), (12, 14));
        return c;
    });

    /// <summary>The medic kit: a white case with a red cross (48×48).</summary>
    public static Texture2D MedicIcon() => Cached("medic", () =>
    {
        var c = new Painter(48, 48, 24, 24);
        // Painted before the case, which then covers the handle's last unit and joins the two.
        c.Rect(8.5f, 3, 15.5f, 6, new Color(0.6f, 0.62f, 0.65f));
        c.Rect(2, 5, 22, 21, new Color(0.92f, 0.93f, 0.95f));
        c.Rect(10, 7.5f, 14, 18.5f, new Color(0.85f, 0.16f, 0.16f));
        c.Rect(6.5f, 11, 17.5f, 15, new Color(0.85f, 0.16f, 0.16f));
        return c;
    });

    /// <summary>A white tick on a transparent ground (32×32), the calendar's claimed mark.</summary>
    public static Texture2D TickIcon() => Cached("tick", () =>
    {
        var c = new Painter(32, 32, 16, 16);
        // The shade in ToTexture also applies to white: it is clipped to 1 in the upper half and
        // falls to 0.95 at the foot, in pixel row 26.
        c.Poly(Color.white, (2, 8.5f), (4.5f, 6.5f), (7, 9.5f), (12.5f, 2.5f), (14.5f, 4.5f), (7, 13.5f));
        return c;
    });

    /// <summary>
    /// Runs paint only on a miss. The key also becomes the texture's name, and if paint throws,
    /// nothing is stored and the next call tries again.
    /// </summary>
    static Texture2D Cached(string key, Func<Painter> paint)
    {
        if (cache.TryGetValue(key, out var t)) return t;
        t = paint().ToTexture(key);
        cache[key] = t;
        return t;
    }

    /// <summary>Fills shapes in design units into a supersampled grid; later shapes cover earlier ones.</summary>
    sealed class Painter
    {
        /// <summary>
        /// w and h are final pixels; sw and sh are the same sizes in samples.
        /// </summary>
        readonly int w, h, sw, sh;
        /// <summary>
        /// Samples per design unit, which turn design coordinates into positions on the fine grid.
        /// </summary>
        readonly float sx, sy;
        readonly Color[] sub;

        public Painter(int width, int height, float designW, float designH)
        {
            w = width; h = height;
            sw = width * Super; sh = height * Super;
            sx = sw / designW; sy = sh / designH;
            // Row by row, sw samples to a row. Untouched samples keep alpha 0, which ToTexture
            // reads as empty.
            sub = new Color[sw * sh];
        }

        public void Rect(float x0, float y0, float x1, float y1, Color col) => Poly(col, (x0, y0), (x1, y0), (x1, y1), (x0, y1));

        public void Disc(float cx, float cy, float r, Color col)
        {
            // With 32 sides the flats lie at most 0.053 units inside a circle of radius 11, about
            // a tenth of a pixel in the 48×48 icons.
            const int n = 32;
            var pts = new (float, float)[n];
            for (int i = 0; i < n; i++)
            {
                float a = i / (float)n * MathF.Tau;
                pts[i] = (cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
            }
            Poly(col, pts);
        }

        /// <summary>Even-odd scanline fill of a closed polygon.</summary>
        public void Poly(Color col, params (float x, float y)[] pts)
        {
            var xs = new List<float>(8);
            for (int py = 0; py < sh; py++)
            {
                // Tests the middle of the sample row, converted back to design units.
                float y = (py + 0.5f) / sy;
                xs.Clear();
                for (int i = 0; i < pts.Length; i++)
                {
                    var a = pts[i];
                    var b = pts[(i + 1) % pts.Length];
                    // One end counts as on the line and the other does not, so a corner shared by
                    // two edges is not counted twice. Level edges fail both tests, which also
                    // keeps the division below from dividing by zero.
                    if ((a.y <= y && b.y > y) || (b.y <= y && a.y > y))
                        xs.Add(a.x + (y - a.y) / (b.y - a.y) * (b.x - a.x));
                }
                xs.Sort();
                // A closed outline crosses a row an even number of times, so sorted crossings pair
                // up as entry and exit.
                for (int k = 0; k + 1 < xs.Count; k += 2)
                {
                    // Takes the samples whose centres lie between the crossings. At 8 samples per
                    // unit, x 8 to 28 gives 64 to 223, or 160 samples. The limits clip shapes that
                    // leave the grid at the sides.
                    int x0 = Math.Max(0, (int)MathF.Ceiling(xs[k] * sx - 0.5f));
                    int x1 = Math.Min(sw - 1, (int)MathF.Floor(xs[k + 1] * sx - 0.5f));
                    for (int px = x0; px <= x1; px++) sub[py * sw + px] = col;
                }
            }
        }

        public Texture2D ToTexture(string name)
        {
            var t = new Texture2D(w, h) { name = name };
            for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int j = 0; j < Super; j++)
                for (int i = 0; i < Super; i++)
                {
                    // Colour is weighted by alpha, so empty samples do not darken the edges.
                    var s = sub[(y * Super + j) * sw + x * Super + i];
                    r += s.r * s.a; g += s.g * s.a; b += s.b * s.a; a += s.a;
                }
                // Straight (not premultiplied) colour with coverage as alpha; a light top-down shade gives the metal some form.
                float shade = 1.08f - 0.16f * y / h;
                // A pixel with 8 of its 16 samples painted opaque gets alpha 0.5 and the full
                // paint colour. With nothing painted, the first branch avoids dividing by zero.
                t.SetPixel(x, y, a <= 0f ? new Color(0, 0, 0, 0)
                    : new Color(Math.Min(1f, r / a * shade), Math.Min(1f, g / a * shade), Math.Min(1f, b / a * shade), a / (Super * Super)));
            }
            t.Apply();
            return t;
        }
    }
}
