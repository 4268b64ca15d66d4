// TextSizeTests — text shrinks with a small window only down to a size that can still be read.
namespace Quorvale.Desktop.Tests.UI;

public class TextSizeTests
{
    [Theory]
    [InlineData(24, 1f, 24)]
    [InlineData(14, 2f, 28)]    // a big window scales up freely
    [InlineData(24, 0.5f, 12)]
    [InlineData(24, 0.25f, 12)] // a tiny window stops at the readable minimum
    [InlineData(14, 0.5f, 12)]
    [InlineData(10, 0.5f, 10)]  // small print is kept at its own size, not blown up to the minimum
    public void Drawn_text_never_falls_below_the_readable_minimum(int fontSize, float scale, int expected) =>
        Assert.Equal(expected, UiRenderer.DrawnTextSize(fontSize, scale));
}
