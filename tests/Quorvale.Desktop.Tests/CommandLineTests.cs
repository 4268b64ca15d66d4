// CommandLineTests — options are read as documented and mistakes are named before any window opens.
namespace Quorvale.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var o = CommandLine.Parse(["--data-dir", "/tmp/q", "--scene", "Mission2", "--level", "7", "--dev", "--windowed",
            "--size", "800x600", "--frames", "30", "--screenshot", "s.png", "--export-sounds", "snd", "--autoplay", "--shots", "shots"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(("/tmp/q", "Mission2", 7, true), (o.DataDir, o.Scene, o.Level, o.Dev));
        Assert.Equal((800, 600, 30, "s.png", "snd"), (o.Width, o.Height, o.Frames, o.Screenshot, o.ExportSoundsDir));
        // The bot plays from the first frame: --autoplay brings --play with it.
        Assert.Equal((true, true, "shots"), (o.Autoplay, o.Play, o.ShotsDir));
    }

    [Fact]
    public void Defaults_are_a_1280x720_window_and_a_screenshot_alone_draws_60_frames()
    {
        var o = CommandLine.Parse([], out _)!;
        Assert.Equal((1280, 720, true, null), (o.Width, o.Height, o.Windowed, o.Frames));
        Assert.Equal(60, CommandLine.Parse(["--screenshot", "a.png"], out _)!.Frames);
    }

    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("--size needs", "--size", "1280")]
    [InlineData("--size needs", "--size", "0x720")]
    [InlineData("--size needs", "--size", "x720")]
    [InlineData("--frames needs", "--frames", "-3")]
    [InlineData("--frames needs", "--frames", "0")]
    [InlineData("--frames needs", "--frames")]
    [InlineData("--level needs", "--level", "two")]
    [InlineData("--data-dir needs", "--data-dir", "--dev")]
    [InlineData("--screenshot needs", "--screenshot")]
    [InlineData("--shots needs", "--shots", "--autoplay")]
    [InlineData("--autoplay needs --level", "--autoplay")]
    public void Mistakes_are_named(string expected, params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.StartsWith(expected, error);
    }
}
