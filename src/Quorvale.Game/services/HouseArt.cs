// HouseArt — drawn pictures of the two promoted games and the house-ad marks, made once per run.
using Quorvale.Platform;

namespace Quorvale.Game.Services;

public static class HouseArt
{
    static readonly Dictionary<string, Texture2D> made = new(StringComparer.Ordinal);
    // A worker may be painting ahead (see PaintAll) while the title asks for a picture: it waits for that one.
    static readonly object gate = new();

    /// <summary>The game's key art, 16:9.</summary>
    public static Texture2D KeyArt(string game) => Get(game + ".art", () => Paint(game, 640, 360));

    /// <summary>The game's square icon.</summary>
    public static Texture2D Icon(string game) => Get(game + ".icon", () => PaintIcon(game, 64));

    /// <summary>The small mark that says a panel is a promotion (the ad-choices logo of a house ad).</summary>
    public static Texture2D HouseMark() => Get("house.mark", PaintMark);

    /// <summary>Paints every picture the house ads of <paramref name="config"/> can show (any thread).</summary>
    public static void PaintAll(ServiceConfig config)
    {
        HouseMark();
        foreach (var p in config.Promotions)
        {
            KeyArt(p.game);
            Icon(p.game);
        }
    }

    static Texture2D Get(string key, Func<Texture2D> make)
    {
        lock (gate)
        {
            if (!made.TryGetValue(key, out var t))
            {
                t = make();
                t.name = key;
                t.Apply();
                made[key] = t;
            }
            return t;
        }
    }

    static bool IsMine(string game) => game.StartsWith("Mire", StringComparison.Ordinal);

    static Texture2D Paint(string game, int w, int h)
    {
        var t = new Texture2D(w, h);
        if (IsMine(game)) PaintMine(t); else PaintMarsh(t);
        return t;
    }

    // A flooded delta at dusk: banded sky, a low sun, black reeds and its reflection in the water.
    static void PaintMarsh(Texture2D t)
    {
        int w = t.width, h = t.height;
        float horizon = h * 0.58f;
        var skyTop = new Color(0.16f, 0.10f, 0.26f);
        var skyLow = new Color(0.96f, 0.52f, 0.24f);
        var water = new Color(0.06f, 0.10f, 0.14f);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            Color c;
            if (y < horizon)
            {
                float k = y / horizon;
                c = Color.Lerp(skyTop, skyLow, k * k);
                float dx = x - w * 0.66f, dy = y - horizon * 0.86f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d < h * 0.12f) c = new Color(1f, 0.86f, 0.55f);
                else if (d < h * 0.2f) c = Color.Lerp(new Color(1f, 0.75f, 0.45f), c, (d - h * 0.12f) / (h * 0.08f));
            }
            else
            {
                float k = (y - horizon) / (h - horizon);
                float mirror = horizon - (y - horizon) * 1.3f;
                var sky = Color.Lerp(skyTop, skyLow, MathF.Max(0f, mirror / horizon));
                c = Color.Lerp(Color.Lerp(sky, water, 0.45f), water, k);
                // Ripples: bright streaks under the sun.
                float ripple = MathF.Sin(y * 1.7f + MathF.Sin(x * 0.08f) * 2f);
                if (ripple > 0.85f && MathF.Abs(x - w * 0.66f) < w * 0.12f * (1f - k)) c = Color.Lerp(c, new Color(1f, 0.8f, 0.5f), 0.6f);
            }
            t.SetPixel(x, y, c);
        }
        var ink = new Color(0.03f, 0.03f, 0.05f);
        // Sizes below are drawn for a 384-pixel-wide picture and scaled.
        float px = w / 384f;
        for (int r = 0; r < 60; r++)
        {
            float x0 = Hash(r) * w;
            if (x0 > w * 0.45f && x0 < w * 0.85f && Hash(r + 99) < 0.7f) continue;
            int top = (int)(horizon - h * (0.08f + Hash(r + 7) * 0.22f));
            float lean = (Hash(r + 13) - 0.5f) * 0.5f;
            float thick = (r % 3 == 0 ? 2f : 1.2f) * px;
            for (int y = top; y < horizon + 6 * px; y++)
            {
                // Reeds taper to a point at the top.
                float along = (y - top) / MathF.Max(1f, horizon - top);
                float half = thick * (0.35f + 0.65f * MathF.Min(1f, along)) * 0.5f;
                float cx = x0 + (horizon - y) * lean;
                for (int xx = (int)(cx - half); xx <= (int)(cx + half); xx++)
                    if (xx >= 0 && xx < w && y >= 0 && y < h) t.SetPixel(xx, y, ink);
            }
        }
        // A patrol boat on the water, its lamp lit.
        int bx = (int)(w * 0.5f), by = (int)(horizon + h * 0.07f);
        int u = (int)MathF.Round(px);
        for (int y = by - 6 * u; y < by + 4 * u; y++)
        for (int x = bx - 30 * u + (y - by); x < bx + 34 * u - (y - by); x++)
            if (x >= 0 && x < w && y >= 0 && y < h) t.SetPixel(x, y, ink);
        for (int y = by - 14 * u; y < by - 6 * u; y++)
        for (int x = bx - 8 * u; x < bx + 10 * u; x++) t.SetPixel(x, y, ink);
        for (int y = by - 13 * u; y < by - 10 * u; y++)
        for (int x = bx + 4 * u; x < bx + 8 * u; x++) t.SetPixel(x, y, new Color(1f, 0.9f, 0.5f));
    }

    // A deep mine under the mountains: a dark cut, a rail track into it and glowing ore veins.
    static void PaintMine(Texture2D t)
    {
        int w = t.width, h = t.height;
        var skyTop = new Color(0.05f, 0.09f, 0.16f);
        var skyLow = new Color(0.18f, 0.32f, 0.42f);
        var rock = new Color(0.13f, 0.14f, 0.18f);
        var rockLit = new Color(0.26f, 0.27f, 0.32f);
        var ore = new Color(0.35f, 0.95f, 0.85f);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float fx = x / (float)w;
            float ridge = h * (0.30f + 0.12f * MathF.Sin(fx * 9f) + 0.06f * MathF.Sin(fx * 23f + 1f));
            Color c;
            if (y < ridge) c = Color.Lerp(skyTop, skyLow, y / ridge);
            else
            {
                float k = (y - ridge) / (h - ridge);
                c = Color.Lerp(rockLit, rock, MathF.Min(1f, k * 2.2f));
                // Veins are two contour lines of a smooth, warped field: thin, wandering and never regular.
                float u = fx * 14f, v = y / (float)h * 9f;
                float field = MathF.Sin(u + 1.7f * MathF.Sin(v * 0.9f)) + MathF.Sin(v * 1.3f + 1.3f * MathF.Sin(u * 0.6f + 2f));
                float line = MathF.Min(MathF.Abs(field - 0.55f), MathF.Abs(field + 0.9f));
                if (line < 0.035f) c = ore;
                else if (line < 0.12f) c = Color.Lerp(c, ore, 0.35f * (1f - line / 0.12f));
            }
            // The mine mouth: a dark arch in the middle of the slope.
            float ax = (x - w * 0.5f) / (w * 0.13f), ay = (y - h * 0.78f) / (h * 0.3f);
            if (ay < 0.5f && ax * ax + ay * ay < 1f) c = new Color(0.02f, 0.02f, 0.03f);
            t.SetPixel(x, y, c);
        }
        // Rails running out of the mouth, and a lamp over it.
        var rail = new Color(0.55f, 0.45f, 0.35f);
        for (int y = (int)(h * 0.86f); y < h; y++)
        {
            float spread = (y - h * 0.86f) * 1.4f;
            int l = (int)(w * 0.5f - w * 0.026f - spread), r = (int)(w * 0.5f + w * 0.026f + spread);
            for (int d = 0; d < 2; d++)
            {
                if (l - d >= 0) t.SetPixel(l - d, y, rail);
                if (r + d < w) t.SetPixel(r + d, y, rail);
            }
            if (y % (h / 36) < 2) for (int x = Math.Max(0, l); x <= Math.Min(w - 1, r); x++) t.SetPixel(x, y, rail);
        }
        int lx = w / 2, ly = (int)(h * 0.5f), lr = Math.Max(3, w / 110);
        for (int y = ly - lr; y <= ly + lr; y++)
        for (int x = lx - lr; x <= lx + lr; x++) t.SetPixel(x, y, new Color(1f, 0.85f, 0.4f));
    }

    static Texture2D PaintIcon(string game, int s)
    {
        var t = new Texture2D(s, s);
        bool mine = IsMine(game);
        var bg = mine ? new Color(0.07f, 0.12f, 0.2f) : new Color(0.28f, 0.13f, 0.3f);
        var glow = mine ? new Color(0.35f, 0.95f, 0.85f) : new Color(1f, 0.62f, 0.28f);
        float c = (s - 1) * 0.5f;
        for (int y = 0; y < s; y++)
        for (int x = 0; x < s; x++)
        {
            float dx = x - c, dy = y - c;
            float d = MathF.Sqrt(dx * dx + dy * dy) / c;
            var col = Color.Lerp(glow, bg, MathF.Min(1f, d * 1.1f));
            if (mine)
            {
                // A cut gem: a diamond with a bright facet.
                float m = MathF.Abs(dx) / (s * 0.3f) + MathF.Abs(dy) / (s * 0.4f);
                if (m < 1f) col = dx < 0 ? glow : Color.Lerp(glow, Color.white, 0.45f);
                if (m < 1f && MathF.Abs(dy) < 1.2f) col = Color.white;
            }
            else
            {
                // A low sun over water with reeds.
                if (y > s * 0.62f) col = Color.Lerp(new Color(0.08f, 0.1f, 0.16f), col, 0.35f);
                if (y <= s * 0.62f && d < 0.45f) col = new Color(1f, 0.85f, 0.5f);
                if ((x == s / 5 || x == s / 5 + 3 || x == s - s / 4) && y > s * 0.35f) col = new Color(0.03f, 0.03f, 0.05f);
            }
            t.SetPixel(x, y, col);
        }
        return t;
    }

    // A rounded amber plate with a white "i": a promotion, and who placed it.
    static Texture2D PaintMark()
    {
        const int s = 24;
        var t = new Texture2D(s, s);
        for (int y = 0; y < s; y++)
        for (int x = 0; x < s; x++)
        {
            float dx = x - 11.5f, dy = y - 11.5f;
            bool plate = dx * dx + dy * dy < 11.5f * 11.5f;
            bool dot = dx * dx + (y - 6.5f) * (y - 6.5f) < 4f;
            bool bar = MathF.Abs(dx) < 1.6f && y >= 10 && y <= 18;
            var c = plate ? new Color(0.96f, 0.70f, 0.22f) : new Color(0f, 0f, 0f, 0f);
            if (plate && (dot || bar)) c = Color.white;
            t.SetPixel(x, y, c);
        }
        return t;
    }

    static float Hash(int i)
    {
        uint h = (uint)i * 2654435761u;
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
