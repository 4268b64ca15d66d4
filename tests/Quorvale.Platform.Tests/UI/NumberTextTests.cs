/*
 * Checks that NumberText words a value alike inside and outside its prebuilt range, and returns
 * the same string instance for a prebuilt one.
 */
using Quorvale.Platform;

namespace Quorvale.Platform.Tests.UI;

public class NumberTextTests
{
    [Theory]
    [InlineData(0, "/ 0 s")]
    [InlineData(99, "/ 99 s")]
    [InlineData(100, "/ 100 s")]   // past the made ones: formatted the same way
    [InlineData(-3, "/ -3 s")]
    public void Texts_read_the_same_inside_and_outside_the_made_range(int value, string expected)
    {
        // The count of 100 covers 0 to 99.
        var t = new NumberText(100, "/ ", " s");
        Assert.Equal(expected, t[value]);
    }

    [Fact]
    public void A_made_text_is_handed_out_again_rather_than_formatted()
    {
        var t = new NumberText(10);
        Assert.Same(t[7], t[7]);
    }
}
