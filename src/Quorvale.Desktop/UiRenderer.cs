// UiRenderer — draws the live canvases over the 3D view: panels, images, text in the system font, buttons and sliders.
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Quorvale.Platform;
using Raylib_cs;
using PColor = Quorvale.Platform.Color;
using RColor = Raylib_cs.Color;
using PTexture = Quorvale.Platform.Texture2D;
using RTexture = Raylib_cs.Texture2D;
using Image = Quorvale.Platform.Image;

namespace Quorvale.Desktop;

public sealed unsafe class UiRenderer : IDisposable
{
    // Latin-1 and the few symbols the menus use; anything else draws as '?'.
    static readonly int[] codepoints = BuildCodepoints();

    readonly string? regularPath, boldPath;
    readonly Dictionary<int, Font> fonts = new();
    readonly List<Font> loadedFonts = new();
    readonly List<TextureEntry> textures = new();
    readonly Measurer measurer;
    bool regularFailed, boldFailed;

    /// <summary>Draws a camera's live view into a RawImage's rectangle (the 3D renderer hooks in here); null draws a placeholder.</summary>
    public Action<RawImage, Rectangle>? drawCameraView;

    /// <summary>The font files in use, or null when raylib's own font is the fallback.</summary>
    public string? RegularFontPath => regularFailed ? null : regularPath;
    public string? BoldFontPath => boldFailed ? null : boldPath;
    public ITextMeasurer TextMeasurer => measurer;

    /// <summary>The sizes the menus and HUD use at 1280×720, loaded up front so the first menu does not hitch.</summary>
    static readonly int[] StartSizes = [11, 12, 13, 14, 15, 16, 17, 18, 20, 24, 28, 32, 36, 48];

    /// <summary>Bold only: a mission's HUD, pause and results headings and read-outs at 1280×720. Each size left to
    /// the lazy path costs the frame that first draws it 2–3 ms of rasterising: four of them a level's first frame.</summary>
    static readonly int[] BoldStartSizes = [22, 26, 30, 34, 40, 42, 44, 54, 58, 60];

    /// <summary>The pixel sizes of one face loaded up front, ascending; <paramref name="extraBoldPx"/> above 0 joins the bold ones.</summary>
    internal static int[] PreparedSizes(bool bold, int extraBoldPx = 0)
    {
        var sizes = new List<int>(StartSizes.Length + BoldStartSizes.Length + 1);
        sizes.AddRange(StartSizes);
        if (bold)
        {
            foreach (int px in BoldStartSizes) if (!sizes.Contains(px)) sizes.Add(px);
            if (extraBoldPx > 0 && !sizes.Contains(extraBoldPx)) sizes.Add(extraBoldPx);
        }
        sizes.Sort();
        return sizes.ToArray();
    }

    static Task<PreparedFonts>? preparing;

    /// <summary>
    /// Finds the fonts and draws their glyph atlases on another thread, so the work overlaps the window opening;
    /// the next renderer made only uploads them. Needs no window. <paramref name="firstScreenBoldPx"/>, above 0, is
    /// one more bold size: the first screen's large heading at the pixel size it is drawn at.
    /// </summary>
    public static void BeginPreparingFonts(int firstScreenBoldPx = 0) => preparing ??= Task.Run(() => PrepareFonts(firstScreenBoldPx));

    /// <summary>Create after InitWindow: fonts become textures.</summary>
    public UiRenderer()
    {
        PreparedFonts prepared;
        try { prepared = preparing?.Result ?? PrepareFonts(); }
        catch (AggregateException) { prepared = new PreparedFonts(FindFont("sans-serif"), FindFont("sans-serif:bold") ?? FindFont("sans-serif"), []); }
        preparing = null;
        regularPath = prepared.regular;
        boldPath = prepared.bold;
        Log.Write(regularPath is null
            ? "ui: no system font found through fontconfig; using raylib's built-in font"
            : $"ui: font {Path.GetFileName(regularPath)}, bold {Path.GetFileName(boldPath)}");
        measurer = new Measurer(this);
        foreach (var a in prepared.atlases) Upload(a);
        foreach (int px in PreparedSizes(false)) GetFont(px, false);
        foreach (int px in PreparedSizes(true)) GetFont(px, true);
    }

    /// <summary>One size of one face, rasterised: its glyphs, their places and the atlas image, not yet on the device.</summary>
    readonly unsafe struct PreparedAtlas(int px, bool bold, int count, GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas)
    {
        public readonly int px = px, count = count;
        public readonly bool bold = bold;
        public readonly nint glyphs = (nint)glyphs, recs = (nint)recs;
        public readonly Raylib_cs.Image atlas = atlas;
    }

    sealed record PreparedFonts(string? regular, string? bold, List<PreparedAtlas> atlases);

    static unsafe PreparedFonts PrepareFonts(int extraBoldPx = 0)
    {
        string? regular = FindFont("sans-serif");
        string? bold = FindFont("sans-serif:bold") ?? regular;
        var atlases = new List<PreparedAtlas>(2 * StartSizes.Length + BoldStartSizes.Length + 1);
        for (int face = 0; face < 2; face++)
        {
            string? path = face == 0 ? regular : bold;
            byte[] data;
            // An unreadable face is left to the lazy path, which reports it.
            try { data = path is null ? [] : File.ReadAllBytes(path); }
            catch (Exception) { continue; }
            if (data.Length == 0) continue;
            fixed (byte* d = data)
            fixed (int* cps = codepoints)
                foreach (int px in PreparedSizes(face == 1, extraBoldPx))
                {
                    // What raylib's LoadFontEx does before its upload, with its padding.
                    var glyphs = Raylib.LoadFontData(d, data.Length, px, cps, codepoints.Length, FontType.Default);
                    if (glyphs is null) break;
                    Rectangle* recs = null;
                    var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, px, GlyphPadding, 0);
                    atlases.Add(new PreparedAtlas(px, face == 1, codepoints.Length, glyphs, recs, atlas));
                }
        }
        // The renderer's font tables hold raylib's structs, code no image precompiles: scratch tables here have it
        // compiled on this worker instead of in the renderer's constructor on the drawing thread.
        var table = new Dictionary<int, Font>();
        var loaded = new List<Font>();
        foreach (var a in atlases)
        {
            table[a.px | (a.bold ? 1 << 16 : 0)] = default;
            loaded.Add(default);
        }
        _ = table.TryGetValue(0, out _);
        return new PreparedFonts(regular, bold, atlases);
    }

    const int GlyphPadding = 4;

    unsafe void Upload(in PreparedAtlas a)
    {
        var tex = Raylib.LoadTextureFromImage(a.atlas);
        Raylib.UnloadImage(a.atlas);
        var f = new Font
        {
            BaseSize = a.px,
            GlyphCount = a.count,
            GlyphPadding = GlyphPadding,
            Texture = tex,
            Recs = (Rectangle*)a.recs,
            Glyphs = (GlyphInfo*)a.glyphs,
        };
        if (tex.Id == 0)
        {
            Raylib.UnloadFont(f);
            return;
        }
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        loadedFonts.Add(f);
        fonts[a.px | (a.bold ? 1 << 16 : 0)] = f;
    }

    /// <summary>Draws every active canvas of the host for a window size; call inside BeginDrawing after the 3D passes.</summary>
    public void Draw(GameHost host, int width, int height)
    {
        var es = host.FindSystem<EventSystem>();
        if (es is null || es.Canvases.Count == 0) return;
        es.layout.measurer = measurer;
        var layout = es.Layout(new Vector2(width, height));
        var items = layout.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            switch (it.kind)
            {
                case UiItemKind.Image: DrawImage(layout, es, it, (Image)it.component); break;
                case UiItemKind.RawImage: DrawRawImage(it, (RawImage)it.component); break;
                case UiItemKind.Text: DrawText(it, (Text)it.component); break;
                case UiItemKind.Slider: DrawSlider(it, (Slider)it.component); break;
            }
        }
    }

    // ---------- images ----------

    void DrawImage(UiLayout layout, EventSystem es, in UiItem it, Image img)
    {
        var col = layout.DrawColor(img);
        var r = it.rect;
        if (col.a > 0f && r.width > 0f && r.height > 0f)
        {
            var rc = ToRl(col);
            var dest = new Rectangle(r.x, r.y, r.width, r.height);
            float radius = img.cornerRadius * it.scale;
            float fill = Mathf.Clamp01(img.fillAmount);
            if (img.fillMethod == ImageFill.Radial)
            {
                var c = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
                if (fill > 0f) Raylib.DrawCircleSector(c, MathF.Min(r.width, r.height) * 0.5f, -90f, -90f + 360f * fill, 48, rc);
            }
            else
            {
                var src = new Rectangle(0, 0, 1, 1);
                RTexture? tex = img.texture is null ? null : TextureOf(img.texture);
                if (tex is { } t) src = new Rectangle(0, 0, t.Width, t.Height);
                if (img.fillMethod == ImageFill.Horizontal)
                {
                    dest.Width *= fill;
                    src.Width *= fill;
                }
                else if (img.fillMethod == ImageFill.Vertical)
                {
                    // Bars fill from the bottom up.
                    dest.Y += dest.Height * (1f - fill);
                    dest.Height *= fill;
                    src.Y += src.Height * (1f - fill);
                    src.Height *= fill;
                }
                if (dest.Width > 0f && dest.Height > 0f)
                {
                    if (tex is { } tt) Raylib.DrawTexturePro(tt, src, dest, Vector2.Zero, 0f, rc);
                    else if (img.outline > 0f) Outline(dest, radius, MathF.Max(1f, img.outline * it.scale), rc);
                    else Fill(dest, radius, rc);
                }
            }
        }
        if (es.showFocus && layout.ButtonOf(img) is { } b && ReferenceEquals(b, es.focusedButton))
        {
            float pad = 3f * it.scale;
            var ring = new Rectangle(r.x - pad, r.y - pad, r.width + 2 * pad, r.height + 2 * pad);
            Outline(ring, (img.cornerRadius + 3f) * it.scale, MathF.Max(2f, 2f * it.scale), new RColor(255, 214, 120, 230));
        }
    }

    static void Fill(Rectangle r, float radius, RColor c)
    {
        if (radius < 0.5f) Raylib.DrawRectangleRec(r, c);
        else Raylib.DrawRectangleRounded(r, Roundness(r, radius), 12, c);
    }

    static void Outline(Rectangle r, float radius, float thick, RColor c)
    {
        if (radius < 0.5f) Raylib.DrawRectangleLinesEx(r, thick, c);
        else Raylib.DrawRectangleRoundedLinesEx(r, Roundness(r, radius), 12, thick, c);
    }

    // raylib's roundness is the corner radius as a share of half the shorter side.
    static float Roundness(Rectangle r, float radius) => Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);

    void DrawRawImage(in UiItem it, RawImage raw)
    {
        var r = it.rect;
        var dest = new Rectangle(r.x, r.y, r.width, r.height);
        if (raw.texture is not null && TextureOf(raw.texture) is { } t)
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), dest, Vector2.Zero, 0f, ToRl(raw.color));
        else if (raw.cameraView is not null)
        {
            if (drawCameraView is not null) drawCameraView(raw, dest);
            else
            {
                Raylib.DrawRectangleRec(dest, new RColor(24, 28, 34, 255));
                Raylib.DrawRectangleLinesEx(dest, MathF.Max(1f, it.scale), new RColor(90, 100, 110, 255));
            }
        }
    }

    // ---------- sliders ----------

    void DrawSlider(in UiItem it, Slider s)
    {
        var r = it.rect;
        if (r.width <= 0f || r.height <= 0f) return;
        bool horizontal = s.direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        float t = Mathf.Clamp01(s.normalizedValue);
        float thick = horizontal ? r.height : r.width;
        var track = new Rectangle(r.x, r.y, r.width, r.height);
        Raylib.DrawRectangleRounded(track, 1f, 12, ToRl(s.backgroundColor));
        Rectangle fill = s.direction switch
        {
            SliderDirection.LeftToRight => new(r.x, r.y, r.width * t, r.height),
            SliderDirection.RightToLeft => new(r.xMax - r.width * t, r.y, r.width * t, r.height),
            SliderDirection.BottomToTop => new(r.x, r.yMax - r.height * t, r.width, r.height * t),
            _ => new(r.x, r.y, r.width, r.height * t),
        };
        var fc = s.fillColor;
        if (!s.interactable && s.showHandle) fc = new PColor(fc.r * 0.6f, fc.g * 0.6f, fc.b * 0.6f, fc.a);
        if (fill.Width >= 1f && fill.Height >= 1f)
            Raylib.DrawRectangleRounded(fill, Math.Clamp(thick / MathF.Max(1f, MathF.Min(fill.Width, fill.Height)), 0f, 1f), 12, ToRl(fc));
        if (!s.showHandle) return;
        var end = s.direction switch
        {
            SliderDirection.LeftToRight => new Vector2(fill.X + fill.Width, r.y + r.height * 0.5f),
            SliderDirection.RightToLeft => new Vector2(fill.X, r.y + r.height * 0.5f),
            SliderDirection.BottomToTop => new Vector2(r.x + r.width * 0.5f, fill.Y),
            _ => new Vector2(r.x + r.width * 0.5f, fill.Y + fill.Height),
        };
        float radius = MathF.Max(thick * 0.9f, 7f * it.scale) * (s.isDragging ? 1.15f : 1f);
        Raylib.DrawCircleV(end + new Vector2(0, 1.5f * it.scale), radius, new RColor(0, 0, 0, 90));
        Raylib.DrawCircleV(end, radius, ToRl(s.interactable ? s.handleColor : new PColor(0.6f, 0.6f, 0.6f)));
    }

    // ---------- text ----------

    unsafe void DrawText(in UiItem it, Text text)
    {
        if (string.IsNullOrEmpty(text.text) || text.color.a <= 0f) return;
        int px = DrawnTextSize(text.fontSize, it.scale);
        var font = GetFont(px, text.bold);
        float spacing = SpacingFor(font, px);
        var lines = TextLayout.Lines(text, px, it.rect.width, measurer);
        float lh = measurer.LineHeight(px, text.bold);
        float glyphTop = MathF.Round((lh - px) * 0.5f);
        var col = ToRl(text.color);
        var shadowCol = new RColor((byte)0, (byte)0, (byte)0, (byte)(text.color.a * 160f));
        float sh = MathF.Max(1f, MathF.Round(px / 18f));
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.text.Length == 0) continue;
            var p = TextLayout.LinePosition(it.rect, text.alignment, line.width, lh, i, lines.Count);
            // Whole pixels keep glyphs loaded at their drawn size sharp.
            var pos = new Vector2(MathF.Round(p.X), MathF.Round(p.Y + glyphTop));
            var bytes = ReferenceEquals(line.backendText, line.text) && line.backendData is byte[] made ? made : Utf8(line, text);
            fixed (byte* b = bytes)
            {
                if (text.shadow) Raylib.DrawTextEx(font, (sbyte*)b, pos + new Vector2(sh, sh), px, spacing, shadowCol);
                Raylib.DrawTextEx(font, (sbyte*)b, pos, px, spacing, col);
            }
        }
    }

    /// <summary>Below this many pixels text is no longer read; a small window shrinks text only down to it.</summary>
    public const int MinReadablePx = 12;

    /// <summary>The pixel size of a text drawn at a canvas scale: scaled, but never below the readable minimum
    /// (nor above the text's own size, so small print is not blown up).</summary>
    public static int DrawnTextSize(int fontSize, float scale) =>
        Math.Max(Math.Max(1, (int)MathF.Round(fontSize * scale)), Math.Min(fontSize, MinReadablePx));

    // NUL-terminated UTF-8 of a line; a reused line's old buffer is written over when the new text fits.
    static byte[] Utf8(TextLine line, Text owner)
    {
        int n = Encoding.UTF8.GetByteCount(line.text);
        // Room to spare, so a count or a name that grows by a few letters keeps its buffer.
        int size = Math.Max(32, (n + 1 + 31) & ~31);
        if (line.backendData is not byte[] bytes || bytes.Length < n + 1) bytes = new byte[size];
        // The lines the next layout takes get theirs now too, so a read-out's first change draws without allocating.
        var spares = owner.SpareLines;
        for (int i = 0; i < spares.Count; i++)
            if (spares[i].backendData is null) spares[i].backendData = new byte[size];
        Encoding.UTF8.GetBytes(line.text, 0, line.text.Length, bytes, 0);
        bytes[n] = 0;
        line.backendData = bytes;
        line.backendText = line.text;
        return bytes;
    }

    // raylib's own font is a 10 px bitmap that wants a little tracking; TrueType faces bring their own.
    static float SpacingFor(Font f, int px) => f.BaseSize <= 10 ? MathF.Max(1f, px / 10f) : 0f;

    Font GetFont(int px, bool bold)
    {
        px = Math.Clamp(px, 6, 256);
        int key = px | (bold ? 1 << 16 : 0);
        if (fonts.TryGetValue(key, out var f)) return f;
        string? path = bold ? (boldFailed ? null : boldPath) : (regularFailed ? null : regularPath);
        if (path is null || fonts.Count >= 96)
        {
            // No face, or a window resized through too many sizes: draw the nearest size already loaded.
            f = path is null ? Raylib.GetFontDefault() : Nearest(px, bold);
            fonts[key] = f;
            return f;
        }
        f = Raylib.LoadFontEx(path, px, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(f) || f.Texture.Id == 0)
        {
            Log.Write($"ui: could not load font {path}; using raylib's built-in font");
            if (bold) boldFailed = true; else regularFailed = true;
            f = Raylib.GetFontDefault();
        }
        else
        {
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            loadedFonts.Add(f);
        }
        fonts[key] = f;
        return f;
    }

    Font Nearest(int px, bool bold)
    {
        Font best = Raylib.GetFontDefault();
        int bestDiff = int.MaxValue;
        foreach (var (k, f) in fonts)
        {
            if ((k >> 16 != 0) != bold) continue;
            int d = Math.Abs((k & 0xFFFF) - px);
            if (d < bestDiff) { bestDiff = d; best = f; }
        }
        return best;
    }

    static string? FindFont(string pattern)
    {
        try
        {
            if (DesktopServices.FindOnPath("fc-match") is not { } fcMatch) return null;
            var psi = new ProcessStartInfo(fcMatch, ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            // fontconfig answers with its best match whatever it is; raylib reads TrueType and OpenType outlines.
            if (file.Length == 0 || !File.Exists(file)) return null;
            var ext = Path.GetExtension(file).ToLowerInvariant();
            return ext is ".ttf" or ".otf" ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    static int[] BuildCodepoints()
    {
        var list = new List<int>(256);
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x25CF, 0x2713, 0x2605]);
        return list.ToArray();
    }

    sealed class Measurer : ITextMeasurer
    {
        readonly UiRenderer owner;
        public Measurer(UiRenderer owner) => this.owner = owner;

        public float Measure(string text, int pixelSize, bool bold)
        {
            if (text.Length == 0) return 0f;
            var f = owner.GetFont(pixelSize, bold);
            return Raylib.MeasureTextEx(f, text, pixelSize, SpacingFor(f, pixelSize)).X;
        }

        public float LineHeight(int pixelSize, bool bold) => MathF.Ceiling(pixelSize * 1.2f);
    }

    // ---------- textures ----------

    sealed class TextureEntry
    {
        public RTexture texture;
        public int version = int.MinValue;
    }

    unsafe RTexture? TextureOf(PTexture t)
    {
        if (t.width <= 0 || t.height <= 0) return null;
        if (t.backendData is not TextureEntry e)
        {
            e = new TextureEntry();
            t.backendData = e;
            textures.Add(e);
        }
        if (e.version == t.version && e.texture.Id != 0) return e.texture;
        // Uploaded once per version of the pixels, not per frame.
        var bytes = new byte[t.width * t.height * 4];
        var px = t.pixels;
        for (int i = 0; i < px.Length; i++)
        {
            var c = px[i];
            bytes[i * 4] = ToByte(c.r);
            bytes[i * 4 + 1] = ToByte(c.g);
            bytes[i * 4 + 2] = ToByte(c.b);
            bytes[i * 4 + 3] = ToByte(c.a);
        }
        if (e.texture.Id != 0) Raylib.UpdateTexture(e.texture, bytes);
        else
        {
            fixed (byte* p = bytes)
            {
                var img = new Raylib_cs.Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.texture = Raylib.LoadTextureFromImage(img);
            }
            Raylib.SetTextureFilter(e.texture, TextureFilter.Bilinear);
        }
        e.version = t.version;
        return e.texture.Id != 0 ? e.texture : null;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    static RColor ToRl(PColor c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public void Dispose()
    {
        foreach (var e in textures)
            if (e.texture.Id != 0) Raylib.UnloadTexture(e.texture);
        textures.Clear();
        foreach (var f in loadedFonts) Raylib.UnloadFont(f);
        loadedFonts.Clear();
        fonts.Clear();
    }
}
