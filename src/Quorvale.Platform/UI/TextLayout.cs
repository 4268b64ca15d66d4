// TextLayout — breaks a Text into lines that fit its rectangle; the result is cached on the Text until it changes.
namespace Quorvale.Platform;

public static class TextLayout
{
    /// <summary>The lines of <paramref name="t"/> at a pixel size and width; wraps again only when something changed.</summary>
    public static List<TextLine> Lines(Text t, int pixelSize, float width, ITextMeasurer measurer)
    {
        string s = t.text ?? "";
        bool wrap = t.wrap;
        if (t.cachePx == pixelSize && t.cacheBold == t.bold && t.cacheWrap == wrap
            && ReferenceEquals(t.cacheMeasurer, measurer)
            && (!wrap || MathF.Abs(t.cacheWidth - width) < 0.5f)
            && string.Equals(t.cacheText, s, StringComparison.Ordinal))
            return t.lines;
        // The lines just drawn stay untouched (a caller may hold one); the older spares are reused.
        var spare = t.spareLines;
        int reusable = spare.Count;
        for (int i = 0; i < t.lines.Count; i++) spare.Add(t.lines[i]);
        Wrap(s, wrap ? width : float.PositiveInfinity, pixelSize, t.bold, measurer, t.lines, spare, reusable);
        // One spare at all times: a read-out's first change in play (health, ammo) then takes a line made here.
        if (spare.Count == 0) spare.Add(new TextLine("", 0f));
        t.cacheText = s;
        t.cachePx = pixelSize;
        t.cacheWidth = width;
        t.cacheBold = t.bold;
        t.cacheWrap = wrap;
        t.cacheMeasurer = measurer;
        return t.lines;
    }

    /// <summary>Greedy word wrap: one line per '\n', breaking at spaces, and inside a word only when the word alone is too wide.</summary>
    public static void Wrap(string text, float maxWidth, int pixelSize, bool bold, ITextMeasurer m, List<TextLine> into) =>
        Wrap(text, maxWidth, pixelSize, bold, m, into, null, 0);

    // spare[0 .. reusable) may be taken for the new lines; whatever is taken leaves the spares.
    static void Wrap(string text, float maxWidth, int pixelSize, bool bold, ITextMeasurer m, List<TextLine> into,
        List<TextLine>? spare, int reusable)
    {
        into.Clear();
        var lines = new LineSink(into, spare, reusable);
        int start = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            if (end > start && text[end - 1] == '\r') end--;
            Paragraph(text.Substring(start, end - start), maxWidth, pixelSize, bold, m, ref lines);
            if (nl < 0) break;
            start = nl + 1;
        }
        lines.Finish();
    }

    /// <summary>Adds lines to a layout, taking them from the spares while there are any.</summary>
    struct LineSink(List<TextLine> into, List<TextLine>? spare, int reusable)
    {
        int taken;

        public void Add(string text, float width)
        {
            if (spare is not null && taken < reusable) into.Add(spare[taken++].Set(text, width));
            else into.Add(new TextLine(text, width));
        }

        public readonly void Finish()
        {
            if (spare is not null && taken > 0) spare.RemoveRange(0, taken);
        }
    }

    static void Paragraph(string para, float maxWidth, int px, bool bold, ITextMeasurer m, ref LineSink into)
    {
        float full = m.Measure(para, px, bold);
        if (full <= maxWidth || para.Length == 0)
        {
            into.Add(para, full);
            return;
        }
        string current = "";
        foreach (var word in para.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = current.Length == 0 ? word : current + " " + word;
            if (m.Measure(candidate, px, bold) <= maxWidth)
            {
                current = candidate;
                continue;
            }
            if (current.Length > 0) into.Add(current, m.Measure(current, px, bold));
            current = word;
            if (m.Measure(word, px, bold) <= maxWidth) continue;
            // A word wider than the box: break it where it stops fitting.
            string chunk = "";
            foreach (char c in word)
            {
                string next = chunk + c;
                if (chunk.Length > 0 && m.Measure(next, px, bold) > maxWidth)
                {
                    into.Add(chunk, m.Measure(chunk, px, bold));
                    next = c.ToString();
                }
                chunk = next;
            }
            current = chunk;
        }
        into.Add(current, m.Measure(current, px, bold));
    }

    /// <summary>Top-left of line <paramref name="index"/> of <paramref name="count"/> inside <paramref name="box"/> for an alignment.</summary>
    public static System.Numerics.Vector2 LinePosition(UiRect box, TextAnchor a, float lineWidth, float lineHeight, int index, int count)
    {
        int col = (int)a % 3, row = (int)a / 3;
        float x = col == 0 ? box.x : col == 1 ? box.x + (box.width - lineWidth) * 0.5f : box.xMax - lineWidth;
        float total = lineHeight * count;
        float y0 = row == 0 ? box.y : row == 1 ? box.y + (box.height - total) * 0.5f : box.yMax - total;
        return new System.Numerics.Vector2(x, y0 + lineHeight * index);
    }
}
