/*
 * Checks where UI elements land on screen, in what order they are drawn and how text is broken
 * into lines, by comparing results with figures worked out by hand. The layout tests build a
 * canvas tree in host.Build, lay it out through EventSystem.Layout for a given window size and
 * then read screenRect or the returned Items. UiLayout.ScreenRect is checked against that pass.
 * The text tests call TextLayout directly, mostly with the headless measurer; those on caching
 * also compare object identity or allocated bytes.
 */
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Platform.Tests.UI;

[Collection("Engine")]
public sealed class UiLayoutTests : IDisposable
{
    readonly GameHost host = new(new GameHostOptions { Input = new ScriptedInput() });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Compares to two decimals, since scaling by factors such as 0.8 leaves small float errors.
    /// </summary>
    static void AssertRect(UiRect r, float x, float y, float w, float h)
    {
        Assert.Equal(x, r.x, 2);
        Assert.Equal(y, r.y, 2);
        Assert.Equal(w, r.width, 2);
        Assert.Equal(h, r.height, 2);
    }

    // Window, then: scale, offset x, offset y.
    [Theory]
    [InlineData(1280, 720, 1.0f, 0f, 0f)]
    [InlineData(1920, 1080, 1.5f, 0f, 0f)]
    [InlineData(1024, 768, 0.8f, 0f, 96f)]     // taller: the box is centred vertically
    [InlineData(2560, 720, 1.0f, 640f, 0f)]    // wider: centred horizontally
    public void The_canvas_scales_uniformly_with_the_reference_box_centred(int w, int h, float scale, float ox, float oy)
    {
        // The scale is the smaller of w / 1280 and h / 720. For 1024×768 that is 0.8, the box is
        // 576 high, and (768 - 576) / 2 gives the offset of 96.
        var f = UiLayout.Frame(new Vector2(w, h));
        Assert.Equal(scale, f.scale, 4);
        Assert.Equal(new Vector2(ox, oy), f.offset);
        // The expanded canvas rectangle is the whole window.
        AssertRect(f.ToScreen(f.root), 0, 0, w, h);
        // In ReferenceBox mode canvas coordinates start at the centred box, so (0, 0) maps to the
        // offset and not to the window corner.
        AssertRect(UiLayout.Frame(new Vector2(w, h), CanvasScaling.ReferenceBox).ToScreen(new UiRect(0, 0, 1280, 720)), ox, oy, 1280 * scale, 720 * scale);
    }

    [Fact]
    public void Anchors_and_pivot_place_elements_at_two_window_sizes()
    {
        RectTransform full = null!, corner = null!, centred = null!, child = null!, inset = null!;
        host.Build(() =>
        {
            var c = new GameObject("Canvas");
            c.AddComponent<Canvas>();
            RectTransform Add(GameObject parent, string name)
            {
                var go = new GameObject(name);
                go.transform.SetParent(parent.transform, false);
                return go.AddComponent<RectTransform>();
            }
            full = Add(c, "Full").Stretch();
            // The insets are left, top, right and bottom: at 1280×720 the width is 1280 - 10 - 30
            // = 1240 and the height 720 - 20 - 40 = 660.
            inset = Add(c, "Inset").Stretch(10, 20, 30, 40);
            // Top-right corner, pivot on its own top-right, 10 in from each edge.
            corner = Add(c, "Corner").Place(new Vector2(1, 0), new Vector2(-10, 10), new Vector2(100, 50));
            centred = Add(c, "Centred").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
            // Anchored to the bottom-left of the centred panel, pivot at its own centre.
            child = Add(centred.gameObject, "Child").Place(new Vector2(0, 1), new Vector2(20, -20), new Vector2(40, 40), new Vector2(0.5f, 0.5f));
        });
        var es = host.GetSystem<EventSystem>();

        es.Layout(new Vector2(1280, 720));
        AssertRect(full.screenRect, 0, 0, 1280, 720);
        AssertRect(inset.screenRect, 10, 20, 1240, 660);
        AssertRect(corner.screenRect, 1170, 10, 100, 50);
        AssertRect(centred.screenRect, 440, 260, 400, 200);
        // The panel's bottom-left is (440, 460). Adding (20, -20) puts the child's pivot at (460,
        // 440), and half its size of 40 back from there is (440, 420).
        AssertRect(child.screenRect, 440, 420, 40, 40);

        // The expanded canvas is now 1280×960 units, so the corner element stays 10 units, or 8
        // px, from the window's own edge and not from the box's.
        es.Layout(new Vector2(1024, 768));                // scale 0.8, box 96 px down
        AssertRect(full.screenRect, 0, 0, 1024, 768);
        AssertRect(inset.screenRect, 8, 16, 1024 - 32, 768 - 48);
        AssertRect(corner.screenRect, 1024 - 8 - 80, 8, 80, 40);
        AssertRect(centred.screenRect, 352, 304, 320, 160);
        AssertRect(child.screenRect, 352, 432, 32, 32);
        // The single-element walk agrees with the per-frame pass.
        AssertRect(UiLayout.ScreenRect(child.transform, new Vector2(1024, 768)), 352, 432, 32, 32);
    }

    [Fact]
    public void Drawing_order_follows_the_hierarchy_and_inactive_branches_are_left_out()
    {
        Image a = null!, a1 = null!, b = null!;
        GameObject hidden = null!;
        host.Build(() =>
        {
            var c = new GameObject("Canvas");
            c.AddComponent<Canvas>();
            Image Add(GameObject parent, string name)
            {
                var go = new GameObject(name);
                go.transform.SetParent(parent.transform, false);
                go.AddComponent<RectTransform>();
                return go.AddComponent<Image>();
            }
            a = Add(c, "A");
            b = Add(c, "B");
            // Created after B but parented to A, so it tells drawing order by hierarchy from order
            // of creation: the result is A, A1, B.
            a1 = Add(a.gameObject, "A1");
            hidden = Add(b.gameObject, "Hidden").gameObject;
            Add(hidden, "UnderHidden");
        });
        // Turning off Hidden must drop UnderHidden with it, though that child was not itself
        // turned off.
        hidden.SetActive(false);
        var items = host.GetSystem<EventSystem>().Layout(new Vector2(1280, 720)).Items;
        Assert.Equal(new Component[] { a, a1, b }, items.Select(i => i.component));
    }

    [Fact]
    public void A_scaled_element_grows_its_subtree_about_its_pivot_with_text_scale_to_match()
    {
        Image box = null!;
        Text label = null!;
        host.Build(() =>
        {
            var c = new GameObject("Canvas");
            c.AddComponent<Canvas>();
            // A zero-size point 10 in from the top-right corner, drawn twice as large.
            var corner = new GameObject("Corner");
            corner.transform.SetParent(c.transform, false);
            corner.AddComponent<RectTransform>().Place(new Vector2(1, 0), new Vector2(-10, 10), Vector2.Zero).scale = 2f;
            box = new GameObject("Box").AddComponent<Image>();
            box.transform.SetParent(corner.transform, false);
            box.gameObject.AddComponent<RectTransform>().Place(new Vector2(1, 0), Vector2.Zero, new Vector2(100, 50));
            label = new GameObject("Label").AddComponent<Text>();
            label.transform.SetParent(box.transform, false);
            label.gameObject.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(5, 5), new Vector2(20, 10));
        });
        var window = new Vector2(1024, 768);                 // canvas scale 0.8
        var items = host.GetSystem<EventSystem>().Layout(window).Items;
        // The margin stays 8 px from the window corner; the box and its contents double.
        AssertRect(box.rectTransform.screenRect, 1024 - 8 - 160, 8, 160, 80);
        // Inside the doubled subtree one unit is 0.8 × 2 = 1.6 px: the label's inset of 5 becomes
        // 8 and its size 20×10 becomes 32×16. The 856 is the box's left edge, 1024 - 8 - 160.
        AssertRect(label.rectTransform.screenRect, 856 + 8, 16, 32, 16);
        foreach (var it in items)
            if (ReferenceEquals(it.component, label)) Assert.Equal(1.6f, it.scale, 4);
        AssertRect(UiLayout.ScreenRect(label.transform, window), 864, 16, 32, 16);
    }

    [Fact]
    public void Text_wraps_at_spaces_to_the_width_and_breaks_words_only_when_they_alone_are_too_wide()
    {
        var m = HeadlessTextMeasurer.Instance;
        var lines = new List<TextLine>();
        // The same list serves all three calls, so Wrap has to clear it before filling it.
        TextLayout.Wrap("Kill all enemies before they reach the convoy\nGood luck", 200, 20, false, m, lines);
        Assert.True(lines.Count >= 4);
        Assert.All(lines, l => Assert.True(l.width <= 200, l.text));
        // The space at a break is dropped, so joining with spaces gives the sentence back. The
        // last line belongs to the text after the newline and is left out.
        Assert.Equal("Kill all enemies before they reach the convoy", string.Join(" ", lines.Take(lines.Count - 1).Select(l => l.text)));
        Assert.Equal("Good luck", lines[^1].text);

        TextLayout.Wrap("Supercalifragilistic", 60, 20, false, m, lines);
        Assert.True(lines.Count > 1);
        Assert.Equal("Supercalifragilistic", string.Concat(lines.Select(l => l.text)));
        Assert.All(lines, l => Assert.True(l.width <= 60, l.text));

        TextLayout.Wrap("a\n\nb", 500, 20, false, m, lines);
        Assert.Equal(["a", "", "b"], lines.Select(l => l.text));
    }

    [Fact]
    public void Text_lines_are_cached_until_the_text_size_or_width_changes()
    {
        Text t = null!;
        host.Build(() => t = new GameObject("T").AddComponent<Text>());
        t.text = "Mission complete, soldier";
        var m = HeadlessTextMeasurer.Instance;
        var first = TextLayout.Lines(t, 24, 120, m)[0];
        Assert.Same(first, TextLayout.Lines(t, 24, 120, m)[0]);
        t.text = "Mission complete, " + "soldier";           // same words, new string: still cached
        Assert.Same(first, TextLayout.Lines(t, 24, 120, m)[0]);
        // A width of 400 in place of 120 forces a new layout, in which the text fits on one line.
        Assert.NotSame(first, TextLayout.Lines(t, 24, 400, m)[0]);
        Assert.Single(TextLayout.Lines(t, 24, 400, m));
    }

    [Fact]
    public void A_changing_read_out_reuses_its_older_lines_and_leaves_the_last_ones_alone()
    {
        Text t = null!;
        host.Build(() => t = new GameObject("T").AddComponent<Text>());
        var m = HeadlessTextMeasurer.Instance;
        var seen = new HashSet<TextLine>();
        TextLine? last = null;
        for (int i = 0; i < 10; i++)
        {
            t.text = "Ammo " + i;
            var line = TextLayout.Lines(t, 24, 400, m)[0];
            Assert.Equal("Ammo " + i, line.text);
            Assert.NotSame(last, line);
            if (last is not null) Assert.Equal("Ammo " + (i - 1), last.text); // the previous layout is untouched
            last = line;
            seen.Add(line);
        }
        // Ten texts used two line objects in turn: one holds the current text while the other
        // keeps the one before, so a caller may rely on the previous line for one change and no
        // longer.
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void A_read_out_changes_for_the_first_time_without_allocating()
    {
        Text t = null!;
        host.Build(() => t = new GameObject("T").AddComponent<Text>());
        var m = HeadlessTextMeasurer.Instance;
        string[] values = ["100", "85", "70"];
        t.text = values[0];
        // Laying out the first value may allocate; the two changes that follow may not, so
        // whatever they need must exist before the first change.
        TextLayout.Lines(t, 24, 400, m);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < values.Length; i++)
        {
            t.text = values[i];
            TextLayout.Lines(t, 24, 400, m);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("70", TextLayout.Lines(t, 24, 400, m)[0].text);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10f, 20f)]
    [InlineData(TextAnchor.MiddleCenter, 60f, 50f)]
    [InlineData(TextAnchor.LowerRight, 110f, 80f)]
    public void Lines_are_placed_by_the_alignment(TextAnchor a, float x, float y)
    {
        // A 200×100 box at (10, 20); one line 100 wide and 40 high.
        var p = TextLayout.LinePosition(new UiRect(10, 20, 200, 100), a, 100, 40, 0, 1);
        // Free space is 100 across and 60 down. MiddleCenter adds half of each to (10, 20), giving
        // (60, 50); LowerRight adds all of it, giving (110, 80).
        Assert.Equal(new Vector2(x, y), p);
    }
}
