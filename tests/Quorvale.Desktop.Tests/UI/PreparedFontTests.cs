// PreparedFontTests — every text a mission shows at the reference window size has its glyph atlas made before
// the level loads: a size left to the lazy path is rasterised in the frame that first draws it.
using Quorvale.Game;
using Quorvale.Platform;

namespace Quorvale.Desktop.Tests.UI;

[Collection("Engine")]
public sealed class PreparedFontTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(20)]
    public void A_missions_texts_are_all_in_the_prepared_sizes(int level)
    {
        using var host = new GameHost(new GameHostOptions { Settings = StoredSettings.InMemory(), Seed = 1 });
        QuorvaleGame.Register(host);
        QuorvaleGame.StartLevel(host, level);
        host.Step();

        float scale = UiLayout.Frame(new System.Numerics.Vector2(1280, 720)).scale;
        var regular = UiRenderer.PreparedSizes(bold: false);
        var bold = UiRenderer.PreparedSizes(bold: true);
        var missing = new SortedSet<string>();
        // Hidden ones too: a panel opened mid-fight would load its sizes then.
        foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects())
            foreach (var t in root.GetComponentsInChildren<Text>(true))
            {
                int px = UiRenderer.DrawnTextSize(t.fontSize, scale);
                if (Array.IndexOf(t.bold ? bold : regular, px) < 0) missing.Add($"{(t.bold ? "bold" : "regular")} {px} ('{t.gameObject.name}')");
            }
        Assert.True(missing.Count == 0, "not prepared: " + string.Join(", ", missing));
    }

    [Fact]
    public void The_first_screens_heading_joins_the_bold_sizes_only()
    {
        Assert.Contains(90, UiRenderer.PreparedSizes(bold: true, extraBoldPx: 90));
        Assert.DoesNotContain(90, UiRenderer.PreparedSizes(bold: false, extraBoldPx: 90));
        // A size already listed is made once.
        var sizes = UiRenderer.PreparedSizes(bold: true, extraBoldPx: 24);
        Assert.Equal(sizes.Length, sizes.Distinct().Count());
        Assert.Equal(sizes.Order(), sizes);
    }
}
