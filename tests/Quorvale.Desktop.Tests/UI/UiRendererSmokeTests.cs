using Quorvale.Desktop;
using Raylib_cs;

namespace Quorvale.Desktop.Tests.UI;

[Collection("Engine")]
public sealed class UiRendererSmokeTests
{
    [Fact]
    public void The_demo_menu_draws_its_buttons_text_and_corner_bar_in_a_real_window()
    {
        // Needs a display (CI runs these under xvfb-run); without one there is nothing to look at.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        string shot = Path.Combine(Path.GetTempPath(), "quorvale-ui-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            Assert.Equal(0, UiDemoScene.Run(["--size", "1280x720", "--frames", "20", "--screenshot", shot]));
            var img = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal(1280, img.Width);
                // Inside the "Play" button, away from its label: the button's own blue.
                var button = Raylib.GetImageColor(img, 400, 212);
                Assert.Equal((51, 115, 191), (button.R, button.G, button.B));
                // The title row holds white glyph pixels over the dark panel.
                int white = 0;
                for (int x = 420; x < 860; x++)
                {
                    var c = Raylib.GetImageColor(img, x, 124);
                    if (c.R > 230 && c.G > 230 && c.B > 230) white++;
                }
                Assert.InRange(white, 20, 400);
                // The health bar sits in the bottom-left corner of the window: red fill.
                var bar = Raylib.GetImageColor(img, 60, 688);
                Assert.True(bar.R > 180 && bar.G < 80, $"bar pixel {bar.R},{bar.G},{bar.B}");
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally { File.Delete(shot); }
    }
}
